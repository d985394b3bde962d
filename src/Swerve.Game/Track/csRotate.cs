using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>Spins its object by fixed degrees per frame about its own axes.</summary>
public sealed class csRotate : Component
{
    public float XRotateSpeed;
    public float YRotateSpeed;
    public float ZRotateSpeed;

    protected override void Update() => Transform.Rotate(new Vector3(XRotateSpeed, YRotateSpeed, ZRotateSpeed));
}
