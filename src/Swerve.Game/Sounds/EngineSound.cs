using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;

namespace Swerve.Game.Sounds;

/// <summary>
/// The car's engine hum (the audio source beside it, playing "EngineHum") follows the car: its
/// pitch and loudness rise with the forward speed, and slow motion bends it down with the time
/// scale; a frozen or paused race leaves a low idle. The changes glide on real time, so nothing
/// jumps.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>The forward speed (units a second) at which the hum is at its highest.</summary>
    public float TopSpeed = 30f;
    public float IdlePitch = 0.55f;
    public float TopPitch = 1.45f;

    AudioSource? _source;
    Rigidbody? _body;
    float _volume = 1f, _pitch = -1f, _loud = -1f;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _body = GetComponent<Rigidbody>();
        if (_source != null) _volume = _source.Volume;
    }

    /// <summary>The hum's pitch for a share of the top speed (0 to 1) and a time scale.</summary>
    public float PitchFor(float speed, float timeScale) =>
        (IdlePitch + (TopPitch - IdlePitch) * Math.Clamp(speed, 0f, 1f)) * (0.45f + 0.55f * Math.Clamp(timeScale, 0f, 1f));

    protected override void Update()
    {
        if (_source == null) return;
        float scale = Time.TimeScale;
        float speed = scale > 0f && _body != null ? MathF.Abs(_body.Velocity.Z) / Math.Max(1f, TopSpeed) : 0f;
        float pitch = PitchFor(speed, scale);
        float loud = _volume * (0.55f + 0.45f * Math.Clamp(speed, 0f, 1f));
        // Glide a quarter of a second towards the new pitch and loudness.
        float k = _pitch < 0f ? 1f : Math.Min(1f, Time.UnscaledDeltaTime * 4f);
        _pitch += (pitch - _pitch) * k;
        _loud = _loud < 0f ? loud : _loud + (loud - _loud) * k;
        _source.Pitch = _pitch;
        _source.Volume = _loud;
    }
}
