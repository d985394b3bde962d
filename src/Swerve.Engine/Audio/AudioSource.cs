using Swerve.Engine.Core;
using Swerve.Engine.Rendering;

namespace Swerve.Engine.Audio;

/// <summary>
/// Plays a clip. Setting the clip it already has does not restart it; pitch 0 is silence (the
/// clip stands still). Switching the component off stops it; switching it on plays it again when
/// <see cref="PlayOnAwake"/> is set. Play position advances with real time × pitch. The sound
/// itself is the host's: it follows <see cref="IsPlaying"/>, <see cref="PlayCount"/> (a new
/// <see cref="Play"/> restarts it), the clip, volume, pitch and loop of every running source.
/// </summary>
public sealed class AudioSource : Component, IRegistered
{
    AudioClip? _clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;

    int IRegistered.Slot { get; set; } = -1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            Position = 0;
            IsPlaying = false;   // a new clip waits for Play
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    public bool IsPlaying { get; private set; }
    /// <summary>How many times <see cref="Play"/> started the clip; the host restarts its sound when it changes.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (_clip == null) return;
        Position = 0;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
    }

    protected internal override void OnEnable()
    {
        World.System<AudioSources>().Sources.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World.System<AudioSources>().Sources.Remove(this);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _clip == null) return;
        Position += Time.UnscaledDeltaTime * Math.Max(0f, Pitch);
        if (Position >= _clip.Length)
        {
            if (Loop && _clip.Length > 0) Position %= _clip.Length;
            else { IsPlaying = false; Position = 0; }
        }
    }
}

/// <summary>The running audio sources of a world, for the host's mixer.</summary>
public sealed class AudioSources
{
    public readonly Registry<AudioSource> Sources = new();
}
