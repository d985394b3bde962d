using System.Numerics;
using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.Rendering;

namespace Swerve.Game.Records;

/// <summary>One shape of a ghost car: drawn see-through by the window, never by the scene's own pass.</summary>
public readonly record struct GhostPart(Transform Transform, Shape Shape, Color Color, Vector3 Size, Vector3 Offset);

/// <summary>
/// The ghost cars of a world (<c>World.System&lt;GhostLayer&gt;()</c>): what the window draws
/// see-through after the scene, each car as one surface (its nearest faces only).
/// </summary>
public sealed class GhostLayer
{
    /// <summary>How opaque a ghost is drawn.</summary>
    public float Alpha = 0.42f;
    readonly List<GhostCar> _cars = new();
    public IReadOnlyList<GhostCar> Cars => _cars;
    internal void Add(GhostCar car) { if (!_cars.Contains(car)) _cars.Add(car); }
    internal void Remove(GhostCar car) => _cars.Remove(car);
}

/// <summary>
/// A copy of a car model that only shows where a recorded run was: its mesh renderers become
/// ghost parts (drawn see-through by the window), its colliders, rigid bodies and sounds are
/// removed, so it takes part in no contact and makes no sound.
/// </summary>
public sealed class GhostCar : Component
{
    readonly List<GhostPart> _parts = new();
    public IReadOnlyList<GhostPart> Parts => _parts;

    /// <summary>The ghost is shown (its object and parents are active).</summary>
    public bool Shown => Object.ActiveInHierarchy;

    /// <summary>A ghost of <paramref name="model"/> on a new root object named <paramref name="name"/>.</summary>
    public static GhostCar Create(World world, ObjectTemplate model, string name = "Ghost") => Create(world, model, name, null);

    /// <summary>A ghost drawn all in <paramref name="tint"/> (a rival's, told apart from one's own best by it).</summary>
    public static GhostCar Create(World world, ObjectTemplate model, string name, Color? tint)
    {
        var root = world.CreateObject(name);
        var ghost = root.AddComponent<GhostCar>();
        // The copy is renamed, so looking the player's car up by its template's name never finds the ghost.
        var copy = world.Instantiate(model, root.Transform);
        copy.Name = name + " " + copy.Name;
        ghost.Strip(tint);
        return ghost;
    }

    void Strip(Color? tint)
    {
        var meshes = new List<MeshRenderer>();
        Object.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var m in meshes)
        {
            _parts.Add(new GhostPart(m.Transform, m.Shape, tint is { } t ? t with { A = m.Color.A } : m.Color, m.Size, m.Offset));
            m.Enabled = false;   // out of the scene's drawing lists at once
            Destroy(m);
        }
        var colliders = new List<Collider>();
        Object.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) { c.Enabled = false; Destroy(c); }
        var bodies = new List<Rigidbody>();
        Object.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies) { b.Enabled = false; Destroy(b); }
        var sounds = new List<AudioSource>();
        Object.GetComponentsInChildren(sounds, includeInactive: true);
        foreach (var s in sounds) { s.Stop(); s.Enabled = false; Destroy(s); }
        World.System<GhostLayer>().Add(this);
    }

    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    protected override void OnDestroy() => World.System<GhostLayer>().Remove(this);
}
