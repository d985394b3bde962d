using System.Runtime.InteropServices;
using Raylib_cs;
using Swerve.Engine.Audio;
using Swerve.Engine.Core;

namespace Swerve.Desktop;

/// <summary>
/// Plays the world's audio sources through Raylib: one voice per running source (an alias of the
/// clip's sound, so many sources can play one clip; a looping source, a stream fed from its clip), following the source's clip, play count (a new
/// Play restarts), volume, pitch (0 pauses: silence, standing still) and loop. Tunes ("Music..",
/// "MenuMusic") take the music volume, everything else the effects volume, both under the master
/// volume. Without a sound device the game runs on silent and says so once. Across a scene
/// change the old scene's tune fades out while the new one fades in; a crash or a win ducks the
/// music for a moment; the one-shot sounds the game asks for by name (<see cref="SoundCues"/>) play
/// on the clip's own sound. Voices are reused, so a race frame makes no new objects here.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    readonly GameLog _log;
    readonly Dictionary<AudioClip, Sound> _sounds = new(64);
    readonly List<Voice> _voices = new(64);
    readonly List<Voice> _fading = new(8);
    readonly Stack<Voice> _free = new(64);
    readonly Func<string, AudioClip?> _clips;
    bool _ready;
    float _duck;
    const float FadeSeconds = 0.8f, DuckSeconds = 0.9f, DuckDepth = 0.6f;
    const int StreamChunk = 8192;
    readonly short[] _chunk = new short[StreamChunk];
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
        /// <summary>A looping clip: played as a stream fed from <see cref="Cursor"/>.</summary>
        public bool Streamed;
        public AudioStream Stream;
        public int Cursor;
        /// <summary>Seconds of fade-in left (a tune starting while another fades out), or of fade-out.</summary>
        public float Fade;
    }

    public float Master = 1f, Music = 1f, Effects = 1f;
    public bool Available => _ready;

    public DesktopAudio(GameLog log, Func<string, AudioClip?>? clips = null)
    {
        _log = log;
        _clips = clips ?? (_ => null);
        for (int i = 0; i < 64; i++) _free.Push(new Voice());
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
        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
        _duck = Math.Max(0f, _duck - dt);
        PlayCues(world.System<SoundCues>());
        FadeOut(dt);
        foreach (var v in _voices) v.Seen = false;
        var sources = world.System<AudioSources>().Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            var v = Find(src);
            if (v == null)
            {
                v = _free.Count > 0 ? _free.Pop() : new Voice();
                v.Source = src;
                v.PlayCount = src.IsPlaying ? -1 : src.PlayCount;
                v.Fade = 0f;
                v.Paused = false;
                _voices.Add(v);
            }
            v.Seen = true;
            Sync(v, src, dt);
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var gone = _voices[i];
            if (gone.Seen) continue;
            _voices.RemoveAt(i);
            // A tune whose scene ended fades out instead of stopping dead.
            if (gone.HasSound && gone.Clip != null && IsMusic(gone.Clip) && !gone.Paused && Playing(gone) && _fading.Count < _fading.Capacity)
            {
                gone.Fade = FadeSeconds;
                _fading.Add(gone);
            }
            else Free(gone);
        }
    }

    void Free(Voice v)
    {
        Release(v);
        v.Source = null!;
        _free.Push(v);
    }

    void FadeOut(float dt)
    {
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var v = _fading[i];
            v.Fade -= dt;
            if (v.Fade <= 0f || !Playing(v)) { _fading.RemoveAt(i); Free(v); continue; }
            SetVolume(v, Music * Math.Clamp(v.Source?.Volume ?? 1f, 0f, 1f) * v.Fade / FadeSeconds);
            Feed(v);
        }
    }

    void PlayCues(SoundCues cues)
    {
        for (int i = 0; i < cues.Count; i++)
        {
            var (name, volume) = cues[i];
            if (_clips(name) is not { IsReady: true } clip) continue;
            var sound = SoundOf(clip);
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * Effects);
            Raylib.PlaySound(sound);
            Ducks(clip);
        }
        cues.Clear();
    }

    /// <summary>A crash or a win pushes the music down for a moment.</summary>
    void Ducks(AudioClip clip)
    {
        if (clip.Name is "Crash" or "Win") _duck = DuckSeconds;
    }

    /// <summary>The music's share now: down under a crash or a win, back up over the last part of the duck.</summary>
    float MusicGain => 1f - DuckDepth * Math.Min(1f, _duck / (DuckSeconds * 0.5f));

    Voice? Find(AudioSource s)
    {
        for (int i = 0; i < _voices.Count; i++) if (ReferenceEquals(_voices[i].Source, s)) return _voices[i];
        return null;
    }

    void Sync(Voice v, AudioSource src, float dt)
    {
        if (!src.IsPlaying || src.Clip == null)
        {
            if (v.HasSound && Playing(v)) Stop(v);
            v.Paused = false;
            v.PlayCount = src.PlayCount;
            return;
        }
        // A clip still being made in the background starts once it is there, never holding up a frame.
        if (!src.Clip.IsReady) { v.PlayCount = -1; return; }
        if (!ReferenceEquals(v.Clip, src.Clip) || v.Streamed != src.Loop)
        {
            Release(v);
            v.Clip = src.Clip;
            v.Streamed = src.Loop;
            if (v.Streamed)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
                v.Stream = Raylib.LoadAudioStream((uint)src.Clip.SampleRate, 16, 1);
                v.Cursor = 0;
            }
            else v.Sound = Raylib.LoadSoundAlias(SoundOf(src.Clip));
            v.HasSound = true;
            v.PlayCount = -1;
            // A tune that starts while the last scene's tune fades out fades in across it.
            v.Fade = IsMusic(src.Clip) && _fading.Count > 0 ? FadeSeconds : 0f;
        }
        float volume = Math.Clamp(src.Volume, 0f, 1f);
        if (IsMusic(src.Clip))
        {
            volume *= Music * MusicGain * (1f - v.Fade / FadeSeconds);
            if (src.Pitch > 0f) v.Fade = Math.Max(0f, v.Fade - dt);
        }
        else volume *= Effects;
        SetVolume(v, volume);
        if (src.Pitch <= 0f)
        {
            if (!v.Paused && Playing(v)) Pause(v);
            v.Paused = true;
            if (v.PlayCount != src.PlayCount) v.PlayCount = -2;   // restart when the pitch comes back
            return;
        }
        float pitch = Math.Clamp(src.Pitch, 0.05f, 4f);
        if (v.Streamed) Raylib.SetAudioStreamPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
        if (v.PlayCount != src.PlayCount)
        {
            Stop(v);
            Start(v);
            v.PlayCount = src.PlayCount;
            v.Paused = false;
            Ducks(src.Clip);
        }
        else if (v.Paused)
        {
            if (v.Streamed) Raylib.ResumeAudioStream(v.Stream);
            else Raylib.ResumeSound(v.Sound);
            v.Paused = false;
        }
        else if (src.Loop && !Playing(v)) Start(v);
        Feed(v);
    }

    bool Playing(Voice v) => v.Streamed ? Raylib.IsAudioStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Sound);

    void SetVolume(Voice v, float volume)
    {
        if (v.Streamed) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    void Pause(Voice v)
    {
        if (v.Streamed) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Sound);
    }

    void Stop(Voice v)
    {
        if (v.Streamed) Raylib.StopAudioStream(v.Stream);
        else Raylib.StopSound(v.Sound);
    }

    /// <summary>Plays from the clip's start; a stream gets its first two chunks before it plays.</summary>
    void Start(Voice v)
    {
        if (!v.Streamed) { Raylib.PlaySound(v.Sound); return; }
        v.Cursor = 0;
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
    }

    /// <summary>
    /// A looping clip plays as a stream fed from its samples, chunk by chunk, running from its last
    /// sample straight on to its first: the loop has no gap, and a long tune is never held in the
    /// device's own format. A chunk lasts long enough (at 32 kHz a quarter of a second) to cover
    /// a slow frame.
    /// </summary>
    void Feed(Voice v)
    {
        if (!v.Streamed || v.Clip == null) return;
        var samples = v.Clip.Samples;
        if (samples.Length == 0) return;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            int at = v.Cursor;
            for (int i = 0; i < StreamChunk; i++)
            {
                _chunk[i] = WavFile.ToPcm(samples[at]);
                if (++at == samples.Length) at = 0;
            }
            v.Cursor = at;
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
        }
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
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.HasSound = false;
        var clip = v.Clip;
        v.Clip = null;
        // A tune's sound is large: it goes once no voice plays it (it is made again if it comes back).
        if (clip != null && IsMusic(clip) && !InUse(clip) && _sounds.Remove(clip, out var s)) Raylib.UnloadSound(s);
    }

    bool InUse(AudioClip clip)
    {
        foreach (var v in _voices) if (ReferenceEquals(v.Clip, clip)) return true;
        foreach (var v in _fading) if (ReferenceEquals(v.Clip, clip)) return true;
        return false;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices) Release(v);
        foreach (var v in _fading) Release(v);
        _voices.Clear();
        _fading.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
