using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.UI;
using Swerve.Game.Track;

namespace Swerve.Game.Race;

/// <summary>
/// The race controller of a map scene. It holds the game frozen until the race starts, owns the
/// race's panels (start, items, control choice, pause, lose, final, loading), watches the car
/// every frame (distance, counts, back key, loss and its continue offer, the finish and its
/// rewards, the rank bar and the star display), uses and sells the power-ups, continues a lost
/// race by video or coins, and leaves the scene. It sits on one object with both ad managers.
/// <para>
/// The class is split by concern: this file holds the fields and the frame step;
/// <c>MapMenuHandler.Start.cs</c> sets the race up and starts it (items menu, control choice);
/// <c>MapMenuHandler.Progress.cs</c> follows the race and settles its finish (distance, counts,
/// pause, rank, stars, the win and its rewards); <c>MapMenuHandler.PowerUps.cs</c> uses and sells
/// the shield and the slow motion; <c>MapMenuHandler.Losing.cs</c> offers and pays for a continue;
/// <c>MapMenuHandler.Leaving.cs</c> restarts, goes on or goes back to the main menu.
/// </para>
/// </summary>
public sealed partial class MapMenuHandler : Component
{
    public SceneObject? startMenu;
    public SceneObject? testVideoStartMenu;
    public SceneObject? testVideoLoseMenu;
    public SceneObject? itemsMenu;
    public SceneObject? loseMenu;
    public SceneObject? finalMenu;
    public SceneObject? pauseMenu;
    public SceneObject? resumeCountdown;
    public SceneObject? loadingAd;
    public SceneObject? loadingPanel;
    public SceneObject? ControllerSelectionPanel;
    public SceneObject? CarControllerBtns;
    public SceneObject? CarControllerTouchTut;
    public SceneObject? useShieldBtn;
    public SceneObject? buyShieldBtn;
    public SceneObject? haveShieldBtn;
    public TextLabel? shieldNumber;
    public SceneObject? useSlowMoBtn;
    public SceneObject? buySlowMoBtn;
    public SceneObject? haveSlowMoBtn;
    public TextLabel? slowMoNumber;
    public TextLabel? CoinCounter;
    public SceneObject? _runSlowMoBtn;
    public float _slowMoTime = 3f;
    public TextLabel? distanceCounter;
    public SceneObject? videoBtn;
    public SceneObject? coinBtn;
    public TextLabel? continueCoin;
    public int[] rankLevel = Array.Empty<int>();
    public Slider? RankSlider;
    public TextLabel? CurrentRankLevel;
    public TextLabel? NextRankLevel;
    public SceneObject? RankManager;
    public SceneObject? LevelUpEffect;
    public TextLabel? LevelUpNumber;
    public int _finalRankReward;
    public int _iFinalRankCounter;
    public SceneObject? distanceSlider;
    public float playerCurrentDistance;
    public float maxValue;
    public SceneObject? VideoRewradbtn;
    public TextLabel? normalRewradNumber;
    public TextLabel? videoRewradNumber;
    public SceneObject[] StarUi = Array.Empty<SceneObject>();
    public SceneObject[] StarUiAnimation = Array.Empty<SceneObject>();
    public Color OffColor = new(0.3f, 0.3f, 0.35f, 1f);
    public Color OnColor = new(1f, 0.85f, 0.2f, 1f);
    public int videoCounter;
    public int coinCounter;
    public float _videoOfferDistancePercent;
    public float _coinOfferDistancePercent;
    public int _maxContinueVideo;
    public int _maxContinueCoin;
    public int _winRewardCoin;
    public int _winRewardVideoMultiplier;
    public SceneObject? player;
    public SceneObject? LocalMapSet;
    public bool mapFinished;
    public SceneObject? pickUps;

    // The numbers the per-frame labels show now, so a label's text is only made again when its number changes.
    int _coinShown = int.MinValue, _shieldShown = int.MinValue, _slowMoShown = int.MinValue, _distanceShown = int.MinValue,
        _currentLevelShown = int.MinValue, _nextLevelShown = int.MinValue;

    CarEngine? _car;
    Rigidbody? _carBody;
    LocalMapSettings? _settings;
    AudioSource? _music;

    // ---- Every frame ----

    protected override void Update()
    {
        float z = player?.Transform.Position.Z ?? 0f;
        ShowDistance(z);
        ShowCounts();
        HandleBackKey();
        OfferContinueIfLost();
        FinishAtTrackEnd(z);
        UpdateRank();
        ShowStars();
    }

    // ---- Helpers shared by the parts ----

    void SetTouch(bool touch)
    {
        if (_car != null) _car.SliderTouchCtrl = touch;
    }

    void SetPitch(float pitch)
    {
        if (_music != null) _music.Pitch = pitch;
    }

    static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    static void Show(TextLabel? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Text = NumberText.Of(value);
    }

    static void SetText(TextLabel? label, int value)
    {
        if (label != null) label.Text = NumberText.Of(value);
    }
}
