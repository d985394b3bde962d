using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Rewards;

/// <summary>One day's prize of the daily calendar: a unit text, an amount and a picture.</summary>
[DataRecord]
public sealed class DailyPrize
{
    public string Unit = "";
    public int Amount;
    /// <summary>The picture's name (an interface picture such as "Coin", "Star", "Circle").</summary>
    public string Picture = "";
    public Color PictureColor = Color.White;
    /// <summary>What the day card says under the amount ("coins", "shields", ...).</summary>
    public string Caption = "";
}

/// <summary>
/// The daily-reward calendar: a row of days with one prize each, one claim per calendar day.
/// Rules: the next prize is the day after the last one claimed ("LastReward", 0 before the first
/// claim); a prize is due when nothing was claimed yet or the last claim ("LastRewardTime", the
/// date as yyyy-MM-dd) lies on an earlier date than today. Missed days lose nothing: the row goes
/// on where it stopped, and after its last day it starts again at day 1. A last-claim date after
/// today (the clock was set back) counts as today. "DebugTime" moves today by that many days (a
/// testing aid); the reset deletes all three keys. When the calendar starts it opens its panel by
/// itself if a prize is due (or <see cref="StayOpen"/> is set) and tells its listeners.
/// </summary>
public sealed class DailyCalendar : Component
{
    public List<DailyPrize> Prizes = new();
    /// <summary>The calendar panel.</summary>
    public SceneObject? Panel;
    /// <summary>The day cards, day 1 first; each may have children "Day", "Amount", "Caption" (labels),
    /// "Picture" (image) and "Tick" (shown once claimed).</summary>
    public List<SceneObject> Days = new();
    /// <summary>Shown while a prize is due.</summary>
    public SceneObject? ClaimButton;
    /// <summary>Says when the next prize comes.</summary>
    public TextLabel? StatusText;
    public bool StayOpen;
    public Color ClaimedColor = new(0.25f, 0.55f, 0.3f, 1f);
    public Color DueColor = new(0.95f, 0.6f, 0.1f, 1f);
    public Color LaterColor = new(0.2f, 0.24f, 0.35f, 1f);

    const string DateForm = "yyyy-MM-dd";

    /// <summary>A prize was claimed: the day number (1 for the first day).</summary>
    public event Action<int>? ClaimPrize;
    /// <summary>The start-up notice: true when the calendar opened its panel by itself.</summary>
    public event Action<bool>? Initialized;

    /// <summary>The calendar of the scene (there is one).</summary>
    public static DailyCalendar? Instance(World world)
    {
        var all = world.FindComponents<DailyCalendar>(includeHidden: true);
        return all.Count > 0 ? all[0] : null;
    }

    public DailyPrize Prize(int day) =>
        day >= 1 && day <= Prizes.Count ? Prizes[day - 1] : new DailyPrize();

    DateTime Today => GameDays.Local(World);

    /// <summary>The day whose prize is claimed next.</summary>
    public int NextDay => Prizes.Count == 0 ? 0 : ((Math.Max(0, World.Store.GetInt(StoreKeys.LastReward)) % Prizes.Count) + 1);

    /// <summary>A prize can be claimed today.</summary>
    public bool IsDue
    {
        get
        {
            if (Prizes.Count == 0) return false;
            var text = World.Store.GetString(StoreKeys.LastRewardTime);
            if (!DateTime.TryParseExact(text, DateForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)) return true;
            // A last claim after today (the clock was set back) counts as today and stays as it is:
            // rewriting it to the earlier date would pay again once the clock is right.
            return last < Today;
        }
    }

    protected override void Start()
    {
        bool open = IsDue || StayOpen;
        if (open) Panel?.SetActive(true);
        Refresh();
        Initialized?.Invoke(open);
    }

    protected override void LateUpdate()
    {
        if (Panel != null && Panel.ActiveInHierarchy) Refresh();
    }

    /// <summary>The claim button: pays today's prize through the claim listeners. The claim and the
    /// prize reach the disk together: the saves of the claim and of every listener wait for the
    /// last listener, so a game killed meanwhile neither loses the prize nor can claim it again.</summary>
    public void ClaimBtn()
    {
        if (!IsDue) return;
        int day = NextDay;
        var store = World.Store;
        using (store.HoldSaves())
        {
            store.SetInt(StoreKeys.LastReward, day);
            store.SetString(StoreKeys.LastRewardTime, Today.ToString(DateForm, CultureInfo.InvariantCulture));
            store.Save();
            ClaimPrize?.Invoke(day);
        }
        Refresh();
    }

    /// <summary>Starts the row again from day 1 (deletes the calendar's three keys).</summary>
    public void ResetCalendar()
    {
        var store = World.Store;
        store.DeleteKey(StoreKeys.LastReward);
        store.DeleteKey(StoreKeys.LastRewardTime);
        store.DeleteKey(StoreKeys.DebugTime);
        store.Save();
        Refresh();
    }

    /// <summary>Paints the day cards, the claim button and the status line.</summary>
    public void Refresh()
    {
        bool due = IsDue;
        int next = NextDay;
        int last = Math.Max(0, World.Store.GetInt(StoreKeys.LastReward));
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < Days.Count; i++)
        {
            var card = Days[i];
            if (card == null) continue;
            int day = i + 1;
            var prize = Prize(day);
            // claimed in this round of the row; once the last day was claimed, a new round begins when the next prize is due
            bool claimed = day <= last && !(due && last >= Prizes.Count);
            if (card.GetComponent<Image>() is { } img) img.Color = day == next && due ? DueColor : claimed ? ClaimedColor : LaterColor;
            Set(card, "Day", Localization.Text(World, "daily.day", "Day {0}").Replace("{0}", day.ToString(inv), StringComparison.Ordinal));
            Set(card, "Amount", prize.Amount >= 1 ? prize.Amount.ToString(inv) : "");
            Set(card, "Caption", Localization.English(World, prize.Caption));
            if (card.Transform.Find("Picture")?.Object.GetComponent<Image>() is { } pic)
            {
                pic.Sprite = prize.Picture;
                pic.Color = prize.PictureColor;
            }
            card.Transform.Find("Tick")?.Object.SetActive(claimed);
        }
        ClaimButton?.SetActive(due);
        if (StatusText != null)
            StatusText.Text = due
                ? Localization.Text(World, "daily.ready", "Day {0}: your prize is ready!").Replace("{0}", next.ToString(inv), StringComparison.Ordinal)
                : Localization.Text(World, "daily.tomorrow", "Come back tomorrow for the next prize");
    }

    static void Set(SceneObject card, string child, string text)
    {
        if (card.Transform.Find(child)?.Object.GetComponent<TextLabel>() is { } l) l.Text = text;
    }
}
