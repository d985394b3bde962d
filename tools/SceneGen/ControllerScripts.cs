using System.Globalization;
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
using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.SceneGen;

/// <summary>
/// Records a fresh install played without a pointer, as a player with only a keyboard or only a
/// gamepad would: the steering choice (drag), the first race won steering with the keys (or the
/// stick), the main menu from the final menu, a shield bought in its shop, a car chosen in the
/// garage, and "Map-02" launched from the board. Every press moves the focus ring there with the
/// arrows (the d-pad) and presses it with Enter (the pad's A), so the scripts hold no positions.
/// </summary>
public static class ControllerScripts
{
    public enum Device { Keys, Pad }

    sealed class Recorder
    {
        readonly StringBuilder _text = new();
        readonly InputScript _input = new(Array.Empty<InputScript.Command>());
        readonly Device _device;
        /// <summary>
        /// Frames stepped since the last line was written; Flush turns them into one wait line and
        /// sets the count back to 0.
        /// </summary>
        int _wait;
        public readonly HeadlessHost Host;

        public Recorder(string assetsDir, Device device)
        {
            _device = device;
            // The new MemoryStore holds no progress, which makes this a fresh install. Services
            // and the input source are set before Boot, so that the first scene already runs with
            // them.
            Host = new HeadlessHost(GameSetup.LoadAssets(assetsDir, new SoundBank()), new MemoryStore(), 1);
            GameServices.Install(Host.World, GameSetup.LoadSettings(assetsDir));
            Host.World.InputSource = _input;
            Host.Boot();
        }

        public World World => Host.World;
        FocusSystem Focus => World.System<FocusSystem>();

        public void Frame() { Host.Step(); _wait++; }
        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        /// <summary>
        /// Writes nothing for 0 frames, so lines given in the same frame stand directly under one
        /// another.
        /// </summary>
        void Flush() { if (_wait > 0) _text.Append("wait ").Append(_wait).Append('\n'); _wait = 0; }

        /// <summary>A script line, applied to the next frame exactly as the script will.</summary>
        public void Line(string line)
        {
            Flush();
            _text.Append(line).Append('\n');
            // The wait lines go to the text alone: here the frames are stepped by hand, and a wait
            // in the live input would count them twice.
            _input.Append(line);
        }

        public void Comment(string what) => Line($"# frame {World.Time.FrameCount}: {what}");

        /// <summary>A key or button goes down for one frame and comes up.</summary>
        void Tap(string key)
        {
            // With 4 frames waiting, Tap("key Enter") writes "wait 4", "key Enter down", "wait 1",
            // "key Enter up" and leaves 2 frames for the next wait.
            Line(key + " down");
            Frame();
            Line(key + " up");
            Frames(2);
        }

        string Nav(Vector2Dir d) => _device == Device.Keys
            ? $"key {d switch { Vector2Dir.Left => "Left", Vector2Dir.Right => "Right", Vector2Dir.Up => "Up", _ => "Down" }}"
            : $"pad {d switch { Vector2Dir.Left => "DpadLeft", Vector2Dir.Right => "DpadRight", Vector2Dir.Up => "DpadUp", _ => "DpadDown" }}";

        string Confirm => _device == Device.Keys ? "key Enter" : "pad A";

        /// <summary>Moves the ring to <paramref name="target"/> and presses it.</summary>
        public void Press(SceneObject target)
        {
            if (Focus.Ring == null) Tap(Nav(Vector2Dir.Down));   // the first key only shows the ring
            for (int guard = 0; !ReferenceEquals(Focus.Focused, target); guard++)
            {
                // Up to 41 tries, of one or two taps each, before the walk is given up; without
                // the limit a target out of reach would loop forever.
                if (guard > 40) throw new InvalidOperationException($"the focus does not reach '{target.Path}' (it is on '{Focus.Focused?.Path}')");
                var from = Rect(Focus.Focused) ?? throw new InvalidOperationException("nothing has the focus");
                var to = Rect(target) ?? throw new InvalidOperationException($"'{target.Path}' cannot take the focus");
                float dx = to.Center.X - from.Center.X, dy = to.Center.Y - from.Center.Y;
                var before = Focus.Focused;
                // The longer distance goes first, a tie going up or down. With dx 200 and dy -50
                // the first tap is Right, and Up follows if the ring stayed where it was.
                var first = MathF.Abs(dy) >= MathF.Abs(dx) ? (dy > 0 ? Vector2Dir.Down : Vector2Dir.Up) : (dx > 0 ? Vector2Dir.Right : Vector2Dir.Left);
                Tap(Nav(first));
                // The ring moved, perhaps not straight towards the target, so the directions are
                // worked out anew from where it is now.
                if (!ReferenceEquals(Focus.Focused, before)) continue;
                var second = MathF.Abs(dy) >= MathF.Abs(dx) ? (dx > 0 ? Vector2Dir.Right : Vector2Dir.Left) : (dy > 0 ? Vector2Dir.Down : Vector2Dir.Up);
                Tap(Nav(second));
            }
            Tap(Confirm);
        }

        /// <summary>
        /// Null when the object is not among the focus targets at this moment, for example hidden
        /// or under another panel; Press turns that into an exception.
        /// </summary>
        RectF? Rect(SceneObject? o)
        {
            foreach (var t in Focus.Targets) if (ReferenceEquals(t.Object, o)) return t.Rect;
            return null;
        }

        /// <summary>Left or Right as a row (the board, the garage) takes it: the row scrolls.</summary>
        public void Side(bool right) => Tap(Nav(right ? Vector2Dir.Right : Vector2Dir.Left));

        public void Back() => Tap(_device == Device.Keys ? "key Escape" : "pad B");

