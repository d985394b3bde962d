/*
 * Checks the key and gamepad bindings in memory and as read from a settings file. Each in-memory
 * test starts from a new KeyBindings with its defaults, rebinds through BindKey or BindPad, and
 * looks at both sides of the swap. The file test loads the rows of Files through DesktopSettings,
 * then saves and loads again. All of them pass the result to AllBoundOnce, which holds the rule
 * that rebinding may move keys about but not lose or double them.
 */
using Raylib_cs;
using Swerve.Desktop;
using Swerve.Engine.Input;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>Rebinding the keys: a key in use elsewhere swaps, nothing is ever left unbound, reset,
/// and what the settings file may hold.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// IsConsistent names the clash it found, which becomes the failure message. The loop adds that
    /// both key slots of every action are filled.
    /// </summary>
    static void AllBoundOnce(KeyBindings b)
    {
        Assert.True(b.IsConsistent(out var clash), clash);
        foreach (var a in KeyBindings.Actions)
        {
            Assert.NotEqual(KeyboardKey.Null, b.Key(a, 0));
            Assert.NotEqual(KeyboardKey.Null, b.Key(a, 1));
        }
    }

    /// <summary>
    /// In the first row steering left gives up A to take D, so steering right, which had D, ends
    /// with A. The last two rows take a key from the other slot of the same action, which must swap
    /// the slots rather than leave the key in both.
    /// </summary>
    [Theory]
    // action, slot, key → the action that had the key gets this slot's old key
    [InlineData(GameAction.SteerLeft, 0, KeyboardKey.D, GameAction.SteerRight, 0, KeyboardKey.A)]
    [InlineData(GameAction.Confirm, 1, KeyboardKey.Escape, GameAction.Back, 0, KeyboardKey.Space)]
    [InlineData(GameAction.SteerLeft, 0, KeyboardKey.Left, GameAction.SteerLeft, 1, KeyboardKey.A)]
    [InlineData(GameAction.SlowMotion, 0, KeyboardKey.Q, GameAction.SlowMotion, 1, KeyboardKey.LeftShift)]
    public void Binding_a_key_in_use_swaps_the_two(GameAction action, int slot, KeyboardKey key, GameAction other, int otherSlot, KeyboardKey expected)
    {
        var b = new KeyBindings();
        Assert.True(b.BindKey(action, slot, key));
        Assert.Equal(key, b.Key(action, slot));
        Assert.Equal(expected, b.Key(other, otherSlot));
        AllBoundOnce(b);
    }

    [Fact]
    public void The_fixed_keys_cannot_be_bound_and_buttons_swap_too()
    {
        var b = new KeyBindings();
        // A refused key returns false and must leave the old binding in place, hence the check for
        // Escape afterwards.
        Assert.False(b.BindKey(GameAction.Back, 0, KeyboardKey.F1));
        Assert.False(b.BindKey(GameAction.Back, 0, KeyboardKey.F11));
        Assert.Equal(KeyboardKey.Escape, b.Key(GameAction.Back, 0));
        // Confirm takes B from Back, so Back receives Confirm's old button, A. The two refusals
        // below are measured against that A, not against the default B.
        b.BindPad(GameAction.Confirm, PadButton.B);
        Assert.Equal(PadButton.B, b.Pad(GameAction.Confirm));
        Assert.Equal(PadButton.A, b.Pad(GameAction.Back));
        b.BindPad(GameAction.Back, PadButton.Start);   // Start always pauses
        Assert.Equal(PadButton.A, b.Pad(GameAction.Back));
        b.BindPad(GameAction.Back, PadButton.Select);   // Select always opens the settings
        Assert.Equal(PadButton.A, b.Pad(GameAction.Back));
        AllBoundOnce(b);
        b.Reset();
        Assert.Equal(KeyboardKey.Escape, b.Key(GameAction.Back, 0));
        Assert.Equal(PadButton.B, b.Pad(GameAction.Back));
    }

    [Fact]
    public void A_long_run_of_rebinding_never_leaves_an_action_unbound()
    {
        var b = new KeyBindings();
        // The fixed seed makes a failing sequence repeat exactly.
        var random = new Random(5);
        var keys = new[] { KeyboardKey.A, KeyboardKey.D, KeyboardKey.Q, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.Left, KeyboardKey.Escape, KeyboardKey.Z };
        for (int i = 0; i < 500; i++)
        {
            // Few actions and few keys make collisions frequent, including binding a key to the
            // slot that already holds it.
            b.BindKey(KeyBindings.Actions[random.Next(5)], random.Next(2), keys[random.Next(keys.Length)]);
            // The upper bound is exclusive, so Count itself is not drawn, while the reserved
            // buttons can be and must be refused without harm.
            b.BindPad(KeyBindings.Actions[random.Next(5)], (PadButton)random.Next((int)PadButton.Count));
            AllBoundOnce(b);
        }
    }

    /// <summary>
    /// A bad name costs only its own field: with "Jay" the key falls back to A but the pad is still
    /// X. A clash costs more: D already steers right, so the valid X is dropped too and the pad
    /// returns to DpadLeft. Numbers in place of names are refused, and the row with two of them
    /// still expects a single warning.
    /// </summary>
    public static TheoryData<string, string, KeyboardKey, PadButton> Files() => new()
    {
        // what the file says for steering left → what steering left is, and whether a warning is given
        { """{ "SteerLeft": { "Keys": ["J", "Left"], "Pad": "X" } }""", "", KeyboardKey.J, PadButton.X },
        { """{ "SteerLeft": { "Keys": ["Jay", "Left"], "Pad": "X" } }""", "key 'Jay'", KeyboardKey.A, PadButton.X },
        { """{ "SteerLeft": { "Keys": ["J", "Left"], "Pad": "Trigger" } }""", "gamepad button 'Trigger'", KeyboardKey.J, PadButton.DpadLeft },
        { """{ "Jump": { "Keys": ["J", "K"], "Pad": "X" } }""", "action 'Jump'", KeyboardKey.A, PadButton.DpadLeft },
        { """{ "SteerLeft": { "Keys": ["F1", "Left"], "Pad": "X" } }""", "key 'F1'", KeyboardKey.A, PadButton.X },
        { """{ "SteerLeft": { "Keys": ["D", "Left"], "Pad": "X" } }""", "bound twice", KeyboardKey.A, PadButton.DpadLeft },
        { """{ "SteerLeft": { "Keys": ["J", "Left"], "Pad": "Select" } }""", "gamepad button 'Select'", KeyboardKey.J, PadButton.DpadLeft },
        { """{ "SteerLeft": { "Keys": ["65", "Left"], "Pad": "2" } }""", "key '65'", KeyboardKey.A, PadButton.DpadLeft },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_settings_file_keeps_what_it_can_and_warns_once(string json, string warning, KeyboardKey left, PadButton pad)
    {
        var dir = Directory.CreateTempSubdirectory("swerve-keys").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // With two dollar signs only double braces insert a value, so the single braces stay
            // as JSON.
            File.WriteAllText(path, $$"""{ "Keys": {{json}} }""");
            var warnings = new List<string>();
            var s = DesktopSettings.Load(path, warnings.Add);
            Assert.Equal(left, s.Bindings.Key(GameAction.SteerLeft, 0));
            Assert.Equal(pad, s.Bindings.Pad(GameAction.SteerLeft));
            AllBoundOnce(s.Bindings);
            // An empty expected text means no warning at all; otherwise there must be exactly one,
            // containing that text.
            if (warning == "") Assert.Empty(warnings);
            else Assert.Contains(warning, Assert.Single(warnings));

            // What is saved reads back the same, without a warning.
            s.Save();
            // Both loads report to the same list, so the first load's warning has to go before the
            // second is judged.
            warnings.Clear();
            var again = DesktopSettings.Load(path, warnings.Add);
            Assert.Empty(warnings);
            foreach (var a in KeyBindings.Actions)
            {
                Assert.Equal(s.Bindings.Key(a, 0), again.Bindings.Key(a, 0));
                Assert.Equal(s.Bindings.Key(a, 1), again.Bindings.Key(a, 1));
                Assert.Equal(s.Bindings.Pad(a), again.Bindings.Pad(a));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
