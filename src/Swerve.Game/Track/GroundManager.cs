using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>Lays ground tiles along +z from the origin to <see cref="MapLength"/>, the templates in
/// turn, each time its object is shown.</summary>
public sealed class GroundManager : Component
{
    public ObjectTemplate[] Ground = Array.Empty<ObjectTemplate>();
    public float MapLength;
    public float InstanceDistance;

    protected override void OnEnable() => Instantiate();

    public void Instantiate()
    {
        if (Ground.Length == 0 || !(InstanceDistance > 0f)) return;
        float tiles = MapLength / InstanceDistance;
        for (int i = 0; i <= tiles; i++)
            World.Instantiate(Ground[i % Ground.Length], new Vector3(0f, 0f, i * InstanceDistance), Quaternion.Identity, Transform);
    }
}
