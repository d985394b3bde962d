using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Game.Feedback;

/// <summary>
/// Lays out a card's rows one under the other, only the rows that are shown, so a card that
/// shows some of its rows (the gift panel's interstitial with only the rate row) has no gap: each
/// shown row starts <see cref="Step"/> below the one before from <see cref="Top"/>, what follows
/// (<see cref="After"/>) comes <see cref="Gap"/> after the last row, and the card's height follows.
/// Rows and followers are placed by the top of their rectangles (top-left anchored).
/// </summary>
public sealed class RowStack : Component
{
    public SceneObject[] Rows = Array.Empty<SceneObject>();
    public SceneObject[] After = Array.Empty<SceneObject>();
    public float Top;
    public float Step = 140f;
    public float Gap = 40f;
    /// <summary>Space kept under the followers, to the card's bottom edge.</summary>
    public float Bottom = 30f;

    /// <summary>The card's height as laid out now.</summary>
    public float Height { get; private set; }

    protected override void LateUpdate()
    {
        float y = Top;
        float lastBottom = Top;
        foreach (var row in Rows)
        {
            if (row == null || !row.ActiveSelf || row.GetComponent<UIRect>() is not { } r) continue;
            Place(r, y);
            lastBottom = y + r.Size.Y;
            y += Step;
        }
        float next = lastBottom + Gap;
        float end = next;
        foreach (var o in After)
        {
            if (o == null || o.GetComponent<UIRect>() is not { } r) continue;
            Place(r, next);
            end = MathF.Max(end, next + r.Size.Y);
        }
        Height = end + Bottom;
        if (GetComponent<UIRect>() is { } card && card.Size.Y != Height) card.Size = new Vector2(card.Size.X, Height);
    }

    static void Place(UIRect r, float y)
    {
        if (r.Offset.Y != y) r.Offset = new Vector2(r.Offset.X, y);
    }
}
