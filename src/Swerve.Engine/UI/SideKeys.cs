using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

/// <summary>
/// Left and right of a scrolling row (the map board, the garage's cards): while the focus is on
/// anything under this component's object, Left and Right (the d-pad, the stick) press
/// <see cref="Left"/> or <see cref="Right"/> instead of moving the ring, so the row scrolls as a
/// player expects, and the ring then settles on what came into the middle of <see cref="Area"/>
/// (the map now in front, the new card's button), or on the arrow pressed when the area offers nothing.
/// </summary>
public sealed class SideKeys : Component
{
    public Button? Left;
    public Button? Right;
    public SceneObject? Area;
}
