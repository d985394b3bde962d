using System.Globalization;
using System.Numerics;
using System.Text;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Swerve.Testing;

namespace Swerve.Bench;

/// <summary>
/// The yardstick for changes that must not change the game: a fresh install opens a map straight
/// away (<c>--scene</c>), picks the steering buttons and is driven by the lane bot to the finish.
/// <c>record-script</c> writes that race as an input script (recorded on the code of the day);
/// <c>trace</c> replays a script headless with a fixed seed and prints a fingerprint of every
/// object's placement every frame, the object count and the store. Replaying the same script with
/// <c>swerve --headless --scene Map-10 --seed 7 --input ...</c> and <c>--dump-store</c> gives the
/// same store; <c>bench/race-check.sh</c> does both.
/// </summary>
static class RaceCheck
{
    public const int Seed = 7;

    sealed class Keys : IInputSource
    {
        public bool A, D;
        public Vector2? Finger;
        Vector2 _last;
        public void Sample(InputState input, long frame)
        {
            if (Finger is { } f) _last = f;
            input.SetFinger(0, Finger.HasValue, _last);
            input.EndPointers();
            input.SetKey(Key.A, A);
            input.SetKey(Key.D, D);
        }
    }

    static HeadlessHost Host(string map, IInputSource input)
    {
        var dir = GameSetup.FindAssetsDir();
        var host = new HeadlessHost(GameSetup.LoadAssets(dir, new SoundBank()), new MemoryStore(), Seed);
        GameServices.Install(host.World, GameSetup.LoadSettings(dir));
        host.World.InputSource = input;
        return host.Boot(map);
    }

    static SceneObject Path(World w, string path) => w.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);

    public static void Record(string map, string file)
    {
        var keys = new Keys();
        var host = Host(map, keys);
        var world = host.World;
        var text = new StringBuilder($"# A fresh install opens {map} (--scene {map} --seed {Seed}), takes the steering buttons and is driven to the finish by the lane bot (recorded by bench/Swerve.Bench record-script).\n");
        int wait = 0;
        void Frame() { host.Step(); wait++; }
        void Line(string line) { if (wait > 0) text.Append("wait ").Append(wait).Append('\n'); wait = 0; text.Append(line).Append('\n'); }
        var choice = Path(world, "Canvas/ControlChoice");
        for (int i = 0; i < 600 && !choice.ActiveInHierarchy; i++) Frame();
        Frame();
        var r = UIRect.ScreenRect(Path(world, "Canvas/ControlChoice/Card/Buttons"))!.Value;
        var p = new Vector2(MathF.Round(r.Center.X), MathF.Round(r.Center.Y));
        Line(string.Create(CultureInfo.InvariantCulture, $"down {p.X} {p.Y}"));
        keys.Finger = p;
        for (int i = 0; i < 3; i++) Frame();
        Line("up");
        keys.Finger = null;
        Frame();
        var car = world.Find("Player")!.GetComponent<CarEngine>()!;
        var race = world.FindComponents<MapMenuHandler>().Single();
        var bot = new LaneBot(Maps.Plan(Maps.All.Single(m => m.Name == map)), car);
        for (int guard = 0; !race.mapFinished; guard++)
        {
            if (car.Lose || guard > 20_000) throw new InvalidOperationException($"the recorded race crashed at z {car.Transform.Position.Z}");
            var (left, right) = bot.Decide();
            if (left != keys.A) { Line(left ? "key A down" : "key A up"); keys.A = left; }
            if (right != keys.D) { Line(right ? "key D down" : "key D up"); keys.D = right; }
            Frame();
        }
        if (keys.A) Line("key A up");
        if (keys.D) Line("key D up");
        keys.A = keys.D = false;
        for (int i = 0; i < 120; i++) Frame();
        Line($"# frame {world.Time.FrameCount}: the final menu, the rank reward paid");
        File.WriteAllText(file, text.ToString());
        Console.WriteLine($"{file}: {world.Time.FrameCount} frames; run it with --frames {world.Time.FrameCount}");
    }

    /// <summary>Replays the script and prints: frames, objects, a hash of every live object's name,
    /// shown state and world placement, summed over every frame, and the store.</summary>
    public static void Trace(string map, string file, bool everyFrame = false)
    {
        var script = InputScript.Load(file);
        var host = Host(map, script);
        var world = host.World;
        ulong hash = 14695981039346656037UL;
        void Mix(uint v) { hash ^= v; hash *= 1099511628211UL; }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        long frames = script.LastFrame;
        for (long f = 0; f < frames; f++)
        {
            host.Step();
            var objects = world.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                foreach (char ch in o.Name) Mix(ch);
                Mix(o.ActiveInHierarchy ? 1u : 0u);
                var t = o.Transform;
                var pos = t.Position; var rot = t.Rotation; var s = t.LocalScale;
                MixF(pos.X); MixF(pos.Y); MixF(pos.Z);
                MixF(rot.X); MixF(rot.Y); MixF(rot.Z); MixF(rot.W);
                MixF(s.X); MixF(s.Y); MixF(s.Z);
            }
            if (everyFrame) Console.WriteLine(FormattableString.Invariant($"frame {world.Time.FrameCount}: {hash:x16}"));
        }
        int live = world.Objects.Count(o => !o.IsDestroyed);
        var car = world.Find("Player")?.GetComponent<CarEngine>();
        Console.WriteLine(FormattableString.Invariant($"frames {frames}  objects {live}  car z {car?.Transform.Position.Z:0.000}  stars {car?.Stars}  placement hash {hash:x16}"));
        Console.WriteLine(StoreDump.ToJson(world.Store));
    }
}
