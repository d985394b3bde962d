namespace Swerve.Game.Track;

/// <summary>What a <see cref="DestroyerTimer"/> does when its time is up.</summary>
public enum ActionType
{
    destroy = 0,
    setOff = 1,
}
