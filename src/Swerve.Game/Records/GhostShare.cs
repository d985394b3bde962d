using System.Buffers.Binary;
using System.Text;

namespace Swerve.Game.Records;

/// <summary>
/// A map's ghost as one line of text to pass to another player: "SWG", the format's version, a
/// dot, then in URL-safe base64 (no padding) the map's name (its length in one byte and UTF-8),
/// the run's stored form (<see cref="GhostRun.ToBytes"/>) and a CRC-32 of everything before it.
/// A code is read as outside input: its length is checked before anything is decoded, every
/// length inside it against what the rest of the code holds, and the run against the caps of
/// <see cref="GhostRun.FromBytes(byte[], int)"/>.
/// </summary>
public static class GhostShare
{
    /// <summary>The format a code is written in; a code of another is refused.</summary>
    public const int Version = 1;
    /// <summary>The longest code written or read.</summary>
    public const int MaxLength = 8000;
    /// <summary>The longest map name a code holds.</summary>
    public const int MaxMapName = 32;
    /// <summary>The longest run a code holds, in fixed steps (20 minutes, as a kept ghost).</summary>
    public const int MaxSteps = 60_000;

    const string Prefix = "SWG";

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 (as zip and PNG use it) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>Why a code was refused.</summary>
    public enum Problem { None, Empty, TooLong, NotACode, OtherVersion, Damaged, NoSuchMap }

    /// <summary>The share code of <paramref name="run"/> on <paramref name="map"/>; null when it would be longer than <see cref="MaxLength"/>.</summary>
    public static string? Encode(string map, GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(run);
        var name = Encoding.UTF8.GetBytes(map);
        if (name.Length == 0 || name.Length > MaxMapName) return null;
        var ghost = run.ToBytes();
        var payload = new byte[1 + name.Length + ghost.Length + 4];
        payload[0] = (byte)name.Length;
        name.CopyTo(payload, 1);
        ghost.CopyTo(payload, 1 + name.Length);
        BinaryPrimitives.WriteUInt32BigEndian(payload.AsSpan(payload.Length - 4), Crc32(payload.AsSpan(0, payload.Length - 4)));
        string code = Prefix + Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Convert.ToBase64String(payload)
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return code.Length <= MaxLength ? code : null;
    }

    /// <summary>
    /// Reads a code: the map it is for and its run, or why it is refused. <paramref name="mapExists"/>
    /// says whether the game has the map; a code for any other is refused.
    /// </summary>
    public static (string? Map, GhostRun? Run, Problem Problem) Decode(string? code, Func<string, bool> mapExists)
    {
        ArgumentNullException.ThrowIfNull(mapExists);
        var text = (code ?? "").AsSpan().Trim();
        if (text.IsEmpty) return (null, null, Problem.Empty);
        if (text.Length > MaxLength) return (null, null, Problem.TooLong);
        int dot = text.IndexOf('.');
        if (dot < Prefix.Length + 1 || !text.StartsWith(Prefix, StringComparison.Ordinal)) return (null, null, Problem.NotACode);
        var version = text[Prefix.Length..dot];
        if (version.Length > 4 || !int.TryParse(version, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v))
            return (null, null, Problem.NotACode);
        if (v != Version) return (null, null, Problem.OtherVersion);
        var body = text[(dot + 1)..];
        if (body.Length % 4 == 1) return (null, null, Problem.Damaged);
        // URL-safe base64 back to the standard alphabet, padded; any other character is damage.
        var chars = new char[body.Length + 3];
        int n = 0;
        foreach (char c in body)
        {
            chars[n++] = c switch
            {
                >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' => c,
                '-' => '+',
                '_' => '/',
                _ => '\0',
            };
            if (chars[n - 1] == '\0') return (null, null, Problem.Damaged);
        }
        while (n % 4 != 0) chars[n++] = '=';
        var payload = new byte[n / 4 * 3];
        if (!Convert.TryFromBase64Chars(chars.AsSpan(0, n), payload, out int length)) return (null, null, Problem.Damaged);
        var bytes = payload.AsSpan(0, length);
        if (bytes.Length < 1 + 1 + 1 + 4) return (null, null, Problem.Damaged);
        uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes[^4..]);
        if (Crc32(bytes[..^4]) != crc) return (null, null, Problem.Damaged);
        int nameLength = bytes[0];
        if (nameLength == 0 || nameLength > MaxMapName || 1 + nameLength >= bytes.Length - 4) return (null, null, Problem.Damaged);
        string map;
        try { map = new UTF8Encoding(false, true).GetString(bytes.Slice(1, nameLength)); }
        catch (DecoderFallbackException) { return (null, null, Problem.Damaged); }
        var run = GhostRun.FromBytes(bytes[(1 + nameLength)..^4].ToArray(), MaxSteps);
        if (run == null || run.Steps == 0) return (null, null, Problem.Damaged);
        if (!mapExists(map)) return (map, null, Problem.NoSuchMap);
        return (map, run, Problem.None);
    }
}
