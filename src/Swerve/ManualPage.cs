using System.CommandLine;
using System.Text;

namespace Swerve;

/// <summary>
/// The manual page swerve(6), written from the same options as --help, so the two never disagree:
/// the packages run <c>Swerve --manual-page</c> (an option the help does not list) at build time.
/// Defaults that depend on the player's home folder are described, not printed as this machine's paths.
/// </summary>
public static class ManualPage
{
    public const string Option = "--manual-page";

    public static string Write(RootCommand root, string version, string date)
    {
        var s = new StringBuilder();
        s.Append(".TH SWERVE 6 \"").Append(date).Append("\" \"Swerve ").Append(version).Append("\" \"Games\"\n");
        s.Append(".SH NAME\nswerve \\- a 3D arcade driving game\n");
        s.Append(".SH SYNOPSIS\n.B swerve\n[\\fIOPTION\\fR]...\n");
        s.Append(".SH DESCRIPTION\n").Append(Escape(root.Description ?? "")).Append('\n');
        s.Append("Started with no option, the game opens its window on the player's own store and settings.\n");
        s.Append(".SH OPTIONS\n");
        foreach (var o in root.Options.Where(o => !o.Hidden))
        {
            var names = string.Join(", ", new[] { o.Name }.Concat(o.Aliases.Order(StringComparer.Ordinal)).Select(n => "\\fB" + Escape(n) + "\\fR"));
            s.Append(".TP\n").Append(names);
            if (o.HelpName is { } value) s.Append(" \\fI").Append(Escape(value)).Append("\\fR");
            s.Append('\n').Append(Escape(o.Description ?? "")).Append('\n');
        }
        s.Append(".SH EXIT STATUS\n");
        foreach (var (code, what) in ExitCodes)
            s.Append(".TP\n.B ").Append(code).Append('\n').Append(Escape(what)).Append('\n');
        s.Append(".SH FILES\n");
        s.Append(".TP\n.I $XDG_DATA_HOME/swerve/store.db\nThe player's progress (else ~/.local/share/swerve/store.db).\n");
        s.Append(".TP\n.I $XDG_CONFIG_HOME/swerve/desktop-settings.json\nThe desktop settings (else ~/.config/swerve/desktop-settings.json).\n");
        s.Append(".TP\n.I $XDG_STATE_HOME/swerve/swerve.log\nThe log of the last windowed run, the runs before it beside it (else ~/.local/state/swerve/).\n");
        return s.ToString();
    }

    static readonly (int Code, string What)[] ExitCodes =
    [
        (0, "The run ended normally (--help, --version and the dumps too)."),
        (Launcher.ExitFailure, "A picture asked for with --capture could not be written."),
        (Launcher.ExitBadArguments, "Bad options or input script."),
        (Launcher.ExitBadData, "Bad game data: every problem with its file, line and column."),
        (Launcher.ExitStore, "The store is in use by another Swerve."),
        (Launcher.ExitStoreUnusable, "The store cannot be opened or written at start, named with its reason."),
        (Launcher.ExitUnsaved, "The game quit with progress that could not be saved."),
        (Launcher.ExitNoDisplay, "No display to open the window on."),
    ];

    /// <summary>Text as troff shows it: backslashes doubled, hyphens as minus signs, no line taken for a request.</summary>
    public static string Escape(string text)
    {
        var t = text.Replace("\\", "\\e", StringComparison.Ordinal).Replace("-", "\\-", StringComparison.Ordinal);
        return t.StartsWith('.') || t.StartsWith('\'') ? "\\&" + t : t;
    }
}
