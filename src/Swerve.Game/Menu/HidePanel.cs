using Swerve.Engine.Core;

namespace Swerve.Game.Menu;

/// <summary>A close button's handler for a panel that no other component closes (the no-connection notice).</summary>
public sealed class HidePanel : Component
{
    public SceneObject? Panel;

    public void Hide() => (Panel ?? Object).SetActive(false);
}
