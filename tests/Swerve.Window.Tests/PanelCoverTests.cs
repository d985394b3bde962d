using Swerve.Desktop;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The block an opaque panel surely paints, the 3D view's scissor under it, and the pieces a
/// dimmer is drawn in around it: checked pixel by pixel against the shapes (a pixel is painted when
/// its centre is inside), in a 540 × 960 play area.
/// </summary>
public sealed class PanelCoverTests
{
    const int W = 540, H = 960;

    /// <summary>Whether the pixel centre (x + 0.5, y + 0.5) lies in a rectangle with round corners.</summary>
    static bool InRounded(int px, int py, float x, float y, float w, float h, float r)
    {
        float cx = px + 0.5f, cy = py + 0.5f;
        if (cx < x || cy < y || cx > x + w || cy > y + h) return false;
        float dx = Math.Max(Math.Max(x + r - cx, cx - (x + w - r)), 0), dy = Math.Max(Math.Max(y + r - cy, cy - (y + h - r)), 0);
        return dx * dx + dy * dy <= r * r;
    }

    public static TheoryData<float, float, float, float, float> Panels => new()
    {
        { 45f, 240f, 450f, 480f, 30f },        // the pause card
        { 37.5f, 202.5f, 465f, 555f, 30f },    // the lose card, at fractional pixels
        { 60.8f, 320.9f, 398.4f, 438.3f, 0f }, // a square card growing in
        { 0f, 0f, 540f, 960f, 24f },           // a full-screen panel with round corners
        { 100f, 100f, 300f, 60f, 200f },       // a radius larger than the panel allows
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_block_lies_within_the_panel_with_whole_pixel_edges(float x, float y, float w, float h, float r)
    {
        var c = PanelCover.Of(3, x, y, w, h, r, W, H)!.Value;
        Assert.Equal(3, c.Order);
        foreach (var e in new[] { c.X0, c.Y0, c.X1, c.Y1 }) Assert.Equal(MathF.Round(e), e);
        float radius = Math.Min(r, Math.Min(w, h) / 2);
        for (int py = (int)c.Y0; py < c.Y1; py++)
            for (int px = (int)c.X0; px < c.X1; px++)
                Assert.True(InRounded(px, py, x, y, w, h, Math.Max(radius, 0.01f)), $"pixel {px},{py} is in the block but not in the panel");
        // Not a sliver: most of the panel is left out underneath.
        Assert.True(c.Area > 0.6f * w * h, $"the block {c} is small for the panel");
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f, 0, 0, 0, 0)]          // the whole play area: nothing of the view shows
    [InlineData(-3f, -3f, 560f, 980f, 0, 0, 0, 0)]        // past its edges too
    [InlineData(0.4f, 0f, 539.2f, 959.55f, 0, 0, 0, 0)]   // short of them by less than half a pixel (scaled to a letterbox)
    [InlineData(0f, 0f, 540f, 959.45f, 0, 958, 540, 2)]   // short of the last pixel row's centre: the view shows there
    [InlineData(0f, 0f, 540f, 300f, 0, 299, 540, 661)]    // a band at the top: the view below it
    [InlineData(0f, 700.4f, 540f, 300f, 0, 0, 540, 702)]   // a band at the bottom: the view above it
    [InlineData(0f, 0f, 200f, 960f, 199, 0, 341, 960)]    // a column at the left
    [InlineData(340f, 0f, 200f, 960f, 0, 0, 341, 960)]    // a column at the right
    public void A_square_panel_at_the_edges_keeps_the_view_to_the_rest(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        var c = PanelCover.Of(0, x, y, w, h, 0f, W, H)!.Value;
        Assert.Equal((sx, sy, sw, sh), c.SceneClip(W, H));
    }

    [Theory]
    [InlineData(45f, 240f, 450f, 480f, 0f)]   // a card in the middle: the view shows all round it
    [InlineData(0f, 0f, 540f, 960f, 24f)]     // round corners: the view shows in them
    [InlineData(0f, 200f, 540f, 300f, 0f)]    // a band across the middle
    public void A_panel_the_view_shows_around_leaves_it_whole(float x, float y, float w, float h, float r)
    {
        Assert.Null(PanelCover.Of(0, x, y, w, h, r, W, H)!.Value.SceneClip(W, H));
        Assert.Null(PanelCover.None.SceneClip(W, H));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(10f, 10f, 1.5f, 100f)]    // thinner than the pixels left in from both edges
    [InlineData(10f, 10f, 100f, -5f)]
    public void A_panel_too_small_has_no_block(float x, float y, float w, float h) =>
        Assert.Null(PanelCover.Of(0, x, y, w, h, 0f, W, H));

    /// <summary>Rectangles as corner pairs (left, top, right, bottom).</summary>
    public static TheoryData<float, float, float, float> Rectangles => new()
    {
        { 0f, 0f, 540f, 960f },          // the full-screen dimmer
        { 0.3f, 10.7f, 539.2f, 900.1f }, // at fractional pixels
        { 100f, 300f, 200f, 900f },      // reaching out of the block below
        { 150f, 350f, 250f, 450f },      // inside the block
        { 0f, 0f, 540f, 100f },          // beside it, not touching
        { 200f, 100f, 300f, 800f },      // across it, top to bottom
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void The_pieces_around_the_block_paint_each_pixel_outside_it_once(float x0, float y0, float x1, float y1)
    {
        var c = PanelCover.Of(0, 45f, 240f, 450f, 480f, 30f, W, H)!.Value;
        Span<(float X0, float Y0, float X1, float Y1)> pieces = stackalloc (float, float, float, float)[4];
        int n = c.Around(x0, y0, x1, y1, pieces);
        Assert.InRange(n, 0, 4);
        static bool In(float px, float py, float ax, float ay, float bx, float by) => px >= ax && px < bx && py >= ay && py < by;
        for (int py = 0; py < H; py++)
            for (int px = 0; px < W; px++)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                int times = 0;
                for (int i = 0; i < n; i++) if (In(cx, cy, pieces[i].X0, pieces[i].Y0, pieces[i].X1, pieces[i].Y1)) times++;
                bool wanted = In(cx, cy, x0, y0, x1, y1) && !In(cx, cy, c.X0, c.Y0, c.X1, c.Y1);
                Assert.True(times == (wanted ? 1 : 0), $"pixel {px},{py} painted {times} times");
            }
    }

    [Fact]
    public void Only_what_lies_wholly_in_the_block_with_its_margin_is_hidden()
    {
        var c = PanelCover.Of(0, 0f, 0f, 540f, 960f, 0f, W, H)!.Value;
        Assert.True(c.Hides(10, 10, 100, 100, 10));
        Assert.False(c.Hides(10, 10, 100, 100, 11));     // its margin reaches past the edge
        Assert.False(PanelCover.None.Hides(10, 10, 1, 1, 0));
    }
}
