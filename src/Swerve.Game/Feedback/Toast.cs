using Swerve.Engine.Core;

namespace Swerve.Game.Feedback;

/// <summary>
/// A short message that shows itself when played and hides again after <see cref="Seconds"/> of
/// real time (it works while the race is frozen). Playing it again while it is up starts the time
/// over and pops it once more.
/// </summary>
public sealed class Toast : Component
{
    public float Seconds = 1.6f;
    public float Pop = 0.15f;

    float _left;

    /// <summary>Shows the message from the start.</summary>
    public void Play()
    {
        _left = Seconds;
        Object.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (_left <= 0) _left = Seconds;
    }

    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        float age = Seconds - _left;
        float s = age < 0.2f ? 1f + Pop * MathF.Sin(MathF.PI * age / 0.2f) : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        if (_left <= 0) Object.SetActive(false);
    }
}
