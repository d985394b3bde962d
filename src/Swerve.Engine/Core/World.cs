using System.Numerics;
using Swerve.Engine.Data;
using Swerve.Engine.Input;
using Swerve.Engine.Physics;
using Swerve.Engine.Storage;

namespace Swerve.Engine.Core;

/// <summary>
/// The running game: the objects of the active scene (and those kept across loads), the frame
/// loop, time, delayed calls, scenes, input, the store and the outside services. There is one
/// world per run; hosts (the window, the headless host) call <see cref="Frame"/> once a frame.
/// The order of the frame is written on <see cref="Component"/>.
/// </summary>
public sealed class World
{
    /// <summary>Most fixed steps one frame runs; beyond it game time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 17;

    readonly List<SceneObject> _objects = new();
    readonly ComponentList _fixed = new();
    readonly ComponentList _update = new();
    readonly ComponentList _late = new();
    readonly ComponentList _all = new();
    readonly List<Component> _startQueue = new();
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    readonly Dictionary<Type, object> _services = new();
    readonly List<IWorldStep> _steps = new();
    double _fixedAccumulator;
    // Also set from outside the frame (a quit signal on another thread), so every frame reads it afresh.
    volatile bool _quit;
    // Removed objects and components stay in the lists (the frame skips them) until enough have
    // gathered to make one sweep worth it, so a frame that removes one pickup costs what the
    // pickup costs, not what the whole track costs.
    int _deadObjects, _deadComponents;

    public World(AssetDatabase assets, IPlayerStore store, GameLog log, GameRandom random)
    {
        Assets = assets;
        Store = store;
        Log = log;
        Random = random;
        Invoker = new Invoker(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public AssetDatabase Assets { get; }
    public IPlayerStore Store { get; }
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public Invoker Invoker { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Tests set this so that a failing callback fails the test; the game logs and goes on.</summary>
    public bool ThrowOnCallbackError { get; set; }
    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested => _quit;
    public void Quit() => _quit = true;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (_deadObjects > 0) CompactObjects();
            return _objects;
        }
    }

    // ---- Services (the outside world: ad service, calendar, links, clock) and systems ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} was given to the game");

    /// <summary>A per-world helper shared by components of one kind (drawing lists, the UI).</summary>
    public T System<T>() where T : class, new()
    {
        int slot = SystemSlot<T>.Index;
        if (slot >= _systemSlots.Length) Array.Resize(ref _systemSlots, Math.Max(slot + 1, _systemSlots.Length * 2));
        return (T)(_systemSlots[slot] ??= new T());
    }

    // Each system type has a slot of its own in every world, so components that ask for a system
    // every frame find it without a dictionary look-up.
    object?[] _systemSlots = new object?[8];
    static int _systemTypes = -1;
    static class SystemSlot<T> { public static readonly int Index = Interlocked.Increment(ref _systemTypes); }

    /// <summary>Has the frame call <paramref name="step"/> from now on (see <see cref="IWorldStep"/>); once per step object.</summary>
    public void AddStep(IWorldStep step)
    {
        if (!_steps.Contains(step)) _steps.Add(step);
    }

    // ---- Objects ----

    /// <summary>A new empty, active object under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null) o.Transform.SetParent(parent, false);
        Register(o);
        o.RefreshActive();
        return o;
    }

    /// <summary>A copy of the template at a world placement under <paramref name="parent"/> (which keeps that world placement).</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectBuilder.Instantiate(this, template, parent, (position, rotation));

    /// <summary>A copy of the template under <paramref name="parent"/>, keeping the template's own local placement.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        ObjectBuilder.Instantiate(this, template, parent, null);

    /// <summary>Builds a copy of the template ahead of time (see <see cref="PreparedCopy"/>), so that
    /// bringing it in later makes nothing new.</summary>
    public PreparedCopy Prepare(ObjectTemplate template) => ObjectBuilder.Prepare(this, template);

