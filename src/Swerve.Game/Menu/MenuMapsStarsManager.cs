using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.UI;

namespace Swerve.Game.Menu;

/// <summary>The stars display of a locked map on the board: the first <see cref="maxStar"/> stars lit.
/// A star is coloured through its image, or its sprite or mesh when it stands in the 3D board.</summary>
public sealed class MenuMapsStarsManager : Component
{
    public SceneObject[] Star = Array.Empty<SceneObject>();
    public Color OffColor = new(0.3f, 0.3f, 0.3f, 1f);
    public Color OnColor = new(1f, 0.85f, 0.2f, 1f);
    public int maxStar;

    protected override void Start()
    {
        for (int i = 0; i < Star.Length; i++) Paint(Star[i], i < maxStar ? OnColor : OffColor);
    }

    static void Paint(SceneObject? star, Color c)
    {
        if (star == null) return;
        if (star.GetComponent<Image>() is { } img) img.Color = c;
        else if (star.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = c;
        else if (star.GetComponent<MeshRenderer>() is { } mesh) mesh.Color = c;
    }
}
