using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Game.Ads;

/// <summary>
/// The slot of a second ad network. On the desktop it plays the same simulated videos: a request
/// shows its loading panel and then the video; a video watched to the end sets
/// <see cref="AdCompleted"/> and reports <see cref="OnRewardReady"/>, whose dispatch pays the tag's
/// owner (it also knows <see cref="VideoTags.VideoCar"/>, the video car).
/// </summary>
public sealed class SecondaryAdManager : Component
{
    public string UNIT_CODE = "";
    public string _token = "";
    public TextLabel? verifiedToken;
    public string AdUnitTag = "";
    public SceneObject? LoadSceneBtn;
    public SceneObject? loadingAd;
    public SceneObject? noInternet;
    public SceneObject? UiPrefabCar;
    public bool AdCompleted;

    protected override void Start()
    {
        loadingAd?.SetActive(false);
        noInternet?.SetActive(false);
        AdCompleted = false;
    }

    protected override void Update()
    {
        if (World.Input.BackReleased && loadingAd != null)
        {
            loadingAd.SetActive(false);
            noInternet?.SetActive(false);
        }
    }

    /// <summary>Takes the tag and the unit code of a request made through the primary manager,
    /// without asking for a video.</summary>
    public void Take(VideoRequest request)
    {
        UNIT_CODE = request.UnitCode;
        AdUnitTag = request.Tag;
    }

    /// <summary>Starts <paramref name="request"/> on this slot.</summary>
    public void Request(VideoRequest request)
    {
        Take(request);
        if (request.MapButton != null) LoadSceneBtn = request.MapButton;
        if (request.CarCard != null) UiPrefabCar = request.CarCard;
        LoadAd();
    }

    /// <summary>Starts a request for the tag and unit code already set.</summary>
    public void LoadAd()
    {
        noInternet?.SetActive(false);
        loadingAd?.SetActive(true);
        World.GetService<SimulatedVideoService>()?.ShowForSecondSlot(watched =>
        {
            if (IsDestroyed) return;
            if (watched) AdCompleted = true;
            OnRewardReady("");
        });
    }

    public void ShowAd() { }
    public void VerifyToken() { }
    public bool IsInitialized() => true;

    public void OnAdReady(string unit, string token)
    {
        if (verifiedToken == null) return;
        _token = token;
        verifiedToken.Text = "Token : " + token;
    }

    public void OnRewardReady(string reward)
    {
        if (AdCompleted) VideoRewards.Pay(this, AdUnitTag, LoadSceneBtn, UiPrefabCar, servesCars: true);
        loadingAd?.SetActive(false);
        noInternet?.SetActive(false);
        AdCompleted = false;
        UiPrefabCar = null;
        UNIT_CODE = "";
        AdUnitTag = "";
    }

    /// <summary>Splits a network result "a;b": the text before the first ";", and the rest after
    /// that run of ";". A text without ";" is not a result.</summary>
    public List<string> GetResultArguments(string result)
    {
        int first = result.IndexOf(';');
        if (first < 0) throw new ArgumentException("a network result holds at least one ';'", nameof(result));
        int rest = first;
        while (rest < result.Length && result[rest] == ';') rest++;
        return new List<string> { result[..first], result[rest..] };
    }
}
