/*
 * Turns the samples into a pixel buffer one column at a time, then encodes that buffer as a PNG by
 * hand. Each column takes one spectrum for the upper part and the peak of its own samples for the
 * strip. `Put` writes into the shared `px`, which must be full before `WritePng` compresses it and
 * frames it with `Chunk` and `Crc`. A wrong argument count exits with 2.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Swerve.Engine.Audio;

// Draws a spectrogram of a mono 16-bit WAV (the game's --export-sounds files) as a PNG: time left
// to right, frequency bottom to top on a log scale from 50 Hz to half the sample rate, loudness
// from dark blue through red to yellow over 80 dB, with the waveform's loudness in a strip below.
//   dotnet run --project tools/Spectrogram -- IN.wav OUT.png [SECONDS]
if (args.Length is < 2 or > 3)
{
    Console.Error.WriteLine("usage: Swerve.Spectrogram IN.wav OUT.png [SECONDS]");
    return 2;
}
var (samples, rate) = WavFile.Read(args[0]);
if (args.Length == 3) samples = samples[..Math.Min(samples.Length, (int)(double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) * rate))];
const int Height = 256, Strip = 40;
// One column per 128 samples within the limits: 44100 samples give 344 columns with a hop of about
// 128.2.
int width = Math.Clamp(samples.Length / 128, 200, 1400);
double hop = samples.Length / (double)width;
double lo = Math.Log(50), hi = Math.Log(rate / 2.0);
var px = new byte[width * (Height + Strip) * 3];
for (int x = 0; x < width; x++)
{
    // Centres the frame on the column's first sample, so the earliest columns pass a negative
    // start.
    var m = SoundAnalysis.Spectrum(samples, (int)(x * hop) - SoundAnalysis.FrameSize / 2);
    for (int y = 0; y < Height; y++)
    {
        double hz = Math.Exp(lo + (hi - lo) * (Height - 1 - y) / (Height - 1));
        int bin = Math.Clamp((int)Math.Round(hz * SoundAnalysis.FrameSize / rate), 1, m.Length - 1);
        // A magnitude of a quarter frame counts as 0 dB; the 1e-9 floor keeps silence from
        // reaching the logarithm of zero.
        double db = 20 * Math.Log10(Math.Max(m[bin] / (SoundAnalysis.FrameSize / 4.0), 1e-9));
        Put(x, y, Heat(Math.Clamp((db + 80) / 80, 0, 1)));
    }
    double peak = 0;
    for (int i = (int)(x * hop); i < (int)((x + 1) * hop) && i < samples.Length; i++) peak = Math.Max(peak, Math.Abs(samples[i]));
    int bar = (int)(peak * (Strip - 2));
    // Rows count up from the bottom, so a peak of 0 still lights one row.
    for (int y = 0; y < Strip; y++) Put(x, Height + y, Strip - 1 - y <= bar ? (200, 220, 255) : (20, 20, 30));
}
using (var f = File.Create(args[1])) WritePng(f, width, Height + Strip, px);
Console.WriteLine($"{args[1]}: {width}x{Height + Strip}, {samples.Length / (double)rate:0.00} s at {rate} Hz");
return 0;

void Put(int x, int y, (int R, int G, int B) c)
{
    int i = (y * width + x) * 3;
    px[i] = (byte)c.R; px[i + 1] = (byte)c.G; px[i + 2] = (byte)c.B;
}

// The three ramps meet at their borders: 0.33 gives (120, 0, 140) from either side.
static (int, int, int) Heat(double v) =>
    v < 0.33 ? ((int)(v / 0.33 * 120), 0, (int)(60 + v / 0.33 * 80))
    : v < 0.66 ? ((int)(120 + (v - 0.33) / 0.33 * 135), (int)((v - 0.33) / 0.33 * 90), (int)(140 - (v - 0.33) / 0.33 * 140))
    : (255, (int)(90 + (v - 0.66) / 0.34 * 165), (int)((v - 0.66) / 0.34 * 120));

static void WritePng(Stream s, int w, int h, byte[] rgb)
{
    s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
    var ihdr = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
    BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
    ihdr[8] = 8; ihdr[9] = 2;   // 8-bit RGB
    Chunk(s, "IHDR", ihdr);
    using var raw = new MemoryStream();
    // The compressor must be disposed before `raw` is read, or its last bytes would be missing.
    // Each row starts with filter byte 0, meaning unfiltered.
    using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgb, y * w * 3, w * 3); }
    Chunk(s, "IDAT", raw.ToArray());
    Chunk(s, "IEND", []);
}

static void Chunk(Stream s, string type, byte[] data)
{
    var head = new byte[8];
    BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
    System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
    s.Write(head);
    s.Write(data);
    // The checksum covers type and data but not the length, so the running value passes through
    // both calls and is inverted only at the end.
    uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
    crc = Crc(data, crc) ^ 0xFFFFFFFFu;
    var c = new byte[4];
    BinaryPrimitives.WriteUInt32BigEndian(c, crc);
    s.Write(c);
}

static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
{
    foreach (var b in bytes)
    {
        crc ^= b;
        for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
    }
    return crc;
}
