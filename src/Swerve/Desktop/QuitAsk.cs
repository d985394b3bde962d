using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Swerve.Desktop;

/// <summary>
/// Closing the window while progress can't be saved (the save banner shows) asks first: "Progress
/// can't be saved. Quit anyway?" with "Quit" and "Keep playing". The answer is reached by mouse
/// (a click on either), keys (Left, Right, Up, Down or Tab move the ring; Enter or Space press;
/// Escape or Backspace keep playing) and pad (the d-pad moves, A presses, B keeps playing). The
/// ring starts on "Keep playing", so a stray Enter loses nothing; closing the window again quits.
/// </summary>
public sealed class QuitAsk
{
    public const string AskKey = "quit.ask", QuitKey = "quit.quit", StayKey = "quit.stay";
    public const string AskText = "Progress can't be saved. Quit anyway?", QuitText = "Quit", StayText = "Keep playing";

    public enum Answer { None, Quit, Stay }

    /// <summary>One frame's presses that the question takes: moves of the ring, a press of the
    /// button under it, the back key, and a click at a point of the play area (reference pixels).</summary>
    public readonly record struct Presses(bool Previous = false, bool Next = false, bool Confirm = false, bool Back = false, Vector2? Click = null);

    public bool IsOpen { get; private set; }
    /// <summary>The button the ring is on: 0 "Quit", 1 "Keep playing".</summary>
    public int Focus { get; private set; } = 1;

    public void Open() { IsOpen = true; Focus = 1; }
    public void Close() => IsOpen = false;

    // The card and its buttons in reference pixels of the 720 × 1280 play area.
    static readonly RectangleF Card = new(60, 470, 600, 340);
    readonly Swerve.Engine.UI.TextLayout _askLines = new();
    public static readonly RectangleF QuitButton = new(100, 680, 240, 90);
    public static readonly RectangleF StayButton = new(380, 680, 240, 90);

    public readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
        public Rectangle Scaled(float k, float grow = 0) => new((X - grow) * k, (Y - grow) * k, (Width + 2 * grow) * k, (Height + 2 * grow) * k);
    }

    /// <summary>Takes one frame's presses; the answer, once given, closes the question.</summary>
    public Answer Step(Presses p)
    {
        if (!IsOpen) return Answer.None;
        var answer = Answer.None;
        if (p.Click is { } at)
        {
            if (QuitButton.Contains(at)) answer = Answer.Quit;
            else if (StayButton.Contains(at)) answer = Answer.Stay;
        }
        if (answer == Answer.None)
        {
            if (p.Previous) Focus = 0;
            if (p.Next) Focus = 1;
            if (p.Confirm) answer = Focus == 0 ? Answer.Quit : Answer.Stay;
            else if (p.Back) answer = Answer.Stay;
        }
        if (answer != Answer.None) IsOpen = false;
        return answer;
    }

    /// <summary>Draws the question over the play area (inside its texture, <paramref name="k"/>
    /// window pixels a reference pixel), its texts through <paramref name="say"/> (key, English).</summary>
    public void Draw(GameFont bold, GameFont regular, float k, Vector2? pointer, Func<string, string, string> say)
    {
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(720 * k), (int)MathF.Ceiling(1280 * k), new RColor(0, 0, 0, 150));
        Raylib.DrawRectangleRounded(Card.Scaled(k), 0.08f, 8, new RColor(120, 16, 16, 255));
        Raylib.DrawRectangleRoundedLinesEx(Card.Scaled(k), 0.08f, 8, 4 * k, new RColor(255, 210, 80, 255));

        string ask = say(AskKey, AskText);
        float size = 36 * k, pad = 36 * k;
        float y = (Card.Y + 40) * k;
        foreach (var line in TextLines.Wrap(_askLines, ask, bold, size, (Card.Width * k) - 2 * pad))
        {
            bold.DrawRun(ask, line.Start, line.Length, new Vector2((Card.X + Card.Width / 2) * k - line.Width / 2, y), size, RColor.White);
            y += bold.LineHeight(size);
        }
        Button(QuitButton, say(QuitKey, QuitText), Focus == 0, pointer, bold, k, new RColor(70, 70, 80, 255));
        Button(StayButton, say(StayKey, StayText), Focus == 1, pointer, bold, k, new RColor(40, 140, 70, 255));
    }

    static void Button(RectangleF r, string text, bool focused, Vector2? pointer, GameFont font, float k, RColor fill)
    {
        bool hover = pointer is { } p && r.Contains(p);
        var back = hover ? UIRenderer.Darker(fill, 1.25f) : fill;
        Raylib.DrawRectangleRounded(r.Scaled(k), 0.3f, 8, back);
        float size = 30 * k;
        while (size > 12 * k && TextLines.Width(font, text, size) > (r.Width - 24) * k) size *= 0.92f;
        float w = TextLines.Width(font, text, size);
        font.DrawRun(text, 0, text.Length, new Vector2((r.X + r.Width / 2) * k - w / 2, (r.Y + r.Height / 2) * k - font.LineHeight(size) / 2), size, RColor.White);
        if (focused)
        {
            // The game's focus ring: a bright double outline a little outside the button.
            Raylib.DrawRectangleRoundedLinesEx(r.Scaled(k, 7), 0.35f, 8, 6f * k, new RColor(20, 24, 40, 230));
            Raylib.DrawRectangleRoundedLinesEx(r.Scaled(k, 7), 0.35f, 8, 3.5f * k, new RColor(255, 214, 64, 255));
        }
    }
}
