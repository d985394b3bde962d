using System.Numerics;
using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The mouse button's presses and releases wait for a frame that takes a physics step: the car
/// reads the touches in its physics steps, and only a touch's first frame tells it where a drag
/// began, so on a display faster than the steps (or at 60 frames a second, one frame in six) a
/// drag that began in a frame without a step never steered.
/// </summary>
public sealed class PressTimingTests
{
    /// <summary>
    /// Frames as the mouse has them, each "d" (button down) or "u" (up) and "+" (the frame takes a
    /// physics step) or "-" (it takes none), against what the game sees after each frame: "D" a
    /// press beginning, "d" the button held, "u" up.
    /// </summary>
    [Theory]
    [InlineData("u+ d- d+", "u u D")]            // a press in a frame without a step waits for the next
    [InlineData("d+ u- u+", "D d u")]            // so does a release
    [InlineData("d+ u+ d- d- d+", "D u u u D")]  // at 144 frames a second a press may wait two frames
    [InlineData("d- u- u+", "u D u")]            // a click shorter than the wait is not lost
    [InlineData("d+ u- d- d+", "D d u D")]       // nor a release shorter than it
    [InlineData("d+ d- d- u+", "D d d u")]       // nothing changes, nothing waits
    public void A_press_or_release_waits_for_a_frame_that_takes_a_physics_step(string frames, string seen)
    {
        var input = new InputState();
        var timing = new PressTiming();
        var got = new List<string>();
        var pressedAt = new List<float>();
        float x = 100;
        double now = 0;
        foreach (var f in frames.Split(' '))
        {
            input.BeginFrame();
            x += 10;
            now += 1.0 / 144;
            timing.Report(input, 0, f[0] == 'd', new Vector2(x, 500), noStep: f[1] == '-', now);
            var began = input.Touches.Where(t => t.FingerId == 0 && t.Phase == TouchPhase.Began).ToList();
            pressedAt.AddRange(began.Select(t => t.Position.X));
            got.Add(began.Count > 0 ? "D" : input.IsFingerDown(0) ? "d" : "u");
        }
        Assert.Equal(seen, string.Join(" ", got));
        // A press that waited begins where the button went down (the drag's start for the car).
        if (frames.StartsWith("u+ d-", StringComparison.Ordinal)) Assert.Equal(120f, pressedAt.Single());
    }

    // However fast the frames come (no frame-rate cap), a press waits no longer than its limit.
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 1000)]
    public void A_press_waits_no_longer_than_its_limit(double frame)
    {
        var input = new InputState();
        var timing = new PressTiming();
        double now = 0;
        while (!input.IsFingerDown(0) && now < 1)
        {
            now += frame;
            input.BeginFrame();
            timing.Report(input, 0, true, new Vector2(100, 500), noStep: true, now);
        }
        Assert.InRange(now, PressTiming.MaxWait, PressTiming.MaxWait + 2 * frame);
    }

    /// <summary>The mouse as the window reports it: the button held from a frame on, dragged left.</summary>
    sealed class Mouse(bool timed) : IInputSource
    {
        public Vector2? At;
        readonly PressTiming _timing = new();

        public void Sample(InputState input, long frame)
        {
            _timing.Report(input, 0, At != null, At ?? new Vector2(250, 900), timed && input.NoStepThisFrame, frame / 144.0);
            input.EndPointers();
        }
    }

    static readonly Lazy<Swerve.Engine.Data.AssetDatabase> Assets = new(() => GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank()));

    /// <summary>How far left the car got after a drag of 150 pixels to the left that began
    /// <paramref name="offset"/> frames into a run of 144 frames a second.</summary>
    static float DragLeft(int offset, bool timed)
    {
        var host = new HeadlessHost(Assets.Value, new MemoryStore(), 3);
        var mouse = new Mouse(timed);
        host.World.InputSource = mouse;
        host.World.CreateObject("RankSlider");
        host.World.Instantiate(host.World.Template("PlayerSet"));
        var car = host.World.Find("Player")!.GetComponent<CarEngine>()!;
        car.SliderTouchCtrl = true;
        const float frame = 1f / 144f;
        host.RunFrames(1 + offset, frame);
        mouse.At = new Vector2(400, 900);
        host.Step(frame);
        mouse.At = new Vector2(250, 900);
        host.RunFrames(100, frame);
        return car.CarObject!.Transform.Position.X;
    }

    [Fact]
    public void A_drag_steers_the_car_whichever_frame_it_begins_in()
    {
        // At 144 frames a second two frames in three take no physics step; seven starting frames
        // cover every place of a step among the frames.
        var missed = Enumerable.Range(0, 7).Where(o => DragLeft(o, timed: true) > -0.5f).ToList();
        Assert.True(missed.Count == 0, $"drags that began {string.Join(", ", missed)} frames in did not steer");
        // The window as it was: the same drags, the press not waiting, miss in some frames.
        Assert.Contains(Enumerable.Range(0, 7), o => DragLeft(o, timed: false) > -0.5f);
    }
}
