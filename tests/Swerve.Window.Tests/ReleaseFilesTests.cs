/*
 * Tests the files built and packaged with the game by two routes: some tests start the game
 * through dotnet and compare what it prints, the others read files straight from disk. The folder
 * properties work out their paths from where the game's DLL lies: fonts and icons come from the
 * assets beside it, the version and packaging files from the source tree above it. The tests share
 * no changing state, so they can run in any order.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// What every build ships beside the program and the packages take from there: the version from
/// Directory.Build.props, the game's own font with its licence, and icon pictures of the sizes
/// their names say, the Windows icon holding them.
/// </summary>
public sealed class ReleaseFilesTests
{
    /// <summary>
    /// Climbs five folders from the one holding the DLL, so it depends on the depth of the build
    /// output; a change of that layout must change the count here.
    /// </summary>
    static string Repo => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "..", "..", "..", "..", ".."));
    static string Shipped => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "assets");

    [Fact]
    public void The_version_option_prints_the_one_version_of_the_build_props()
    {
        // Read as text, not through MSBuild, so the version has to stand literally in the tag.
        // Without the tag the captured group is empty and the three-number check fails.
        var props = File.ReadAllText(Path.Combine(Repo, "Directory.Build.props"));
        var version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll());
        psi.ArgumentList.Add("--version");
        using var p = Process.Start(psi)!;
        // Output is drained before the wait, because a child that fills the pipe blocks on its
        // write and would never exit.
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(version, output.Trim());
    }

    [Theory]
    [InlineData("fonts/DejaVuSans.ttf")]
    [InlineData("fonts/DejaVuSans-Bold.ttf")]
    public void The_font_ships_beside_the_program_with_its_licence(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Shipped, file));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(bytes));   // a TrueType font
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(Shipped, "fonts", "LICENSE-DejaVu.txt")));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void Each_icon_picture_has_the_size_its_name_says(int size)
    {
        var png = Png.Read(Path.Combine(Shipped, "icons", $"swerve-{size}.png"));
        Assert.Equal((size, size), (png.Width, png.Height));
    }

    [Fact]
    public void The_windows_icon_holds_the_pictures_up_to_256()
    {
        // An ICO file opens with three little-endian 16-bit numbers: a zero, the type and the
        // count of pictures.
        var ico = File.ReadAllBytes(Path.Combine(Shipped, "icons", "swerve.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));   // an icon, not a cursor
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so the third one (i = 2)
            // starts at byte 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // An entry that points past the end of the file fails here, before the slice below
            // would throw.
            Assert.InRange(offset + length, 0, ico.Length);
            var image = ico.AsSpan(offset, length);
            Assert.True(image[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), $"entry {size} is not a PNG");
            // The width follows the 8-byte signature and the chunk's length and type, 4 bytes
            // each, hence byte 16. PNG numbers are big-endian, unlike those of the icon around it.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(image[16..]));   // the PNG's own width
            sizes.Add(size);
        }
        // Compares order too, so a missing, repeated or misplaced picture fails.
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    static string Packaging => Path.Combine(Repo, "tools", "packaging");

    /// <summary>
    /// Runs the game to its end and returns its standard output; a nonzero exit code fails the
    /// calling test.
    /// </summary>
    static string GameOutput(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        return output;
    }

    [Fact]
    public void The_manual_page_has_every_option_of_the_help_and_no_other()
    {
        var help = GameOutput("--help");
        var manual = GameOutput("--manual-page");
        // Takes the options that begin an indented line, aliases included: "  -a, --all  text"
        // gives "-a" and "--all".
        var helpOptions = Regex.Matches(help, @"(?m)^\s+(-[^\s,]+(?:, -[^\s,]+)*)").SelectMany(m => m.Groups[1].Value.Split(", ")).ToHashSet();
        // The manual sets options in bold with escaped hyphens, so \fB\-\-frames\fR becomes
        // "--frames". Bold words that start with neither "-" nor "/" are dropped.
        var manualOptions = Regex.Matches(manual, @"\\fB((?:\\-|[^\\])+)\\fR").Select(m => m.Groups[1].Value.Replace("\\-", "-", StringComparison.Ordinal))
            .Where(o => o.StartsWith('-') || o.StartsWith('/')).ToHashSet();
        // Guards the comparison below, which would pass on two empty sets if the help pattern
        // matched nothing.
        Assert.Contains("--frames", helpOptions);
        // The manual's set is first cut down to the help's options, so this proves only that none
        // is missing; the next check looks for extra ones, and only among those with two hyphens.
        Assert.Equal(helpOptions.Order(StringComparer.Ordinal), manualOptions.Where(helpOptions.Contains).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(manualOptions.Except(helpOptions), o => o.StartsWith("--", StringComparison.Ordinal));
        // Each option's words, as the help gives them (the help may wrap them over lines).
        string Words(string text) => Regex.Replace(text.Replace("\\-", "-", StringComparison.Ordinal).Replace("\\e", "\\", StringComparison.Ordinal), @"\s+", " ");
        foreach (var phrase in new[] { "Stop after N frames (headless frames advance a fixed 1/60 s).", "Run the game without a window or sound." })
        {
            Assert.Contains(phrase, Words(help));
            Assert.Contains(phrase, Words(manual));
        }
        Assert.StartsWith(".TH SWERVE 6 ", manual, StringComparison.Ordinal);
        // Hyphens are unescaped first, or a home folder with a hyphen in its name would go
        // unnoticed.
        Assert.DoesNotContain(Environment.GetEnvironmentVariable("HOME") ?? "/root", manual.Replace("\\-", "-", StringComparison.Ordinal));   // no machine's paths
    }

    [Fact]
    public void The_desktop_entry_is_named_by_the_metainfo_id_and_the_metainfo_has_what_software_centres_show()
    {
        // Elements are looked up without a namespace. A missing one that is read further throws,
        // which fails the test as well.
        var meta = System.Xml.Linq.XDocument.Load(Path.Combine(Packaging, "org.swerve.Swerve.metainfo.xml")).Root!;
        string id = meta.Element("id")!.Value;
        Assert.Equal(id + ".desktop", meta.Element("launchable")!.Value);
        Assert.True(File.Exists(Path.Combine(Packaging, id + ".desktop")), $"no {id}.desktop beside the metainfo");
        Assert.Contains(meta.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value), u => u.StartsWith("https://", StringComparison.Ordinal));
        Assert.NotNull(meta.Element("releases")!.Element("release")!.Element("description"));
        // SingleOrDefault throws on a second homepage, so exactly one must be there.
        Assert.NotNull(meta.Elements("url").SingleOrDefault(u => (string?)u.Attribute("type") == "homepage"));
        Assert.NotNull(meta.Element("content_rating"));
        // Sorted before comparing: the order in the file is free, but the three controls must be
        // the whole list.
        Assert.Equal(new[] { "gamepad", "keyboard", "pointing" }, meta.Element("supports")!.Elements("control").Select(c => c.Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_changelog_starts_with_the_version_of_the_build_props()
    {
        var props = File.ReadAllText(Path.Combine(Repo, "Directory.Build.props"));
        var version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        var first = File.ReadLines(Path.Combine(Packaging, "changelog")).First();
        Assert.Equal($"swerve ({version}) unstable; urgency=medium", first);
        // The first line of this form closes the topmost entry, the one whose heading was just
        // checked. The pattern is strict about spacing: two spaces before the date and a two-digit
        // day.
        var signed = File.ReadLines(Path.Combine(Packaging, "changelog")).First(l => l.StartsWith(" -- ", StringComparison.Ordinal));
        Assert.Matches(@"^ -- [^<]+ <[^@\s]+@[a-z0-9.-]+\.[a-z]+>  \w{3}, \d{2} \w{3} \d{4} \d{2}:\d{2}:\d{2} [+-]\d{4}$", signed);
    }
}
