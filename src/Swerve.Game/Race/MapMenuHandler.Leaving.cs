using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Race;

// Leaving the scene: restarting the map, going on to the next one, or back to the main menu
// behind the loading panel.
public sealed partial class MapMenuHandler
{
    public void RestartScene()
    {
        World.Time.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
    }

    public void NextScene()
    {
        if (_settings != null && _settings.lastMap) World.Scenes.LoadScene(SceneNames.MainMenu);
        else World.Scenes.LoadScene(World.Scenes.ActiveSceneBuildIndex + 1);
    }

    public void MainMenuScene()
    {
        World.Time.TimeScale = 1f;
        loadingPanel?.SetActive(true);
        Onfly();
    }

    public void Onfly() => Invoke(nameof(LoadMainMenu), 0.1f);

    public void LoadMainMenu()
    {
        var bar = loadingPanel?.GetComponentInChildren<Slider>(includeInactive: true);
        World.Scenes.LoadSceneInBackground(SceneNames.MainMenu).ActivateAbove(0.89f, p => { if (bar != null) bar.Value = p; });
    }
}
