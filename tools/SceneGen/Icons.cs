using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Swerve.SceneGen;

/// <summary>
/// The game's icon: assets/icons/swerve-SIZE.png at the usual sizes and swerve.ico (the window,
/// the desktop entry and the Windows program use them). The picture is a few shapes on a 64 x 64
/// design grid (a rounded sky square, a grass horizon, a road narrowing to the horizon with its
/// centre dashes, a red car from behind); each pixel is the average of 4 x 4 samples, so every
/// size is sharp and smooth. <c>scenegen --icons assets/icons</c> writes them.
/// </summary>
public static class Icons
{
    /// <summary>The PNG sizes written, and the ones the Windows icon holds.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>One colour of the design.</summary>
    public readonly record struct Rgb(int R, int G, int B);

    static readonly Rgb SkyTop = new(72, 150, 230);
    static readonly Rgb SkyLow = new(150, 205, 250);
    static readonly Rgb Grass = new(80, 180, 90);
    static readonly Rgb Road = new(58, 60, 72);
    static readonly Rgb Edge = new(235, 235, 240);
    static readonly Rgb Dash = new(250, 220, 60);
    static readonly Rgb Body = new(225, 45, 50);
    static readonly Rgb BodyDark = new(165, 25, 35);
    static readonly Rgb Glass = new(40, 45, 70);
    static readonly Rgb Tyre = new(22, 22, 26);
    static readonly Rgb Lamp = new(255, 190, 80);

    /// <summary>Every icon file by its name in the icons folder: the PNGs, then swerve.ico.</summary>
    public static IEnumerable<(string Name, byte[] Bytes)> Files()
    {
        var pngs = Sizes.ToDictionary(s => s, s => Png(s, Render(s)));
        foreach (var size in Sizes) yield return ($"swerve-{size}.png", pngs[size]);
        yield return ("swerve.ico", Ico(IcoSizes.Select(s => (s, pngs[s]))));
    }

    static bool InRoundRect(double x, double y, double x0, double y0, double x1, double y1, double r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        double cx = Math.Min(Math.Max(x, x0 + r), x1 - r);
        double cy = Math.Min(Math.Max(y, y0 + r), y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    /// <summary>From 3 units at the horizon (y = 24) to 26 units at the bottom edge (y = 62).</summary>
    static double RoadHalfWidth(double y) => 3 + 23 * ((y - 24) / 38);

    /// <summary>The colour of the design at (x, y) on the 64 x 64 grid, or null outside the icon.</summary>
    public static Rgb? ColourAt(double x, double y)
    {
        if (!InRoundRect(x, y, 2, 2, 62, 62, 11)) return null;
        // The car, from behind: roof and rear window, body, tail lamps, tyres.
        if (InRoundRect(x, y, 17, 50, 23, 59, 1.5) || InRoundRect(x, y, 41, 50, 47, 59, 1.5)) return Tyre;
        if (InRoundRect(x, y, 24, 34, 40, 44, 3)) return InRoundRect(x, y, 26, 36, 38, 43, 1.5) ? Glass : BodyDark;
        if (InRoundRect(x, y, 18, 42, 46, 55, 3))
            return InRoundRect(x, y, 20, 45, 25, 48, 1) || InRoundRect(x, y, 39, 45, 44, 48, 1) ? Lamp : Body;
        if (y >= 24)
        {
            double half = RoadHalfWidth(y);
            double dx = Math.Abs(x - 32);
            if (dx > half) return Grass;
            if (dx >= half - 1.2 - (y - 24) / 38 * 1.3) return Edge;
            double dashWidth = 0.5 + (y - 24) / 38 * 1.5;
            // Dashes grow towards the viewer: a band pattern in 1 / distance.
            double phase = 60 / (y - 18);
            return dx <= dashWidth && (int)(phase * 2) % 2 == 0 ? Dash : Road;
        }
        if (y >= 21) return Grass;
        double t = Math.Max(0.0, Math.Min(1.0, (y - 2) / 19));
        static int Mix(int a, int b, double t) => (int)Math.Round(a + (b - a) * t);
        return new Rgb(Mix(SkyTop.R, SkyLow.R, t), Mix(SkyTop.G, SkyLow.G, t), Mix(SkyTop.B, SkyLow.B, t));
    }

    /// <summary>The picture at <paramref name="size"/> x <paramref name="size"/> pixels as RGBA rows,
    /// top first; a pixel's alpha is the share of its samples inside the icon.</summary>
    public static byte[] Render(int size, int samples = 4)
    {
        var rgba = new byte[size * size * 4];
        double step = 64.0 / size;
        int n = samples * samples;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        if (ColourAt((px + (sx + 0.5) / samples) * step, (py + (sy + 0.5) / samples) * step) is not { } c) continue;
                        r += c.R; g += c.G; b += c.B; a++;
                    }
                }
                if (a == 0) continue;
                int at = (py * size + px) * 4;
                rgba[at] = (byte)Math.Round((double)r / a);
                rgba[at + 1] = (byte)Math.Round((double)g / a);
                rgba[at + 2] = (byte)Math.Round((double)b / a);
                rgba[at + 3] = (byte)Math.Round(255.0 * a / n);
            }
        }
        return rgba;
    }

    /// <summary>An 8-bit RGBA PNG of the rows, each unfiltered, compressed as small as the runtime's zlib makes them.</summary>
    public static byte[] Png(int size, byte[] rgba)
    {
        var raw = new byte[size * (size * 4 + 1)];
        for (int y = 0; y < size; y++)
            Array.Copy(rgba, y * size * 4, raw, y * (size * 4 + 1) + 1, size * 4);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream to, string kind, byte[] data)
    {
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(kind, typed);
        data.CopyTo(typed, 4);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        to.Write(word);
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC-32 a PNG chunk ends with (over its type and data).</summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A Windows icon holding PNG images (the form Windows reads since Vista).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);  // little-endian, as the format is
        w.Write((ushort)0);
        w.Write((ushort)1);  // an icon, not a cursor
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            byte dim = size >= 256 ? (byte)0 : (byte)size;  // 0 stands for 256
            w.Write(dim);
            w.Write(dim);
            w.Write((byte)0);  // no palette
            w.Write((byte)0);
            w.Write((ushort)1);  // colour planes
            w.Write((ushort)32);  // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }
}
