using System.Numerics;

namespace Swerve.Desktop;

/// <summary>
/// Where the portrait play area (720 × 1280 reference pixels) sits in the window: as large as
/// fits, centred, with bars on the two other sides. Worked out both in window units (what the
/// mouse reports) and in pixels of the drawing surface (larger on a high-DPI screen).
/// </summary>
public readonly record struct PlayArea(float X, float Y, float Width, float Height)
{
    public const float ReferenceWidth = 720f, ReferenceHeight = 1280f;

    public static PlayArea Fit(float windowWidth, float windowHeight)
    {
        float s = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        float w = MathF.Max(1, MathF.Round(ReferenceWidth * s)), h = MathF.Max(1, MathF.Round(ReferenceHeight * s));
        return new PlayArea(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h);
    }

    /// <summary>A window point in reference pixels of the play area (may fall outside 0..720 × 0..1280).</summary>
    public Vector2 ToReference(Vector2 window) =>
        new((window.X - X) / Width * ReferenceWidth, (window.Y - Y) / Height * ReferenceHeight);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
