using Swerve.Engine.Core;

namespace Swerve.Game.Menu;

public sealed class LoadScene : Component
{
    public int Paid;
    public void Onfly() => Paid++;
}
