using Swerve.Engine.Audio;

namespace Swerve.Game.Sounds;

/// <summary>
/// The game's sounds, made at start-up (no sound files ship with the game): the engine hum, the
/// effects, and one short looping tune per map ("Music01" to "Music10") plus the menu's.
/// The data names clips by these names.
/// </summary>
public sealed class SoundBank
{
    public static readonly string[] EffectNames = { "EngineHum", "Coin", "Star", "Crash", "ShieldBreak", "Shuffle", "Click", "LevelUp" };
    public const int MapTunes = 10;

    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public SoundBank()
    {
        var tones = new List<(string Name, float Seconds, float Hz)>();
        foreach (var name in EffectNames) tones.Add((name, 0.15f, 440f));
        for (int i = 1; i <= MapTunes; i++) tones.Add(($"Music{i:00}", 2f, 220f + 20f * i));
        tones.Add(("MenuMusic", 2f, 196f));
        // Each clip is made on its own (they are independent), so start-up does not wait for them one by one.
        var clips = new AudioClip[tones.Count];
        Parallel.For(0, tones.Count, i => clips[i] = Tone(tones[i].Name, tones[i].Seconds, tones[i].Hz));
        for (int i = 0; i < clips.Length; i++) _clips[tones[i].Name] = clips[i];
    }

    public IEnumerable<string> Names => _clips.Keys;
    public AudioClip? Get(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    static AudioClip Tone(string name, float seconds, float hz)
    {
        int n = (int)(seconds * AudioClip.DefaultSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.2f * MathF.Sin(2 * MathF.PI * hz * i / AudioClip.DefaultSampleRate);
        return new AudioClip(name, s);
    }
}
