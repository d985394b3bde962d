using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

// Reporting trigger enter and exit to the components.
public sealed partial class PhysicsWorld
{
    void Deliver()
    {
        // Exits of colliders that went away since the last step come first, then this step's
        // exits and enters. Callbacks may add or remove colliders; what they end is reported at
        // the next step.
        (_delivering, _pendingExits) = (_pendingExits, _delivering);
        for (int i = 0; i < _delivering.Count; i++) Send(_delivering[i]);
        _delivering.Clear();
        for (int i = 0; i < _events.Count; i++) Send(_events[i]);
        _events.Clear();
    }

    void Send(in TriggerEvent e)
    {
        SendTo(e.A, e.BodyA, e.B, e.Enter);
        SendTo(e.B, e.BodyB, e.A, e.Enter);
    }

    static readonly Action<Component, Collider> EnterCall = static (c, other) => c.OnTriggerEnter(other);
    static readonly Action<Component, Collider> ExitCall = static (c, other) => c.OnTriggerExit(other);

    void SendTo(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        SendToObject(self.Object, other, enter);
        if (body != null && body.Object != self.Object) SendToObject(body.Object, other, enter);
    }

    void SendToObject(SceneObject obj, Collider other, bool enter)
    {
        var list = obj.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) _world.CallbackGuard(c, nameof(Component.OnTriggerEnter), other, EnterCall);
            else _world.CallbackGuard(c, nameof(Component.OnTriggerExit), other, ExitCall);
        }
    }
}
