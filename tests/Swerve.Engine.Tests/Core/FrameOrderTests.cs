/*
 * Runs a world frame by frame and checks which component callbacks come, and in what order. Most
 * tests boot a scene from a piece of JSON, or add objects to an empty one, call Frame with a
 * chosen length, and read what the Probe components noted in Probe.Events as
 * "frame:label.callback". That list is static, so the constructor empties it before each test, the
 * tests share one collection that runs alone, and many tests clear it again after the set-up.
 * Switcher and Thrower are components that change or break the loop while it runs.
 */
using System.Globalization;
using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Engine.Tests.Core;

[Collection("Probe")]
public class FrameOrderTests : IDisposable
{
    readonly TempAssets _assets = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so events left by the case before are
    /// dropped here.
    /// </summary>
    public FrameOrderTests() => Probe.Events.Clear();
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Takes the scene's objects as a JSON array and returns the world after booting. Awake and
    /// OnEnable of shown components have then already run, under frame 0, so a test about frames
    /// alone clears the events first.
    /// </summary>
    World Boot(string objects)
    {
        _assets.Manifest("S").Scene("S", objects);
        var host = _assets.Host();
        host.Boot();
        return host.World;
    }

    /// <summary>An input source that notes what the frame told it before the frame ran.</summary>
    sealed class StepWatch : Swerve.Engine.Input.IInputSource
    {
        public bool NoStep;
        /// <summary>
        /// Runs inside Frame, before the steps are taken, so it keeps what was announced; the test
        /// compares that with the steps really taken once Frame has returned.
        /// </summary>
        public void Sample(Swerve.Engine.Input.InputState input, long frame) => NoStep = input.NoStepThisFrame;
    }

