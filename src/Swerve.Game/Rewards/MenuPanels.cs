using Swerve.Engine.Core;

namespace Swerve.Game.Rewards;

/// <summary>The menu's reward panels open over the map board and close back to it.</summary>
static class MenuPanels
{
    public static bool IsOpen(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    /// <summary>Hides the board, then shows the panel.</summary>
    public static void Open(SceneObject? panel, SceneObject? board)
    {
        board?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>Hides the panel, then shows the board again.</summary>
    public static void Close(SceneObject? panel, SceneObject? board)
    {
        panel?.SetActive(false);
        board?.SetActive(true);
    }
}
