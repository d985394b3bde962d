using System.Runtime.InteropServices;
using Raylib_cs;
using Swerve.Engine.Audio;
using Swerve.Engine.Core;

namespace Swerve.Desktop;

/// <summary>
/// Plays the world's audio sources through Raylib: one voice per running source (an alias of the
/// clip's sound, so many sources can play one clip), following the source's clip, play count (a new
/// Play restarts), volume, pitch (0 pauses: silence, standing still) and loop. Tunes ("Music..",
/// "MenuMusic") take the music volume, everything else the effects volume, both under the master
/// volume. Without a sound device the game runs on silent and says so once.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    readonly GameLog _log;
    readonly Dictionary<AudioClip, Sound> _sounds = new();
    readonly List<Voice> _voices = new();
    bool _ready;
    bool _saidSilent;

    sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public int PlayCount;
        public bool Paused;
        public bool Seen;
    }

    public float Master = 1f, Music = 1f, Effects = 1f;
    public bool Available => _ready;

    public DesktopAudio(GameLog log)
    {
        _log = log;
        try
        {
            // Without a device the sound libraries say so at length; the game's own line says it once.
            NativeChecks.QuietSoundSystem();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _ready = false; }
        if (!_ready) SaySilent("no sound device");
    }

    void SaySilent(string why)
    {
        if (_saidSilent) return;
        _saidSilent = true;
        _log.Info($"audio: {why}; the game runs on without sound");
    }

    public static bool IsMusic(AudioClip clip) => clip.Name.StartsWith("Music", StringComparison.Ordinal) || clip.Name == "MenuMusic";

    /// <summary>Brings the voices in line with the sources; <paramref name="muted"/> silences everything (unfocused).</summary>
    public void Update(World world, bool muted)
    {
        if (!_ready) return;
        if (!Raylib.IsAudioDeviceReady()) { _ready = false; SaySilent("the sound device went away"); return; }
        Raylib.SetMasterVolume(muted ? 0f : Master);
        foreach (var v in _voices) v.Seen = false;
        var sources = world.System<AudioSources>().Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            var v = Find(src);
            if (v == null) { v = new Voice { Source = src, PlayCount = src.PlayCount }; _voices.Add(v); if (src.IsPlaying) v.PlayCount = -1; }
            v.Seen = true;
            Sync(v, src);
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Seen) continue;
            Release(_voices[i]);
            _voices.RemoveAt(i);
        }
    }

    Voice? Find(AudioSource s)
    {
        for (int i = 0; i < _voices.Count; i++) if (ReferenceEquals(_voices[i].Source, s)) return _voices[i];
        return null;
    }

    void Sync(Voice v, AudioSource src)
    {
        if (!src.IsPlaying || src.Clip == null)
        {
            if (v.HasSound && Raylib.IsSoundPlaying(v.Sound)) Raylib.StopSound(v.Sound);
            v.Paused = false;
            v.PlayCount = src.PlayCount;
            return;
        }
        if (!ReferenceEquals(v.Clip, src.Clip))
        {
            Release(v);
            v.Clip = src.Clip;
            v.Sound = Raylib.LoadSoundAlias(SoundOf(src.Clip));
            v.HasSound = true;
            v.PlayCount = -1;
        }
        float volume = Math.Clamp(src.Volume, 0f, 1f) * (IsMusic(src.Clip) ? Music : Effects);
        Raylib.SetSoundVolume(v.Sound, volume);
        if (src.Pitch <= 0f)
        {
            if (!v.Paused && Raylib.IsSoundPlaying(v.Sound)) Raylib.PauseSound(v.Sound);
            v.Paused = true;
            if (v.PlayCount != src.PlayCount) v.PlayCount = -2;   // restart when the pitch comes back
            return;
        }
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
        if (v.PlayCount != src.PlayCount)
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
            v.PlayCount = src.PlayCount;
            v.Paused = false;
        }
        else if (v.Paused)
        {
            Raylib.ResumeSound(v.Sound);
            v.Paused = false;
        }
        else if (src.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            s = Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(pcm); }
        _sounds[clip] = s;
        return s;
    }

    void Release(Voice v)
    {
        if (!v.HasSound) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        v.HasSound = false;
        v.Clip = null;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
