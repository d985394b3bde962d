using Swerve.Engine.Core;

namespace Swerve.Game.Rewards;

public sealed class SpecialOfferHandler : Component
{
    public int Paid;
    public void WatchVideoResult() => Paid++;
}
