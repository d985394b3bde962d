using System.Collections.Concurrent;
using System.Reflection;

namespace Swerve.Engine.Core;

/// <summary>
/// Delayed and repeating calls of public component methods by name, on scaled game time.
/// Due calls run in due order (then in the order they were asked for); a call with delay 0 runs
/// in the next frame; nothing falls due while the time scale is 0.
/// </summary>
public sealed class Invoker
{
    struct Entry
    {
        public double Due;
        public long Seq;
        public long Frame;       // frame in which it was asked for
        public float Period;     // 0: once
        public Component Target;
        public Action<Component> Call;
        public string Method;
        public bool Cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>> Cache = new();

    readonly World _world;
    Entry[] _heap = new Entry[64];
    int _count;
    long _seq;

    internal Invoker(World world) => _world = world;

    /// <summary>Calls waiting to fall due (cancelled ones excluded).</summary>
    public int PendingCount
    {
        get { int n = 0; for (int i = 0; i < _count; i++) if (!_heap[i].Cancelled && !_heap[i].Target.IsDestroyed) n++; return n; }
    }

    internal void Schedule(Component target, string method, float delay, float period)
    {
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay));
        var call = Resolve(target.GetType(), method);
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        var e = new Entry
        {
            Due = _world.Time.Time + Math.Max(0f, delay),
            Seq = _seq++,
            Frame = _world.Time.FrameCount,
            Period = period,
            Target = target,
            Call = call,
            Method = method,
        };
        _heap[_count] = e;
        SiftUp(_count++);
    }

    /// <summary>The method as a call on any instance of the type; throws if there is no public method of that name without parameters.</summary>
    public static Action<Component> Resolve(Type type, string method) =>
        Cache.GetOrAdd((type, method), static key =>
        {
            var (t, name) = key;
            var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new MissingMethodException($"{t.Name} has no public method {name}() to call later");
            var make = typeof(Invoker).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!);
            return (Action<Component>)make.Invoke(null, new object[] { m })!;
        });

    static Action<Component> MakeCall<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)(object)c);
    }

    internal void Cancel(Component target, string? method)
    {
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (method == null || _heap[i].Method == method))
                _heap[i].Cancelled = true;
    }

    internal bool IsPending(Component target, string method)
    {
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && !_heap[i].Cancelled && _heap[i].Method == method) return true;
        return false;
    }

    /// <summary>Drops every call (a scene switch ends them with their components).</summary>
    internal void DropDestroyed()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
            if (!_heap[i].Cancelled && !_heap[i].Target.IsDestroyed) _heap[w++] = _heap[i];
        for (int i = w; i < _count; i++) _heap[i] = default;
        _count = w;
        for (int i = _count / 2 - 1; i >= 0; i--) SiftDown(i);
    }

    /// <summary>Runs every call that has fallen due by now (step 6 of the frame).</summary>
    internal void RunDue()
    {
        if (_world.Time.TimeScale == 0f) return;
        double now = _world.Time.Time;
        long frame = _world.Time.FrameCount;
        while (_count > 0)
        {
            ref var top = ref _heap[0];
            if (top.Cancelled || top.Target.IsDestroyed) { Pop(); continue; }
            if (top.Due > now || top.Frame >= frame) break;
            var e = top;
            if (e.Period > 0f)
            {
                top.Due += e.Period;
                SiftDown(0);
            }
            else Pop();
            _world.CallbackGuard(e.Target, e.Method, e.Call);
        }
    }

    void Pop()
    {
        _count--;
        _heap[0] = _heap[_count];
        _heap[_count] = default;
        if (_count > 0) SiftDown(0);
    }

    static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(_heap[i], _heap[p])) break;
            (_heap[i], _heap[p]) = (_heap[p], _heap[i]);
            i = p;
        }
    }

    void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _count && Less(_heap[l], _heap[m])) m = l;
            if (r < _count && Less(_heap[r], _heap[m])) m = r;
            if (m == i) return;
            (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
            i = m;
        }
    }
}
