namespace Swerve.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls it back in this order every frame
/// (the one place where the order is written down):
/// <list type="number">
/// <item>input is sampled;</item>
/// <item>scaled frame time = real frame time (capped at 1/3 s) × time scale;</item>
/// <item><see cref="Start"/> for components that are shown, enabled and not started yet (once;
///   a component created or enabled later gets it before its first <see cref="FixedUpdate"/> or
///   <see cref="Update"/>, whichever comes first);</item>
/// <item>fixed steps of 0.02 s of game time while the accumulated scaled time allows (capped per
///   frame): <see cref="FixedUpdate"/> of every running component, then physics integration, then
///   <see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/>;</item>
/// <item><see cref="Update"/> of every running component;</item>
/// <item>delayed and repeating calls that fell due on scaled time, in due order (a call with delay
///   0 runs here in the next frame; at time scale 0 nothing falls due);</item>
/// <item><see cref="LateUpdate"/>;</item>
/// <item>destroyed objects are removed and a requested scene switch happens;</item>
/// <item>the frame is drawn.</item>
/// </list>
/// Outside the frame: <see cref="Awake"/> when the component is created (after all fields of its
/// scene or template are set), then <see cref="OnEnable"/> if its object is shown. Hiding the
/// object or disabling the component runs <see cref="OnDisable"/> at once, showing it runs
/// <see cref="OnEnable"/> at once. <see cref="OnDestroy"/> runs when the object is removed (step 8)
/// or the scene ends. Delayed calls of a component end when it or its object is destroyed.
/// "Running" means: enabled, object shown, not destroyed.
/// <para>Delayed calls, bound handlers and the frame's callback check find a component's methods by
/// name, so every component type keeps its methods in a native build (the annotation below says so
/// to the trimmer).</para>
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentMembers.Kept)]
public abstract class Component
{
    bool _enabled = true;
    internal bool _awoken;
    // Bit 1: running (enabled, shown, not destroyed); bit 2: started. The frame calls a component
    // whose state is Ready without looking further.
    internal byte _state;
    internal const byte Running = 1, Started = 2, Ready = 3;
    internal bool StartDone { get => (_state & Started) != 0; set => _state = (byte)(value ? _state | Started : _state & ~Started); }
    internal bool IsRunning
    {
        get => (_state & Running) != 0;
        set
        {
            if (((_state & Running) != 0) == value) return;
            _state = (byte)(value ? _state | Running : _state & ~Running);
            if (Object != null) Object.World._runningChanges++;   // the frame's lists of running components are out of date
        }
    }
    internal bool _shown;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public GameTime Time => Object.World.Time;
    public string Name => Object.Name;
    public bool IsDestroyed { get; internal set; }
    public bool HasStarted => StartDone;

    /// <summary>The component switch: a disabled component gets no frame or step callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && Object.ActiveInHierarchy) SetShown(value);
        }
    }

    /// <summary>Enabled and its object shown (and not destroyed).</summary>
    public bool IsActiveAndEnabled => IsRunning;

    internal void SetShown(bool shown)
    {
        if (IsDestroyed || !_awoken) { _shown = shown; return; }
        if (_shown == shown) return;
        _shown = shown;
        IsRunning = shown;
        if (shown)
        {
            World.CallbackGuard(this, nameof(OnEnable), static c => c.OnEnable());
            if (!StartDone) World.QueueStart(this);
        }
        else World.CallbackGuard(this, nameof(OnDisable), static c => c.OnDisable());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Another collider entered one of this object's triggers (or its body's).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>Another collider left one of this object's triggers (or its body's).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    // ---- Delayed calls by method name (write nameof(Method) so the compiler checks it) ----

    /// <summary>Runs the public method <paramref name="method"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string method, float delay) => World.Invoker.Schedule(this, method, delay, 0f);

    /// <summary>Runs the method after <paramref name="delay"/>, then every <paramref name="period"/> seconds of scaled time.</summary>
    public void InvokeRepeating(string method, float delay, float period)
    {
        if (!(period > 0f)) throw new ArgumentOutOfRangeException(nameof(period), period, "the period of a repeating call must be above 0");
        World.Invoker.Schedule(this, method, delay, period);
    }

    public void CancelInvoke() => World.Invoker.Cancel(this, null);
    public void CancelInvoke(string method) => World.Invoker.Cancel(this, method);
    public bool IsInvoking(string method) => World.Invoker.IsPending(this, method);

    // ---- Shortcuts to the world ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public SceneObject? Find(string name) => World.Find(name);
    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public void Destroy(SceneObject obj) => World.Destroy(obj);
    public void Destroy(Component component) => World.Destroy(component);

    public override string ToString() => $"{GetType().Name} on {Object?.Path}";
}

/// <summary>What a native build keeps of every component type: its methods, found by name.</summary>
internal static class ComponentMembers
{
    public const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Kept =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;
}
