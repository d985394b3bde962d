using System.Globalization;
using System.Text;

namespace Swerve.Engine.Data;

public enum JsonKind { Null, Bool, Number, String, Array, Object }

/// <summary>A JSON value that remembers where it stood in its file, so data errors can name the
/// line and column.</summary>
public sealed class JsonValue
{
    public JsonKind Kind { get; init; }
    public int Line { get; init; }
    public int Column { get; init; }
    public bool Bool { get; init; }
    public double Number { get; init; }
    public string String { get; init; } = "";
    public List<JsonValue> Items { get; } = new();
    /// <summary>Object members in file order (keys unique).</summary>
    public List<KeyValuePair<string, JsonValue>> Members { get; } = new();

    public JsonValue? this[string key]
    {
        get { foreach (var m in Members) if (m.Key == key) return m.Value; return null; }
    }

    public string Describe() => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Bool => "a boolean",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "an array",
        _ => "an object",
    };
}

public sealed class JsonSyntaxException(string message, int line, int column) : Exception(message)
{
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>A small strict JSON reader (RFC 8259) that records positions.</summary>
public static class Json
{
    public static JsonValue Parse(string text)
    {
        var p = new Parser(text);
        p.SkipWs();
        var v = p.Value(0);
        p.SkipWs();
        if (!p.End) p.Fail("unexpected text after the end of the document");
        return v;
    }

    sealed class Parser(string s)
    {
        int _i, _line = 1, _lineStart;
        public bool End => _i >= s.Length;
        int Col => _i - _lineStart + 1;

        public void Fail(string message) => throw new JsonSyntaxException(message, _line, Col);

        public void SkipWs()
        {
            while (_i < s.Length)
            {
                char c = s[_i];
                if (c == '\n') { _i++; _line++; _lineStart = _i; }
                else if (c == ' ' || c == '\t' || c == '\r') _i++;
                else break;
            }
        }

        public JsonValue Value(int depth)
        {
            if (depth > 200) Fail("nesting too deep");
            if (End) Fail("unexpected end of the document");
            int line = _line, col = Col;
            char c = s[_i];
            switch (c)
            {
                case '{': return Obj(line, col, depth);
                case '[': return Arr(line, col, depth);
                case '"': return new JsonValue { Kind = JsonKind.String, String = Str(), Line = line, Column = col };
                case 't': Word("true"); return new JsonValue { Kind = JsonKind.Bool, Bool = true, Line = line, Column = col };
                case 'f': Word("false"); return new JsonValue { Kind = JsonKind.Bool, Bool = false, Line = line, Column = col };
                case 'n': Word("null"); return new JsonValue { Kind = JsonKind.Null, Line = line, Column = col };
                default:
                    if (c == '-' || (c >= '0' && c <= '9')) return new JsonValue { Kind = JsonKind.Number, Number = Num(), Line = line, Column = col };
                    Fail($"unexpected character '{c}'");
                    return null!;
            }
        }

        void Word(string w)
        {
            if (string.CompareOrdinal(s, _i, w, 0, w.Length) != 0) Fail($"expected '{w}'");
            _i += w.Length;
        }

        JsonValue Obj(int line, int col, int depth)
        {
            var v = new JsonValue { Kind = JsonKind.Object, Line = line, Column = col };
            _i++;
            SkipWs();
            if (!End && s[_i] == '}') { _i++; return v; }
            while (true)
            {
                SkipWs();
                if (End || s[_i] != '"') Fail("expected a member name in double quotes");
                int kl = _line, kc = Col;
                var key = Str();
                foreach (var m in v.Members)
                    if (m.Key == key) throw new JsonSyntaxException($"member \"{key}\" appears twice", kl, kc);
                SkipWs();
                if (End || s[_i] != ':') Fail("expected ':'");
                _i++;
                SkipWs();
                v.Members.Add(new(key, Value(depth + 1)));
                SkipWs();
                if (End) Fail("unexpected end of the document inside an object");
                if (s[_i] == ',') { _i++; continue; }
                if (s[_i] == '}') { _i++; return v; }
                Fail("expected ',' or '}'");
            }
        }

        JsonValue Arr(int line, int col, int depth)
        {
            var v = new JsonValue { Kind = JsonKind.Array, Line = line, Column = col };
            _i++;
            SkipWs();
            if (!End && s[_i] == ']') { _i++; return v; }
            while (true)
            {
                SkipWs();
                v.Items.Add(Value(depth + 1));
                SkipWs();
                if (End) Fail("unexpected end of the document inside an array");
                if (s[_i] == ',') { _i++; continue; }
                if (s[_i] == ']') { _i++; return v; }
                Fail("expected ',' or ']'");
            }
        }

        string Str()
        {
            _i++;
            var sb = new StringBuilder();
            while (true)
            {
                if (End) Fail("unterminated string");
                char c = s[_i++];
                if (c == '"') return sb.ToString();
                if (c == '\n') Fail("line break inside a string");
                if (c != '\\') { sb.Append(c); continue; }
                if (End) Fail("unterminated string");
                char e = s[_i++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_i + 4 > s.Length || !int.TryParse(s.AsSpan(_i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code)) { Fail("bad \\u escape"); code = 0; }
                        sb.Append((char)code);
                        _i += 4;
                        break;
                    default: Fail($"bad escape '\\{e}'"); break;
                }
            }
        }

        double Num()
        {
            int start = _i;
            if (s[_i] == '-') _i++;
            if (End) Fail("bad number");
            if (s[_i] == '0') _i++;
            else if (s[_i] >= '1' && s[_i] <= '9') while (!End && char.IsAsciiDigit(s[_i])) _i++;
            else Fail("bad number");
            if (!End && s[_i] == '.')
            {
                _i++;
                if (End || !char.IsAsciiDigit(s[_i])) Fail("bad number: digits expected after '.'");
                while (!End && char.IsAsciiDigit(s[_i])) _i++;
            }
            if (!End && (s[_i] == 'e' || s[_i] == 'E'))
            {
                _i++;
                if (!End && (s[_i] == '+' || s[_i] == '-')) _i++;
                if (End || !char.IsAsciiDigit(s[_i])) Fail("bad number: digits expected in the exponent");
                while (!End && char.IsAsciiDigit(s[_i])) _i++;
            }
            return double.Parse(s.AsSpan(start, _i - start), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
    }
}
