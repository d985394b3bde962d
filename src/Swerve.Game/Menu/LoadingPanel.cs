using Swerve.Engine.Core;

namespace Swerve.Game.Menu;

/// <summary>Holds the loading panel's parts: the full-screen panel (hidden until a launch) and its bar.</summary>
public sealed class LoadingPanel : Component
{
    public SceneObject? Panel;
    public SceneObject? LaodingBar;
}
