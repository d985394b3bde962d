using System.Text.Json;
using System.Text.Json.Serialization;
using Swerve.Engine.Data;

namespace Swerve.Desktop;

/// <summary>
/// The desktop's own settings (not the game's store): window placement, full screen, volumes,
/// frame-rate cap and focus behaviour. Kept as JSON beside the store; a missing or unreadable file
/// gives the defaults (an unreadable one is kept beside at the next save). Written at once when
/// changed and when the program ends.
/// </summary>
public sealed class DesktopSettings
{
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool FullScreen { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.7f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>Frames per second at most; 0: no cap (vsync still applies).</summary>
    public int FrameRateCap { get; set; } = 60;
    /// <summary>Game time stands still and sound is muted while the window is not focused.</summary>
    public bool PauseWhenUnfocused { get; set; } = true;
    /// <summary>The language the game is shown in ("de", "pt-BR"); "" until the first start picks the system's.</summary>
    public string Language { get; set; } = "";
    /// <summary>Race against the ghost of each map's best run.</summary>
    public bool Ghosts { get; set; } = true;
    /// <summary>Colours for a kind of colour-blindness: "normal", "protanopia", "deuteranopia", "tritanopia".</summary>
    public string Palette { get; set; } = ColourPalette.Normal;
    /// <summary>No car lean, camera shake, level-up pop or full-screen flash (every reward and rule stays).</summary>
    public bool ReducedMotion { get; set; }
    /// <summary>Size of the text and the desktop's own controls, in percent (80 to 150).</summary>
    public int InterfaceScale { get; set; } = 100;

    /// <summary>The key bindings as written in the file (see <see cref="Bindings"/>).</summary>
    public Dictionary<string, KeyBindings.Entry>? Keys { get; set; }

    /// <summary>The player's keys and gamepad buttons.</summary>
    [JsonIgnore] public KeyBindings Bindings { get; private set; } = new();

    [JsonIgnore] public string Path { get; private set; } = "";

    /// <summary>The file's text could not be read as settings (a slip in a hand edit, another
    /// program's file named by --settings): the first save keeps it beside, under this suffix,
    /// instead of writing over it.</summary>
    public const string UnreadableSuffix = ".unreadable";
    bool _unreadable;
    /// <summary>The path names a device or a pipe (--settings /dev/null): never read, never written.</summary>
    bool _notAFile;
    string? _lastSaveProblem;

    public const int MinScale = 80, MaxScale = 150;

    public static DesktopSettings Load(string path, Action<string>? warn = null)
    {
        DesktopSettings s = new();
        if (Directory.Exists(path))
        {
            warn?.Invoke($"desktop settings {path} is a folder, not a file; using the defaults, which are not saved");
            s = new() { _notAFile = true };
        }
        else if (File.Exists(path) && !Swerve.Engine.Storage.StorePaths.IsPlainFile(path))
        {
            warn?.Invoke($"desktop settings {path} is a device, a pipe or a socket, not a file; using the defaults, which are not saved");
            s = new() { _notAFile = true };
        }
        else if (File.Exists(path))
        {
            var text = GameFile.ReadText(path, path, "settings file", out var problem);
            try
            {
                if (text != null) s = JsonSerializer.Deserialize(text, DesktopSettingsJson.Default.DesktopSettings) ?? new();
                else if (problem!.Kind is FileProblemKind.TooLarge or FileProblemKind.Encoding) Unreadable(problem.ToString());
                else warn?.Invoke($"desktop settings {path} unreadable ({problem.Message}); using the defaults");
            }
            catch (JsonException ex) { Unreadable(ex.Message); }
        }
        s.Path = path;
        s.Clamp();
        void Unreadable(string why)
        {
            warn?.Invoke($"desktop settings {path} unreadable ({why}); using the defaults (the file is kept as {path}{UnreadableSuffix})");
            s = new() { _unreadable = true };
        }
        s.Bindings = KeyBindings.FromFile(s.Keys, warn);
        return s;
    }

    void Clamp()
    {
        MasterVolume = Math.Clamp(MasterVolume, 0f, 1f);
        MusicVolume = Math.Clamp(MusicVolume, 0f, 1f);
        EffectsVolume = Math.Clamp(EffectsVolume, 0f, 1f);
        WindowWidth = Math.Clamp(WindowWidth, 180, 16384);
        WindowHeight = Math.Clamp(WindowHeight, 320, 16384);
        FrameRateCap = Math.Clamp(FrameRateCap, 0, 1000);
        InterfaceScale = Math.Clamp(InterfaceScale, MinScale, MaxScale);
        if (!ColourPalette.Names.Contains(Palette)) Palette = ColourPalette.Normal;
    }

    public void Save(Action<string>? warn = null)
    {
        if (_notAFile) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = Path + ".tmp";
            Keys = Bindings.ToFile();
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, DesktopSettingsJson.Default.DesktopSettings));
            if (_unreadable)
            {
                if (File.Exists(Path)) File.Move(Path, Path + UnreadableSuffix, overwrite: true);
                _unreadable = false;
            }
            File.Move(tmp, Path, overwrite: true);
            _lastSaveProblem = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(Path + ".tmp"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // Told once: the same failure at every later save says nothing new.
            if (ex.Message != _lastSaveProblem) warn?.Invoke($"desktop settings {Path} not saved: {ex.Message}");
            _lastSaveProblem = ex.Message;
        }
    }
}

/// <summary>The settings file's reader and writer, made at build time (no reflection over the settings).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
