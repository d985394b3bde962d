using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

/// <summary>
/// The root of a user-interface tree: its object's descendants with UIRects, images, labels,
/// buttons and sliders are laid out on the 720 × 1280 reference play area, which the window
/// scales to fit. Canvases are drawn over the 3D scene in <see cref="SortOrder"/> (then in the
/// order they were shown); within a canvas, children are drawn after (over) their parents and later
/// siblings over earlier ones. A press goes to the topmost element under it.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    public int SortOrder;

    /// <summary>The whole play area in reference pixels.</summary>
    public RectF Rect => new(0, 0, ReferenceWidth, ReferenceHeight);

    protected internal override void OnEnable() => World.System<UISystem>().AddCanvas(this);
    protected internal override void OnDisable() => World.System<UISystem>().RemoveCanvas(this);
    protected internal override void Update()
    {
        World.System<UISystem>().Process(World);
        World.System<FocusSystem>().Process(World);
    }
}
