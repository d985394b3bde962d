namespace Swerve.Desktop;

/// <summary>
/// A text of the desktop settings panel: its key in the string tables, its English (which may hold
/// "{0}"), and the value that fills "{0}" (a frame rate, a pad button's letters). A text without a
/// key is a key's own name ("F5", "Tab") and reads the same in every language.
/// </summary>
public readonly record struct PanelText(string? Key, string Template, string Arg = "")
{
    /// <summary>The text in English, "{0}" filled in.</summary>
    public string English => Fill(Template);

    /// <summary>The text in the player's language: <paramref name="say"/> gives a key's text
    /// (key, English) as <c>Localization.Text</c> does.</summary>
    public string In(Func<string, string, string> say) => Key == null ? English : Fill(say(Key, Template));

    string Fill(string text) => text.Replace("{0}", Arg, StringComparison.Ordinal);

    public override string ToString() => English;
}
