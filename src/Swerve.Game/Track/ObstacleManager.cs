using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.Rendering;

namespace Swerve.Game.Track;

/// <summary>
/// Animates one track object on one axis: turning back and forth, sliding back and forth, growing
/// (and shrinking back), and blinking. Turning, sliding and growing move by fixed amounts per
/// physics step after a random start delay; blinking runs on scaled frame time. Each copy picks a
/// colour and start delays of its own so that copies do not move in step.
/// </summary>
public sealed class ObstacleManager : Component
{
    public Color[] ColorRange = Array.Empty<Color>();
    public EnumAxis SelectAxis;
    public float BasicAngel;
    public float randomTimeToMove;
    internal float MoveTimer;
    public bool ActiveRotate;
    public float RotateSpeed;
    public bool WorldSpaceRotate;
    public bool ActiveMove;
    public float MoveSpeed;
    public bool WorldSpaceMove;
    public bool ActiveScale;
    public float ScaleSpeed;
    public float MaxScale;
    public bool ReverseAtMax;
    internal float DefaultScale;
    public bool ActiveLimitRotate;
    public float LimitRotate;
    public bool ActiveLimitMove;
    public float LimitMove;
    internal float InstancePos;
    public bool ActiveHideSystem;
    public float OffTime;
    public float OnTime;
    public bool StayCollider;
    internal bool SwitchStateT;
    internal float HideTimer;
    internal float LimitAngel;
    internal bool SwitchStateR;
    internal bool SwitchStateM;
    internal bool SwitchStateS;
    // Place in the world's obstacle steps (-1 while not running) and creation order there.
    internal int _stepSlot = -1, _order;
    ObstacleSteps? _steps;
    // Its object's transform, at hand for the steps.
    Transform _t = null!;

    protected override void Awake()
    {
        _t = Transform;
        _steps = ObstacleSteps.Of(World);
        _order = _steps.NextOrder();
    }

    protected override void OnDisable() => _steps?.Remove(this);

    protected override void OnEnable()
    {
        (_steps ??= ObstacleSteps.Of(World)).Add(this);
        if (MaxScale == 0f) MaxScale = 30f;
        var offset = Vector3.Zero;
        if (TryAxis(out int a))
        {
            InstancePos = Get(Transform.Position, a);
            float scale = Get(Transform.LocalScale, a);
            DefaultScale = scale;
            MaxScale = scale * MaxScale;
            offset = With(Vector3.Zero, a, BasicAngel);
        }
        // Each back-and-forth starts towards the limit its speed points at, so an obstacle with a
        // negative speed turns back at the lower limit first and then swings between both.
        SwitchStateR = RotateSpeed >= 0f;
        SwitchStateM = MoveSpeed >= 0f;
        SwitchStateT = true;
        SwitchStateS = ScaleSpeed >= 0f;
        HideTimer = World.Random.Range(0f, randomTimeToMove);
        MoveTimer = World.Random.Range(0f, randomTimeToMove);
        if (ColorRange.Length > 0)
        {
            var renderer = GetComponent<MeshRenderer>();
            var colour = ColorRange[World.Random.Range(0, ColorRange.Length)];
            if (renderer != null) renderer.Color = colour;
        }
        Transform.EulerAngles = Transform.EulerAngles + offset;
    }

