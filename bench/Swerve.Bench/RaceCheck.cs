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

    static HeadlessHost Host(string map, IInputSource input)
    {
        var dir = GameSetup.FindAssetsDir();
        var host = new HeadlessHost(GameSetup.LoadAssets(dir, new SoundBank()), new MemoryStore(), Seed);
        GameServices.Install(host.World, GameSetup.LoadSettings(dir));
        host.World.InputSource = input;
        return host.Boot(map);
    }

    public static void Record(string map, string file)
    {
        var r = new ScriptSession(GameSetup.FindAssetsDir(), Seed, map);
        r.Line($"# A fresh install opens {map} (--scene {map} --seed {Seed}), takes the steering buttons and is driven to the finish by the lane bot (recorded by bench/Swerve.Bench record-script).");
        var choice = r.At("Canvas/ControlChoice");
        for (int i = 0; i < 600 && !choice.ActiveInHierarchy; i++) r.Frame();
        r.Frame();
        r.Click(r.At("Canvas/ControlChoice/Card/Buttons"));
        r.DriveToFinish(map);
        for (int i = 0; i < 120; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: the final menu, the rank reward paid");
        File.WriteAllText(file, r.Finish());
        Console.WriteLine($"{file}: {r.FrameNumber} frames; run it with --frames {r.FrameNumber}");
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
