using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Services;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.Sounds;
using Swerve.Game.State;

namespace Swerve.Game.Rewards;

/// <summary>
/// The timed chance reward: a coin reward that comes back after a cooldown. While the cooldown
/// runs the menu shows a countdown; then a button opens nine shuffling cards, the player picks one
/// and takes its amount, or twice it for a "CR" video. The cooldown's start is kept under
/// "DailyRewardTime" as local date-time text of the current culture, so it runs across runs; this
/// component's start also counts the menu visits ("MenuVisit").
/// </summary>
public sealed class ChanceRewardSystem : Component
{
    public List<SceneObject> Pos = new();
    public List<SceneObject> RewardBtn = new();
    public List<Color> _defaultColor = new();
    float _shuffleTime;
    bool _shuffleDone;
    public SceneObject? MapElemnts;
    public SceneObject? OpenChanceRSButton;
    public SceneObject? ChanceRewardSystemPanel;
    public SceneObject? WaitingTime;
    public SceneObject? ResultPanel;
    public SceneObject? BtnsPanel;
    public ObjectTemplate? ShuffleSound;
    public TextLabel? _normalReward;
    public TextLabel? _videoReward;
    public TextLabel? TimerShow;
    DateTime OldDay;
    DateTime NewDate;
    public int NumberOfHours;
    public int NumberOfMinutes;
    public int NumberOfSeconds;
    int x;

    const int Cards = 9;

    DateTime Now => (World.GetService<IClock>() ?? SystemClock.Instance).Now;

    /// <summary>The end of the running cooldown.</summary>
    public DateTime CooldownEnd => OldDay;

    protected override void Start()
    {
        var store = World.Store;
        store.AddSaturating(StoreKeys.MenuVisit, 1);
        _defaultColor.Clear();
        for (int i = 0; i < Cards && i < RewardBtn.Count; i++)
            _defaultColor.Add(RewardBtn[i].GetComponent<Image>()?.Color ?? Color.White);

        var start = ReadStart();
        NewDate = Now;
        OldDay = End(start);
        var diff = NewDate - OldDay;
        if (diff.Hours == 0 && diff.Minutes == 0 && diff.Seconds == 0) WriteTime(NewDate);
        InvokeRepeating(nameof(TimerReward), 1f, 1f);
    }

    // The end of the waiting period; a start near the calendar's end waits until its last moment.
    DateTime End(DateTime start) => ClampedDates.Add(start,
        TimeSpan.FromHours(NumberOfHours) + TimeSpan.FromMinutes(NumberOfMinutes) + TimeSpan.FromSeconds(NumberOfSeconds));

    void WriteTime(DateTime t) => World.Store.SetString(StoreKeys.DailyRewardTime, t.ToString("G", CultureInfo.CurrentCulture));

    /// <summary>
    /// The stored start. Text that does not parse counts as now (and now is written); so does text
    /// that parses to a time after now: a culture that changed between runs can read another
    /// culture's text as a different date (day and month swapped), or the clock was set back.
    /// </summary>
    DateTime ReadStart() => ParseOrNow(World.Store.GetString(StoreKeys.DailyRewardTime));

