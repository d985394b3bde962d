using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Tests.Race;
using Xunit;
using Xunit.Abstractions;

namespace Swerve.Game.Tests;

/// <summary>
/// Every panel of the menu and the race, shown alone: each of its shown, interactable buttons can
/// take the focus (nothing covers it), and the arrows lead from the panel's first button to every
/// other one.
/// </summary>
public class FocusReachTests(ITestOutputHelper output)
{
    static readonly Vector2[] Directions = { new(-1, 0), new(1, 0), new(0, -1), new(0, 1) };

    static List<Button> ClickButtons(SceneObject panel)
    {
        var list = new List<Button>();
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable && b.OnClick.Count > 0) list.Add(b);
            foreach (var c in o.Transform.Children) Walk(c.Object);
        }
        Walk(panel);
        return list;
    }

    /// <summary>The names of the panel's buttons the focus cannot reach from the first one.</summary>
    static (int Buttons, List<string> Missing) Reach(World w, SceneObject panel)
    {
        var focus = w.System<FocusSystem>();
        focus.Refresh(w);
        var targets = focus.Targets.Select(t => t.Object).ToList();
        var buttons = ClickButtons(panel);
        var missing = buttons.Where(b => !targets.Contains(b.Object)).Select(b => b.Object.Name + " (covered)").ToList();
        var inPanel = buttons.Select(b => b.Object).Where(targets.Contains).ToList();
        if (inPanel.Count == 0) return (buttons.Count, missing);
        var seen = new HashSet<SceneObject> { inPanel[0] };
        var queue = new Queue<SceneObject>(seen);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            foreach (var d in Directions)
                if (focus.Neighbour(o, d) is { } n && seen.Add(n)) queue.Enqueue(n);
        }
        missing.AddRange(inPanel.Where(o => !seen.Contains(o)).Select(o => o.Name + " (no arrow leads there)"));
        return (buttons.Count, missing);
    }

    static SceneObject At(World w, string path)
    {
        var parts = path.Split('/');
        var o = w.FindIncludingHidden(parts[0])!;
        foreach (var n in parts.Skip(1)) o = o.Transform.Children.Select(c => c.Object).First(c => c.Name == n);
        return o;
    }

    [Fact]
    public void Every_menu_panel_is_reached_by_the_arrows()
    {
        var m = new MenuRun();
        var w = m.World;
        var canvas = At(w, "Canvas");
        var panels = canvas.Transform.Children.Select(c => c.Object)
            .Where(o => !o.ActiveSelf && ClickButtonsWhenShown(o) > 0).ToList();
        var problems = new List<string>();
        Check("board", canvas);
        foreach (var p in panels)
        {
            p.SetActive(true);
            m.Host.RunFrames(2);
            Check(p.Name, p);
            p.SetActive(false);
            m.Host.RunFrames(1);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(string name, SceneObject panel)
        {
            m.Host.RunFrames(1);
            var (count, missing) = Reach(w, panel);
            output.WriteLine($"menu {name}: {count} buttons, {(missing.Count == 0 ? "all reached" : "not reached: " + string.Join(", ", missing))}");
            if (name != "board") problems.AddRange(missing.Select(x => $"{name}: {x}"));
        }
    }

    static int ClickButtonsWhenShown(SceneObject o)
    {
        o.SetActive(true);
        int n = ClickButtons(o).Count;
        o.SetActive(false);
        return n;
    }

    [Fact]
    public void Every_race_panel_is_reached_by_the_arrows()
    {
        var run = RaceRun.Map("Map-01");
        var w = run.World;
        var canvas = At(w, "Canvas");
        foreach (var o in canvas.Transform.Children.Select(c => c.Object)) if (ClickButtons(o).Count > 0) o.SetActive(false);
        var panels = canvas.Transform.Children.Select(c => c.Object).Where(o => ClickButtonsWhenShown(o) > 0).ToList();
        var problems = new List<string>();
        // The lose menu offers one continue at a time; the final menu's triple reward shows on a first win.
        var variants = panels.SelectMany(p => p.Name switch
        {
            "LoseMenu" => new[] { (p, "Video"), (p, "Coins") },
            "FinalMenu" => new[] { (p, "Triple") },
            _ => new[] { (p, "") },
        });
        foreach (var (p, extra) in variants)
        {
            p.SetActive(true);
            var card = p.Transform.Children.FirstOrDefault(c => c.Object.Name == "Card")?.Object;
            var shown = extra == "" ? null : card?.Transform.Children.FirstOrDefault(c => c.Object.Name == extra)?.Object;
            shown?.SetActive(true);
            run.Host.RunFrames(2);
            var (count, missing) = Reach(w, p);
            string name = p.Name + (extra == "" ? "" : $" ({extra})");
            output.WriteLine($"race {name}: {count} buttons, {(missing.Count == 0 ? "all reached" : "not reached: " + string.Join(", ", missing))}");
            problems.AddRange(missing.Select(x => $"{name}: {x}"));
            shown?.SetActive(false);
            p.SetActive(false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The arrows go to what lies that way: from one of the board's scroll arrows, Left or Right
    // went down to the bottom bar's corner button (its centre a little further out, but far below)
    // instead of to the other arrow.
    [Theory]
    [InlineData("MapElements/BoardOverlay/ScrollRight", -1, 0, "MapElements/BoardOverlay/ScrollLeft")]
    [InlineData("MapElements/BoardOverlay/ScrollLeft", 1, 0, "MapElements/BoardOverlay/ScrollRight")]
    [InlineData("MapElements/BoardOverlay/ScrollRight", 0, 1, "Canvas/BottomBar/ExitButton")]
    [InlineData("Canvas/BottomBar/ExitButton", 0, -1, "MapElements/BoardOverlay/ScrollRight")]
    public void An_arrow_key_moves_the_focus_to_what_lies_that_way(string from, int dx, int dy, string to)
    {
        var m = new MenuRun(MenuRun.NewStore());          // nothing due: the bare board
        var focus = m.World.System<FocusSystem>();
        focus.Refresh(m.World);
        Assert.Equal(to, focus.Neighbour(m.Obj(from), new Vector2(dx, dy))?.Path);
    }
}
