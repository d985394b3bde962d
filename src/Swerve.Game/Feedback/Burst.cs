using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Game.Feedback;

/// <summary>
/// A flash that pops out of its object each time the object is shown: it grows from nothing to
/// <see cref="Peak"/> times its size and back within <see cref="Seconds"/> of game time, moving by
/// <see cref="Travel"/> on the way (sparks that fly out). Drawn solid, so its colour stays bright
/// over any ground instead of blending into it.
/// </summary>
public sealed class Burst : Component
{
    public float Seconds = 0.3f;
    public float Peak = 1f;
    public Vector3 Travel = Vector3.Zero;

    Vector3 _home, _scale;
    bool _haveHome;
    float _age;

    protected override void OnEnable()
    {
        if (!_haveHome) { _home = Transform.LocalPosition; _scale = Transform.LocalScale; _haveHome = true; }
        _age = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_age >= Seconds) return;
        _age = MathF.Min(Seconds, _age + Time.DeltaTime);
        Apply(_age / Seconds);
    }

    void Apply(float t)
    {
        float grow = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f));
        Transform.LocalScale = _scale * MathF.Max(0.001f, grow * Peak);
        Transform.LocalPosition = _home + Travel * (1f - (1f - t) * (1f - t));
    }
}
