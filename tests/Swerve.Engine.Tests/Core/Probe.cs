/*
 * Supplies two components that scene data can name by type: one turns its callbacks into text
 * lines in a static list, the other only holds fields for the loader to fill. Tests that compare
 * the list must clear it first, as it outlives each world.
 */
using Swerve.Engine.Core;

namespace Swerve.Engine.Tests.Core;

/// <summary>A component that writes down every callback it gets, with the frame it came in.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Events = new();
    public string Label = "";
    public int Counter;

    /// <summary>
    /// Gives lines such as "1:P.Update"; the object's name is used while Label is empty.
    /// </summary>
    void Note(string what) => Events.Add($"{Time.FrameCount}:{(Label.Length > 0 ? Label : Name)}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Must stay public and without parameters: scene data binds handlers to it by name, and
    /// Counter shows that the call arrived.
    /// </summary>
    public void Tick() { Counter++; Note("Tick"); }
    public void TickZero() { Note("TickZero"); Invoke(nameof(Tick), 0f); }
}

/// <summary>A component whose fields cover every kind of value the data can set.</summary>
public sealed class Fields : Component
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Text = "";
    public System.Numerics.Vector3 Offset;
    public Color Tint;
    public Swerve.Engine.Input.Key Key;
    public SceneObject? Other;
    public Transform? Place;
    public Probe? ProbeRef;
    public ObjectTemplate? Template;
    public int[] Numbers = Array.Empty<int>();
    public List<SceneObject> Objects = new();
    public BoundCall? Handler;
}
