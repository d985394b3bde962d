using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Engine.Text;

/// <summary>
/// The language a run of the game shows, a service of its world. Labels that name their text by
/// key take it from here when they are created; <see cref="SetLanguage"/> changes every such label
/// of the world at once. Without this service a world shows the English text of its data.
/// </summary>
public sealed class Localization(StringTables tables)
{
    public StringTables Tables { get; } = tables;
    /// <summary>Code of the language shown now.</summary>
    public string Language { get; private set; } = StringTables.English;
    /// <summary>The culture of the language shown, for the numbers and dates the game shows
    /// (stored values never depend on it).</summary>
    public CultureInfo Culture { get; private set; } = CultureInfo.GetCultureInfo(StringTables.English);
    /// <summary>The language was fixed for this run (the command line), so the player's saved choice does not apply.</summary>
    public bool Fixed { get; set; }
    /// <summary>Goes up each time the language changes, so text made from the tables can be made again.</summary>
    public int Version { get; private set; }

    public string Get(string key) => Tables.Get(Language, key);
    public string Get(string key, string arg) => Get(key).Replace("{0}", arg, StringComparison.Ordinal);

    /// <summary>Shows another language on every keyed label of <paramref name="world"/>; an unknown
    /// code changes nothing and returns false.</summary>
    public bool SetLanguage(string code, World? world = null)
    {
        var found = Tables.Find(code);
        if (found == null) return false;
        if (found == Language) return true;
        Language = found;
        Culture = CultureInfo.GetCultureInfo(found == StringTables.Pseudo ? StringTables.English : found);
        Version++;
        if (world != null)
            foreach (var label in world.FindComponents<TextLabel>(includeHidden: true)) label.Localize(this);
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the world's language, or <paramref name="english"/>
    /// where the world has no language service (tests, tools).</summary>
    public static string Text(World world, string key, string english) =>
        world.GetService<Localization>() is { } l ? l.Get(key) : english;

    /// <summary>The text of <paramref name="key"/> (else <paramref name="english"/>) with "{0}", "{1}"
    /// filled in, numbers formatted for the world's language.</summary>
    public static string Format(World world, string key, string english, params object[] args)
    {
        var l = world.GetService<Localization>();
        var template = l != null ? l.Get(key) : english;
        return string.Format(l?.Culture ?? CultureInfo.CurrentCulture, template.Length > 0 ? template : english, args);
    }

    /// <summary>The key of a text with a count in it, for <paramref name="count"/>: <paramref name="key"/>
    /// with ".one" where the language shown says that count of one thing ("1 coin"; French and
    /// Portuguese also "0 pièce") and the tables have that form, else the key itself ("3 coins").
    /// Without a language service it is the key (the caller's English is then the plural).</summary>
    public static string CountKey(World world, string key, long count)
    {
        if (world.GetService<Localization>() is not { } l || !TakesOne(l.Language, count)) return key;
        string one = key + ".one";
        return l.Tables.In(StringTables.English, one) != null ? one : key;
    }

    /// <summary>Whether <paramref name="language"/> names <paramref name="count"/> things in the singular.</summary>
    public static bool TakesOne(string language, long count) =>
        language is "fr" or "pt-BR" ? count is 0 or 1 : count == 1;

    /// <summary>A text that the data holds in English outside a label (a prize's caption), in the
    /// world's language: the English table's entry with that text, else the text as it is.</summary>
    public static string English(World world, string english) =>
        world.GetService<Localization>() is { } l && l.Tables.KeyOf(english) is { } key ? l.Get(key) : english;
}
