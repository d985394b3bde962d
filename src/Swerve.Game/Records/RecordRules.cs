namespace Swerve.Game.Records;

/// <summary>
/// The records of one map driven with one car. <see cref="FewestShieldCrashes"/> is null until the
/// map has a win without a continue; <see cref="CleanWin"/> is a win without a crash and without a
/// continue. <see cref="BestProgress"/> (0 to 100) only grows while the map has no win with this car,
/// and a win makes it 100.
/// </summary>
public readonly record struct MapRecord(int Coins, int BestProgress, int Wins, int? FewestShieldCrashes, bool CleanWin)
{
    public static readonly MapRecord None = new(0, 0, 0, null, false);
}

/// <summary>How one race went: what the records are made of.</summary>
/// <param name="Coins">Coins picked up in the race.</param>
/// <param name="Won">The car passed the end of the track.</param>
/// <param name="Progress">How far the car got, in percent of the track (a lost race).</param>
/// <param name="ShieldCrashes">Crashes a shield took in the race.</param>
/// <param name="Continued">The race was continued after a crash (by video or coins).</param>
/// <param name="VideoMap">A one-off race on a locked map: it counts for nothing.</param>
public readonly record struct RaceResult(int Coins, bool Won, int Progress, int ShieldCrashes, bool Continued, bool VideoMap);

/// <summary>What a race changed in a record, and which of its figures it beat.</summary>
public readonly record struct RecordUpdate(MapRecord Record, bool MoreCoins, bool FurtherProgress, bool FewerCrashes, bool FirstCleanWin)
{
    /// <summary>The race beat one of the figures it is shown against.</summary>
    public bool Beaten => MoreCoins || FurtherProgress || FewerCrashes || FirstCleanWin;
}

/// <summary>
/// The rules of the records: a pure function from the old record and a race to the new record.
/// A video-map race changes nothing. Any other race can raise the coins; a lost race raises the
/// progress while the map is not won with that car; a win counts, and a win without a continue
/// can lower the fewest shield crashes and, with none, be a clean win. A figure is "beaten" only
/// when the race is strictly better than a figure that was there before (an equal race is not a
/// record, and a first win sets the fewest crashes without beating anything).
/// </summary>
public static class RecordRules
{
    public static RecordUpdate Apply(MapRecord old, RaceResult race)
    {
        if (race.VideoMap) return new RecordUpdate(old, false, false, false, false);
        var next = old;
        bool moreCoins = race.Coins > old.Coins;
        if (moreCoins) next = next with { Coins = race.Coins };

        bool further = false, fewer = false, firstClean = false;
        if (!race.Won)
        {
            int progress = Math.Clamp(race.Progress, 0, 100);
            further = old.Wins == 0 && progress > old.BestProgress;
            if (further) next = next with { BestProgress = progress };
        }
        else
        {
            // A win drove the whole track: the progress is complete, though it beats no figure shown.
            next = next with { Wins = old.Wins + 1, BestProgress = 100 };
            if (!race.Continued)
            {
                int crashes = Math.Max(0, race.ShieldCrashes);
                if (old.FewestShieldCrashes is not int before || crashes < before)
                {
                    fewer = old.FewestShieldCrashes != null;
                    next = next with { FewestShieldCrashes = crashes };
                }
                if (crashes == 0 && !old.CleanWin)
                {
                    firstClean = true;
                    next = next with { CleanWin = true };
                }
            }
        }
        return new RecordUpdate(next, moreCoins, further, fewer, firstClean);
    }

    /// <summary>A race that may leave a ghost: a win on a normal map without a continue.</summary>
    public static bool MakesGhost(RaceResult race) => race.Won && !race.Continued && !race.VideoMap;

    /// <summary>A new run replaces the map's ghost when it has more coins, or as many and fewer shield crashes.</summary>
    public static bool BetterGhost(GhostRun? old, int coins, int shieldCrashes) =>
        BetterGhostThan(old == null ? null : (old.Coins, old.ShieldCrashes), coins, shieldCrashes);

    /// <summary>The same rule on the old ghost's coins and shield crashes (null: no ghost).</summary>
    public static bool BetterGhostThan((int Coins, int ShieldCrashes)? old, int coins, int shieldCrashes) =>
        old is not { } o || coins > o.Coins || (coins == o.Coins && shieldCrashes < o.ShieldCrashes);
}
