using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The launch of a map button: a press on the button launches its map behind the loading panel,
/// or, when the button shows its video badge, first asks for a "TM" video; the broker launches the
/// map (with "VideoTestMap" 1) when the video's reward is approved.
/// </summary>
public sealed class LoadScene : Component, IColliderPressHandler
{
    string mapName = "";
    public SceneObject? loadingPanel;
    public SceneObject? VideoLoading;
    public SceneObject? Canvas;

    /// <summary>The scene this button loads (its object's name at the last press).</summary>
    public string MapName => mapName;

    protected override void Start()
    {
        loadingPanel = World.Find("LoadingPanel");
        Canvas = World.Find("Canvas");
        VideoLoading = Canvas?.Transform.Find("LoadingAdWaiting")?.Object;
        if (World.Store.GetInt(StoreKeys.VideoTestMap) != 0) World.Store.SetInt(StoreKeys.VideoTestMap, 0);
    }


    /// <summary>The video badge (child 1 of the marker holder) is shown: a video map.</summary>
    bool NeedsVideo()
    {
        var t = Object.Transform;
        if (t.ChildCount < 2) return false;
        var markers = t.GetChild(1);
        return markers.ChildCount > 1 && markers.GetChild(1).Object.ActiveInHierarchy;
    }

    public void OnColliderPress()
    {
        mapName = Object.Name;
        if (!NeedsVideo())
        {
            Onfly();
            return;
        }
        VideoLoading?.SetActive(true);
        VideoRewards.Ask(Canvas, VideoTags.TestMap, mapButton: Object);
    }

    /// <summary>Asks for the video map's video through the second network's slot instead.</summary>
    public void SecondaryLoad() => VideoRewards.AskSecondSlot(Canvas, VideoTags.TestMap, mapButton: Object);

    /// <summary>Starts the launch: the loading panel, then the load 0.1 s later.</summary>
    public void Onfly()
    {
        if (mapName.Length == 0) mapName = Object.Name;
        VideoLoading?.SetActive(false);
        loadingPanel?.GetComponent<LoadingPanel>()?.Panel?.SetActive(true);
        Invoke(nameof(LoadTheScene), 0.1f);
    }

    public void LoadTheScene()
    {
        var bar = loadingPanel?.GetComponentInChildren<Slider>(includeInactive: true);
        World.Scenes.LoadSceneInBackground(mapName).ActivateAbove(0.89f, p => { if (bar != null) bar.Value = p; });
    }
}
