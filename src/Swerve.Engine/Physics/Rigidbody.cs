using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

/// <summary>
/// A body moved by the physics step. Forces and torques added before the step (in fixed-step
/// callbacks) act in that step's integration and are then cleared:
/// velocity += force / mass × dt, then velocity ×= max(0, 1 − drag × dt); the same for the angular
/// velocity with torque / inertia and the angular drag; frozen axes keep their value; then the
/// position moves by velocity × dt and the rotation turns by angular velocity × dt about the world
/// axes. The body reads its placement from its transform each step, so setting the position or
/// rotation directly is allowed and keeps both velocities. A kinematic body is not integrated; it
/// still carries colliders, so its triggers are reported. There are no contacts: bodies pass
/// through each other.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    /// <summary>Linear drag, per second.</summary>
    public float Drag;
    /// <summary>Angular drag, per second.</summary>
    public float AngularDrag = 0.05f;
    /// <summary>Moment of inertia about the world x, y and z axes.</summary>
    public Vector3 Inertia = Vector3.One;
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;
    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity;
    /// <summary>World angular velocity, radians per second about each world axis.</summary>
    public Vector3 AngularVelocity;

    internal Vector3 _force;
    internal Vector3 _torque;

    /// <summary>Adds a continuous world-space force for the coming step (scaled by the step length and the mass).</summary>
    public void AddForce(Vector3 worldForce) => _force += worldForce;

    /// <summary>Adds a continuous world-space torque for the coming step (scaled by the step length and the inertia).</summary>
    public void AddTorque(Vector3 worldTorque) => _torque += worldTorque;

    protected internal override void OnEnable() => World.Physics.AddBody(this);
    protected internal override void OnDisable() => World.Physics.RemoveBody(this);

    internal void Integrate(float dt)
    {
        var force = _force;
        var torque = _torque;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        if (IsKinematic) return;
        var c = Constraints;

        var v = Velocity;
        if (Mass > 0f) v += force / Mass * dt;
        v *= MathF.Max(0f, 1f - Drag * dt);
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = Velocity.X;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = Velocity.Y;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = Velocity.Z;
        Velocity = v;

        var w = AngularVelocity;
        w += new Vector3(Div(torque.X, Inertia.X), Div(torque.Y, Inertia.Y), Div(torque.Z, Inertia.Z)) * dt;
        w *= MathF.Max(0f, 1f - AngularDrag * dt);
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = AngularVelocity.X;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = AngularVelocity.Y;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = AngularVelocity.Z;
        AngularVelocity = w;

        // A frozen axis does not move, whatever velocity it was given.
        var step = v * dt;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) step.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) step.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) step.Z = 0f;
        if (step != Vector3.Zero) Transform.Position += step;

        var turn = w * dt;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) turn.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) turn.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) turn.Z = 0f;
        float angle = turn.Length();
        if (angle > 0f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(turn / angle, angle) * Transform.Rotation);
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
