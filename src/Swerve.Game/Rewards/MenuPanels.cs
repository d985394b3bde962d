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

    /// <summary>What a panel over the board does this frame: it is not on screen, the back key
    /// was released over it (the key is taken), or it stays open.</summary>
    public static PanelFrame Frame(World world, SceneObject? panel)
    {
        if (!IsOpen(panel)) return PanelFrame.Hidden;
        if (!world.Input.BackReleased) return PanelFrame.Open;
        world.Input.TakeBack();
        return PanelFrame.Back;
    }

    /// <summary>Hides the panel, then shows the board again.</summary>
    public static void Close(SceneObject? panel, SceneObject? board)
    {
        panel?.SetActive(false);
        board?.SetActive(true);
    }
}

/// <summary>See <see cref="MenuPanels.Frame"/>.</summary>
enum PanelFrame { Hidden, Back, Open }
