using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Rewards;

/// <summary>
/// The calendar panel's claim handler: shows the claimed prize and pays the units "Coins",
/// "Shields", "Slow Motions", "Coins &amp; Car 1" and "Coins &amp; Car 2" (the last two also win a daily
/// car), then saves the store. When the calendar opened itself at start, the map board is hidden.
/// </summary>
public sealed class DailyPrizePanel : Component
{
    public SceneObject? MapElements;
    public SceneObject? PrizePanel;
    public Image? PrizeImage;
    public TextLabel? PrizeText;
    /// <summary>Names the claimed prize under its amount.</summary>
    public TextLabel? PrizeCaption;

    DailyCalendar? _calendar;

    protected override void Awake()
    {
        _calendar = DailyCalendar.Instance(World);
        if (_calendar == null) return;
        _calendar.ClaimPrize += OnClaim;
        _calendar.Initialized += OnInitialized;
    }

    protected override void OnDestroy()
    {
        if (_calendar == null) return;
        _calendar.ClaimPrize -= OnClaim;
        _calendar.Initialized -= OnInitialized;
    }

    void OnInitialized(bool openedItself)
    {
        if (openedItself) MapElements?.SetActive(false);
    }

    /// <summary>Closes the prize view.</summary>
    public void ClosePrizeBtn() => PrizePanel?.SetActive(false);

    void OnClaim(int day)
    {
        PrizePanel?.SetActive(true);
        var prize = _calendar!.Prize(day);
        if (PrizeImage != null) { PrizeImage.Sprite = prize.Picture; PrizeImage.Color = prize.PictureColor; }
        if (PrizeText != null)
            PrizeText.Text = prize.Amount >= 1 ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", prize.Amount, "") : string.Format(CultureInfo.InvariantCulture, "{0}", "");
        if (PrizeCaption != null) PrizeCaption.Text = Localization.English(World, prize.Caption);
        var logged = DailyCalendar.Instance(World)!.Prize(day);
        World.Log.Debug(logged.Unit);
        World.Log.Debug(logged.Amount.ToString(CultureInfo.InvariantCulture));

        var store = World.Store;
        void Add(string key, int amount) => store.AddSaturating(key, amount);
        switch (prize.Unit)
        {
            case "Coins": Add(StoreKeys.Coin, prize.Amount); break;
            case "Shields": Add(StoreKeys.Shield, prize.Amount); break;
            case "Slow Motions": Add(StoreKeys.SlowMo, prize.Amount); break;
            case "Coins & Car 1": Add(StoreKeys.Coin, prize.Amount); store.SetInt(StoreKeys.DailyCar(1), 1); break;
            case "Coins & Car 2": Add(StoreKeys.Coin, prize.Amount); store.SetInt(StoreKeys.DailyCar(2), 1); break;
        }
        store.Save();
    }
}
