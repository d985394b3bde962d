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
    // The heap holds only what orders the calls (no references, so moving entries is cheap);
    // what a call does sits in a slot of its own, reused once the call is done.
    struct Key
    {
        public double Due;
        public long Seq;
        public int Slot;
    }

    struct Call
    {
        public long Frame;       // frame in which it was asked for
        public float Period;     // 0: once
        public Component? Target;
        public Action<Component>? Run;
        public string? Method;
        public bool Cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>> Cache = new();

    readonly World _world;
    Key[] _heap = new Key[64];
    Call[] _calls = new Call[64];
    int[] _free = new int[64];
    int _freeCount;
    int _slotsUsed;
    int _count;
    long _seq;

    internal Invoker(World world) => _world = world;

    /// <summary>Calls waiting to fall due (cancelled ones excluded).</summary>
    public int PendingCount
    {
        get { int n = 0; for (int i = 0; i < _count; i++) if (Live(_heap[i].Slot)) n++; return n; }
    }

    internal void Schedule(Component target, string method, float delay, float period)
    {
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay));
        var run = Resolve(target.GetType(), method);
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_slotsUsed == _calls.Length) Array.Resize(ref _calls, _slotsUsed * 2);
            slot = _slotsUsed++;
        }
        _calls[slot] = new Call { Frame = _world.Time.FrameCount, Period = period, Target = target, Run = run, Method = method };
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        _heap[_count] = new Key { Due = _world.Time.Time + Math.Max(0f, delay), Seq = _seq++, Slot = slot };
        SiftUp(_count++);
    }

    bool Live(int slot) => !_calls[slot].Cancelled && !_calls[slot].Target!.IsDestroyed;

    void Release(int slot)
    {
        _calls[slot] = default;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _freeCount * 2);
        _free[_freeCount++] = slot;
    }

    /// <summary>The method as a call on any instance of the type; throws if there is no public method of that name without parameters.</summary>
    public static Action<Component> Resolve([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string method)
    {
        if (Cache.TryGetValue((type, method), out var run)) return run;
        var m = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{type.Name} has no public method {method}() to call later");
        var make = typeof(Invoker).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return Cache[(type, method)] = (Action<Component>)make.Invoke(null, new object[] { m })!;
    }

    static Action<Component> MakeCall<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)(object)c);
    }

    internal void Cancel(Component target, string? method)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _calls[_heap[i].Slot];
            if (c.Target == target && (method == null || c.Method == method)) c.Cancelled = true;
        }
    }

    internal bool IsPending(Component target, string method)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _calls[_heap[i].Slot];
            if (c.Target == target && !c.Cancelled && c.Method == method) return true;
        }
        return false;
    }

    /// <summary>Forgets the calls of destroyed components and cancelled calls.</summary>
    internal void DropDestroyed()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (Live(_heap[i].Slot)) _heap[w++] = _heap[i];
            else Release(_heap[i].Slot);
        }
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
            int slot = top.Slot;
            if (!Live(slot)) { Pop(); Release(slot); continue; }
            ref var call = ref _calls[slot];
            if (top.Due > now || call.Frame >= frame) break;
            var target = call.Target!;
            var run = call.Run!;
            var method = call.Method!;
            if (call.Period > 0f)
            {
                top.Due += call.Period;
                SiftDown(0);
            }
            else { Pop(); Release(slot); }
            _world.CallbackGuard(target, method, run);
        }
    }

    void Pop()
    {
        _count--;
        if (_count > 0) { _heap[0] = _heap[_count]; SiftDown(0); }
    }

    static bool Less(in Key a, in Key b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    void SiftUp(int i)
    {
        var k = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(k, _heap[p])) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = k;
    }

    void SiftDown(int i)
    {
        var k = _heap[i];
        int half = _count >> 1;
        while (i < half)
        {
            int c = 2 * i + 1, r = c + 1;
            if (r < _count && Less(_heap[r], _heap[c])) c = r;
            if (!Less(_heap[c], k)) break;
            _heap[i] = _heap[c];
            i = c;
        }
        _heap[i] = k;
    }
}
