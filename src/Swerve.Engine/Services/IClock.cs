namespace Swerve.Engine.Services;

/// <summary>The local date and time. The game reads it through the world's services, so tests can
/// set the time they need.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The computer's own clock (local time).</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
}
