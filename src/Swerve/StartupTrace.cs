namespace Swerve;

/// <summary>
/// With SWERVE_TRACE_STARTUP=1 the game prints on standard error when it reaches each step of
/// starting and of a headless run, as "startup: WHAT at unix N us" (wall-clock microseconds), so a
/// benchmark that starts the process can tell how long each step took from the moment it started it.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("SWERVE_TRACE_STARTUP") == "1";

    public static long UnixMicroseconds => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;

    public static void Mark(string what)
    {
        if (Enabled) Console.Error.WriteLine($"startup: {what} at unix {UnixMicroseconds} us");
    }
}
