using BenchmarkDotNet.Attributes;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;

namespace Swerve.Bench;

/// <summary>A component with an empty frame callback, and the same empty work as a plain virtual method.</summary>
public class EmptyBehaviour : Component
{
    public int Ticks;
    protected override void Update() { }
    public virtual void Bare() { }
    /// <summary>The same empty work as a call the JIT may not inline away (the engine's frame makes a real call).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public virtual void BareCall() { }
    public void Tick() => Ticks++;
}

/// <summary>The frame's dispatch of empty frame callbacks against a bare loop of virtual calls over the same objects.</summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmarks
{
    [Params(1_000, 4_000, 100_000)] public int Components;

    World _world = null!;
    EmptyBehaviour[] _array = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Create();
        _array = new EmptyBehaviour[Components];
        for (int i = 0; i < Components; i++) _array[i] = _world.CreateObject("B" + i).AddComponent<EmptyBehaviour>();
        _world.Frame(1f / 60f);   // everything has started
    }

    [Benchmark(Baseline = true)]
    public void BareVirtualLoop()
    {
        var a = _array;
        for (int i = 0; i < a.Length; i++) a[i].Bare();
    }

    /// <summary>The bare loop when each call is a real call (not inlined to nothing).</summary>
    [Benchmark]
    public void BareCallLoop()
    {
        var a = _array;
        for (int i = 0; i < a.Length; i++) a[i].BareCall();
    }

    /// <summary>A whole engine frame: input, time, starts, fixed steps, frame callbacks, delayed calls, late callbacks, removals.</summary>
    [Benchmark]
    public void EngineFrame() => _world.Frame(1f / 60f);
}

/// <summary>Delayed calls: a frame with 10,000 calls waiting, and 10,000 calls falling due in one frame.</summary>
[MemoryDiagnoser]
public class DelayedCallBenchmarks
{
    const int Calls = 10_000;
    World _waiting = null!;
    World _due = null!;
    EmptyBehaviour[] _targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        _waiting = BenchWorld.Create();
        var holder = _waiting.CreateObject("Holder").AddComponent<EmptyBehaviour>();
        for (int i = 0; i < Calls; i++) holder.Invoke(nameof(EmptyBehaviour.Tick), 1e6f + i);
        _waiting.Frame(1f / 60f);

        _due = BenchWorld.Create();
        _targets = new EmptyBehaviour[Calls];
        for (int i = 0; i < Calls; i++) _targets[i] = _due.CreateObject("T" + i).AddComponent<EmptyBehaviour>();
        _due.Frame(1f / 60f);
    }

    /// <summary>One frame with 10,000 calls pending and none due.</summary>
    [Benchmark]
    public void FrameWith10000Waiting() => _waiting.Frame(1f / 60f);

    /// <summary>Asking for 10,000 calls and running them all in the next frame.</summary>
    [Benchmark]
    public void Schedule10000AndRunThem()
    {
        for (int i = 0; i < _targets.Length; i++) _targets[i].Invoke(nameof(EmptyBehaviour.Tick), 0f);
        _due.Frame(1f / 60f);
    }
}
