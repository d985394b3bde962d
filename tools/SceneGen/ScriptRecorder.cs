using System.Globalization;
using System.Numerics;
using System.Text;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game;
using Swerve.Game.Feedback;
using Swerve.Game.Race;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Swerve.Testing;

namespace Swerve.SceneGen;

/// <summary>
/// Records input scripts (docs/input-script.md) of a fresh install's first race of "Map-01",
/// played headless at the fixed 1/60 s a scripted run uses, so that the window tests can replay
/// them: one won by the lane bot on the keys A and D, one driven straight into the obstacles.
/// </summary>
public static class ScriptRecorder
{
    sealed class Keys : IInputSource
    {
        public bool A, D;
        public Vector2? Finger;
        Vector2 _last;
        public void Sample(InputState input, long frame)
        {
            if (Finger is { } f) _last = f;
            input.SetFinger(0, Finger.HasValue, _last);   // a finger comes up where it was
            input.EndPointers();
            input.SetKey(Key.A, A);
            input.SetKey(Key.D, D);
        }
    }

    sealed class Recorder
    {
        public readonly StringBuilder Text = new();
        public readonly HeadlessHost Host;
        public readonly Keys Input = new();
        int _wait;

        public Recorder(string assetsDir)
        {
            var host = new HeadlessHost(GameSetup.LoadAssets(assetsDir, new SoundBank()), new MemoryStore(), 1);
            GameServices.Install(host.World, GameSetup.LoadSettings(assetsDir));
            host.World.InputSource = Input;
            Host = host.Boot();
        }

        public World World => Host.World;

        public void Frame() { Host.Step(); _wait++; }

        void Flush() { if (_wait > 0) Text.Append("wait ").Append(_wait).Append('\n'); _wait = 0; }

        public void Line(string line) { Flush(); Text.Append(line).Append('\n'); }

        /// <summary>Clicks the middle of a shown element: down for three frames, then up.</summary>
        public void Click(SceneObject target)
        {
            // A panel's card eases into place when it is shown: press where the button comes to rest.
            for (int i = 0; i < 120 && !Settled(target); i++) Frame();
            var r = UIRect.ScreenRect(target)!.Value;
            var p = new Vector2(MathF.Round(r.Center.X), MathF.Round(r.Center.Y));
            Line(string.Create(CultureInfo.InvariantCulture, $"down {p.X} {p.Y}"));
            Input.Finger = p;
            for (int i = 0; i < 3; i++) Frame();
            Line("up");
            Input.Finger = null;
            Frame();
        }

        public void Keys(bool a, bool d)
        {
            if (a != Input.A) { Line(a ? "key A down" : "key A up"); Input.A = a; }
            if (d != Input.D) { Line(d ? "key D down" : "key D up"); Input.D = d; }
        }

        static bool Settled(SceneObject o)
        {
            for (var t = o.Transform; t != null; t = t.Parent)
                if (t.Object.GetComponent<PanelIntro>() is { } intro && !intro.Done) return false;
            return true;
        }

        public long FrameNumber => World.Time.FrameCount;

        public void Until(Func<bool> condition, int max = 2000)
        {
            for (int i = 0; i < max && !condition(); i++) Frame();
            if (!condition()) throw new InvalidOperationException("the recorded run did not get there");
        }

        public string Finish() { Flush(); return Text.ToString(); }
    }

    static SceneObject Path(World w, string path) => w.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>The won race: the steering choice, the lane bot on the keys, the final menu, then the next map.</summary>
    public static string Win(string assetsDir)
    {
        var r = new Recorder(assetsDir);
        r.Line("# A fresh install's first race of Map-01, won on the keys A and D (recorded by tools/SceneGen).");
        r.Until(() => r.World.Scenes.ActiveSceneName == "Map-01" && Path(r.World, "Canvas/ControlChoice").ActiveInHierarchy);
        r.Frame();
        r.Click(Path(r.World, "Canvas/ControlChoice/Card/Buttons"));
        var car = r.World.Find("Player")!.GetComponent<CarEngine>()!;
        var race = r.World.FindComponents<MapMenuHandler>().Single();
        var bot = new LaneBot(Maps.Plan(Maps.All[0]), car);
        for (int guard = 0; !race.mapFinished; guard++)
        {
            if (car.Lose || guard > 20_000) throw new InvalidOperationException($"the recorded race crashed at z {car.Transform.Position.Z}");
            var (left, right) = bot.Decide();
            r.Keys(left, right);
            r.Frame();
        }
        r.Keys(false, false);
        for (int i = 0; i < 90; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: the final menu");
        r.Click(Path(r.World, "Canvas/FinalMenu/Card/Next"));
        r.Until(() => r.World.Scenes.ActiveSceneName == "Map-02");
        for (int i = 0; i < 20; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: Map-02 on its power-ups");
        return r.Finish();
    }

    /// <summary>The lost race: the steering choice, straight on until the shield is spent and the car
    /// crashes, the lose menu with its video offer, then the video.</summary>
    public static string Crash(string assetsDir)
    {
        var r = new Recorder(assetsDir);
        r.Line("# A fresh install's first race of Map-01, driven straight into the obstacles (recorded by tools/SceneGen).");
        r.Until(() => r.World.Scenes.ActiveSceneName == "Map-01" && Path(r.World, "Canvas/ControlChoice").ActiveInHierarchy);
        r.Frame();
        r.Click(Path(r.World, "Canvas/ControlChoice/Card/Buttons"));
        // One short steer, as the first race asks, so the obstacles begin; then straight on.
        r.Keys(false, true);
        for (int i = 0; i < 10; i++) r.Frame();
        r.Keys(false, false);
        var video = Path(r.World, "Canvas/LoseMenu/Card/Video");
        r.Until(() => video.ActiveInHierarchy, 4000);
        for (int i = 0; i < 40; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: the lose menu offers a video continue");
        r.Click(video);
        var service = r.World.GetService<Swerve.Game.Ads.SimulatedVideoService>()!;
        r.Until(() => service.IsShowing);
        for (int i = 0; i < 60; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: the video plays");
        return r.Finish();
    }
}
