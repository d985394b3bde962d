using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

/// <summary>
/// A bar showing <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>,
/// filled from the left in <see cref="FillColor"/> over <see cref="BackgroundColor"/>. The game's
/// sliders are displays (loading, distance, rank); an <see cref="Interactable"/> one can be dragged,
/// and then calls <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    public float Value;
    public Color FillColor = new(0.35f, 0.8f, 0.35f, 1f);
    public Color BackgroundColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Rounds the bar's ends.</summary>
    public bool Rounded = true;
    public bool Interactable;
    public List<BoundCall> OnValueChanged = new();

    /// <summary>Where the value lies between the ends, 0 to 1 (0 when the ends meet).</summary>
    public float Normalized
    {
        get
        {
            float span = MaxValue - MinValue;
            return span == 0f ? 0f : Math.Clamp((Value - MinValue) / span, 0f, 1f);
        }
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    internal void DragTo(float normalized)
    {
        float before = Value;
        Normalized = normalized;
        if (Value != before) for (int i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i].Invoke(Object);
    }
}
