/*
 * Reads the game's version text from its own assembly's metadata, once, and keeps it.
 */
using System.Reflection;

namespace Swerve;

/// <summary>The game's version, set once in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