    /// <summary>One fixed step of the animation (the world's <see cref="ObstacleSteps"/> runs it).</summary>
    internal void Step()
    {
        if (MoveTimer > 0.1f) return;
        bool hasAxis = TryAxis(out int a);

        if (ActiveRotate)
        {
            if (ActiveLimitRotate)
            {
                if (hasAxis)
                {
                    float e = EulerAngle(_t.Rotation, a);
                    LimitAngel = e >= 180f ? e - 360f : e;
                }
                if (LimitAngel >= BasicAngel + LimitRotate && SwitchStateR) { SwitchStateR = false; RotateSpeed = -RotateSpeed; }
                else if (LimitAngel <= BasicAngel - LimitRotate && !SwitchStateR) { SwitchStateR = true; RotateSpeed = -RotateSpeed; }
            }
            if (hasAxis)
            {
                var turn = _turns.Get(a, RotateSpeed * 0.1f);
                if (WorldSpaceRotate) _t.Rotation = turn * _t.Rotation;
                else _t.LocalRotation = _t.LocalRotation * turn;
            }
        }

        if (ActiveMove)
        {
            float p = hasAxis ? Get(_t.Position, a) : 0f;
            float s = MoveSpeed;
            if (ActiveLimitMove)
            {
                if (p >= InstancePos + LimitMove && SwitchStateM) { SwitchStateM = false; MoveSpeed = -MoveSpeed; }
                else if (p <= InstancePos - LimitMove && !SwitchStateM) { SwitchStateM = true; MoveSpeed = -MoveSpeed; }
            }
            if (hasAxis)
            {
                var step = With(Vector3.Zero, a, s * 0.1f);
                _t.Position += WorldSpaceMove ? step : Vector3.Transform(step, _t.Rotation);
            }
        }

        if (ActiveScale)
        {
            var local = _t.LocalScale;
            float c = hasAxis ? Get(local, a) : 1f;
            float d = ScaleSpeed / 10f;
            bool lowerTest = true;
            if (c >= MaxScale)
            {
                if (!ReverseAtMax) { ScaleSpeed = 0f; lowerTest = false; }
                else if (SwitchStateS) { SwitchStateS = false; ScaleSpeed = -ScaleSpeed; lowerTest = false; }
            }
            if (lowerTest && c <= DefaultScale && ReverseAtMax && !SwitchStateS) { SwitchStateS = true; ScaleSpeed = -ScaleSpeed; }
            if (hasAxis) _t.LocalScale = With(local, a, c + d);
        }
    }

    /// <summary>The frame's part of the animation: blinking and the start delay (the world's
    /// <see cref="ObstacleSteps"/> runs it after the components' frame callbacks).</summary>
    internal void FrameStep(float dt)
    {
        if (ActiveHideSystem)
        {
            HideTimer += dt;
            if (HideTimer >= OnTime && SwitchStateT)
            {
                if (!StayCollider) SetCollider(false);
                SetRenderer(false);
                SwitchStateT = false;
                HideTimer = 0f;
            }
            else if (HideTimer >= OffTime && !SwitchStateT)
            {
                if (!StayCollider) SetCollider(true);
                SetRenderer(true);
                SwitchStateT = true;
                HideTimer = 0f;
            }
        }
        if (MoveTimer > 0f) MoveTimer -= dt;
    }

    void SetCollider(bool on)
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = on;
    }

    void SetRenderer(bool on)
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = on;
    }

    // The turn of one step about the axis (the speed's sign flips at the limits, so two are kept).
    AxisTurns _turns;

    /// <summary>
    /// One axis of the rotation's Euler angles (degrees, 0 to 360), exactly as that component of
    /// <see cref="Rotations.ToEuler"/> (the same arithmetic in the same order), without working out
    /// the other two: the limit of a turning obstacle needs only its own axis, every step.
    /// </summary>
    internal static float EulerAngle(Quaternion q, int axis)
    {
        const float Deg = MathF.PI / 180f;
        q = Quaternion.Normalize(q);
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float angle;
        if (axis == 0) angle = MathF.Asin(sinX);
        else if (MathF.Abs(sinX) < 0.99999f)
        {
            if (axis == 1)
            {
                float m02 = 2f * (q.X * q.Z + q.W * q.Y);
                float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
                angle = MathF.Atan2(m02, m22);
            }
            else
            {
                float m10 = 2f * (q.X * q.Y + q.W * q.Z);
                float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
                angle = MathF.Atan2(m10, m11);
            }
        }
        else if (axis == 1)
        {
            float m20 = 2f * (q.X * q.Z - q.W * q.Y);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            angle = MathF.Atan2(-m20, m00);
        }
        else angle = 0f;
        float d = angle / Deg;
        // An angle from the arc functions lies within ±180°, where the remainder is the angle itself
        // (to the bit, the sign of a zero too), so the remainder's library call is left out there.
        if (!(MathF.Abs(d) < 360f)) d %= 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return d;
    }

    bool TryAxis(out int axis)
    {
        axis = (int)SelectAxis;
        return axis is >= 0 and <= 2;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
