using System.Text;
using Swerve.Engine.Data;
using Xunit;

namespace Swerve.Engine.Tests.Data;

/// <summary>Bad data files, each written out byte for byte, and the exact place the problem is
/// reported at. The places are counted by hand from the fixtures: line, then column in characters.</summary>
[Collection("Probe")]
public class DataFileErrorTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    const string EmptyScene = """{ "format": 1, "name": "S", "objects": [] }""";

    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        // An unknown field is reported at its key, not at its value.
        { "scenes/S.json", """
            { "format": 1, "name": "S", "objects": [
              { "name": "A", "components": [ { "type": "Fields", "Count": 1, "Cuont": 2 } ] }
            ] }
            """, "S.json:2:66", "object 'A', component Fields: unknown field 'Cuont'" },
        { "scenes/S.json", """
            { "format": 1, "name": "S", "objects": [
              { "name": "A",
                "colour": [1, 1, 1] }
            ] }
            """, "S.json:3:5", "unknown object member \"colour\"" },
        { "scenes/S.json", """
            { "format": 1, "name": "S", "objects": [
              { "name": "A", "components": [ { "type": "Fields", "Count": 1, "Count": 2 } ] }
            ] }
            """, "S.json:2:66", "JSON syntax error: member \"Count\" appears twice" },
        // A duplicate far down a large object (where members are looked up through an index).
        { "scenes/S.json", "{ \"format\": 1, \"name\": \"S\", \"objects\": [],\n"
            + string.Concat(Enumerable.Range(0, 50).Select(i => $"\"m{i}\": {i},\n")) + "\"m7\": 0 }",
            "S.json:52:1", "JSON syntax error: member \"m7\" appears twice" },
        { "scenes/S.json", """
            { "format": 1, "name": "S", "objects": [
              { "name": "A", "components": [ { "type": "Fields", "Speed": -1e400 } ] }
            ] }
            """, "S.json:2:63", "JSON syntax error: the number -1e400 is too large" },
        { "scenes/S.json", "{ \"format\": 1, \"name\": \"S\", \"objects\": [\n  { \"name\": \"A\tB\" }\n] }",
            "S.json:2:15", "JSON syntax error: control character U+0009 inside a string" },
        { "scenes/S.json", "{ \"format\": 1, \"name\": \"S\", \"objects\": [\n  { \"name\": \"A\u0001\" }\n] }",
            "S.json:2:15", "JSON syntax error: control character U+0001 inside a string" },
        // Invalid UTF-8 (a lone 0xFF byte) after an accented letter: the column counts characters.
        { "scenes/S.json", "{ \"format\": 1, \"name\": \"S\", \"objects\": [\n  { \"name\": \"é\uFFFF\" }\n] }",
            "S.json:2:15", "JSON syntax error: invalid UTF-8 (byte 0xFF)" },
        // A template's top-level members are checked like a scene's.
        { "templates/T.json", """
            { "format": 1,
              "root": { "name": "T" }, "roots": [] }
            """, "T.json:2:28", "unknown template member \"roots\" (known: format, root)" },
        { "templates/Loop.json", """
            { "format": 1, "root": { "name": "Loop", "children": [
              { "name": "Inner", "template": "Loop" } ] } }
            """, "Loop.json:2:34", "template 'Loop' contains itself (Loop > Loop)" },
        // A line break in an echoed name is written as an escape, so the message stays on one line.
        { "scenes/S.json", """
            { "format": 1, "name": "S", "objects": [
              { "name": "A\nB", "components": [ { "type": "Nope" } ] }
            ] }
            """, "S.json:2:47", "object 'A\\nB': unknown component type 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_data_file_is_reported_at_its_exact_place(string file, string text, string place, string message)
    {
        _assets.Manifest("S");
        if (file != "scenes/S.json") Write("scenes/S.json", EmptyScene);
        Write(file, text);
        var ex = Assert.Throws<AssetException>(() => _assets.Load());
        var problem = Assert.Single(ex.Problems);
        Assert.DoesNotContain('\n', problem);
        Assert.EndsWith(place + ": " + message, Cut(problem, message));
    }

    // The problem up to the end of the expected message (messages may go on with a hint).
    static string Cut(string problem, string message)
    {
        int at = problem.IndexOf(message, StringComparison.Ordinal);
        return at < 0 ? problem : problem[..(at + message.Length)];
    }

    [Fact]
    public void A_file_with_thousands_of_problems_lists_the_first_ones_and_counts_them_all()
    {
        _assets.Manifest("S");
        Write("scenes/S.json", "{ \"format\": 1, \"name\": \"S\", \"objects\": [],\n"
            + string.Join(",\n", Enumerable.Range(0, 5000).Select(i => $"\"extra{i}\": {i}")) + " }");
        var ex = Assert.Throws<AssetException>(() => _assets.Load());
        Assert.Equal(5000, ex.Total);
        Assert.Equal(AssetException.ListedAtMost + 1, ex.Problems.Count);
        Assert.EndsWith("S.json:2:1: unknown scene member \"extra0\" (known: format, name, objects)", ex.Problems[0]);
        Assert.Equal($"... and {5000 - AssetException.ListedAtMost} more problems", ex.Problems[^1]);
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_of_a_file_is_fine()
    {
        _assets.Manifest("S");
        File.WriteAllBytes(Path.Combine(_assets.Dir, "scenes", "S.json"),
            [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "format": 1, "name": "S", "objects": [ { "name": "Ünder" } ] }""")]);
        Assert.True(_assets.Load().HasScene("S"));
    }

    [Fact]
    public void A_data_file_that_cannot_be_read_is_one_problem_naming_it()
    {
        var folder = Path.Combine(_assets.Dir, "scenes");
        Assert.Null(DataFile.Read(folder, "scenes", out var problem));
        Assert.Equal("scenes: is a folder, not a file", problem);
        Assert.Null(DataFile.Read(Path.Combine(folder, "none.json"), "none.json", out problem));
        Assert.StartsWith("none.json: cannot be read: ", problem);
    }

    void Write(string file, string text) => File.WriteAllBytes(Path.Combine(_assets.Dir, file), ReplaceMarker(Encoding.UTF8.GetBytes(text)));

    // U+FFFF in a fixture stands for one invalid byte 0xFF in the file.
    static byte[] ReplaceMarker(byte[] utf8)
    {
        var marker = Encoding.UTF8.GetBytes("\uFFFF");
        var output = new List<byte>(utf8.Length);
        for (int i = 0; i < utf8.Length; i++)
        {
            if (i + marker.Length <= utf8.Length && utf8.AsSpan(i, marker.Length).SequenceEqual(marker)) { output.Add(0xFF); i += marker.Length - 1; }
            else output.Add(utf8[i]);
        }
        return output.ToArray();
    }
}
