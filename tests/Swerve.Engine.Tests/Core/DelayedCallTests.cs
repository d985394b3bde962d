/*
 * Checks when delayed and repeating calls run, by stepping a world by hand and reading the probe's
 * counter or its event list. The constructor boots a one-object scene for each test, and Dispose
 * removes its temporary assets. Time moves only through Frame, so the outcomes follow from the
 * frame lengths.
 */
using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Engine.Tests.Core;

/// <summary>
/// Probe.Events is static; classes in one xUnit collection do not run in parallel, so they cannot
/// mix their events.
/// </summary>
[Collection("Probe")]
public class DelayedCallTests : IDisposable
{
    readonly TempAssets _assets = new();
    readonly World _world;
    readonly Probe _probe;

    public DelayedCallTests()
    {
        Probe.Events.Clear();
        _assets.Manifest("S").Scene("S", """[ { "name": "P", "components": [ { "type": "Probe" } ] } ]""");
        var host = _assets.Host();
        host.Boot();
        _world = host.World;
        // This frame lets the start-up events happen before the list is cleared again.
        _world.Frame(0.01f);
        _probe = _world.Find("P")!.GetComponent<Probe>()!;
        Probe.Events.Clear();
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void A_delayed_call_waits_while_the_time_scale_is_0()
    {
        _probe.Invoke(nameof(Probe.Tick), 0.1f);
        _world.Time.TimeScale = 0f;
        // These frames add no scaled time, so the full 0.1 s is still to wait and takes two frames
        // of 0.05 afterwards.
        for (int i = 0; i < 100; i++) _world.Frame(0.05f);
        Assert.Equal(0, _probe.Counter);
        _world.Time.TimeScale = 1f;
        _world.Frame(0.05f);
        Assert.Equal(0, _probe.Counter);
        _world.Frame(0.05f);
        Assert.Equal(1, _probe.Counter);
    }

    [Fact]
    public void A_call_with_delay_0_runs_in_the_next_frame_even_when_asked_for_by_a_delayed_call()
    {
        _probe.Invoke(nameof(Probe.Tick), 0f);
        Assert.Equal(0, _probe.Counter);
        _world.Frame(0.01f);
        Assert.Equal(1, _probe.Counter);

        _probe.Invoke(nameof(Probe.TickZero), 0f);    // asks for Tick with delay 0 from inside a delayed call
        _world.Frame(0.01f);
        // TickZero ran in this frame, but the Tick it asked for waits for the next one, or
        // zero-delay calls could chain without end inside a frame.
        Assert.Equal(1, _probe.Counter);
        _world.Frame(0.01f);
        Assert.Equal(2, _probe.Counter);
    }

    [Fact]
    public void Repeating_calls_run_every_period_and_end_with_cancel_or_destroy()
    {
        _probe.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.2f);
        for (int i = 0; i < 50; i++) _world.Frame(0.02f);   // 1 s: due at 0.1, 0.3, 0.5, 0.7, 0.9
        Assert.Equal(5, _probe.Counter);
        Assert.True(_probe.IsInvoking(nameof(Probe.Tick)));
        _probe.CancelInvoke(nameof(Probe.Tick));
        for (int i = 0; i < 50; i++) _world.Frame(0.02f);
        Assert.Equal(5, _probe.Counter);

        _probe.InvokeRepeating(nameof(Probe.Tick), 0f, 0.1f);
        // The first call is due at once and still runs in the frame that ends the object, taking
        // the counter from 5 to 6; the repeat due 0.1 s later must be dropped from the queue.
        _world.Destroy(_probe.Object);
        _world.Frame(0.05f);                    // the object lives to the end of this frame
        Assert.Equal(6, _probe.Counter);
        for (int i = 0; i < 20; i++) _world.Frame(0.05f);
        Assert.Equal(6, _probe.Counter);
        Assert.Equal(0, _world.Invoker.PendingCount);
    }

    [Fact]
    public void Due_calls_run_in_due_order_then_in_the_order_asked()
    {
        var second = _world.CreateObject("Q").AddComponent<Probe>();
        second.Label = "Q";
        _probe.Invoke(nameof(Probe.Tick), 0.05f);
        second.Invoke(nameof(Probe.Tick), 0.03f);
        _probe.Invoke(nameof(Probe.TickZero), 0.03f);
        // One long frame makes all three due together: the two at 0.03 come first in the order
        // asked, then the one at 0.05, though it was asked for first.
        _world.Frame(0.1f);
        var ticks = Probe.Events.Where(e => e.Contains("Tick")).Select(e => e[(e.IndexOf(':') + 1)..]).ToArray();
        Assert.Equal(new[] { "Q.Tick", "P.TickZero", "P.Tick" }, ticks);
    }

    [Fact]
    public void A_call_by_a_name_that_is_not_a_public_method_fails_at_once()
    {
        var ex = Assert.Throws<MissingMethodException>(() => _probe.Invoke("NoSuchMethod", 1f));
        Assert.Contains("NoSuchMethod", ex.Message);
    }
}
