using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Swerve.Game.Records;

/// <summary>
/// The best run of a map, to race against: the car it was driven with, its coins and shield crashes
/// (to tell whether a later run is better), and the car's placement at every fixed step from the
/// start of the race to the finish. A placement is the car's position and its roll about the
/// forward axis (the rig swings the car sideways and the body leans; neither turns it any other
/// way), kept in whole steps of <see cref="PositionStep"/> metres and <see cref="RollStep"/> degrees.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Metres per step of a kept position.</summary>
    public const float PositionStep = 0.01f;
    /// <summary>Degrees per step of a kept roll.</summary>
    public const float RollStep = 0.1f;
    const int Channels = 4;   // x, y, z, roll
    const byte Format = 1;

    public string Car { get; }
    public int Coins { get; }
    public int ShieldCrashes { get; }
    /// <summary>The kept placements, <see cref="Channels"/> whole numbers per fixed step.</summary>
    readonly int[] _q;

    public int Steps => _q.Length / Channels;

    GhostRun(string car, int coins, int shieldCrashes, int[] quantised)
    {
        Car = car;
        Coins = coins;
        ShieldCrashes = shieldCrashes;
        _q = quantised;
    }

    /// <summary>A run from recorded whole-step placements (see <see cref="Recorder"/>).</summary>
    public static GhostRun FromRecording(string car, int coins, int shieldCrashes, Recorder recording) =>
        new(car, coins, shieldCrashes, recording.ToArray());

    /// <summary>The placement at fixed step <paramref name="step"/>, held at the last one after the end.</summary>
    public (Vector3 Position, Quaternion Rotation) At(int step)
    {
        if (Steps == 0) return (Vector3.Zero, Quaternion.Identity);
        int i = Math.Clamp(step, 0, Steps - 1) * Channels;
        var position = new Vector3(_q[i] * PositionStep, _q[i + 1] * PositionStep, _q[i + 2] * PositionStep);
        float roll = _q[i + 3] * RollStep * (MathF.PI / 180f);
        return (position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll));
    }

    /// <summary>Roll about +z in degrees, from −180 to 180, of a rotation about the forward axis.</summary>
    public static float Roll(Quaternion q)
    {
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>
    /// Collects the placements of a race, one per fixed step, already in whole steps. Grows by
    /// doubling, so a race allocates only a handful of times.
    /// </summary>
    public sealed class Recorder(int steps = 4096)
    {
        int[] _q = new int[Channels * Math.Max(1, steps)];
        int _count;

        public int Steps => _count / Channels;

        public void Add(Vector3 position, Quaternion rotation)
        {
            if (_count + Channels > _q.Length) Array.Resize(ref _q, _q.Length * 2);
            _q[_count++] = Quantise(position.X, PositionStep);
            _q[_count++] = Quantise(position.Y, PositionStep);
            _q[_count++] = Quantise(position.Z, PositionStep);
            _q[_count++] = Quantise(Roll(rotation), RollStep);
        }

        public void Clear() => _count = 0;

        internal int[] ToArray() => _q.AsSpan(0, _count).ToArray();

        static int Quantise(float value, float step) => (int)MathF.Round(Math.Clamp(value / step, -1e9f, 1e9f));
    }

    // ---- Stored form ----
    //
    // A format byte, then deflated: the car's name (length and UTF-8), coins, shield crashes, the
    // number of steps, and per channel the second differences of its whole steps (each value less
    // its prediction from the two before), zig-zag varints. The car moves at a near steady speed,
    // so most second differences are 0 or ±1 and take one byte before deflating.

    // Deflated at the default level: about the size of the smallest (within 2 %) in a quarter of
    // the time, so the frame that settles a won race stays short.
    public byte[] ToBytes()
    {
        var name = Encoding.UTF8.GetBytes(Car);
        // At most ten bytes a varint: the header's four numbers and every kept value.
        var raw = new byte[name.Length + 10 * (4 + _q.Length)];
        int at = 0;
        WriteVar(raw, ref at, (uint)name.Length);
        name.CopyTo(raw, at);
        at += name.Length;
        WriteVar(raw, ref at, (uint)Math.Max(0, Coins));
        WriteVar(raw, ref at, (uint)Math.Max(0, ShieldCrashes));
        WriteVar(raw, ref at, (uint)Steps);
        for (int c = 0; c < Channels; c++)
        {
            long before = 0, last = 0;
            for (int s = 0; s < Steps; s++)
            {
                long v = _q[s * Channels + c];
                long predicted = s == 0 ? 0 : s == 1 ? last : 2 * last - before;
                WriteVar(raw, ref at, ZigZag(v - predicted));
                before = last;
                last = v;
            }
        }
        var packed = new MemoryStream(at / 4 + 16);
        packed.WriteByte(Format);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(raw, 0, at);
        return packed.ToArray();
    }

    /// <summary>Reads a stored run; null when the bytes are not one (the run is then simply not there).</summary>
    public static GhostRun? FromBytes(byte[] data) => FromBytes(data, 1_000_000);

    /// <summary>
    /// Reads a stored run of at most <paramref name="maxSteps"/> steps; null when the bytes are not
    /// one. Nothing is allocated from the lengths the bytes claim beyond what they hold: the
    /// inflated form is cut off at the most such a run can take, and the steps must fit in it.
    /// </summary>
    public static GhostRun? FromBytes(byte[] data, int maxSteps)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 1 || data[0] != Format) return null;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(data, 1, data.Length - 1), CompressionMode.Decompress);
            long most = 16 + 256 + 10L * Channels * maxSteps;
            var raw = new MemoryStream();
            var chunk = new byte[4096];
            for (int read; (read = deflate.Read(chunk, 0, chunk.Length)) > 0;)
            {
                if (raw.Length + read > most) return null;
                raw.Write(chunk, 0, read);
            }
            raw.Position = 0;
            int nameLength = checked((int)ReadVar(raw));
            if (nameLength > 256) return null;
            var name = new byte[nameLength];
            raw.ReadExactly(name);
            int coins = checked((int)ReadVar(raw));
            int crashes = checked((int)ReadVar(raw));
            long steps = (long)Math.Min(ReadVar(raw), (ulong)maxSteps + 1);
            // Every kept value takes at least one byte.
            if (steps > maxSteps || steps * Channels > raw.Length - raw.Position) return null;
            var q = new int[steps * Channels];
            for (int c = 0; c < Channels; c++)
            {
                long before = 0, last = 0;
                for (int s = 0; s < steps; s++)
                {
                    long predicted = s == 0 ? 0 : s == 1 ? last : 2 * last - before;
                    long v = predicted + UnZigZag(ReadVar(raw));
                    q[s * Channels + c] = checked((int)v);
                    before = last;
                    last = v;
                }
            }
            return new GhostRun(Encoding.UTF8.GetString(name), coins, crashes, q);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or OverflowException)
        {
            return null;
        }
    }

    static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));
    static long UnZigZag(ulong u) => (long)(u >> 1) ^ -(long)(u & 1);

    static void WriteVar(byte[] into, ref int at, ulong v)
    {
        while (v >= 0x80) { into[at++] = (byte)(v | 0x80); v >>= 7; }
        into[at++] = (byte)v;
    }

    static ulong ReadVar(Stream s)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) throw new EndOfStreamException();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("varint too long");
    }
}
