using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.UI;

namespace Swerve.Game.Testing;

/// <summary>
/// The handlers of the interface test scene (UiTest): a button that turns green and says so, hold
/// buttons that light while held, a 3D box that changes colour when pressed, and a slowly turning
/// radial fill. The window tests press them through input scripts and look at the pictures.
/// </summary>
public sealed class UiTestBoard : Component, IColliderPressHandler
{
    public Image? ClickImage;
    public TextLabel? ClickLabel;
    public TextLabel? HoldLabel;
    public MeshRenderer? PressBox;
    public Color ClickedColor = new(0.2f, 0.75f, 0.3f, 1f);
    public Color PressedBoxColor = new(1f, 0.85f, 0.1f, 1f);
    public int Clicks;

    public void ButtonClicked()
    {
        Clicks++;
        if (ClickImage != null) ClickImage.Color = ClickedColor;
        if (ClickLabel != null) ClickLabel.Text = $"Button clicked {Clicks} time{(Clicks == 1 ? "" : "s")}";
    }

    public void HoldOn(string side) { if (HoldLabel != null) HoldLabel.Text = "Holding " + side; }
    public void HoldOff(string side) { if (HoldLabel != null) HoldLabel.Text = "Released " + side; }

    public void OnColliderPress()
    {
        if (PressBox != null) PressBox.Color = PressedBoxColor;
    }
}

/// <summary>
/// Fills a rectangle of the ground with rows of shapes (boxes, spheres, cylinders in turn) as
/// children of its object, for the test scenes and the drawing benchmarks.
/// </summary>
public sealed class ShapeField : Component
{
    public int Rows = 10;
    public int Columns = 10;
    public float Spacing = 2f;
    public Vector3 ShapeSize = Vector3.One;
    public Shape[] Shapes = { Shape.Box, Shape.Sphere, Shape.Cylinder };
    public Color[] Colors = { new(0.9f, 0.3f, 0.3f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.6f, 0.95f), new(0.6f, 0.4f, 0.85f) };

    protected override void Awake()
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var o = World.CreateObject($"{Name}-{r}-{c}", Transform);
                o.Transform.LocalPosition = new Vector3((c - (Columns - 1) / 2f) * Spacing, ShapeSize.Y / 2, r * Spacing);
                var m = o.AddComponent<MeshRenderer>();
                m.Shape = Shapes.Length == 0 ? Shape.Box : Shapes[(r + c) % Shapes.Length];
                m.Size = ShapeSize;
                m.Color = Colors.Length == 0 ? Color.White : Colors[(r * 3 + c) % Colors.Length];
            }
    }
}
