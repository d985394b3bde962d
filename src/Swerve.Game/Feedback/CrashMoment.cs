using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Track;

namespace Swerve.Game.Feedback;

/// <summary>
/// The moment of a crash, played while the lose menu comes up (never holding it back): the car's
/// model jolts and rocks, the screen flashes and the camera shakes briefly; the crash sound is
/// the car's own crash effect. A crash that a shield takes plays a lighter moment in the shield's
/// colour. It watches the car's crash effect, which the car shows at every hit, and runs on real
/// time so a crash during slow motion looks the same.
/// </summary>
public sealed class CrashMoment : Component
{
    public CarEngine? Car;
    public Image? Flash;
    public Transform? CameraView;
    public Transform? Model;
    public Color LoseColor = new(1f, 0.92f, 0.8f, 0.6f);
    public Color ShieldColor = new(0.55f, 0.92f, 1f, 0.45f);
    public float Seconds = 0.5f;
    public float Shake = 0.45f;
    public float Jolt = 0.35f;

    bool _effectWasShown;
    float _age = float.MaxValue;
    float _strength;
    Color _color;
    Vector3 _cameraHome, _modelHome;
    Quaternion _modelTurn;

    /// <summary>A crash moment is playing now.</summary>
    public bool Playing => _age < Seconds;

    protected override void Start()
    {
        Flash ??= GetComponent<Image>();
        if (CameraView != null) _cameraHome = CameraView.LocalPosition;
        if (Model != null) { _modelHome = Model.LocalPosition; _modelTurn = Model.LocalRotation; }
        if (Flash != null) { Flash.Color = Flash.Color with { A = 0 }; Flash.RaycastTarget = false; }
    }

    protected override void LateUpdate()
    {
        bool shown = Car?.CrashEffect is { } fx && fx.ActiveInHierarchy;
        if (shown && !_effectWasShown) Begin(Car!.Lose);
        _effectWasShown = shown;
        if (_age >= Seconds) return;

        _age += Time.UnscaledDeltaTime;
        float left = MathF.Max(0f, 1f - _age / Seconds);
        float k = left * left * _strength;
        float a = _age * 55f;
        if (CameraView != null)
            CameraView.LocalPosition = _cameraHome + new Vector3(MathF.Sin(a) * Shake * k, MathF.Sin(a * 1.37f + 1f) * Shake * 0.6f * k, 0f);
        if (Model != null)
        {
            Model.LocalPosition = _modelHome + new Vector3(MathF.Sin(a * 0.8f) * Jolt * 0.5f * k, MathF.Abs(MathF.Sin(a * 0.6f)) * Jolt * k, -Jolt * k);
            Model.LocalRotation = _modelTurn * Quaternion.CreateFromYawPitchRoll(MathF.Sin(a * 0.7f) * 0.25f * k, -0.15f * k, MathF.Sin(a * 0.9f) * 0.12f * k);
        }
        // The flash is over in the first part of the moment; the shake and the jolt go on.
        float flash = MathF.Max(0f, 1f - _age / (Seconds * 0.5f));
        if (Flash != null) Flash.Color = _color with { A = _color.A * flash * flash };
        if (_age >= Seconds) Settle();
    }

    void Begin(bool lost)
    {
        _age = 0f;
        _strength = lost ? 1f : 0.5f;
        _color = lost ? LoseColor : ShieldColor;
    }

    void Settle()
    {
        if (CameraView != null) CameraView.LocalPosition = _cameraHome;
        if (Model != null) { Model.LocalPosition = _modelHome; Model.LocalRotation = _modelTurn; }
        if (Flash != null) Flash.Color = _color with { A = 0 };
    }
}
