using System.Text;

namespace Swerve.Engine.Data;

/// <summary>Makes a text safe to echo inside a one-line message: line breaks, tabs and other
/// control characters from a file or the command line are written as escapes, so a message never
/// splits over two lines or moves the cursor.</summary>
public static class OneLine
{
    public static string Of(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => c < ' ' || (c >= '\u007F' && c <= '\u009F') || c == '\u2028' || c == '\u2029';
}
