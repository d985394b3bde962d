using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Game.Feedback;

/// <summary>
/// A panel's card that comes into place each time the panel is shown (real time): it grows from
/// <see cref="From"/> of its size with a slight overshoot, and may slide in from
/// <see cref="Slide"/> away after <see cref="Delay"/>, while the panel's backdrop (the parent's
/// image) fades in from clear when <see cref="FadeBackdrop"/> is set. The panel is shown, and its
/// buttons pressable, from the first frame (a sliding card's from the end of its delay); only the
/// look eases in.
/// </summary>
public sealed class PanelIntro : Component
{
    public float Seconds = 0.28f;
    public float Delay;
    public float From = 0.82f;
    public Vector2 Slide = Vector2.Zero;
    public bool FadeBackdrop;

    float _age;
    UIRect? _rect;
    Vector2 _home;
    Image? _backdrop;
    float _backdropAlpha;
    bool _ready;

    /// <summary>The card has come into place.</summary>
    public bool Done => _age >= Delay + Seconds;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        if (_rect != null) _home = _rect.Offset;
        _backdrop = Object.Parent?.GetComponent<Image>();
        if (_backdrop != null) _backdropAlpha = _backdrop.Color.A;
        _ready = true;
    }

    /// <summary>Reduced motion: from now on the card neither grows nor slides; it stands in place
    /// once its delay is over (at once if that is past, wherever its ease had got to), while the
    /// backdrop still darkens gently.</summary>
    public void ComeInPlace()
    {
        Seconds = 0.001f;
        if (!_ready) return;
        if (_age > Delay) _age = Delay + Seconds;
        Apply(_age);
    }

    protected override void OnEnable()
    {
        if (!_ready) return;
        _age = 0f;
        Apply(0f);
    }

    protected override void LateUpdate()
    {
        if (Done) return;
        _age = MathF.Min(Delay + Seconds, _age + Time.UnscaledDeltaTime);
        Apply(_age);
    }

    void Apply(float age)
    {
        float t = Seconds > 0 ? Math.Clamp((age - Delay) / Seconds, 0f, 1f) : 1f;
        // ease out with a small overshoot
        const float c = 1.7f;
        float e = 1f + (c + 1f) * MathF.Pow(t - 1f, 3) + c * MathF.Pow(t - 1f, 2);
        float s = From + (1f - From) * e;
        // A card that slides in waits out its delay unseen: at its slide's start its top edge would
        // already show at the screen's edge while the crash is being seen.
        if (Slide != Vector2.Zero && age < Delay) s = 0f;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (_rect != null && Slide != Vector2.Zero) _rect.Offset = _home + Slide * (1f - e);
        if (FadeBackdrop && _backdrop != null)
        {
            // the backdrop starts darkening halfway through the delay, so what happened is seen first
            float from = Delay * 0.5f, span = Delay + Seconds - from;
            float f = span > 0 ? Math.Clamp((age - from) / span, 0f, 1f) : 1f;
            _backdrop.Color = _backdrop.Color with { A = _backdropAlpha * f };
        }
    }
}
