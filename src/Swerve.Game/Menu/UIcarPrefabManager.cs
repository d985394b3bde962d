using Swerve.Engine.Core;

namespace Swerve.Game.Menu;

public sealed class UIcarPrefabManager : Component
{
    public int Paid;
    public void SelectUnlocked() => Paid++;
}
