using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Race;

namespace Swerve.Game.Feedback;

/// <summary>
/// A counter that rolls to its new number instead of jumping: <see cref="Source"/> is the label
/// the game writes the exact count into (kept but not drawn); this object's own label shows a
/// number that runs from the old count to the new one over <see cref="Seconds"/> of real time, and
/// the object (or <see cref="PopTarget"/>, such as the whole counter with its icon) pops up by
/// <see cref="Pop"/> and back while it runs. Real time, so a purchase made
/// while the race is frozen still rolls.
/// </summary>
public sealed class RollingNumber : Component
{
    public TextLabel? Source;
    public float Seconds = 0.45f;
    public float Pop = 0.28f;
    public Transform? PopTarget;

    TextLabel? _label;
    int _from, _to;
    float _t = 1f;
    bool _started;
    int _written = int.MinValue;
    float _scale = float.NaN;

    /// <summary>The number drawn now.</summary>
    public int Shown { get; private set; }

    protected override void Awake() => _label = GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        // A counter that comes back into view shows its count at once; only changes seen on screen
        // roll. The first count is taken in the first late step, after the game wrote it.
        if (_started && Read() is int n) Snap(n);
    }

    protected override void LateUpdate()
    {
        if (Read() is not int target) return;
        if (!_started) { _started = true; Snap(target); return; }
        if (target != _to)
        {
            _from = Shown;
            _to = target;
            _t = 0f;
        }
        if (_t < 1f)
        {
            _t = Seconds > 0 ? MathF.Min(1f, _t + Time.UnscaledDeltaTime / Seconds) : 1f;
            float ease = 1f - (1f - _t) * (1f - _t);
            Shown = _t >= 1f ? _to : (int)MathF.Round(_from + (_to - _from) * ease);
        }
        float s = 1f + Pop * MathF.Sin(MathF.PI * _t);
        if (s != _scale)
        {
            _scale = s;
            (PopTarget ?? Transform).LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
        Write();
    }

    void Snap(int n)
    {
        _from = _to = Shown = n;
        _t = 1f;
        _scale = 1f;
        (PopTarget ?? Transform).LocalScale = System.Numerics.Vector3.One;
        Write();
    }

    // The source's text as last read and its number: the count's text changes only when the count
    // does, so the same text is not read again every frame.
    string? _readText;
    int? _read;

    int? Read()
    {
        if (Source == null) return null;
        var text = Source.Text;
        if (!ReferenceEquals(text, _readText))
        {
            _readText = text;
            _read = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;
        }
        return _read;
    }

    void Write()
    {
        // The text is made only when the number changes, and a number's text is made once
        // (Race/NumberText), so a rolling counter costs no allocation either.
        if (_label == null || (Shown == _written && _label.Text.Length > 0)) return;
        _written = Shown;
        var text = NumberText.Of(Shown);
        if (_label.Text != text) _label.Text = text;
    }
}
