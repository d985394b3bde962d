using Swerve.Engine.Core;
using Swerve.Engine.Rendering;

namespace Swerve.Game.State;

/// <summary>Fixes the rendering resolution at creation: 1280 pixels high, as wide as the main
/// camera's aspect allows (720 × 1280 for a 9:16 screen), full-screen.</summary>
public sealed class SetResolution : Component
{
    protected override void Awake()
    {
        var camera = Camera.Main(World);
        float aspect = camera?.Aspect ?? 720f / 1280f;
        const int height = 1280;
        int width = (int)MathF.Floor(aspect * height);
        World.GetService<IScreen>()?.SetResolution(width, height, true);
    }
}
