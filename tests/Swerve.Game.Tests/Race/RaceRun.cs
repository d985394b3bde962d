using System.Numerics;
using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.Race;
using Swerve.Game.Track;
using Swerve.MapPlans;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>Releases the back key in the frames it is asked for.</summary>
sealed class BackKey : IInputSource
{
    public bool Pending;

    public void Sample(InputState input, long frame)
    {
        input.EndPointers();
        if (Pending) { input.ReleaseBack(); Pending = false; }
    }
}

/// <summary>A headless race on a real map scene, with the panels reached by their paths.</summary>
sealed class RaceRun
{
    public readonly IPlayerStore Store;
    public readonly HeadlessHost Host;
    public readonly BackKey Back = new();
    public World World => Host.World;
    public SimulatedVideoService Video => World.GetService<SimulatedVideoService>()!;

    RaceRun(IPlayerStore store, HeadlessHost host)
    {
        Store = store;
        Host = host;
        World.InputSource = Back;
    }

    /// <summary>The values a first start-up writes, and a started first race.</summary>
    public static MemoryStore Installed(int tutorial = 1, string control = "LeftRight")
    {
        var store = FirstRun.Write(new MemoryStore());
        store.SetInt("Tutorial", tutorial);
        store.SetString("Control", control);
        return store;
    }

    /// <summary>Opens a map scene directly on <paramref name="store"/> and runs its first frame.</summary>
    public static RaceRun Map(string map, IPlayerStore? store = null, int seed = 1, Action<World>? setUp = null)
    {
        store ??= Installed();
        var host = GameKit.Host(store, seed);
        setUp?.Invoke(host.World);
        var run = new RaceRun(store, host.Boot(map));
        run.Host.Step();
        return run;
    }

    /// <summary>A run that boots the start-up scene on <paramref name="store"/> and waits for <paramref name="scene"/>.</summary>
    public static RaceRun Startup(IPlayerStore store, string scene)
    {
        var run = new RaceRun(store, GameKit.Host(store).Boot());
        Assert.True(run.Host.RunUntil(() => run.World.Scenes.ActiveSceneName == scene, 200), $"reached {run.World.Scenes.ActiveSceneName}");
        run.Host.Step();
        return run;
    }

    public MapMenuHandler Race => World.FindComponents<MapMenuHandler>().Single();
    public CarEngine Car => World.Find("Player")!.GetComponent<CarEngine>()!;
    public AudioSource Music => World.Find("LocalMapSet")!.GetComponent<AudioSource>()!;
    public float TimeScale => World.Time.TimeScale;

    /// <summary>The object at a path from a root object ("Canvas/LoseMenu/Card/Video"), shown or hidden.</summary>
    public SceneObject At(string path) => World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    public bool Shown(string canvasPath) => At("Canvas/" + canvasPath).ActiveInHierarchy;

    public string Text(string canvasPath) => At("Canvas/" + canvasPath).GetComponent<TextLabel>()!.Text;

    /// <summary>Clicks a shown button of the race canvas as a player would (its whole OnClick list), then
    /// runs a frame. The press must reach it: the topmost element under the button's middle belongs
    /// to this button, not to a panel or a button over it.</summary>
    public void Press(string canvasPath)
    {
        var o = At("Canvas/" + canvasPath);
        Assert.True(o.ActiveInHierarchy, $"'{o.Path}' is not shown");
        var button = o.GetComponent<Button>()!;
        Assert.True(button.Interactable);
        var rect = UIRect.ScreenRect(o) ?? throw new Xunit.Sdk.XunitException($"'{o.Path}' has no place on the screen");
        var hit = World.System<UISystem>().HitTest(rect.Center);
        var reached = hit;
        while (reached != null && reached.GetComponent<Button>() is not { IsActiveAndEnabled: true }) reached = reached.Parent;
        Assert.True(reached == o, $"a press on '{o.Path}' reaches '{reached?.Path ?? hit?.Path ?? "nothing"}'");
        button.Click();
        Host.Step();
    }

    public void PressBack() { Back.Pending = true; Host.Step(); }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Moves the car to <paramref name="percent"/> of the race length.</summary>
    public void MoveTo(float percent)
    {
        var player = World.Find("Player")!;
        var p = player.Transform.Position;
        player.Transform.Position = new Vector3(p.X, p.Y, Race.maxValue * percent / 100f);
    }

    /// <summary>The car is lost exactly at <paramref name="percent"/> of the track (stopped there, so
    /// the offer is read at that point), and a frame runs.</summary>
    public void LoseAt(float percent)
    {
        MoveTo(percent);
        World.Find("Player")!.GetComponent<Swerve.Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
        Car.Lose = true;
        Host.Step();
    }

    /// <summary>Puts an obstacle just ahead of the car and runs until the car meets it.</summary>
    public void Crash()
    {
        var car = Car;
        var block = World.CreateObject("TestObstacle");
        block.Tag = "Obstacle";
        var at = car.CarObject!.Transform.Position;
        block.Transform.Position = at + new Vector3(0, 0.6f, 0.5f);
        block.AddComponent<Swerve.Engine.Physics.BoxCollider>().Size = new Vector3(2f, 1.2f, 1f);
        bool shield = car._shield;
        Assert.True(Host.RunUntil(() => car.Lose || (shield && !car._shield), 30), "the car met the obstacle");
        World.Destroy(block);
        Host.Step();
    }

    /// <summary>Drives the map with the lane bot until the car has passed the end; false on a crash.</summary>
    public bool DriveToEnd(int maxFrames = 20_000)
    {
        var bot = new LaneBot(Maps.Plan(Maps.All.Single(s => s.Name == World.Scenes.ActiveSceneName)), Car);
        var car = Car;
        var race = Race;
        for (int i = 0; i < maxFrames; i++)
        {
            if (car.Lose) return false;
            if (race.mapFinished) { bot.Release(); return true; }
            bot.Drive();
            Host.Step();
        }
        return false;
    }

    /// <summary>Watches the simulated video that is showing (or about to) to the end and closes it.</summary>
    public void WatchVideo(bool toTheEnd = true)
    {
        var video = Video;
        Assert.True(Host.RunUntil(() => video.IsShowing, 200), "a video is shown");
        if (toTheEnd) Assert.True(Host.RunUntil(() => video.RewardEarned, 600));
        else Host.Step();
        video.Close();
        Host.RunFrames(2);
    }
}