    // The input knows, before the frame, whether the frame will take a physics step: frames of 60
    // and 144 a second, slow motion, a frame over the longest one, and a game standing still.
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 60f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(1f / 60f, 0f)]
    public void The_input_is_told_whether_the_frame_takes_a_physics_step(float frame, float timeScale)
    {
        var world = Boot("[]");
        var watch = new StepWatch();
        world.InputSource = watch;
        world.Time.TimeScale = timeScale;
        // Many frames are needed to see both answers: 1/144 s is about a third of a 0.02 s step,
        // so roughly two frames in three take none, while at 1/60 s it is one in six.
        for (int i = 0; i < 300; i++)
        {
            world.Frame(frame);
            // With a time scale of 0 no step is taken either, yet the flag must stay false: it is
            // set only for a running game whose frame falls between two steps.
            Assert.Equal(timeScale > 0f && world.Time.FixedStepsThisFrame == 0, watch.NoStep);
        }
    }

    [Fact]
    public void Creation_then_start_before_the_first_frame_callbacks_in_frame_order()
    {
        var world = Boot("""[ { "name": "P", "components": [ { "type": "Probe" } ] } ]""");
        Assert.Equal(new[] { "0:P.Awake", "0:P.OnEnable" }, Probe.Events);
        Probe.Events.Clear();
        // A frame of 0.02 s is as long as one fixed step, so FixedUpdate comes exactly once.
        world.Frame(0.02f);
        Assert.Equal(new[] { "1:P.Start", "1:P.FixedUpdate", "1:P.Update", "1:P.LateUpdate" }, Probe.Events);
    }

    [Fact]
    public void Hiding_and_showing_call_back_at_once_and_destroy_waits_for_the_end_of_the_frame()
    {
        // The probe sits on a child, so its callbacks show that hiding, showing and destroying the
        // parent reach the objects below it.
        var world = Boot("""[ { "name": "Root", "children": [ { "name": "P", "components": [ { "type": "Probe" } ] } ] } ]""");
        world.Frame(0.01f);
        var root = world.Find("Root")!;
        var probe = world.FindIncludingHidden("P")!.GetComponent<Probe>()!;
        Probe.Events.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "1:P.OnDisable" }, Probe.Events);
        Assert.False(probe.IsActiveAndEnabled);
        // This second 0.01 s makes a whole fixed step due while the probe is hidden, which is why
        // frame 3 below lists no FixedUpdate.
        world.Frame(0.01f);
        Assert.Single(Probe.Events);            // no frame callbacks while hidden
        root.SetActive(true);
        Assert.Equal("2:P.OnEnable", Probe.Events[^1]);

        Probe.Events.Clear();
        world.Destroy(root);
        Assert.False(probe.IsDestroyed);        // still there until the end of the frame
        world.Frame(0.01f);
        Assert.Equal(new[] { "3:P.Update", "3:P.LateUpdate", "3:P.OnDisable", "3:P.OnDestroy" }, Probe.Events);
        Assert.True(probe.IsDestroyed);
        Assert.Null(world.FindIncludingHidden("P"));
    }

    [Fact]
    public void Removed_objects_get_no_callbacks_and_leave_the_object_list_while_the_rest_keep_their_order()
    {
        // Removals are swept from the frame's lists only now and then: between sweeps the frame
        // must still skip them, and the object list must never show them.
        var world = Boot("[]");
        var probes = new List<Probe>();
        for (int i = 0; i < 100; i++)
        {
            var p = world.CreateObject("P" + i).AddComponent<Probe>();
            // The label stands in the events where the object's name would, so the last check can
            // look for the bare number.
            p.Label = i.ToString(CultureInfo.InvariantCulture);
            probes.Add(p);
        }
        world.Frame(0.01f);
        var alive = new List<int>(Enumerable.Range(0, 100));
        for (int frame = 0; frame < 30; frame++)
        {
            // The moving index spreads the removals over the list: 0 goes first, then 8, 16 and
            // 24.
            int gone = alive[(frame * 7) % alive.Count];
            world.Destroy(probes[gone].Object);
            alive.Remove(gone);
            world.Frame(0.01f);
            Assert.DoesNotContain(world.Objects, o => o.IsDestroyed);
            Assert.Equal(alive.Select(i => "P" + i), world.Objects.Select(o => o.Name));
        }
        Probe.Events.Clear();
        world.Frame(0.01f);
        // Frame 32 is the first frame, the 30 with a removal, and this one. The dot in ".Update"
        // keeps FixedUpdate and LateUpdate out of the comparison.
        Assert.Equal(alive.Select(i => $"32:{i}.Update"), Probe.Events.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Writes into the list it is given in the probes' own format; handed Probe.Events itself, its
    /// lines fall between theirs in the order of the calls.
    /// </summary>
    sealed class Step(List<string> log, World world) : IWorldStep
    {
        public void FixedStep() => log.Add($"{world.Time.FrameCount}:step.FixedStep");
        public void Update() => log.Add($"{world.Time.FrameCount}:step.Update");
    }

    [Fact]
    public void A_world_step_runs_before_the_fixed_callbacks_and_after_the_frame_callbacks()
    {
        var world = Boot("""[ { "name": "P", "components": [ { "type": "Probe" } ] } ]""");
        world.AddStep(new Step(Probe.Events, world));
        Probe.Events.Clear();
        world.Frame(0.02f);
        Assert.Equal(new[] { "1:P.Start", "1:step.FixedStep", "1:P.FixedUpdate", "1:P.Update", "1:step.Update", "1:P.LateUpdate" }, Probe.Events);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_before_its_own_first_callback()
    {
        var world = Boot("[]");
        world.Frame(0.01f);
        var o = world.CreateObject("Late");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "1:Late.Awake", "1:Late.OnEnable" }, Probe.Events);
        // With the earlier 0.01 s a fixed step is due in this frame, so FixedUpdate is the
        // component's first frame callback and Start has to come before it.
        world.Frame(0.02f);
        Assert.Equal("2:Late.Start", Probe.Events[2]);
        Assert.Equal("2:Late.FixedUpdate", Probe.Events[3]);
    }

    [Theory]
    [InlineData(1.0f, 100, 1f / 60f, 83)]   // 100 frames of 1/60 s = 1.667 s → 83 steps of 0.02 s
    [InlineData(0.5f, 100, 1f / 60f, 41)]   // half speed: 0.833 s of game time → 41 steps
    [InlineData(0.0f, 100, 1f / 60f, 0)]
    [InlineData(1.0f, 3, 1.0f, 50)]         // frames are cut to 1/3 s: 1 s of game time
    public void Fixed_steps_come_every_0_02_s_of_game_time(float scale, int frames, float frameTime, int steps)
    {
        var world = Boot("""[ { "name": "P", "components": [ { "type": "Probe" } ] } ]""");
        world.Time.TimeScale = scale;
        Probe.Events.Clear();
        for (int i = 0; i < frames; i++) world.Frame(frameTime);
        Assert.Equal(steps, Probe.Events.Count(e => e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // Fixed time counts whole steps only: after 1.667 s of play it stands at 83 * 0.02 = 1.66
        // s.
        Assert.Equal(steps * 0.02, world.Time.FixedTime, 4);
    }

    [Theory]
    // What a frame callback shows or hides counts in the same loop for the components after it,
    // and from the next frame for those before it; a callback that throws after doing so too.
    [InlineData(true, false, true, false, new[] { "1:B.Start", "1:B.Update" })]
    [InlineData(true, true, false, false, new string[0])]
    [InlineData(false, false, true, false, new[] { "1:B.Start", "2:B.Update" })]
    [InlineData(true, false, true, true, new[] { "1:B.Start", "1:B.Update" })]
    public void What_a_callback_shows_or_hides_counts_in_the_same_loop_after_it(bool switcherFirst, bool startShown, bool show, bool thenThrow, string[] expected)
    {
        // The flags are spelled out because C# writes a bool as "True", which is not JSON. In
        // these strings a doubled brace inserts a value and a single one is plain text.
        string b = $$"""{ "name": "B", "active": {{(startShown ? "true" : "false")}}, "components": [ { "type": "Probe" } ] }""";
        string a = $$"""{ "name": "A", "components": [ { "type": "Switcher", "Target": "B", "Show": {{(show ? "true" : "false")}}, "ThenThrow": {{(thenThrow ? "true" : "false")}} } ] }""";
        // Others around them, so the loop has hidden and running components on both sides.
        string others = """{ "name": "Q", "components": [ { "type": "Probe", "Label": "Q" } ] }, { "name": "H", "active": false, "components": [ { "type": "Probe", "Label": "H" } ] }""";
        // The order in the scene is the order of the loop, so placing A before or after B decides
        // whether the loop has already passed B when A switches it.
        var world = Boot($"[ {others}, {(switcherFirst ? a : b)}, {others}, {(switcherFirst ? b : a)}, {others} ]");
        world.ThrowOnCallbackError = false;
        // A case that starts shown plays one more frame first, so its two watched frames are 2 and
        // 3 instead of 1 and 2.
        if (startShown) world.Frame(0.01f);
        Probe.Events.Clear();
        world.Frame(0.01f);
        world.Frame(0.01f);
        long first = world.Time.FrameCount - 1;
        // Keeps B's Start and Update and renumbers the watched frames to 1 and 2. The first must
        // be renumbered before the second: the other way round, 3 would become 2 and then 1.
        var seen = Probe.Events.Where(e => e.Contains(":B.") && (e.EndsWith("Update", StringComparison.Ordinal) || e.EndsWith("Start", StringComparison.Ordinal)) && !e.EndsWith("FixedUpdate", StringComparison.Ordinal) && !e.EndsWith("LateUpdate", StringComparison.Ordinal))
            .Select(e => e.Replace($"{first}:", "1:").Replace($"{first + 1}:", "2:")).ToArray();
        // Only the beginning is compared, since B goes on updating. When B comes before A, it
        // still starts in frame 1, but its first Update waits for frame 2.
        if (!show) Assert.Empty(seen);
        else Assert.Equal(expected, seen.Take(expected.Length).ToArray());
        // The scene holds three objects named Q, and each must update in the first watched frame,
        // even when the switcher throws between them.
        Assert.Equal(3, Probe.Events.Count(e => e.EndsWith(":Q.Update", StringComparison.Ordinal) && e.StartsWith($"{first}:", StringComparison.Ordinal)));
        Assert.DoesNotContain(Probe.Events, e => e.Contains(":H."));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        // Bad stands before P, so P's Update shows that the loop went on past the exception.
        var world = Boot("""[ { "name": "Bad", "components": [ { "type": "Thrower" } ] }, { "name": "P", "components": [ { "type": "Probe" } ] } ]""");
        world.ThrowOnCallbackError = false;
        world.Frame(0.01f);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("error: Thrower.Update on 'Bad'", StringComparison.Ordinal));
        Assert.Contains("1:P.Update", Probe.Events);
    }
}

/// <summary>Shows or hides its target in its first frame callback, and may throw right after.</summary>
public sealed class Switcher : Component
{
    public SceneObject? Target;
    public bool Show, ThenThrow;
    bool _done;

    protected override void Update()
    {
        if (_done) return;
        // Set before the switch and the throw, so a call that throws is not repeated in the next
        // frame.
        _done = true;
        Target!.SetActive(Show);
        if (ThenThrow) throw new InvalidOperationException("after the switch");
    }
}

public sealed class Thrower : Component
{
    protected override void Update() => throw new InvalidOperationException("boom");
}

/// <summary>
/// Classes in this collection run one after another, and DisableParallelization keeps other
/// collections from running beside them, so nothing else writes to the static event list meanwhile.
/// </summary>
[CollectionDefinition("Probe", DisableParallelization = true)]
public class ProbeCollection;