    /// <summary>Brings a prepared copy in at a world placement under <paramref name="parent"/>, as
    /// <see cref="Instantiate(ObjectTemplate, Vector3, Quaternion, Transform?)"/> would build it.</summary>
    public SceneObject Instantiate(PreparedCopy copy, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (copy.World != this) throw new ArgumentException("the copy was prepared for another world", nameof(copy));
        return ObjectBuilder.Instantiate(copy, parent, (position, rotation));
    }

    public ObjectTemplate Template(string name) => Assets.Template(name);

    internal void Register(SceneObject o)
    {
        o.Live = true;
        _objects.Add(o);
        foreach (var c in o._components) ComponentAdded(c, awaken: false);
    }

    internal void ComponentAdded(Component c) => ComponentAdded(c, awaken: true);

    void ComponentAdded(Component c, bool awaken)
    {
        var kinds = CallbackKinds.Of(c.GetType());
        _all.Add(c);
        if ((kinds & CallbackKinds.Kind.Fixed) != 0) _fixed.Add(c);
        if ((kinds & CallbackKinds.Kind.Update) != 0) _update.Add(c);
        if ((kinds & CallbackKinds.Kind.Late) != 0) _late.Add(c);
        if (awaken) Awaken(c);
    }

    /// <summary>Creation callback, then enable if the object is shown.</summary>
    internal void Awaken(Component c)
    {
        if (c._awoken || c.IsDestroyed) return;
        c._awoken = true;
        CallbackGuard(c, nameof(Component.Awake), static x => x.Awake());
        c._shown = false;
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.IsDestroyed) c.SetShown(true);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>The first shown object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>The first object with this name, shown or hidden.</summary>
    public SceneObject? FindIncludingHidden(string name)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>The object at a path that starts at an object's name, shown or hidden: "Canvas"
    /// is the first object so named, "Canvas/LoseMenu/Card" that object's child "LoseMenu" and its
    /// child "Card". Null when a part of the path is not there.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        var root = FindIncludingHidden(slash < 0 ? path : path[..slash]);
        if (root == null || slash < 0) return root;
        return root.Transform.Find(path[(slash + 1)..])?.Object;
    }

    /// <summary>The first shown object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Every shown object with this tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects) if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Every running component of a type (a linear search: for set-up, not per frame).</summary>
    public List<T> FindComponents<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all.Items[i];
            if (c is T t && !c.IsDestroyed && (includeHidden || c.IsActiveAndEnabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        _destroyObjects.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Keeps a root object (and its children) when another scene is loaded.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        Mark(root);
        static void Mark(SceneObject o) { o.KeptAcrossLoads = true; foreach (var c in o.Transform.Children) Mark(c.Object); }
    }

    void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DestroyTree(o);
        o.Transform.SetParent(null, false);
    }

    void DestroyTree(SceneObject o)
    {
        var children = o.Transform._children;   // by index: the read-only view's enumerator is an allocation
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].Object);
        bool wasShown = o.ActiveInHierarchy;
        o.IsDestroyed = true;
        if (o.Live) _deadObjects++;
        foreach (var c in o._components) EndComponent(c, wasShown);
        o.RefreshActive();
    }

    void EndComponent(Component c, bool shown)
    {
        if (c.IsDestroyed) return;
        if (c._awoken && shown && c.Enabled)
        {
            c.IsRunning = false;
            CallbackGuard(c, nameof(Component.OnDisable), static x => x.OnDisable());
        }
        c.IsDestroyed = true;
        c.IsRunning = false;
        _deadComponents++;
        if (c._awoken) CallbackGuard(c, nameof(Component.OnDestroy), static x => x.OnDestroy());
    }

    // ---- The frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds (steps 1 to 8 and the store's commit; the host draws).</summary>
    public void Frame(float realDeltaTime)
    {
        // The frame's time, worked out first: the input is told whether the frame takes a physics
        // step (step 4 runs on this same scaled time), so that a source can time presses by it.
        float real = Math.Clamp(realDeltaTime, 0f, GameTime.MaxFrameTime);
        float scaled = real * Time.TimeScale;

        // 1. Input.
        Time.FrameCount++;
        Input.BeginFrame();
        Input.NoStepThisFrame = Time.TimeScale > 0f && _fixedAccumulator + scaled < GameTime.FixedStep - 1e-7;
        InputSource?.Sample(Input, Time.FrameCount);
        Input.EndSample();

        // 2. Time.
        Time.UnscaledDeltaTime = real;
        Time.DeltaTime = scaled;
        Time.UnscaledTime += real;
        Time.Time += scaled;

        // 3. Start.
        RunStarts();

        // 4. Fixed steps.
        _fixedAccumulator += scaled;
        int steps = 0;
        Time.InFixedStep = true;
        Time.DeltaTime = GameTime.FixedStep;
        while (_fixedAccumulator >= GameTime.FixedStep - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            steps++;
            Time.FixedTime += GameTime.FixedStep;
            for (int i = 0; i < _steps.Count; i++) StepGuard(_steps[i], fixedStep: true);
            Dispatch(_fixed, default(FixedCall));
            Physics.Step(GameTime.FixedStep);
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > GameTime.FixedStep) _fixedAccumulator = 0;
        Time.InFixedStep = false;
        Time.FixedStepsThisFrame = steps;
        Time.DeltaTime = scaled;

        // 5. Frame callbacks, then the systems' frame work.
        Dispatch(_update, default(UpdateCall));
        for (int i = 0; i < _steps.Count; i++) StepGuard(_steps[i], fixedStep: false);

        // 6. Delayed calls.
        Invoker.RunDue();

        // 7. Late frame callbacks.
        Dispatch(_late, default(LateCall));

        // 8. Removals and scene switch, then everything the frame wrote to the store, in one transaction.
        EndOfFrame();
        Store.Commit();
    }

    void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c.StartDone && c.IsRunning) RunStart(c);
        }
        _startQueue.Clear();
    }

    void RunStart(Component c)
    {
        c.StartDone = true;
        CallbackGuard(c, nameof(Component.Start), static x => x.Start());
    }

    interface ICall { void Call(Component c); string Name { get; } }
    struct FixedCall : ICall { public void Call(Component c) => c.FixedUpdate(); public string Name => nameof(Component.FixedUpdate); }
    struct UpdateCall : ICall { public void Call(Component c) => c.Update(); public string Name => nameof(Component.Update); }
    struct LateCall : ICall { public void Call(Component c) => c.LateUpdate(); public string Name => nameof(Component.LateUpdate); }

    // Every change of a component's running state counts here (Component.IsRunning), so the
    // frame's callback lists know when their lists of running components are out of date.
    internal long _runningChanges;

    // The loop sits inside the try (not a try per call), so a frame of empty callbacks costs about
    // what a bare loop of virtual calls does; a callback that throws is reported and the loop goes
    // on with the next component. The loop walks the running components only, as listed when the
    // running states last changed; once a callback changes a running state (it shows, hides,
    // enables or removes something), the rest of the list is walked one by one, looking at each
    // component's state as it comes, so the callback's change counts in this very loop.
    void Dispatch<TCall>(ComponentList list, TCall call) where TCall : struct, ICall
    {
        var items = list.Items;
        int n = list.Count;
        if (list.BuiltAt != _runningChanges || list.BuiltCount != n) list.FindRunning(n, _runningChanges);
        long built = _runningChanges;
        var running = list.Running;
        int rn = list.RunningCount;
        int k = 0;       // next in the running list
        int i = n;       // next in the whole list, once walked one by one
        while (true)
        {
            int at = -1;
            try
            {
                for (; k < rn; k++)
                {
                    at = running[k];
                    var c = items[at];
                    if (c._state != Component.Ready)
                    {
                        if (!c.IsRunning) continue;
                        RunStart(c);
                        // Its start changed what runs: go on one by one from this component itself.
                        if (_runningChanges != built) { k++; i = at; rn = 0; break; }
                        if (!c.IsRunning) continue;
                    }
                    call.Call(c);
                    if (_runningChanges != built) { k++; i = at + 1; rn = 0; break; }
                }
                for (; i < n; i++)
                {
                    at = i;
                    var c = items[i];
                    if (c._state != Component.Ready)
                    {
                        if (!c.IsRunning) continue;
                        RunStart(c);
                        if (!c.IsRunning) continue;
                    }
                    call.Call(c);
                }
                return;
            }
            catch (Exception ex)
            {
                Report(items[at], call.Name, ex);
                if (k < rn && running[k] == at)
                {
                    k++;
                    if (_runningChanges != built) { i = at + 1; rn = 0; }
                }
                else i = at + 1;
            }
        }
    }

    void EndOfFrame()
    {
        if (_destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                EndComponent(c, c.Object.ActiveInHierarchy);
                c.Object._components.RemoveReference(c);
            }
            _destroyComponents.Clear();
        }
        if (_destroyObjects.Count > 0)
        {
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
        // A sweep once the removed ones make up an eighth of a list: each removal costs a fixed
        // share of one sweep, whatever the length of the track.
        if (_deadComponents > 32 + (_all.Count >> 3)) CompactComponents();
        if (_deadObjects > 32 + (_objects.Count >> 3)) CompactObjects();
        Scenes.EndOfFrame();
    }

    void Compact()
    {
        CompactObjects();
        CompactComponents();
    }

    void CompactObjects()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _deadObjects = 0;
    }

    void CompactComponents()
    {
        _fixed.RemoveDestroyed();
        _update.RemoveDestroyed();
        _late.RemoveDestroyed();
        _all.RemoveDestroyed();
        Invoker.DropDestroyed();
        _deadComponents = 0;
    }

    /// <summary>Ends every object not kept across loads (the scene switch).</summary>
    internal void ClearScene()
    {
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        foreach (var o in _objects.ToArray())
            if (!o.KeptAcrossLoads && !o.IsDestroyed && o.Parent == null) DestroyTree(o);
        Compact();
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- Callback errors ----

    void StepGuard(IWorldStep step, bool fixedStep)
    {
        try
        {
            if (fixedStep) step.FixedStep();
            else step.Update();
        }
        catch (Exception ex)
        {
            string name = $"{step.GetType().Name}.{(fixedStep ? nameof(IWorldStep.FixedStep) : nameof(IWorldStep.Update))}";
            if (ThrowOnCallbackError) throw new CallbackException($"{name} failed: {ex.Message}", ex);
            Log.Error($"{name}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    internal void CallbackGuard(Component c, string name, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Report(c, name, ex); }
    }

    /// <summary>The guard for a callback that takes one argument (the trigger callbacks).</summary>
    internal void CallbackGuard<T>(Component c, string name, T arg, Action<Component, T> call)
    {
        try { call(c, arg); }
        catch (Exception ex) { Report(c, name, ex); }
    }

    /// <summary>A callback of <paramref name="c"/> threw: thrown on in tests
    /// (<see cref="ThrowOnCallbackError"/>), else logged as "error: Type.Callback on 'Path': ..."
    /// and the frame goes on.</summary>
    internal void Report(Component c, string callback, Exception ex)
    {
        if (ThrowOnCallbackError) throw new CallbackException($"{c.GetType().Name}.{callback} on '{c.Object.Path}' failed: {ex.Message}", ex);
        Log.Error($"{c.GetType().Name}.{callback} on '{c.Object.Path}': {ex.GetType().Name}: {ex.Message}");
    }
}

/// <summary>
/// A per-world system that does the frame work of many components of one kind at once (placement
/// groups waiting for the car, animated obstacles), so the frame pays for what is due instead of
/// calling every component. <see cref="FixedStep"/> runs at the start of each fixed step, before the
/// components' fixed-step callbacks; <see cref="Update"/> at the end of step 5, after the
/// components' frame callbacks (what it creates gets its first frame callback in the next frame,
/// as when a frame callback creates it). Systems run in the order they were added.
/// </summary>
public interface IWorldStep
{
    void FixedStep() { }
    void Update() { }
}

/// <summary>A component callback failed while the world was told to stop on errors (tests).</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
