using Swerve.Engine.Core;
using Swerve.Engine.Text;

namespace Swerve.Desktop;

/// <summary>
/// The settings rows for reaching more players: language, colour palette, reduced motion, interface
/// size. The host puts them before the key bindings.
/// </summary>
public static class AccessRows
{
    /// <summary>The rows of <paramref name="overlay"/> that change <paramref name="s"/> and, for the
    /// language, <paramref name="world"/>'s <see cref="Localization"/>; <paramref name="changed"/>
    /// applies and saves a change.</summary>
    public static SettingsOverlay.Row[] For(SettingsOverlay overlay, DesktopSettings s, World world, Action changed)
    {
        void StepLanguage(int d)
        {
            if (world.GetService<Localization>() is not { } l10n || l10n.Tables.Languages.Count == 0) return;
            var list = l10n.Tables.Languages;
            int i = -1;
            for (int k = 0; k < list.Count; k++) if (list[k].Code == l10n.Language) i = k;
            var next = list[((i < 0 ? 0 : i) + d + list.Count) % list.Count].Code;
            l10n.SetLanguage(next, world);
            s.Language = next;
            changed();
        }
        // A language is named in its own words (the "name" of its table), the same in every language.
        string LanguageName()
        {
            if (world.GetService<Localization>() is not { } l10n) return "English";
            foreach (var l in l10n.Tables.Languages) if (l.Code == l10n.Language) return l.Name;
            return l10n.Language;
        }
        void StepPalette(int d) { s.Palette = ColourPalette.Step(s.Palette, d); changed(); }
        void StepScale(int d) { s.InterfaceScale = Math.Clamp(s.InterfaceScale + 10 * d, DesktopSettings.MinScale, DesktopSettings.MaxScale); changed(); }
        return
        [
            new("settings.language", "Language", LanguageName, () => StepLanguage(1), StepLanguage),
            new("settings.palette", "Colour palette", () => overlay.Said(PaletteName(s.Palette)), () => StepPalette(1), StepPalette),
            overlay.Toggle("settings.reducedMotion", "Reduced motion", () => s.ReducedMotion, v => s.ReducedMotion = v),
            new("settings.interfaceSize", "Text and interface size", () => s.InterfaceScale + " %", () => StepScale(s.InterfaceScale >= DesktopSettings.MaxScale ? -7 : 1), StepScale),
        ];
    }

    /// <summary>The name the palette row shows for <paramref name="palette"/> (one of
    /// <see cref="ColourPalette.Names"/>, which the settings file holds): "normal" is "Normal".</summary>
    public static PanelText PaletteName(string palette) =>
        new("settings.palette." + palette, palette.Length == 0 ? palette : char.ToUpperInvariant(palette[0]) + palette[1..]);
}
