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
using Swerve.MapPlans;

namespace Swerve.Testing;

/// <summary>
/// A fresh install of the real game played headless at the fixed 1/60 s of a scripted run, writing
/// what it presses as an input script (docs/input-script.md): the mouse as finger 0 and the keys
/// A and D, with "wait N" for the frames between. The scene generator records the window tests'
/// scripts with it, and the race benchmark its check race.
/// </summary>
public sealed class ScriptSession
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

    readonly StringBuilder _text = new();
    readonly Keys _input = new();
    int _wait;

    /// <summary>A fresh install on a store in memory, booted into <paramref name="scene"/> (null: the start-up scene).</summary>
    public ScriptSession(string assetsDir, int seed, string? scene = null)
    {
        var host = new HeadlessHost(GameSetup.LoadAssets(assetsDir, new SoundBank()), new MemoryStore(), seed);
        GameServices.Install(host.World, GameSetup.LoadSettings(assetsDir));
        host.World.InputSource = _input;
        Host = host.Boot(scene);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public long FrameNumber => World.Time.FrameCount;

    public void Frame() { Host.Step(); _wait++; }

    void Flush() { if (_wait > 0) _text.Append("wait ").Append(_wait).Append('\n'); _wait = 0; }

    public void Line(string line) { Flush(); _text.Append(line).Append('\n'); }

    public SceneObject At(string path) => World.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>Clicks the middle of a shown element: down for three frames, then up.</summary>
    public void Click(SceneObject target)
    {
        // A panel's card eases into place when it is shown: press where the button comes to rest.
        for (int i = 0; i < 120 && !Settled(target); i++) Frame();
        var r = UIRect.ScreenRect(target)!.Value;
        var p = new Vector2(MathF.Round(r.Center.X), MathF.Round(r.Center.Y));
        Line(string.Create(CultureInfo.InvariantCulture, $"down {p.X} {p.Y}"));
        _input.Finger = p;
        for (int i = 0; i < 3; i++) Frame();
        Line("up");
        _input.Finger = null;
        Frame();
    }

    /// <summary>Holds or releases the keys A and D, writing the changes.</summary>
    public void Steer(bool a, bool d)
    {
        if (a != _input.A) { Line(a ? "key A down" : "key A up"); _input.A = a; }
        if (d != _input.D) { Line(d ? "key D down" : "key D up"); _input.D = d; }
    }

    /// <summary>The lane bot steers the car of <paramref name="map"/> on the keys to its finish, then lets go.</summary>
    public void DriveToFinish(string map)
    {
        var car = World.Find("Player")!.GetComponent<CarEngine>()!;
        var race = World.FindComponents<MapMenuHandler>().Single();
        var bot = new LaneBot(Maps.Plan(Maps.All.Single(m => m.Name == map)), car);
        for (int guard = 0; !race.mapFinished; guard++)
        {
            if (car.Lose || guard > 20_000) throw new InvalidOperationException($"the recorded race crashed at z {car.Transform.Position.Z}");
            var (left, right) = bot.Decide();
            Steer(left, right);
            Frame();
        }
        Steer(false, false);
    }

    static bool Settled(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<PanelIntro>() is { } intro && !intro.Done) return false;
        return true;
    }

    public void Until(Func<bool> condition, int max = 2000)
    {
        for (int i = 0; i < max && !condition(); i++) Frame();
        if (!condition()) throw new InvalidOperationException("the recorded run did not get there");
    }

    /// <summary>The script written so far.</summary>
    public string Finish() { Flush(); return _text.ToString(); }
}
