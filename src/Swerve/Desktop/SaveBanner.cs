using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Swerve.Desktop;

/// <summary>
/// While the store cannot save (a full disk, a read-only file), an opaque strip across the top of
/// the play area says so in words, over everything the game draws, until a commit succeeds again.
/// The game goes on meanwhile: its changes are kept and saved as soon as the store takes them.
/// </summary>
static class SaveBanner
{
    const string Kept = "Your progress is kept and saved as soon as it can be.";
    static readonly RColor Back = new(120, 16, 16, 255);
    static readonly RColor Edge = new(255, 210, 80, 255);
    static readonly TextLayout TitleLines = new(), NoteLines = new();

    /// <summary>Draws the banner in play-area pixels times <paramref name="scale"/> (inside the play area's
    /// texture), its English texts shown through <paramref name="say"/> in the player's language.</summary>
    public static void Draw(IPlayerStore store, GameFont bold, GameFont regular, float scale, Func<string, string> say)
    {
        if (store.Problem is not { } problem) return;
        string banner = say(problem.Banner), kept = say(Kept);
        float width = PlayArea.ReferenceWidth * scale, pad = 18 * scale;
        float titleSize = 32 * scale, noteSize = 22 * scale;
        var title = TextLines.Wrap(TitleLines, banner, bold, titleSize, width - 2 * pad);
        var note = TextLines.Wrap(NoteLines, kept, regular, noteSize, width - 2 * pad);
        float height = pad * 2 + title.Count * bold.LineHeight(titleSize) + 6 * scale + note.Count * regular.LineHeight(noteSize);
        float top = 0;
        Raylib.DrawRectangle(0, (int)top, (int)MathF.Ceiling(width), (int)MathF.Ceiling(height), Back);
        Raylib.DrawRectangle(0, (int)(top + height - 4 * scale), (int)MathF.Ceiling(width), (int)MathF.Ceiling(4 * scale), Edge);
        float y = top + pad;
        foreach (var line in title)
        {
            bold.DrawRun(banner, line.Start, line.Length, new Vector2(pad, y), titleSize, RColor.White);
            y += bold.LineHeight(titleSize);
        }
        y += 6 * scale;
        foreach (var line in note)
        {
            regular.DrawRun(kept, line.Start, line.Length, new Vector2(pad, y), noteSize, new RColor(255, 235, 225, 255));
            y += regular.LineHeight(noteSize);
        }
    }
}
