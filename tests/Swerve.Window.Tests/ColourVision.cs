namespace Swerve.Window.Tests;

/// <summary>
/// How a picture looks to a player with a colour-vision deficiency, and how far two colours stand
/// apart in brightness. The simulation is the physiologically based model of Machado, Oliveira and
/// Fernandes (2009) at severity 1.0, applied to linear RGB; brightness is the relative luminance of
/// the web's accessibility guidelines, and contrast their ratio (L1 + 0.05) / (L2 + 0.05).
/// </summary>
public static class ColourVision
{
    public enum Deficiency { None, Protanopia, Deuteranopia, Tritanopia }

    // Rows of the 3 × 3 matrices (linear R, G, B in; linear R, G, B out) at severity 1.0.
    static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };
    static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };
    static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public static double Linear(byte c)
    {
        double s = c / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    /// <summary>The linear RGB a player with <paramref name="d"/> sees for an sRGB colour.</summary>
    public static (double R, double G, double B) Seen((byte R, byte G, byte B) c, Deficiency d)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var m = d switch { Deficiency.Protanopia => Protan, Deficiency.Deuteranopia => Deutan, Deficiency.Tritanopia => Tritan, _ => null };
        if (m == null) return (r, g, b);
        static double Clamp(double v) => Math.Clamp(v, 0.0, 1.0);
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
                Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
                Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>Relative luminance of an sRGB colour as a player with <paramref name="d"/> sees it.</summary>
    public static double Luminance((byte R, byte G, byte B) c, Deficiency d)
    {
        var (r, g, b) = Seen(c, d);
        return 0.2126 * r + 0.7152 * g + 0.0722 * b;
    }

    /// <summary>Contrast ratio of two luminances, at least 1.</summary>
    public static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
