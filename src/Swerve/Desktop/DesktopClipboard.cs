using Raylib_cs;
using Swerve.Game.Platform;

namespace Swerve.Desktop;

/// <summary>The window's system clipboard, through the window library (main thread only).</summary>
public sealed unsafe class DesktopClipboard : IClipboard
{
    public string? Get(int maxLength)
    {
        sbyte* text = Raylib.GetClipboardText();
        if (text == null) return null;
        // Read no further than needed: a clipboard can hold far more than any code.
        int n = 0;
        while (n <= maxLength && text[n] != 0) n++;
        return System.Text.Encoding.UTF8.GetString((byte*)text, Math.Min(n, maxLength));
    }

    public void Set(string text) => Raylib.SetClipboardText(text);
}
