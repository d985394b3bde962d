/*
 * Runs the first map without a window and shows its intro panels one at a time, with reduced
 * motion applied by MotionFilter. Both tests activate a panel with its hidden parents, step the
 * host with a Hold and Release after each step, measure the panel, then hide again what they had
 * shown. One test measures where a panel ends up, the other where a sliding card is during its
 * delay. Failures are gathered and reported together, so one bad panel does not hide the rest.
 */
using System.Numerics;
using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game;
using Swerve.Game.Feedback;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// With reduced motion every panel comes up in place once its delay is over, the first time it is
/// shown too: a card that had begun its grow-and-slide when the setting took hold must not stay
/// where the ease left it (the lose menu below the screen, its buttons out of reach).
/// </summary>
public sealed class MotionPanelTests
{
    [Theory]
    [InlineData("Map-01", 0)]   // shown while reduced motion is on
    [InlineData("Map-01", 3)]   // shown for a few frames before reduced motion is turned on
    public void Every_panel_stands_in_place_with_reduced_motion(string scene, int framesBefore)
    {
        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        var store = new MemoryStore();
        store.SetInt("Tutorial", 1);
        var host = new HeadlessHost(assets, store, 1);
        GameServices.Install(host.World, GameSetup.LoadSettings(GameSetup.FindAssetsDir()));
        host.Boot(scene);
        host.RunFrames(5);
        var motion = new MotionFilter();
        // Hidden panels must be included, because the test itself brings them up.
        var intros = host.World.FindComponents<PanelIntro>(includeHidden: true).ToList();
        Assert.NotEmpty(intros);
        var problems = new List<string>();
        foreach (var intro in intros)
        {
            var rect = intro.Object.GetComponent<UIRect>();
            // The resting place is read before the panel is activated, since its intro may move
            // the offset. Without a rect both offsets are zero and only the scale is tested.
            var home = rect?.Offset ?? Vector2.Zero;
            var shown = new List<SceneObject>();
            // A panel shows only if its parents are active too. Only objects that were inactive
            // are noted, so hiding them later leaves the others as they were.
            for (var o = intro.Object; o != null; o = o.Parent)
                if (!o.ActiveSelf) { o.SetActive(true); shown.Add(o); }
            for (int f = 0; f < framesBefore; f++) { host.Step(); motion.Hold(host.World, false); motion.Release(); }
            // The limit of 150 frames ends the wait for an intro that does not finish; the panel
            // is then measured where it stands.
            for (int f = 0; f < 150 && !intro.Done; f++) { host.Step(); motion.Hold(host.World, true); motion.Release(); }
            var scale = intro.Transform.LocalScale;
            var at = rect?.Offset ?? Vector2.Zero;
            // The tolerance forgives rounding: a scale of 0.995 passes, 0.98 does not.
            if (MathF.Abs(scale.X - 1f) > 0.01f || Vector2.Distance(at, home) > 0.5f)
                problems.Add($"{intro.Object.Path}: scale {scale.X:0.00}, offset {at} (home {home})");
            foreach (var o in shown) o.SetActive(false);
            host.Step();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_that_slides_in_is_nowhere_on_the_screen_while_it_waits_out_its_delay(bool reduced)
    {
        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        var store = new MemoryStore();
        store.SetInt("Tutorial", 1);
        var host = new HeadlessHost(assets, store, 1);
        GameServices.Install(host.World, GameSetup.LoadSettings(GameSetup.FindAssetsDir()));
        host.Boot("Map-01");
        host.RunFrames(5);
        var motion = new MotionFilter();
        // The check comes three frames in, so cards with hardly any delay are left out.
        var sliding = host.World.FindComponents<PanelIntro>(includeHidden: true).Where(i => i.Slide != Vector2.Zero && i.Delay > 0.1f).ToList();
        Assert.NotEmpty(sliding);   // the lose menus' cards
        var problems = new List<string>();
        foreach (var intro in sliding)
        {
            var shown = new List<SceneObject>();
            for (var o = intro.Object; o != null; o = o.Parent)
                if (!o.ActiveSelf) { o.SetActive(true); shown.Add(o); }
            for (int f = 0; f < 3; f++) { host.Step(); motion.Hold(host.World, reduced); motion.Release(); }
            // The parent's rectangle serves as the screen, so a card without a parent or a
            // rectangle fails the test with an exception.
            var screen = UIRect.ScreenRect(intro.Object.Parent!)!.Value;
            var card = UIRect.ScreenRect(intro.Object)!.Value;
            // The comparisons are strict, so a card that only touches an edge is off the screen:
            // with a bottom at 100, a card starting at 100 is not seen. A card of no size is not
            // seen either.
            bool seen = card.Width > 0 && card.Height > 0 && card.X < screen.Right && card.Right > screen.X && card.Y < screen.Bottom && card.Bottom > screen.Y;
            if (seen) problems.Add($"{intro.Object.Path}: {card} on {screen} three frames into a {intro.Delay} s delay");
            foreach (var o in shown) o.SetActive(false);
            host.Step();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
