using Swerve.Engine.Audio;
using Swerve.Engine.Core;

namespace Swerve.Game.Sounds;

/// <summary>
/// The menu's own tune (the audio source beside it, "MenuMusic") under the map music the menu
/// camera previews (<see cref="Preview"/>'s audio source): while a map's music plays the menu's
/// tune gives way to it, and comes back up as that music fades, so the two cross over instead of
/// playing on top of each other.
/// </summary>
public sealed class MenuTune : Component
{
    public SceneObject? Preview;

    AudioSource? _own, _preview;
    float _volume = 1f, _level = -1f;

    protected override void Awake()
    {
        _own = GetComponent<AudioSource>();
        _preview = Preview?.GetComponent<AudioSource>();
        if (_own != null) _volume = _own.Volume;
    }

    /// <summary>The menu tune's share while the preview plays at <paramref name="previewVolume"/> (0 when stopped).</summary>
    public static float ShareUnder(float previewVolume) => 1f - Math.Clamp(previewVolume, 0f, 1f);

    protected override void Update()
    {
        if (_own == null) return;
        float target = _volume * ShareUnder(_preview is { IsPlaying: true } p ? p.Volume : 0f);
        // Glide half a second, so a preview starting or stopping does not cut the tune.
        _level = _level < 0f ? target : _level + (target - _level) * Math.Min(1f, Time.UnscaledDeltaTime * 2f);
        _own.Volume = _level;
    }
}
