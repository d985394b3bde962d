using System.Globalization;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Sounds;

namespace Swerve.Game.Ads;

/// <summary>
/// Runs the simulated video service on the game's loop (it lives across scene loads) and draws
/// the video while one plays: a full-screen panel over everything, a countdown, a progress bar
/// and a close button. Closing before the countdown ends pays nothing.
/// </summary>
public sealed class VideoServiceDriver : Component
{
    public SimulatedVideoService? Service;

    SceneObject? _overlay;
    TextLabel? _countdown;
    TextLabel? _closeLabel;
    TextLabel? _caption;
    Image? _screen;
    Slider? _progress;

    static readonly Color[] Palette =
    {
        new(0.95f, 0.35f, 0.3f, 1f), new(0.98f, 0.7f, 0.2f, 1f), new(0.3f, 0.75f, 0.45f, 1f),
        new(0.25f, 0.55f, 0.95f, 1f), new(0.65f, 0.4f, 0.9f, 1f),
    };

    protected override void Awake()
    {
        _overlay = World.CreateObject("VideoOverlay", Transform);
        _overlay.AddComponent<Canvas>().SortOrder = 1000;
        var back = UIRect.CreateChild("Backdrop", _overlay, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        back.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.05f, 1f);   // a video hides the game behind it

        var title = UIRect.CreateChild("Title", _overlay, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 90), new Vector2(0, 120));
        Label(title, "Sponsored video", 40, bold: true, key: "video.sponsored");

        var screen = UIRect.CreateChild("Screen", _overlay, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(640, 640), new Vector2(0, -60));
        _screen = screen.AddComponent<Image>();
        _screen.CornerRadius = 24;
        var caption = UIRect.CreateChild("Caption", screen, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-60, 120), new Vector2(0, 70));
        _caption = Label(caption, "Drive further with Swerve!", 38, bold: true, key: "video.caption");
        var count = UIRect.CreateChild("Countdown", screen, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400, 260), new Vector2(0, 40));
        _countdown = Label(count, "5", 200, bold: true);

        var bar = UIRect.CreateChild("Progress", _overlay, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(640, 26), new Vector2(0, 300));
        _progress = bar.AddComponent<Slider>();
        _progress.MaxValue = 1f;

        var close = UIRect.CreateChild("Close", _overlay, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(420, 110), new Vector2(0, -150));
        close.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.15f);
        close.GetComponent<Image>()!.CornerRadius = 55;
        var button = close.AddComponent<Button>();
        button.OnClick.Add(new BoundCall(this, typeof(VideoServiceDriver).GetMethod(nameof(CloseVideo))!, null));
        _closeLabel = Label(close, "Close", 40, bold: true, key: "common.close");

        _overlay.SetActive(false);
    }

    static TextLabel Label(SceneObject o, string text, float size, bool bold = false, string key = "")
    {
        var holder = o.GetComponent<TextLabel>() == null && o.GetComponent<Image>() == null ? o : o.World.CreateObject(o.Name + "Text", o.Transform);
        var label = holder.AddComponent<TextLabel>();
        label.Text = text;
        label.Key = key;
        label.FontSize = size;
        label.Bold = bold;
        return label;
    }

    /// <summary>The close button of the video.</summary>
    public void CloseVideo() => Service?.Close();

    // The countdown's text, made again only when its whole second changes (bit for bit).
    long _countdownBits = long.MinValue;
    string _countdownText = "";

    string Countdown(double seconds)
    {
        long bits = BitConverter.DoubleToInt64Bits(seconds);
        if (bits != _countdownBits || _countdownText.Length == 0)
        {
            _countdownBits = bits;
            _countdownText = seconds.ToString(CultureInfo.InvariantCulture);
        }
        return _countdownText;
    }

    protected override void Update()
    {
        if (Service == null) return;
        Service.Tick(World, Time.UnscaledDeltaTime);
        if (_overlay == null) return;
        if (Service.IsShowing != _overlay.ActiveSelf) _overlay.SetActive(Service.IsShowing);
        if (!Service.IsShowing) return;
        // The back key closes the video as its close button would (early: no reward), and it is
        // the video's alone: the panel under the video stays up.
        if (World.Input.BackReleased) { World.Input.TakeBack(); CloseVideo(); return; }
        double left = Service.SecondsLeft;
        var text = Service.RewardEarned ? "✓" : Countdown(Math.Ceiling(left));
        // A tick for each second counted down, and one as the reward is earned.
        if (!ReferenceEquals(text, _countdown!.Text) && _countdown.Text.Length > 0) Cue.Play(World, Cue.Tick, 0.7f);
        _countdown.Text = text;
        _closeLabel!.Text = Service.RewardEarned
            ? Localization.Text(World, "video.closeRewarded", "Reward earned — close")
            : Localization.Text(World, "video.closeNoReward", "Close (no reward)");
        _caption!.Text = Service.RewardEarned
            ? Localization.Text(World, "video.thanks", "Thanks for watching!")
            : Localization.Text(World, "video.caption", "Drive further with Swerve!");
        _progress!.Value = Service.WatchSeconds > 0 ? (float)(1 - left / Service.WatchSeconds) : 1f;
        int band = (int)(Time.UnscaledTime * 1.5) % Palette.Length;
        _screen!.Color = Palette[band];
    }
}
