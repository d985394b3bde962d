using Swerve.Engine.Core;
using Swerve.Engine.Services;
using Swerve.Game.Settings;

namespace Swerve.Game.Ads;

/// <summary>
/// Receives the rewarded-video service's event texts (the listener object's component).
/// </summary>
public interface IAdEventListener
{
    void onAdEventReceived(string ev);
}

/// <summary>
/// The game's rewarded-video service on the desktop: it behaves like a real one. A load takes a
/// moment and then reports "LOADEDREWARDED" (or "LOADREWARDEDFAILED" when the settings make loads
/// fail); a shown video covers the play area with a countdown and a close button; closing it
/// reports "REWARDAPPROVEDINFO" first if it was watched to the end, then "HIDDENREWARDED". The
/// approval waits for the close so that the game behind the video (a continued race, say) goes on
/// only once the player can see it again, as on a phone where the game pauses under the video. Events reach the
/// listener object on the game's own loop. The second network's slot uses the same videos through
/// <see cref="ShowForSecondSlot"/>.
/// </summary>
public sealed class SimulatedVideoService : IRewardedVideoService
{
    public const string Approved = "REWARDAPPROVEDINFO";
    public const string Loaded = "LOADEDREWARDED";
    public const string LoadFailed = "LOADREWARDEDFAILED";
    public const string Hidden = "HIDDENREWARDED";

    readonly GameSettings _settings;
    readonly Queue<string> _events = new();
    string _listener = "";
    double _loadLeft = -1;          // seconds until the load ends; below 0: not loading
    bool _ready;
    Action<bool>? _secondSlotDone;  // a video shown for the second network's slot

    public SimulatedVideoService(GameSettings settings) => _settings = settings;

    public bool Initialized { get; private set; }
    /// <summary>A video covers the screen.</summary>
    public bool IsShowing { get; private set; }
    /// <summary>The video shown now has been watched to the end.</summary>
    public bool RewardEarned { get; private set; }
    /// <summary>Seconds of the video left to watch.</summary>
    public double SecondsLeft { get; private set; }
    public float WatchSeconds => _settings.VideoWatchSeconds;
    public bool LoadsFail { get => _settings.VideoLoadsFail; set => _settings.VideoLoadsFail = value; }
    /// <summary>Every load asked for so far (tests and the second slot watch them).</summary>
    public int LoadsAsked { get; private set; }
    /// <summary>Every event reported so far, in order.</summary>
    public List<string> Reported { get; } = new();

    public void Initialize() => Initialized = true;

    public void SetListener(string objectName) => _listener = objectName ?? "";

    public void LoadRewardedVideo()
    {
        LoadsAsked++;
        if (_ready || _loadLeft >= 0) return;   // one video at a time, as a real service caches it
        _loadLeft = _settings.VideoLoadSeconds;
    }

    public bool IsRewardedVideoReady() => _ready && !IsShowing;

    public void ShowRewardedVideo()
    {
        if (!_ready || IsShowing) return;
        _ready = false;
        Begin();
    }

    /// <summary>Loads and shows a video for the second network's slot; <paramref name="done"/> gets
    /// whether it was watched to the end when it is closed.</summary>
    public void ShowForSecondSlot(Action<bool> done)
    {
        if (IsShowing) return;
        _secondSlotDone = done;
        _ready = false;
        _loadLeft = -1;
        Begin();
    }

    void Begin()
    {
        IsShowing = true;
        RewardEarned = false;
        SecondsLeft = _settings.VideoWatchSeconds;
    }

    /// <summary>Closes the video: early, it pays nothing; after the countdown, it was approved already.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        var second = _secondSlotDone;
        _secondSlotDone = null;
        if (second != null) second(RewardEarned);
        else
        {
            if (RewardEarned) Report(Approved);
            Report(Hidden);
        }
    }

    /// <summary>Advances loading and playback by real time and hands the waiting events to the listener.</summary>
    public void Tick(World world, double seconds)
    {
        if (_loadLeft >= 0)
        {
            _loadLeft -= seconds;
            if (_loadLeft < 0)
            {
                if (_settings.VideoLoadsFail) Report(LoadFailed);
                else { _ready = true; Report(Loaded); }
            }
        }
        if (IsShowing && !RewardEarned)
        {
            SecondsLeft = Math.Max(0, SecondsLeft - seconds);
            if (SecondsLeft <= 0) RewardEarned = true;
        }
        while (_events.Count > 0)
        {
            var ev = _events.Dequeue();
            var target = _listener.Length > 0 ? world.Find(_listener) : null;
            target?.GetComponent<IAdEventListener>()?.onAdEventReceived(ev);
        }
    }

    void Report(string ev)
    {
        Reported.Add(ev);
        _events.Enqueue(ev);
    }
}
