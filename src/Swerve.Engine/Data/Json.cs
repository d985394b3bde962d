using System.Globalization;
using System.Text;

namespace Swerve.Engine.Data;

public enum JsonKind { Null, Bool, Number, String, Array, Object }

/// <summary>A member of a JSON object: its key, where the key stood, and its value (which knows
/// its own place). Errors about the member itself (an unknown field, say) point at the key.</summary>
public readonly record struct JsonMember(string Key, JsonValue Value, int Line, int Column);

/// <summary>A JSON value that remembers where it stood in its file, so data errors can name the
/// line and column.</summary>
public sealed class JsonValue
{
    /// <summary>
    /// One list is shared by all values that are not arrays, so nothing may ever be added to it
    /// through Items.
    /// </summary>
    static readonly List<JsonValue> NoItems = new();
    static readonly List<JsonMember> NoMembers = new();

    List<JsonValue>? _items;
    List<JsonMember>? _members;
    /// <summary>
    /// Maps a key to its position in _members; null while the object is small. Members are only
    /// appended, so the positions stay right.
    /// </summary>
    Dictionary<string, int>? _index;

    public JsonKind Kind { get; init; }
    public int Line { get; init; }
    public int Column { get; init; }
    public bool Bool { get; init; }
    public double Number { get; init; }
    public string String { get; init; } = "";
    /// <summary>Array items in file order (empty for anything but an array).</summary>
    public List<JsonValue> Items => _items ?? (Kind == JsonKind.Array ? _items = new() : NoItems);
    /// <summary>Object members in file order, keys unique (empty for anything but an object).</summary>
    public List<JsonMember> Members => _members ?? NoMembers;

    // Objects with more members than this get a key index, so looking up or adding a member stays
    // constant-time however many members a file holds.
    const int IndexFrom = 8;

    /// <summary>
    /// Null means the key is absent or this is not an object. A member written as null comes back
    /// as a value of kind Null instead.
    /// </summary>
    public JsonValue? this[string key]
    {
        get
        {
            if (_members == null) return null;
            if (_index != null) return _index.TryGetValue(key, out int i) ? _members[i].Value : null;
            foreach (var m in _members) if (m.Key == key) return m.Value;
            return null;
        }
    }

    /// <summary>
    /// Looks up like the indexer but returns the whole member, for callers that need the place of
    /// the key.
    /// </summary>
    public JsonMember? Member(string key)
    {
        if (_members == null) return null;
        if (_index != null) return _index.TryGetValue(key, out int i) ? _members[i] : null;
        foreach (var m in _members) if (m.Key == key) return m;
        return null;
    }

    /// <summary>Adds a member; false when the key is already there.</summary>
    internal bool TryAdd(JsonMember member)
    {
        _members ??= new();
        if (_index != null)
        {
            // Count is the position the new member takes when it is appended below. A duplicate
            // leaves both index and list unchanged.
            if (!_index.TryAdd(member.Key, _members.Count)) return false;
        }
        else
        {
            foreach (var m in _members) if (m.Key == member.Key) return false;
            // The ninth member triggers the index: the eight present get positions 0 to 7 and the
            // new one gets 8. The duplicate check above must come first, or a repeated key would
            // overwrite its earlier position.
            if (_members.Count == IndexFrom)
            {
                _index = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < _members.Count; i++) _index[_members[i].Key] = i;
                _index[member.Key] = _members.Count;
            }
        }
        _members.Add(member);
        return true;
    }

    internal void AddItem(JsonValue item) => (_items ??= new()).Add(item);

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

/// <summary>
/// The message does not contain the position, so whoever reports the error has to add Line and
/// Column.
/// </summary>
public sealed class JsonSyntaxException(string message, int line, int column) : Exception(message)
{
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>A small strict JSON reader (RFC 8259) that records positions. Besides the grammar it
/// refuses what would be read wrong later: a member name twice in one object, a number too large
/// for a double, and raw control characters inside strings.</summary>
public static class Json
{
    public static JsonValue Parse(string text) => Parse(text.AsSpan());

    static JsonValue Parse(ReadOnlySpan<char> text)
    {
        var p = new Parser(text);
        p.SkipBom();
        p.SkipWs();
        var v = p.Value(0);
        p.SkipWs();
        if (!p.End) p.Fail("unexpected text after the end of the document");
        return v;
    }

    /// <summary>Reads a UTF-8 file strictly: invalid UTF-8 is a syntax error at its line and
    /// column (a leading byte order mark is fine).</summary>
    public static JsonValue Parse(ReadOnlySpan<byte> utf8)
    {
        // Parsed from the decoded characters in a pooled buffer: no string of the whole file.
        var chars = Decode(utf8, out int written);
        try { return Parse(chars.AsSpan(0, written)); }
        finally { System.Buffers.ArrayPool<char>.Shared.Return(chars); }
    }

    /// <summary>The text of UTF-8 bytes; invalid bytes throw a <see cref="JsonSyntaxException"/>
    /// naming their line and column.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> utf8)
    {
        // The text goes through a pooled buffer, so a file's decoding makes one string and no
        // array of its size besides.
        var chars = Decode(utf8, out int written);
        try { return new string(chars, 0, written); }
        finally { System.Buffers.ArrayPool<char>.Shared.Return(chars); }
    }