        /// <summary>Steers towards the lane bot's choice with A and D (or the stick) until the race is won.</summary>
        public void Race(LaneBot bot, MapMenuHandler race, CarEngine car)
        {
            (bool, bool) held = (false, false);
            // Ends when the race reports the finish; a crash or more than 20,000 frames throws
            // instead.
            for (int guard = 0; !race.mapFinished; guard++)
            {
                if (car.Lose || guard > 20_000) throw new InvalidOperationException($"the recorded race crashed at z {car.Transform.Position.Z}");
                var now = bot.Decide();
                // Input is written at changes alone, and before the frame is stepped, so that the
                // frame already sees the bot's decision.
                if (now != held) Steer(held, now);
                held = now;
                Frame();
            }
            // Lets go of whatever is still held, or it would steer on in the menus after the race.
            Steer(held, (false, false));
        }

        void Steer((bool Left, bool Right) was, (bool Left, bool Right) now)
        {
            if (_device == Device.Pad)
            {
                // Left and right together cancel out to 0, as does neither; the stick has one line
                // for its whole state, while the keys need one per key that changed.
                Line($"stick {(now.Left == now.Right ? 0 : now.Left ? -1 : 1)} 0");
                return;
            }
            if (was.Left != now.Left) Line(now.Left ? "key A down" : "key A up");
            if (was.Right != now.Right) Line(now.Right ? "key D down" : "key D up");
        }

        public void Until(Func<bool> condition, int max = 2000)
        {
            // The condition is looked at before each frame, so one that already holds costs no
            // frame.
            for (int i = 0; i < max && !condition(); i++) Frame();
            if (!condition()) throw new InvalidOperationException("the recorded run did not get there");
        }

        /// <summary>
        /// The flush keeps the frames after the last line, which would otherwise be missing from
        /// the script's end.
        /// </summary>
        public string Finish() { Flush(); return _text.ToString(); }
    }

    enum Vector2Dir { Left, Right, Up, Down }

    /// <summary>
    /// Finds an object by its path from a root object, hidden ones included; a missing step throws
    /// with the place where the path broke.
    /// </summary>
    static SceneObject At(World w, string path)
    {
        var parts = path.Split('/');
        var o = w.FindIncludingHidden(parts[0]) ?? throw new InvalidOperationException($"no '{parts[0]}'");
        foreach (var n in parts.Skip(1))
            o = o.Transform.Children.Select(c => c.Object).FirstOrDefault(c => c.Name == n) ?? throw new InvalidOperationException($"no '{n}' under '{o.Path}'");
        return o;
    }

    public static string Record(string assetsDir, Device device)
    {
        var r = new Recorder(assetsDir, device);
        var w = r.World;
        r.Line(device == Device.Keys
            ? "# A fresh install played on the keys only, the focus ring doing the pressing (recorded by tools/SceneGen)."
            : "# A fresh install played on a gamepad only, the focus ring doing the pressing (recorded by tools/SceneGen).");
        if (device == Device.Pad) r.Line("pad connect");
        r.Until(() => w.Scenes.ActiveSceneName == "Map-01" && At(w, "Canvas/ControlChoice").ActiveInHierarchy);
        r.Frame();
        r.Comment("the steering choice: drag");
        r.Press(At(w, "Canvas/ControlChoice/Card/Drag"));
        var car = w.Find("Player")!.GetComponent<CarEngine>()!;
        var race = w.FindComponents<MapMenuHandler>().Single();
        r.Race(new LaneBot(Maps.Plan(Maps.All[0]), car), race, car);
        r.Frames(90);
        r.Comment("the final menu: to the main menu");
        r.Press(At(w, "Canvas/FinalMenu/Card/Menu"));
        r.Until(() => w.Scenes.ActiveSceneName == "MainMenu");
        r.Frames(30);
        var later = At(w, "Canvas/DailyRewardCanvas/Card/Later");
        if (later.ActiveInHierarchy) { r.Comment("the daily calendar opened by itself: later"); r.Press(later); r.Frames(5); }
        r.Comment("the shield shop: buy one, close");
        r.Press(At(w, "Canvas/TopBar/ShieldPill/Plus"));
        r.Frames(5);
        r.Press(At(w, "Canvas/ShopShield/Card/Buy"));
        r.Frames(5);
        r.Press(At(w, "Canvas/ShopShield/Card/Close"));
        r.Frames(5);
        r.Comment("the garage: on to the blue racer, watch its video to the end, close it, select the car");
        r.Press(At(w, "Canvas/BottomBar/CarsButton"));
        r.Frames(5);
        for (int i = 0; i < 3; i++) { r.Side(right: true); r.Frames(5); }   // Right in the garage shows the next card
        r.Press(At(w, "Canvas/CarPanel/Cards/Car3/VideoBtn"));
        var video = w.GetService<Swerve.Game.Ads.SimulatedVideoService>()!;
        r.Until(() => video.RewardEarned, 1200);
        r.Frames(10);
        r.Press(w.FindIncludingHidden("VideoOverlay")!.Transform.Children.Select(c => c.Object).Single(c => c.Name == "Close"));
        r.Frames(10);
        var select = At(w, "Canvas/CarPanel/Cards/Car3/SelectBtn");
        if (select.ActiveInHierarchy) { r.Press(select); r.Frames(5); }
        r.Press(At(w, "Canvas/CarPanel/Back"));
        r.Frames(10);
        r.Comment("the board: Map-02");
        r.Press(w.FindIncludingHidden("Map-02")!);
        r.Until(() => w.Scenes.ActiveSceneName == "Map-02");
        r.Frames(20);
        r.Comment("Map-02 on its power-ups");
        return r.Finish();
    }
}
