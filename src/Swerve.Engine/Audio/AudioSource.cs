using Swerve.Engine.Core;

namespace Swerve.Engine.Audio;

/// <summary>
/// Plays a clip. Setting the clip it already has does not restart it; pitch 0 is silence (the
/// clip stands still). Switching the component off stops it; switching it on plays it again when
/// <see cref="PlayOnAwake"/> is set. Play position advances with real time × pitch.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;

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

    public void Play()
    {
        if (_clip == null) return;
        Position = 0;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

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