    // The characters of UTF-8 bytes in a buffer from the shared pool (the caller returns it), never
    // more characters than bytes; invalid bytes throw, the buffer returned first.
    static char[] Decode(ReadOnlySpan<byte> utf8, out int written)
    {
        var pooled = System.Buffers.ArrayPool<char>.Shared.Rent(Math.Max(utf8.Length, 1));
        var chars = pooled.AsSpan(0, utf8.Length);
        var status = System.Text.Unicode.Utf8.ToUtf16(utf8, chars, out int read, out written, replaceInvalidSequences: false);
        if (status == System.Buffers.OperationStatus.Done) return pooled;
        int line = 1, lineStart = 0;
        for (int i = 0; i < written; i++) if (chars[i] == '\n') { line++; lineStart = i + 1; }
        System.Buffers.ArrayPool<char>.Shared.Return(pooled);
        throw new JsonSyntaxException($"invalid UTF-8 (byte 0x{utf8[read]:X2})", line, written - lineStart + 1);
    }

    ref struct Parser
    {
        readonly ReadOnlySpan<char> s;
        int _i, _line = 1, _lineStart;
        // The member names of this document, one string each: a file names the same few members
        // thousands of times.
        readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

        public Parser(ReadOnlySpan<char> text) => s = text;
        public bool End => _i >= s.Length;
        int Col => _i - _lineStart + 1;

        public void Fail(string message) => throw new JsonSyntaxException(message, _line, Col);
        void FailAt(int line, int col, string message) => throw new JsonSyntaxException(message, line, col);

        public void SkipBom()
        {
            if (!End && s[0] == '\uFEFF') { _i = 1; _lineStart = 1; }
        }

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
                    if (c == '-' || (c >= '0' && c <= '9')) return new JsonValue { Kind = JsonKind.Number, Number = Num(line, col), Line = line, Column = col };
                    Fail(char.IsControl(c) ? $"unexpected control character U+{(int)c:X4}" : $"unexpected character '{c}'");
                    return null!;
            }
        }

        void Word(string w)
        {
            if (!s[_i..].StartsWith(w, StringComparison.Ordinal)) Fail($"expected '{w}'");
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
                var key = Key();
                SkipWs();
                if (End || s[_i] != ':') Fail("expected ':'");
                _i++;
                SkipWs();
                if (!v.TryAdd(new JsonMember(key, Value(depth + 1), kl, kc)))
                    FailAt(kl, kc, $"member \"{key}\" appears twice");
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
                v.AddItem(Value(depth + 1));
                SkipWs();
                if (End) Fail("unexpected end of the document inside an array");
                if (s[_i] == ',') { _i++; continue; }
                if (s[_i] == ']') { _i++; return v; }
                Fail("expected ',' or ']'");
            }
        }

        // A member name: as a string, but one without escapes is taken from the names seen before.
        string Key()
        {
            int start = _i + 1, end = start;
            while (end < s.Length && s[end] != '"' && s[end] != '\\' && s[end] >= ' ') end++;
            if (end >= s.Length || s[end] != '"') return Str();
            var lookup = _keys.GetAlternateLookup<ReadOnlySpan<char>>();
            var span = s.Slice(start, end - start);
            if (!lookup.TryGetValue(span, out var key))
            {
                key = span.ToString();
                _keys.Add(key, key);
            }
            _i = end + 1;
            return key;
        }

        string Str()
        {
            _i++;
            int start = _i;
            // Most strings have no escapes: take them as one slice.
            while (!End && s[_i] != '"' && s[_i] != '\\' && s[_i] >= ' ') _i++;
            if (!End && s[_i] == '"') return new string(s.Slice(start, _i++ - start));
            var sb = new StringBuilder();
            sb.Append(s.Slice(start, _i - start));
            while (true)
            {
                if (End) Fail("unterminated string");
                char c = s[_i];
                if (c == '\n') Fail("line break inside a string");
                if (c < ' ') Fail($"control character U+{(int)c:X4} inside a string (write it as an escape such as \\u{(int)c:X4})");
                _i++;
                if (c == '"') return sb.ToString();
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
                        if (_i + 4 > s.Length || !int.TryParse(s.Slice(_i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code)) { Fail("bad \\u escape"); code = 0; }
                        sb.Append((char)code);
                        _i += 4;
                        break;
                    default: Fail($"bad escape '\\{Printable(e)}'"); break;
                }
            }
        }

        static string Printable(char c) => char.IsControl(c) ? $"U+{(int)c:X4}" : c.ToString();

        double Num(int line, int col)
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
            var d = double.Parse(s.Slice(start, _i - start), NumberStyles.Float, CultureInfo.InvariantCulture);
            if (double.IsInfinity(d))
            {
                var text = new string(s.Slice(start, Math.Min(_i - start, 40)));
                FailAt(line, col, $"the number {text}{(_i - start > 40 ? "…" : "")} is too large");
            }
            return d;
        }
    }
}
