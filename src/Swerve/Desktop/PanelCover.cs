using Raylib_cs;

namespace Swerve.Desktop;

/// <summary>
/// The opaque panel a frame draws over the rest (a pause or lose card, a loading screen), as the
/// block of whole pixels it surely paints: nothing drawn before it shows there, so the drawing under
/// it may leave that block out. <see cref="Order"/> is the panel's place in the interface's drawing
/// order (what comes before it is under it); the block runs from (<see cref="X0"/>, <see cref="Y0"/>)
/// to (<see cref="X1"/>, <see cref="Y1"/>) in pixels of the play area, whole numbers, so that the
/// pieces drawn around it meet it exactly.
/// </summary>
public readonly record struct PanelCover(int Order, float X0, float Y0, float X1, float Y1)
{
    public static readonly PanelCover None = new(-1, 0, 0, 0, 0);

    public bool Any => Order >= 0;

    /// <summary>At least this share of the play area, or a panel is not worth the looking.</summary>
    public const float LeastShare = 1f / 16f;

    /// <summary>
    /// The block a rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>,
    /// <paramref name="h"/> in pixels) with round corners of <paramref name="radius"/> pixels surely
    /// paints in a play area of <paramref name="width"/> × <paramref name="height"/>: inside the
    /// corners' curves (an inscribed corner passes through the curve's middle, 0.29 of the radius in
    /// from both edges) and a pixel in from every edge, except that a square panel's edge past the
    /// play area's outermost pixel centres reaches the play area's edge (a full-screen panel scaled
    /// to a letterboxed play area may end a fraction of a pixel short of it). Null when nothing is left.
    /// </summary>
    public static PanelCover? Of(int order, float x, float y, float w, float h, float radius, int width, int height)
    {
        if (!(w > 0 && h > 0)) return null;
        bool square = radius <= 0.5f;
        float inset = square ? 1f : 0.2929f * MathF.Min(radius, MathF.Min(w, h) / 2) + 1f;
        // A pixel is painted when its centre is inside: an edge past the outermost centres reaches the play area's edge.
        const float Edge = 0.49f;
        float x0 = square && x <= Edge ? 0 : MathF.Ceiling(x + inset), y0 = square && y <= Edge ? 0 : MathF.Ceiling(y + inset);
        float x1 = square && x + w >= width - Edge ? width : MathF.Floor(x + w - inset), y1 = square && y + h >= height - Edge ? height : MathF.Floor(y + h - inset);
        if (x1 <= x0 || y1 <= y0) return null;
        return new PanelCover(order, x0, y0, x1, y1);
    }

    public float Area => (X1 - X0) * (Y1 - Y0);

    /// <summary>Whether the box (pixels), grown by <paramref name="margin"/> on every side, lies in the block.</summary>
    public bool Hides(float x, float y, float w, float h, float margin) =>
        Any && x - margin >= X0 && y - margin >= Y0 && x + w + margin <= X1 && y + h + margin <= Y1;

    /// <summary>
    /// Where the 3D view under the panel may show, as a scissor box in pixels of the play area: null
    /// when that is all of it (the block spans neither a whole row nor a whole column at an edge),
    /// an empty box when the block is the whole play area.
    /// </summary>
    public (int X, int Y, int W, int H)? SceneClip(int width, int height)
    {
        if (!Any) return null;
        bool wide = X0 <= 0 && X1 >= width, tall = Y0 <= 0 && Y1 >= height;
        if (wide && tall) return (0, 0, 0, 0);
        if (wide && Y0 <= 0) return (0, (int)Y1, width, height - (int)Y1);
        if (wide && Y1 >= height) return (0, 0, width, (int)Y0);
        if (tall && X0 <= 0) return ((int)X1, 0, width - (int)X1, height);
        if (tall && X1 >= width) return (0, 0, (int)X0, height);
        return null;
    }

    /// <summary>Keeps what is drawn next to <paramref name="clip"/> (a box of <see cref="SceneClip"/>;
    /// null: all) in a target <paramref name="height"/> pixels high, in its own pixels whatever the
    /// screen's scale.</summary>
    public static void BeginClip((int X, int Y, int W, int H)? clip, int height)
    {
        if (clip is not var (x, y, w, h)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, height - (y + h), w, h);
    }

    public static void EndClip((int X, int Y, int W, int H)? clip)
    {
        if (clip == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>,
    /// <paramref name="y1"/>) less the block, as up to four rectangles (a band above, one below, and
    /// the two sides between) written to <paramref name="pieces"/> as corner pairs; returns how many.
    /// The pieces share the block's edges and the rectangle's own, so they paint each pixel of the
    /// rectangle outside the block exactly once.
    /// </summary>
    public int Around(float x0, float y0, float x1, float y1, Span<(float X0, float Y0, float X1, float Y1)> pieces)
    {
        float hx0 = Math.Clamp(X0, x0, x1), hx1 = Math.Clamp(X1, x0, x1), hy0 = Math.Clamp(Y0, y0, y1), hy1 = Math.Clamp(Y1, y0, y1);
        int n = 0;
        if (hx1 <= hx0 || hy1 <= hy0) { pieces[n++] = (x0, y0, x1, y1); return n; }
        if (hy0 > y0) pieces[n++] = (x0, y0, x1, hy0);
        if (y1 > hy1) pieces[n++] = (x0, hy1, x1, y1);
        if (hx0 > x0) pieces[n++] = (x0, hy0, hx0, hy1);
        if (x1 > hx1) pieces[n++] = (hx1, hy0, x1, hy1);
        return n;
    }
}
