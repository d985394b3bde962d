using System.Numerics;

namespace Swerve.Engine.Core;

/// <summary>
/// The turn by some degrees about one axis (0: x, 1: y, 2: z), as <see cref="Rotations.Euler(Vector3)"/>
/// makes it, kept for the last two axis-and-angle pairs asked for. A back-and-forth motion asks for
/// plus and minus the same angle step after step and gets them without making them again, bit for
/// bit the same turn (the angle is compared by its bits). A field of the one who asks.
/// </summary>
public struct AxisTurns
{
    // The axis plus one (0: nothing kept yet) and the angle's bits of the two kept turns.
    int _axisA, _axisB, _bitsA, _bitsB;
    Quaternion _a, _b;

    public Quaternion Get(int axis, float degrees)
    {
        int bits = BitConverter.SingleToInt32Bits(degrees);
        if (axis + 1 == _axisA && bits == _bitsA) return _a;
        if (axis + 1 == _axisB && bits == _bitsB) return _b;
        var turn = Rotations.Euler(axis == 0 ? degrees : 0f, axis == 1 ? degrees : 0f, axis == 2 ? degrees : 0f);
        (_axisB, _bitsB, _b) = (_axisA, _bitsA, _a);
        (_axisA, _bitsA, _a) = (axis + 1, bits, turn);
        return turn;
    }
}
