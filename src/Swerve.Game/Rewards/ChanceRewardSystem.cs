using Swerve.Engine.Core;

namespace Swerve.Game.Rewards;

public sealed class ChanceRewardSystem : Component
{
    public int Paid;
    public void GetVideoRewardResult() => Paid++;
}
