using Swerve.Engine.Core;

namespace Swerve.Game.Race;

/// <summary>One map's race settings, on the "LocalMapSet" object (which also plays the map's music).
/// At start every integer left at 0 and every float not above 0 takes its default.</summary>
public sealed class LocalMapSettings : Component
{
    public float videoOfferDistancePercent = 20;
    public float coinOfferDistancePercent = 70;
    public int coinForContinue = 200;
    public int maxContinueVideo = 2;
    public int maxContinueCoin = 1;
    public int finalRewardNormal = 100;
    public int finalRewardVideoMultiplier = 3;
    public int finalRankReward = 100;
    public bool lastMap;

    protected override void Start()
    {
        if (videoOfferDistancePercent <= 0) videoOfferDistancePercent = 20;
        if (coinOfferDistancePercent <= 0) coinOfferDistancePercent = 70;
        if (coinForContinue == 0) coinForContinue = 200;
        if (maxContinueVideo == 0) maxContinueVideo = 2;
        if (maxContinueCoin == 0) maxContinueCoin = 1;
        if (finalRewardNormal == 0) finalRewardNormal = 100;
        if (finalRewardVideoMultiplier == 0) finalRewardVideoMultiplier = 3;
        if (finalRankReward == 0) finalRankReward = 100;
    }
}
