using System.Collections.Concurrent;
using System.Globalization;
using Swerve.Engine.Audio;

namespace Swerve.Game.Sounds;

/// <summary>
/// The game's sounds, synthesised in code (no sound files ship with the game): the engine hum and
/// the effects (<see cref="Effects"/>), the menu's tune and one tune per map design
/// (<see cref="Tunes"/>). The data names clips by these names. A clip is made when it is first
/// needed, or by <see cref="RenderInBackground"/>, which the window starts so everything is ready
/// before the first race without holding up the first frame. A map's tune follows from its number:
/// "Music01" onwards, a map past the last design playing the designs again in turn ("Music11" is
/// "Music01"'s tune). Made sounds are shared by every bank of the process: they never change.
/// </summary>
public sealed class SoundBank
{
    public static readonly string[] EffectNames = Effects.All.Select(e => e.Name).ToArray();

    static readonly ConcurrentDictionary<string, Lazy<float[]>> Made = new(StringComparer.Ordinal);
    /// <summary>The bank of the running game: the data's clips and the host's one-shot sounds are the same clips.</summary>
    public static SoundBank Shared { get; } = new();

    Task? _background;

    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public SoundBank()
    {
        foreach (var (name, seconds, make) in Effects.All)
            _clips[name] = new AudioClip(name, Effects.SampleCount(seconds), AudioClip.DefaultSampleRate, () => MadeOnce(name, make));
        foreach (var d in Tunes.All) _clips[d.Name] = TuneClip(d.Name, d);
    }

    /// <summary>Every clip the game has by name (the map tunes once each, as "Music01" to the last design).</summary>
    public IEnumerable<string> Names => _clips.Keys;

    public static bool IsMusic(string clip) => clip == Tunes.Menu.Name || clip.StartsWith("Music", StringComparison.Ordinal);

    /// <summary>The clip of that name; "MusicNN" for any map number 1 or more.</summary>
    public AudioClip? Get(string name)
    {
        lock (_clips)
        {
            if (_clips.TryGetValue(name, out var c)) return c;
            if (MapOf(name) is not int map) return null;
            var d = TuneOf(map);
            return _clips[name] = TuneClip(name, d);
        }
    }

    /// <summary>The name of map <paramref name="map"/>'s tune (from 1).</summary>
    public static string TuneName(int map) => "Music" + map.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The design map <paramref name="map"/> (from 1) plays.</summary>
    public static Tunes.Design TuneOf(int map) => Tunes.Maps[(map - 1) % Tunes.Maps.Length];

    static int? MapOf(string name) =>
        name.StartsWith("Music", StringComparison.Ordinal) && name.Length > 5
        && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null;

    static AudioClip TuneClip(string name, Tunes.Design d) =>
        new(name, Tunes.SampleCount(d), Tunes.Rate, () => MadeOnce(d.Name, () => Tunes.Compose(d).Render()));

    static float[] MadeOnce(string key, Func<float[]> make) =>
        Made.GetOrAdd(key, _ => new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Makes every clip on two worker threads of low priority, so the window's first frames
    /// are not slowed: the effects first, then the menu's and the first maps' tunes. A clip asked for
    /// before its turn is made at once (or waited for, if a worker is on it).</summary>
    public Task RenderInBackground()
    {
        lock (_clips)
        {
            if (_background != null) return _background;
            var queue = new ConcurrentQueue<AudioClip>(_clips.Values.OrderBy(c => IsMusic(c.Name) ? 1 : 0).ThenBy(c => c.Name == Tunes.Menu.Name ? "" : c.Name, StringComparer.Ordinal));
            var done = new TaskCompletionSource();
            int running = 2;
            for (int w = 0; w < 2; w++)
                new Thread(() =>
                {
                    while (queue.TryDequeue(out var c)) _ = c.Samples;
                    if (Interlocked.Decrement(ref running) == 0) done.SetResult();
                })
                { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sound render" }.Start();
            return _background = done.Task;
        }
    }
}
