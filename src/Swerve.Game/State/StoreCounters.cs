using Swerve.Engine.Storage;

namespace Swerve.Game.State;

/// <summary>The one way the game adds to a counter of the store (coins, shields, slow motions,
/// rank points): a sum past the 32-bit limits stays at the limit, so a rich player's balance never
/// wraps round to a negative one.</summary>
public static class StoreCounters
{
    /// <summary>"key" = "key" + <paramref name="amount"/>, held within the 32-bit range.</summary>
    public static void AddSaturating(this IPlayerStore store, string key, int amount) =>
        store.SetInt(key, Saturating(store.GetInt(key), amount));

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within the 32-bit range.</summary>
    public static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
