using Swerve.Engine.Audio;
using Swerve.Engine.Data;
using Swerve.Game.Sounds;

namespace Swerve.Game;

/// <summary>How the game's data is found and read: the component types of the engine and the
/// game, the named sounds, and the assets folder.</summary>
public static class GameSetup
{
    public static ComponentTypes ComponentTypes() => new(Generated.DataTypes.All);

    /// <summary>Reads and checks every file of the assets folder.</summary>
    public static AssetDatabase LoadAssets(string assetsDir, SoundBank sounds) =>
        AssetDatabase.Load(assetsDir, ComponentTypes(), new Dictionary<Type, Func<string, object?>>
        {
            [typeof(AudioClip)] = name => sounds.Get(name),
        });

    /// <summary>Reads and checks the build's settings (assets/settings.json).</summary>
    public static Settings.GameSettings LoadSettings(string assetsDir) => Settings.GameSettings.Load(assetsDir);

    /// <summary>
    /// The assets folder: beside the program (where the build copies it), else the nearest
    /// "assets" folder with a scene manifest above the current directory or the program.
    /// </summary>
    public static string FindAssetsDir()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "scenes", "manifest.json"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("the game's assets folder was not found; pass --assets DIR");
    }
}
