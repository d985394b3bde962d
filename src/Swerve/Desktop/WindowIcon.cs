using System.Numerics;
using Raylib_cs;

namespace Swerve.Desktop;

/// <summary>The window's icon, drawn in code: a road in perspective with a car on it, on the sky.</summary>
public static class WindowIcon
{
    public static unsafe Image Make(int size = 64)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float s = size / 64f;
        Raylib.ImageDrawRectangle(ref img, (int)(4 * s), (int)(4 * s), (int)(56 * s), (int)(56 * s), new Color(90, 170, 235, 255));
        // The road: a trapezoid narrowing to the horizon, drawn as rows.
        for (int y = (int)(22 * s); y < (int)(60 * s); y++)
        {
            float t = (y - 22 * s) / (38 * s);
            int half = (int)((4 + 22 * t) * s);
            Raylib.ImageDrawRectangle(ref img, size / 2 - half, y, half * 2, 1, new Color(60, 60, 70, 255));
            if (((int)(t * 6)) % 2 == 0) Raylib.ImageDrawRectangle(ref img, size / 2 - (int)(s + t * s), y, (int)(2 * s + 2 * t * s), 1, new Color(250, 250, 250, 255));
        }
        Raylib.ImageDrawRectangle(ref img, (int)(4 * s), (int)(18 * s), (int)(56 * s), (int)(4 * s), new Color(90, 190, 90, 255));
        // The car: a red body with a dark window.
        Raylib.ImageDrawRectangle(ref img, (int)(22 * s), (int)(40 * s), (int)(20 * s), (int)(14 * s), new Color(230, 50, 50, 255));
        Raylib.ImageDrawRectangle(ref img, (int)(26 * s), (int)(42 * s), (int)(12 * s), (int)(5 * s), new Color(40, 40, 60, 255));
        Raylib.ImageDrawRectangle(ref img, (int)(20 * s), (int)(50 * s), (int)(5 * s), (int)(6 * s), new Color(20, 20, 20, 255));
        Raylib.ImageDrawRectangle(ref img, (int)(39 * s), (int)(50 * s), (int)(5 * s), (int)(6 * s), new Color(20, 20, 20, 255));
        return img;
    }
}
