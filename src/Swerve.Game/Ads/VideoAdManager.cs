using Swerve.Engine.Core;
using Swerve.Engine.Services;

namespace Swerve.Game.Ads;

/// <summary>
/// The rewarded-video broker on the ad service: a caller hands it a request (a placement tag)
/// and the manager shows its loading panel, has a video loaded and shown, and when the service
/// approves the reward it calls the result operation of the tag's owner. It pays nothing itself.
/// </summary>
public sealed class VideoAdManager : Component, IAdEventListener
{
    public string AdUnitTag = "";
    public SceneObject? LoadingADPanel;
    public SceneObject? LoadSceneBtn;
    public bool AdReady;
    public SceneObject? NoInternetPanel;

    // The readiness poll runs only while a request made here waits for its video, so a video the
    // service loaded in advance is never shown in a scene that did not ask for one.
    bool _waiting;

    IRewardedVideoService? Service => World.GetService<IRewardedVideoService>();

    protected override void Start() => Service?.SetListener(Object.Name);

    /// <summary>Starts <paramref name="request"/>: its tag (and its map button, if it has one) is
    /// what an approved video pays.</summary>
    public void Request(VideoRequest request)
    {
        AdUnitTag = request.Tag;
        if (request.MapButton != null) LoadSceneBtn = request.MapButton;
        IsVideoReady();
    }

    /// <summary>Starts a request for the tag set in <see cref="AdUnitTag"/>.</summary>
    public void IsVideoReady()
    {
        AdReady = false;
        _waiting = true;
        LoadingADPanel?.SetActive(true);
        Service?.LoadRewardedVideo();
    }

    public void ShowVideo()
    {
        LoadingADPanel?.SetActive(false);
        NoInternetPanel?.SetActive(false);
        Service?.ShowRewardedVideo();
    }

    protected override void Update()
    {
        if (_waiting && !AdReady && Service is { } s && s.IsRewardedVideoReady())
        {
            AdReady = true;
            _waiting = false;
            ShowVideo();
        }
        if (World.Input.BackReleased && LoadingADPanel != null)
        {
            LoadingADPanel.SetActive(false);
            NoInternetPanel?.SetActive(false);
        }
    }

    public void onAdEventReceived(string ev)
    {
        if (ev.Contains(SimulatedVideoService.Approved, StringComparison.Ordinal))
        {
            VideoRewards.Pay(this, AdUnitTag, LoadSceneBtn, null, servesCars: false);
        }
        else if (ev.Contains(SimulatedVideoService.Loaded, StringComparison.Ordinal) || ev.Contains(SimulatedVideoService.LoadFailed, StringComparison.Ordinal))
        {
            LoadingADPanel?.SetActive(false);
            NoInternetPanel?.SetActive(false);
        }
        else if (ev.Contains(SimulatedVideoService.Hidden, StringComparison.Ordinal))
        {
            Service?.LoadRewardedVideo();
        }
    }
}
