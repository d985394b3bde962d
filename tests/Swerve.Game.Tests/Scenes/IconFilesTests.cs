/*
 * Checks the committed icon files against pictures drawn in memory by Icons.Render. A PNG file and
 * an entry of the Windows icon take the same path: DecodePng unpacks the bytes to RGBA, and
 * AssertShowsDrawing compares first the size and then the pixels with the picture held in Drawn.
 * The test of the .ico file also walks its header and directory, so a gap between images or data
 * after the last one fails too. The folder test compares names alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Swerve.SceneGen;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Scenes;

/// <summary>The committed icons (assets/icons) show what a fresh drawing shows, pixel for pixel:
/// a change to the drawing left undrawn, an icon edited by hand or a size dropped from the list
/// but left on disk fails here. Pixels are compared, not bytes, so another zlib's packing of the
/// same picture passes.</summary>
public class IconFilesTests
{
    const string Redraw = "dotnet run --project tools/SceneGen -- --icons assets/icons";

    static readonly string Folder = Path.Combine(GameSetup.FindAssetsDir(), "icons");

    /// <summary>
    /// Rendered once for the whole class and keyed by edge length. The .ico test looks its sizes up
    /// here too, so a size in Icons.IcoSizes that is missing from Icons.Sizes ends in a
    /// KeyNotFoundException.
    /// </summary>
    static readonly Dictionary<int, byte[]> Drawn = Icons.Sizes.ToDictionary(s => s, s => Icons.Render(s));

    public static TheoryData<int> Sizes() => new(Icons.Sizes);

    [Theory, MemberData(nameof(Sizes))]
    public void A_committed_png_shows_the_fresh_drawing(int size)
    {
        var path = Path.Combine(Folder, $"swerve-{size}.png");
        Assert.True(File.Exists(path), $"{path} is not committed: {Redraw}");
        AssertShowsDrawing(File.ReadAllBytes(path), size, path);
    }

    [Fact]
    public void The_windows_icon_holds_each_size_once_in_order_each_the_fresh_drawing()
    {
        var path = Path.Combine(Folder, "swerve.ico");
        var ico = File.ReadAllBytes(path);
        // An .ico file opens with three little-endian 16-bit numbers: a reserved 0, the type 1 for
        // icons, and the count of images.
        Assert.Equal([0, 1, Icons.IcoSizes.Length], new[] { 0, 2, 4 }.Select(at => (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(at))));
        // Image data starts right after the 6-byte header and the 16-byte directory entries; with
        // three entries that would be byte 54.
        int next = 6 + 16 * Icons.IcoSizes.Length;
        for (int i = 0; i < Icons.IcoSizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = Icons.IcoSizes[i];
            // Width and height are one byte each, which cannot hold 256, so the format writes that
            // size as 0.
            Assert.Equal(size >= 256 ? 0 : size, entry[0]);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(next, offset);
            AssertShowsDrawing(ico.AsSpan(offset, length).ToArray(), size, $"{path} entry {i}");
            // The next image must begin where this one ends; after the loop the same value must
            // equal the file's length.
            next = offset + length;
        }
        Assert.Equal(ico.Length, next);
    }

    [Fact]
    public void The_icons_folder_holds_exactly_what_the_drawer_writes()
    {
        // GetFiles promises no order, so both lists are sorted ordinally before they are compared
        // as sequences.
        var committed = Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(Icons.Files().Select(f => f.Name).Order(StringComparer.Ordinal), committed);
    }

    static void AssertShowsDrawing(byte[] png, int size, string what)
    {
        var (width, height, rgba) = DecodePng(png, what);
        Assert.True(width == size && height == size, $"{what} is {width} x {height}, not {size} x {size}: {Redraw}");
        var drawn = Drawn[size];
        // The index counts bytes, four to a pixel, and -1 means no difference. At size 16, byte 70
        // belongs to pixel 17, reported as (1, 1).
        int first = Enumerable.Range(0, drawn.Length).FirstOrDefault(i => rgba[i] != drawn[i], -1);
        Assert.True(first < 0, $"{what} differs from the drawing first at pixel ({first / 4 % size}, {first / 4 / size}): {Redraw}");
    }

    /// <summary>The pixels of an 8-bit RGBA PNG whose rows are unfiltered, as the drawer writes them.</summary>
    static (int Width, int Height, byte[] Rgba) DecodePng(byte[] png, string what)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), $"{what} is not a PNG");
        int width = 0, height = 0;
        // The compressed stream may be split over several IDAT chunks, at any byte, so their data
        // is joined before it is inflated.
        using var packed = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var kind = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.True(data[8] == 8 && data[9] == 6 && data[12] == 0, $"{what} is not 8-bit RGBA without interlacing: {Redraw}");
            }
            else if (kind == "IDAT") packed.Write(data);
            // Besides its data a chunk has 12 bytes: a 4-byte length, a 4-byte kind and a 4-byte
            // checksum. The stored length covers the data alone.
            at += 12 + length;
        }
        packed.Position = 0;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 4;
        // Each row is preceded by one filter byte: a 16 x 16 picture inflates to 16 * 65 = 1040
        // bytes, of which 1024 are pixels.
        Assert.Equal(height * (stride + 1), rows.Length);
        var rgba = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            Assert.True(rows[y * (stride + 1)] == 0, $"{what} row {y} is filtered, not as the drawer writes it: {Redraw}");
            Array.Copy(rows, y * (stride + 1) + 1, rgba, y * stride, stride);
        }
        return (width, height, rgba);
    }
}
