using System.Numerics;
using Swerve.Engine.UI;
using Xunit;

namespace Swerve.Engine.Tests;

public class UILayoutTests
{
    static readonly RectF Parent = new(0, 0, 720, 1280);

    [Theory]
    // anchors min, max, pivot, size, offset → x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 310, 615, 100, 50)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 230, 70, 20, 130, 20, 130, 230, 70)]               // from the top-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 150, 150, -30, -30, 540, 1100, 150, 150)]          // from the bottom-right corner
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 110, 0, 0, 0, 0, 720, 110)]                   // a bar across the top
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -20, 10, 0, 30, 10, 680, 1260)]           // stretched with a margin, moved
    public void Elements_are_placed_by_anchors_pivot_size_and_offset(
        float aminX, float aminY, float amaxX, float amaxY, float pX, float pY, float w, float h, float oX, float oY,
        float ex, float ey, float ew, float eh)
    {
        var r = new UIRect { AnchorMin = new(aminX, aminY), AnchorMax = new(amaxX, amaxY), Pivot = new(pX, pY), Size = new(w, h), Offset = new(oX, oY) };
        Assert.Equal(new RectF(ex, ey, ew, eh), r.Place(Parent, Vector2.One));
    }

    [Fact]
    public void Scale_shrinks_about_the_pivot()
    {
        var r = new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(100, 100), Offset = new(10, 10) };
        Assert.Equal(new RectF(10, 10, 50, 25), r.Place(Parent, new Vector2(0.5f, 0.25f)));
    }

    sealed class Mono : IGlyphMetrics   // every character 10 wide at size 20
    {
        public float Advance(char c, float fontSize) => fontSize / 2;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Theory]
    [InlineData("aaa bbb ccc", 80, 100, true, false, new[] { "aaa bbb", "ccc" }, 20)]
    [InlineData("aaa bbb ccc", 200, 20, true, false, new[] { "aaa bbb ccc" }, 20)]
    [InlineData("abcdefghij", 50, 100, true, false, new[] { "abcde", "fghij" }, 20)]       // a word longer than the line breaks
    [InlineData("one\ntwo", 200, 100, false, false, new[] { "one", "two" }, 20)]
    [InlineData("aaaaaaaaaa", 50, 20, false, true, new[] { "aaaaaaaaaa" }, 10)]            // shrinks to fit (down to 10)
    [InlineData("aaa bbb ccc ddd", 80, 20, true, true, new[] { "aaa bbb ccc ddd" }, 10.6288f)]   // wrapped it needs two lines: shrinks until one fits
    public void Text_wraps_and_shrinks_to_its_box(string text, float w, float h, bool wrap, bool shrink, string[] lines, float size)
    {
        var layout = new TextLayout();
        layout.Layout(text, 20, 10, w, h, wrap, shrink, new Mono());
        Assert.Equal(lines, layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.Equal(size, layout.FontSize, 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= w + 0.01f, $"line of width {l.Width} in {w}"));
    }
}
