using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Swerve.SceneGen;

/// <summary>
/// A number as the generator writes it: a whole number (<see cref="int"/>), a real number of the
/// layout (<see cref="double"/>, written with its point even when whole: "3.0"), or a real number
/// of the race screens (<see cref="float"/>, rounded to three decimals and written without a point
/// when whole: "3"). The literals of a screen's code decide which.
/// </summary>
public readonly struct Num
{
    readonly JsonNode? _node;
    readonly double _value;
    Num(JsonNode node, double value) { _node = node; _value = value; }

    public static implicit operator Num(int v) => new(JsonValue.Create(v), v);
    public static implicit operator Num(double v) => new(JsonValue.Create(v), v);
    public static implicit operator Num(float v) { float r = MathF.Round(v, 3); return new(JsonValue.Create(r), r); }

    public bool IsZero => _value == 0;
    public double Value => _value;

    /// <summary>The node to put in a scene; the default number is the whole number 0.</summary>
    public JsonNode ToNode() => _node?.DeepClone() ?? JsonValue.Create(0);
}

/// <summary>
/// Writes scene files: objects and arrays one member a line, indented by one space a level; text
/// as it is (only quotes, backslashes and control characters escaped); numbers as
/// <see cref="Num"/> says. A numeric value read from a file keeps the form it was written in.
/// </summary>
public static class SceneJson
{
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        return sb.Append('\n').ToString();
    }

    static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in o)
                {
                    sb.Append(first ? "\n" : ",\n").Append(' ', depth + 1);
                    first = false;
                    String(sb, key);
                    sb.Append(": ");
                    Write(sb, value, depth + 1);
                }
                sb.Append('\n').Append(' ', depth).Append('}');
                break;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); break; }
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    sb.Append(i == 0 ? "\n" : ",\n").Append(' ', depth + 1);
                    Write(sb, a[i], depth + 1);
                }
                sb.Append('\n').Append(' ', depth).Append(']');
                break;
            case JsonValue v: Value(sb, v); break;
        }
    }

    static void Value(StringBuilder sb, JsonValue v)
    {
        if (v.TryGetValue(out string? s)) String(sb, s);
        else if (v.TryGetValue(out bool b)) sb.Append(b ? "true" : "false");
        else if (v.TryGetValue(out int i)) sb.Append(i.ToString(CultureInfo.InvariantCulture));
        else if (v.TryGetValue(out long l)) sb.Append(l.ToString(CultureInfo.InvariantCulture));
        else if (v.TryGetValue(out float f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        else if (v.TryGetValue(out double d)) sb.Append(Real(d));
        else if (v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number) sb.Append(e.GetRawText());
        else throw new InvalidOperationException($"cannot write {v.ToJsonString()}");
    }

    /// <summary>The shortest text that reads back as <paramref name="d"/>, with a point, or with an
    /// exponent below 1e-4 and from 1e16 on: "3.0", "24.7", "1e-05".</summary>
    public static string Real(double d)
    {
        if (!double.IsFinite(d)) throw new ArgumentOutOfRangeException(nameof(d), "a scene holds finite numbers only");
        string s = d.ToString("R", CultureInfo.InvariantCulture);   // "24.7", "1E-05", "-0"
        bool negative = s.StartsWith('-');
        if (negative) s = s[1..];
        string digits;
        int exp;   // the power of ten of the first digit
        if (s.IndexOf('E') is var e and >= 0)
        {
            digits = s[..e].Replace(".", "", StringComparison.Ordinal);
            exp = int.Parse(s[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        else
        {
            int point = s.IndexOf('.');
            string whole = point < 0 ? s : s[..point], frac = point < 0 ? "" : s[(point + 1)..];
            if (whole != "0") { digits = whole + frac; exp = whole.Length - 1; }
            else { digits = frac.TrimStart('0'); exp = -(frac.Length - digits.Length) - 1; }
        }
        digits = digits.TrimEnd('0');
        string sign = negative ? "-" : "";
        if (digits.Length == 0) return sign + "0.0";
        if (exp < -4 || exp >= 16)
            return sign + (digits.Length == 1 ? digits : digits[..1] + "." + digits[1..]) + (exp < 0 ? "e-" : "e+") + Math.Abs(exp).ToString("00", CultureInfo.InvariantCulture);
        if (exp < 0) return sign + "0." + new string('0', -exp - 1) + digits;
        if (digits.Length <= exp + 1) return sign + digits + new string('0', exp + 1 - digits.Length) + ".0";
        return sign + digits[..(exp + 1)] + "." + digits[(exp + 1)..];
    }

    static void String(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
