/*
 * Tests the two halves of the packaging tool on data made here, with nothing taken from a real
 * build. Tree writes a small checkout into a temporary folder, ReproducibleZip packs or unpacks
 * it, and the results are compared byte by byte or read back with the platform's ZipArchive. Exe
 * builds a minimal program image in memory, and Exes pairs variants of it with the complaint
 * WindowsExe.Check must make, or null for none.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Swerve.PackTool;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The packaging's commands (tools/PackTool): the Windows zip comes out the same bytes from any
/// checkout of one commit, unpacks to what was packed and never outside its folder, and the
/// check of Swerve.exe tells a GUI program with its icons and version from one that lacks any.
/// </summary>
public sealed class PackToolTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("swerve-packtool-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// The seconds are even because zip times count in steps of two seconds; an odd second would
    /// not survive the round trip. It is the same instant as 1773500966 in the epoch test.
    /// </summary>
    static readonly DateTimeOffset Commit = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);

    /// <summary>Files whose ordinal order ("B" before "a", "a.txt" before "a/") differs from the
    /// culture's and from the order they are written in.</summary>
    static readonly string[] Files = ["a.txt", "B.txt", "a/b.dll", "a/c/deep.json", "Swerve.exe"];

    static byte[] Content(string name)
    {
        // Text that deflates well and noise that does not, so the deflater does real work.
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(name + " lap ", 4000)));
        var noise = new byte[50_000];
        // Seeded by the name's length, so calling Content again gives the same bytes, which the
        // unzip test relies on to know what to expect.
        new Random(name.Length).NextBytes(noise);
        return [.. text, .. noise];
    }

    /// <summary>The tree as a checkout leaves it: <paramref name="order"/> decides which file is
    /// written first, and each file gets its own time and mode, as clones made at other moments do.</summary>
    string Tree(string folder, IEnumerable<string> order, int minutes, UnixFileMode mode)
    {
        var root = Path.Combine(work, folder);
        foreach (var name in order)
        {
            var path = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Content(name));
            // Counted back from now, so two trees differ in file times unless given the same age.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutes));
            // SetUnixFileMode throws on Windows, where only order and times tell the trees apart.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
        }
        // No file path implies this folder, so it survives packing only if folders get entries of
        // their own.
        Directory.CreateDirectory(Path.Combine(root, "empty"));
        return root;
    }

    [Fact]
    public void Two_trees_written_differently_give_the_same_zip_sorted_dated_and_with_fixed_modes()
    {
        var first = Tree("one", Files, 5, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Differs from the first tree in everything that must not reach the zip: reversed writing
        // order, times ten hours back, and mode 740 instead of 600.
        var second = Tree("two", Files.Reverse(), 600, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead);
        var zips = new[] { first, second }.Select((tree, i) =>
        {
            var zip = Path.Combine(work, $"{i}.zip");
            ReproducibleZip.Write(zip, tree, "swerve-win-x64", Commit);
            return File.ReadAllBytes(zip);
        }).ToList();
        Assert.Equal(zips[0], zips[1]);

        using var archive = new ZipArchive(new MemoryStream(zips[0]));
        var names = archive.Entries.Select(e => e.FullName).ToList();
        // Ordinal order compares character codes: 'B' (66) and 'S' (83) come before 'a' (97), and
        // '.' (46) before '/' (47), so a.txt precedes the folder a/.
        Assert.Equal(
            ["swerve-win-x64/B.txt", "swerve-win-x64/Swerve.exe", "swerve-win-x64/a.txt", "swerve-win-x64/a/", "swerve-win-x64/a/b.dll",
             "swerve-win-x64/a/c/", "swerve-win-x64/a/c/deep.json", "swerve-win-x64/empty/"], names);
        foreach (var entry in archive.Entries)
        {
            bool folder = entry.FullName.EndsWith('/');
            Assert.Equal(Commit.UtcDateTime, entry.LastWriteTime.UtcDateTime);
            // The upper 16 bits hold the Unix mode: 40755 is a folder, 100644 a plain file. The
            // shift must be unsigned, since a file's mode sets the top bit and >> would fill the
            // octal text with sign bits.
            Assert.Equal(folder ? "40755" : "100644", Convert.ToString(entry.ExternalAttributes >>> 16, 8));
            if (!folder) Assert.True(entry.CompressedLength < entry.Length, $"{entry.FullName} is not deflated");
        }
    }

    [Theory]
    [InlineData(null, "1980-01-01T00:00:00")]
    [InlineData("", "1980-01-01T00:00:00")]
    [InlineData("0", "1980-01-01T00:00:00")]            // before the zip's dates begin
    [InlineData("1773500966", "2026-03-14T15:09:26")]
    public void The_entries_are_dated_by_source_date_epoch(string? epoch, string expected)
    {
        // The added Z makes the expected text UTC, so the machine's time zone has no say.
        Assert.Equal(DateTimeOffset.Parse(expected + "Z", System.Globalization.CultureInfo.InvariantCulture), ReproducibleZip.SourceDate(epoch));
    }

    [Theory]
    [InlineData("-5")]
    [InlineData("12a")]
    [InlineData("99999999999999")]
    public void A_source_date_epoch_that_is_not_a_time_is_refused(string epoch)
    {
        // Throws accepts exactly FormatException, so the number too large for a date may not
        // surface as an out-of-range or overflow error.
        Assert.Throws<FormatException>(() => ReproducibleZip.SourceDate(epoch));
    }

    [Fact]
    public void Unzip_puts_back_every_file_and_folder_that_was_packed()
    {
        var tree = Tree("tree", Files, 1, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var zip = Path.Combine(work, "tree.zip");
        ReproducibleZip.Write(zip, tree, "top", Commit);
        var dir = Path.Combine(work, "out");
        ReproducibleZip.Extract(zip, dir);
        foreach (var name in Files) Assert.Equal(Content(name), File.ReadAllBytes(Path.Combine(dir, "top", name)));
        Assert.True(Directory.Exists(Path.Combine(dir, "top", "empty")));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("top/../../escaped.txt")]
    public void Unzip_refuses_an_entry_that_would_land_outside_its_folder(string entryName)
    {
        var zip = Path.Combine(work, "evil.zip");
        // Built with ZipFile directly, as CreateEntry takes the name as given. The writer closes
        // before the archive, and the archive's disposal writes the zip's directory, so both must
        // end before Extract reads it.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(archive.CreateEntry(entryName).Open()))
            writer.Write("not yours");
        var dir = Path.Combine(work, "inside");
        Assert.ThrowsAny<IOException>(() => ReproducibleZip.Extract(zip, dir));
        // Both names lead here: from work/inside, "top/../.." climbs to work just as ".." does.
        Assert.False(File.Exists(Path.Combine(work, "escaped.txt")));
    }

    [SkippableFact]
    public void A_link_in_the_tree_is_refused_not_followed()
    {
        Skip.If(OperatingSystem.IsWindows(), "a link needs extra rights on Windows");
        var tree = Tree("links", ["a.txt"], 1, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(Path.Combine(tree, "elsewhere"), "/etc/hostname");
        // Throws wants IOException itself, so a FileNotFoundException from following a dangling
        // link would fail the test.
        var error = Assert.Throws<IOException>(() => ReproducibleZip.Write(Path.Combine(work, "l.zip"), tree, "top", Commit));
        Assert.Contains("is a link", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A small PE32+ image as the linker lays one out: the DOS header, the PE and optional
    /// headers with <paramref name="subsystem"/>, one .rsrc section with a directory entry per
    /// resource type in <paramref name="types"/>, the version resource's data holding
    /// <paramref name="versionText"/>, and <paramref name="elsewhere"/> in the file outside it.</summary>
    static byte[] Exe(ushort subsystem, uint[] types, string versionText, string elsewhere = "")
    {
        // File offsets. The optional header follows a 4-byte signature and a 20-byte file header,
        // and its 240 bytes are 112 of fields plus 16 data directories of 8. The section header
        // ends at 368, short of the section's data at 512.
        const int pe = 0x40, opt = pe + 24, section = opt + 240, raw = 0x200;
        const uint va = 0x1000;
        var rsrc = new List<byte>();
        void U16(List<byte> to, int value) => to.AddRange(BitConverter.GetBytes((ushort)value));
        void U32(List<byte> to, uint value) => to.AddRange(BitConverter.GetBytes(value));
        // Writes one resource directory: 12 zero bytes, the count of named entries (none), the
        // count of numbered ones, then 8 bytes per entry, so 16 + 8n in all.
        void Directory(List<byte> to, params (uint Id, uint Target)[] entries)
        {
            to.AddRange(new byte[12]);
            U16(to, 0);
            U16(to, entries.Length);
            foreach (var (id, target) in entries) { U32(to, id); U32(to, target); }
        }
        // The root, then per type a folder; the version's folder leads to one name, one language, its data.
        int root = 16 + 8 * types.Length;
        // Offsets from the section's start, which must match the order of the writes below. With
        // three types: root 40 bytes, empty at 40, names at 56, languages at 80, entry at 104,
        // data at 120.
        int empty = root, names = empty + 16, languages = names + 24, entry = languages + 24, data = entry + 16;
        // The high bit marks a target as a subfolder. Only type 16, the version, leads to data;
        // the other types share one empty folder, and without 16 the version text is written but
        // not reachable from the root.
        Directory(rsrc, [.. types.Select(t => (t, 0x8000_0000 | (uint)(t == 16 ? names : empty)))]);
        Directory(rsrc);
        Directory(rsrc, (1, 0x8000_0000 | (uint)languages));
        Directory(rsrc, (0x409, (uint)entry));
        var version = Encoding.Unicode.GetBytes("ProductVersion\0" + versionText + "\0");
        // The data entry holds an address in the loaded image, not an offset in the section: with
        // three types, 0x1000 + 120 = 0x1078. Size, code page and a reserved field follow.
        U32(rsrc, va + (uint)data);
        U32(rsrc, (uint)version.Length);
        U32(rsrc, 0);
        U32(rsrc, 0);
        rsrc.AddRange(version);

        // The 0x100 spare bytes lie past the section and leave room for the text placed outside
        // the resources.
        var image = new byte[raw + rsrc.Count + 0x100];
        var d = image.AsSpan();
        d[0] = (byte)'M';
        d[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(d[0x3C..], pe);
        Encoding.ASCII.GetBytes("PE\0\0").CopyTo(d[pe..]);
        BinaryPrimitives.WriteUInt16LittleEndian(d[(pe + 4)..], 0x8664);
        BinaryPrimitives.WriteUInt16LittleEndian(d[(pe + 6)..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(d[(pe + 20)..], 240);
        BinaryPrimitives.WriteUInt16LittleEndian(d[opt..], 0x20B);
        BinaryPrimitives.WriteUInt16LittleEndian(d[(opt + 68)..], subsystem);
        BinaryPrimitives.WriteUInt32LittleEndian(d[(opt + 108)..], 16);
        // Data directory 2, the resource table: 112 + 2 * 8 = 128 into the optional header, with
        // its size in the next four bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(d[(opt + 128)..], va);
        BinaryPrimitives.WriteUInt32LittleEndian(d[(opt + 132)..], (uint)rsrc.Count);
        Encoding.ASCII.GetBytes(".rsrc").CopyTo(d[section..]);
        // The section header's fields after the 8-byte name: size in memory, address in memory,
        // size in the file, offset in the file. The last three let a reader turn 0x1078 into file
        // offset 0x278.
        BinaryPrimitives.WriteUInt32LittleEndian(d[(section + 8)..], (uint)rsrc.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(d[(section + 12)..], va);
        BinaryPrimitives.WriteUInt32LittleEndian(d[(section + 16)..], (uint)rsrc.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(d[(section + 20)..], raw);
        rsrc.ToArray().CopyTo(d[raw..]);
        Encoding.Unicode.GetBytes(elsewhere).CopyTo(d[(raw + rsrc.Count)..]);
        return image;
    }

    /// <summary>
    /// Null means the check must find nothing wrong. The cut at 0x210 falls 16 bytes into the
    /// resources, after the root's header but before its entries; the one at 0x60 falls 8 bytes
    /// into the optional header.
    /// </summary>
    public static TheoryData<string, byte[], string?> Exes() => new()
    {
        { "a GUI program with its icons and version", Exe(2, [3, 14, 16], "0.9.0"), null },
        { "a console program", Exe(3, [3, 14, 16], "0.9.0"), "is not a GUI program (subsystem 3)" },
        { "no group icon", Exe(2, [3, 16], "0.9.0"), "lacks its group icon resource (resource types 3, 16)" },
        { "no resources of those kinds", Exe(2, [24], "0.9.0"), "lacks its icon, group icon, version resources" },
        { "another version", Exe(2, [3, 14, 16], "0.8.0"), "version resource that does not say 0.9.0" },
        { "the version only outside the version resource", Exe(2, [3, 14, 16], "0.8.0", elsewhere: "0.9.0"), "does not say 0.9.0" },
        { "cut short inside the resources", Exe(2, [3, 14, 16], "0.9.0")[..0x210], "is cut short" },
        { "cut short inside the headers", Exe(2, [3, 14, 16], "0.9.0")[..0x60], "is cut short" },
        { "not a program", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("# Swerve ", 20))), "is not a Windows program" },
    };

    [Theory, MemberData(nameof(Exes))]
    public void Check_exe_tells_a_gui_program_with_icons_and_version_from_one_that_lacks_any(string what, byte[] image, string? problem)
    {
        var said = WindowsExe.Check(image, "0.9.0");
        // A problem needs only to contain the expected words, while a good image must yield null
        // and not just an empty message.
        if (problem == null) Assert.True(said == null, $"{what}: {said}");
        else Assert.True(said?.Contains(problem, StringComparison.Ordinal) == true, $"{what}: said '{said}', not '{problem}'");
    }
}
