/*
 * Converts between float samples and mono 16-bit PCM WAV data. Write sends a fixed 44-byte header
 * and then the samples, each passed through ToPcm, to a stream it leaves open. Read loads a whole
 * file and walks its chunks up to the sound data, so other chunks may come before it. The calls
 * share no state.
 */
using System.Buffers.Binary;

namespace Swerve.Engine.Audio;

/// <summary>Writes and reads mono 16-bit PCM WAV files (the game's sound export, and its tests).</summary>
public static class WavFile
{
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        int data = samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 36 more header bytes plus the data, so
        // 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), data);
        stream.Write(header);
        var pcm = new byte[data];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2 * i), ToPcm(samples[i]));
        stream.Write(pcm);
    }

    /// <summary>A sample from −1 to 1 as a 16-bit value (beyond: held at the limits).</summary>
    public static short ToPcm(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);

    /// <summary>Reads a mono 16-bit PCM file as samples from −1 to 1, and its sample rate.</summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        int at = 12, rate = 0, bits = 0, channels = 0;
        while (at + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            var id = b.AsSpan(at, 4);
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 22));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Both values are still 0 if no format chunk came first, so such a file is refused
                // here too.
                if (bits != 16 || channels != 1) throw new InvalidDataException($"{path}: not mono 16-bit");
                // The stated size is cut to the bytes present, and an odd last byte is dropped:
                // size 1000 with 301 bytes left gives 150 samples.
                int n = Math.Min(size, b.Length - at - 8) / 2;
                var s = new float[n];
                // Dividing by 32768 turns −32768 into exactly −1 and 32767 into just under 1.
                for (int i = 0; i < n; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8 + 2 * i)) / 32768f;
                return (s, rate);
            }
            // Chunks start at even offsets and the size omits the padding byte: size 5 advances
            // 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no sound data");
    }
}
