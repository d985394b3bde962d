using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>Spins its object by fixed degrees per frame about its own axes.</summary>
public sealed class csRotate : Component
{
    public float XRotateSpeed;
    public float YRotateSpeed;
    public float ZRotateSpeed;

    // The turn of one frame, made again only when a speed changes (bit for bit, so the turn is
    // exactly the one the speeds give).
    int _x, _y, _z;
    bool _made;
    Quaternion _turn;

    protected override void Update()
    {
        int x = BitConverter.SingleToInt32Bits(XRotateSpeed), y = BitConverter.SingleToInt32Bits(YRotateSpeed), z = BitConverter.SingleToInt32Bits(ZRotateSpeed);
        if (!_made || x != _x || y != _y || z != _z)
        {
            _x = x; _y = y; _z = z;
            _made = true;
            _turn = Rotations.Euler(XRotateSpeed, YRotateSpeed, ZRotateSpeed);
        }
        var t = Transform;
        t.LocalRotation = t.LocalRotation * _turn;
    }
}
