using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Game.Sounds;
using Swerve.Game.State;

namespace Swerve.Game.Rewards;

/// <summary>The daily calendar's second claim handler: pays the units "Coin" and "Shield" while its
/// object is shown, and saves the store after every claim it hears.</summary>
public sealed class IntegrationDailyRewards : Component
{
    DailyCalendar? _calendar;

    protected override void OnEnable()
    {
        _calendar = DailyCalendar.Instance(World);
        if (_calendar != null) _calendar.ClaimPrize += OnClaimPrizeDailyRewards;
    }

    protected override void OnDisable()
    {
        if (_calendar != null) _calendar.ClaimPrize -= OnClaimPrizeDailyRewards;
        _calendar = null;
    }

    public void OnClaimPrizeDailyRewards(int day)
    {
        var prize = DailyCalendar.Instance(World)?.Prize(day) ?? new DailyPrize();
        World.Log.Debug(prize.Unit);
        World.Log.Debug(prize.Amount.ToString(CultureInfo.InvariantCulture));
        var store = World.Store;
        Cue.Play(World, Cue.Reward);
        if (prize.Unit == "Coin") store.AddSaturating(StoreKeys.Coin, prize.Amount);
        else if (prize.Unit == "Shield") store.AddSaturating(StoreKeys.Shield, prize.Amount);
        store.Save();
    }
}
