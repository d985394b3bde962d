using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

public enum FillMethod { None, Horizontal, Radial }

/// <summary>
/// A filled picture of the user interface: a plain or rounded panel, or a named picture drawn by
/// the game (<see cref="Sprite"/>: "Circle", "Star", "ArrowLeft", "ArrowRight", "Gear", "Coin";
/// "" a panel), tinted by <see cref="Color"/>. With a fill method, only <see cref="FillAmount"/> (0 to 1)
/// of it is drawn: horizontally from the left (or the right with <see cref="FillFromEnd"/>), or as a
/// pie clockwise from the top (anticlockwise with <see cref="FillFromEnd"/>).
/// </summary>
public sealed class Image : Component
{
    public Color Color = Color.White;
    public string Sprite = "";
    /// <summary>Corner radius in reference pixels (panels only).</summary>
    public float CornerRadius;
    public FillMethod FillMethod = FillMethod.None;
    public float FillAmount = 1f;
    public bool FillFromEnd;
    /// <summary>Takes presses (so that what lies under it gets none); off for decoration over buttons.</summary>
    public bool RaycastTarget = true;
}