    DateTime ParseOrNow(string text)
    {
        var now = Now;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var start) && start <= now) return start;
        WriteTime(now);
        return now;
    }

    static string Countdown(TimeSpan left)
    {
        var inv = CultureInfo.InvariantCulture;
        return left.Hours.ToString(inv) + ":" + left.Minutes.ToString(inv) + (left.Seconds <= 9 ? ":0" : ":") + left.Seconds.ToString(inv);
    }

    public void TimerReward()
    {
        NewDate = Now;
        var left = OldDay - NewDate;
        if (TimerShow != null) TimerShow.Text = Countdown(left);
        if (left.Hours > 0 || left.Minutes > 0 || left.Seconds > 0) x++;
        if (left.Hours >= 0 && left.Minutes >= 0 && left.Seconds >= 0) return;
        if (OpenChanceRSButton != null && !OpenChanceRSButton.ActiveInHierarchy)
        {
            OpenChanceRSButton.SetActive(true);
            WaitingTime?.SetActive(false);
        }
        WriteTime(Now);
        if (World.Store.GetInt(StoreKeys.MenuVisit) == 1 && x == 0) RefreshTime();
    }

    /// <summary>Restarts the cooldown from now.</summary>
    public void RefreshTime()
    {
        WriteTime(Now);
        var text = World.Store.GetString(StoreKeys.DailyRewardTime);
        x++;
        OpenChanceRSButton?.SetActive(false);
        WaitingTime?.SetActive(true);
        var start = ParseOrNow(text);
        NewDate = Now;
        OldDay = End(start);
    }

    public void OnEnableCRS()
    {
        MapElemnts?.SetActive(false);
        BtnsPanel?.SetActive(true);
        ResultPanel?.SetActive(false);
        ChanceRewardSystemPanel?.SetActive(true);
        _shuffleDone = true;
        Shuffle();
    }

    public void Shuffle()
    {
        if (!_shuffleDone) return;
        var left = new List<int>(Cards);
        for (int i = 0; i < Cards; i++) left.Add(i);
        for (int slot = 0; slot < Cards && slot < Pos.Count; slot++)
        {
            int k = World.Random.Range(0, left.Count);
            int card = left[k];
            left.RemoveAt(k);
            if (card < RewardBtn.Count) MoveTo(RewardBtn[card], Pos[slot]);
        }
    }

    /// <summary>Puts a card on a slot: an interface card takes the slot's rectangle, a 3D card its world position.</summary>
    static void MoveTo(SceneObject card, SceneObject slot)
    {
        var to = slot.GetComponent<UIRect>();
        var rect = card.GetComponent<UIRect>();
        if (to != null && rect != null)
        {
            rect.AnchorMin = to.AnchorMin;
            rect.AnchorMax = to.AnchorMax;
            rect.Pivot = to.Pivot;
            rect.Offset = to.Offset;
        }
        else card.Transform.Position = slot.Transform.Position;
    }

    protected override void Update()
    {
        _shuffleTime -= Time.DeltaTime;
        if (_shuffleTime <= 0f && _shuffleDone)
        {
            Shuffle();
            if (ShuffleSound != null) World.Instantiate(ShuffleSound, Transform);
            _shuffleTime = World.Random.Range(0.05f, 0.3f);
        }
    }

    /// <summary>The handler of the nine cards: the pressed card is the pick.</summary>
    public void PickCard(Button card)
    {
        if (_shuffleDone && card != null)
        {
            var picked = card.Object;
            var color = picked.GetComponent<Image>()?.Color ?? Color.White;
            for (int i = 0; i < Cards && i < RewardBtn.Count; i++)
            {
                if (RewardBtn[i].GetComponent<Image>() is { } img) img.Color = new Color(0f, 0f, 0f, 1f);
                if (RewardBtn[i].GetComponent<Button>() is { } b) b.Interactable = false;
            }
            if (picked.GetComponent<Image>() is { } own) own.Color = color;
            var text = picked.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text ?? "0";
            if (_normalReward != null) _normalReward.Text = text;
            if (_videoReward != null) _videoReward.Text = (2 * ParseAmount(text)).ToString(CultureInfo.InvariantCulture);
            Invoke(nameof(OpenResultPanel), 1.2f);
        }
        _shuffleDone = false;
    }

    static int ParseAmount(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void OpenResultPanel()
    {
        for (int i = 0; i < Cards && i < RewardBtn.Count; i++)
        {
            if (RewardBtn[i].GetComponent<Image>() is { } img && i < _defaultColor.Count) img.Color = _defaultColor[i];
            if (RewardBtn[i].GetComponent<Button>() is { } b) b.Interactable = true;
        }
        BtnsPanel?.SetActive(false);
        ResultPanel?.SetActive(true);
    }

    public void GetNormalRewardBtn() => Take(_normalReward);

    public void GetVideoRewardResult() => Take(_videoReward);

    void Take(TextLabel? amount)
    {
        var store = World.Store;
        store.AddSaturating(StoreKeys.Coin, ParseAmount(amount?.Text ?? "0"));
        Cue.Play(World, Cue.Reward);
        _shuffleDone = false;
        RefreshTime();
        ChanceRewardSystemPanel?.SetActive(false);
        BtnsPanel?.SetActive(true);
        ResultPanel?.SetActive(false);
        MapElemnts?.SetActive(true);
    }

    public void GetVideoRewardBtn() => VideoRewards.Ask(Object, VideoTags.ChanceReward);

    public void SecondaryGetVideoRewardBtn() => VideoRewards.AskSecondSlot(Object, VideoTags.ChanceReward);
}
