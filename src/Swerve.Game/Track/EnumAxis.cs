namespace Swerve.Game.Track;

/// <summary>The one axis an <see cref="ObstacleManager"/> turns, slides and grows on.</summary>
public enum EnumAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
