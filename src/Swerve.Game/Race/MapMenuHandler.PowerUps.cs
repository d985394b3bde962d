/*
 * Spends stock or coins on a power-up and hands it to the car. The buttons on show decide what a
 * press does: the use button takes one from the stock, the buy button takes the price in coins. A
 * shield works from the moment it is taken, while slow motion only reveals its run button;
 * RunSlowMotion then starts it and schedules DoneSlowMo.
 */
using Swerve.Game.State;

namespace Swerve.Game.Race;

// The power-ups: using or buying a shield and a slow motion, running the slow motion and ending it,
// and the guard that keeps the car from losing.
public sealed partial class MapMenuHandler
{
    public void UseOrBuyShieldBtn()
    {
        var store = World.Store;
        if (Shown(useShieldBtn))
        {
            store.SetInt(StoreKeys.Shield, store.GetInt(StoreKeys.Shield) - 1);
            TakeShield();
        }
        // If the stock paid above, TakeShield has already hidden this button, so one press cannot
        // cost both a shield and coins.
        if (Shown(buyShieldBtn) && store.GetInt(StoreKeys.Coin) >= store.GetInt(StoreKeys.ShieldPrice))
        {
            store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - store.GetInt(StoreKeys.ShieldPrice));
            TakeShield();
        }
    }

    void TakeShield()
    {
        if (_car != null) _car._shield = true;
        useShieldBtn?.SetActive(false);
        buyShieldBtn?.SetActive(false);
        haveShieldBtn?.SetActive(true);
        _car?.ShieldObject?.SetActive(true);
    }

    public void UseOrBuySlowMoBtn()
    {
        var store = World.Store;
        if (Shown(useSlowMoBtn)) store.SetInt(StoreKeys.SlowMo, store.GetInt(StoreKeys.SlowMo) - 1);
        else if (Shown(buySlowMoBtn))
        {
            int price = store.GetInt(StoreKeys.SlowMoPrice);
            if (store.GetInt(StoreKeys.Coin) < price) return;
            store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - price);
        }
        else return;
        _runSlowMoBtn?.SetActive(true);
        useSlowMoBtn?.SetActive(false);
        buySlowMoBtn?.SetActive(false);
        haveSlowMoBtn?.SetActive(true);
    }

    public void RunSlowMotion()
    {
        _runSlowMoBtn?.SetActive(false);
        World.Time.TimeScale = 0.5f;
        SetPitch(0.5f);
        _car?.SlowMoEffect?.SetActive(true);
        // DoneSlowMo halves both speeds, so the two factors must stay inverses: a turn speed of 90
        // runs at 180 and comes back to 90.
        if (_car != null) { _car.TurnSpeed *= 2f; _car.CarSelfTurnSpeed *= 2f; }
        Invoke(nameof(DoneSlowMo), _slowMoTime);
    }

    public void DoneSlowMo()
    {
        if (_car != null) { _car.TurnSpeed *= 0.5f; _car.CarSelfTurnSpeed *= 0.5f; }
        SetPitch(1f);
        World.Time.TimeScale = 1f;
    }

    public void DontLoseOn()
    {
        if (_car != null) _car.DontLose = true;
    }
}
