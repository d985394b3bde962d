using System.Numerics;
using Raylib_cs;
using Shape = Swerve.Engine.Rendering.Shape;

namespace Swerve.Desktop;

/// <summary>
/// Speed streaks: thin see-through lines of air beside the car while the camera runs fast along
/// the track. They are fixed in the world on a repeating pattern (so they rush past at the car's
/// own speed) and fade in with speed; reduced motion and the colour checks' mask leave them out.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    const int StreakCount = 14;
    const float StreakRepeat = 48f, StreakFrom = 3f, StreakTo = 40f, StreakSpeed = 15f;
    readonly Matrix4x4[] _streaks = new Matrix4x4[StreakCount];
    float _lastEyeZ = float.NaN, _speed;

    /// <summary>Streaks drawn last frame.</summary>
    public int StreaksDrawn { get; private set; }

    /// <summary>Eases the camera's speed along the track from frame to frame.</summary>
    void TrackSpeed(float eyeZ, float dt)
    {
        if (dt > 0 && !float.IsNaN(_lastEyeZ))
        {
            float v = Math.Clamp((eyeZ - _lastEyeZ) / dt, 0f, 200f);
            _speed += (v - _speed) * (1f - MathF.Exp(-dt * 4f));
        }
        _lastEyeZ = eyeZ;
    }

    void DrawStreaks(Vector3 eye)
    {
        StreaksDrawn = 0;
        if (ReducedMotion || KindMask || _speed < StreakSpeed) return;
        float strength = Math.Clamp((_speed - StreakSpeed) / 20f, 0f, 1f);
        float baseZ = MathF.Floor(eye.Z / StreakRepeat) * StreakRepeat;
        int n = 0;
        for (int i = 0; i < StreakCount; i++)
        {
            // A fixed pattern of places, repeated every StreakRepeat metres along the track.
            float u = Hash(i, 1), v = Hash(i, 2), w = Hash(i, 3);
            float z = baseZ + u * StreakRepeat;
            if (z < eye.Z + StreakFrom) z += StreakRepeat;
            if (z > eye.Z + StreakTo) continue;
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (2.4f + 1.8f * v);
            float y = 0.5f + 2.5f * w;
            _streaks[n++] = Model(new Vector3(x, y, z), Quaternion.Identity, new Vector3(0.035f, 0.035f, 2.5f + 4f * v));
        }
        if (n == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetMode(1);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(255, 255, 255, (int)(150 * strength));
        fixed (Matrix4x4* p = _streaks) DrawInstances(_meshes[(int)Shape.Box], p, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetMode(0);
        StreaksDrawn = n;
    }

    static float Hash(int i, int k)
    {
        uint h = (uint)(i * 374761393 + k * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0x1000000;
    }
}
