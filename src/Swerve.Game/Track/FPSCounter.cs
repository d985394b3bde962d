using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.UI;

namespace Swerve.Game.Track;

/// <summary>Development display of the frame rate and the screen resolution; survives scene loads.</summary>
public sealed class FPSCounter : Component
{
    public TextLabel? fpsText;
    public TextLabel? resText;
    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    protected override void Start() => World.KeepAcrossLoads(Object);

    protected override void Update()
    {
        // Real frame time, so a paused game (time scale 0) still shows how fast it draws.
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (fpsText != null) fpsText.Text = MathF.Ceiling(1f / deltaTime).ToString("F2", CultureInfo.InvariantCulture);
        if (resText != null)
        {
            var screen = World.GetService<IScreen>();
            resText.Text = screen == null ? "" : $"{screen.Width} x {screen.Height}";
        }
    }

    public void SetReso1() => World.GetService<IScreen>()?.SetResolution(1280, 720, true);

    public void SetReso2() => World.GetService<IScreen>()?.SetResolution(1920, 1080, true);
}
