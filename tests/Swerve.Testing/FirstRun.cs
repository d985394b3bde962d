using Swerve.Engine.Storage;

namespace Swerve.Testing;

/// <summary>
/// The stock and prices a first start of the game writes (checked against a real first start by
/// the start-up tests), for tests and tools that begin from a store the game would have made.
/// </summary>
public static class FirstRun
{
    public const int Coins = 500, Shields = 5, SlowMos = 5, ShieldPrice = 100, SlowMoPrice = 80;

    /// <summary>Writes the first start's prices, and (with <paramref name="stock"/>) its coins,
    /// shields and slow motions and the unchosen car, into <paramref name="store"/>.</summary>
    public static T Write<T>(T store, bool stock = true) where T : IPlayerStore
    {
        store.SetInt("ShieldPrice", ShieldPrice);
        store.SetInt("SlowMoPrice", SlowMoPrice);
        if (!stock) return store;
        store.SetInt("Coin", Coins);
        store.SetInt("Shield", Shields);
        store.SetInt("SlowMo", SlowMos);
        store.SetString("SelectedCar", "");
        return store;
    }
}
