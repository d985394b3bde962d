namespace Swerve.Engine.Data;

/// <summary>Reads one JSON data file whole through <see cref="GameFile"/>: a folder, a device or a
/// pipe, an unreadable file, a file larger than <see cref="MaxBytes"/>, invalid UTF-8 and bad JSON
/// are each one problem line naming the file (and, where there is one, the line and column).</summary>
public static class DataFile
{
    /// <summary>The largest data file of the game is about 0.5 MB; anything over this is not game
    /// data (or is a device that never ends) and is refused before it is read whole, so a start
    /// never spends seconds on it.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>The file's JSON, or null with <paramref name="problem"/> set. <paramref name="shownName"/>
    /// is how messages name the file.</summary>
    public static JsonValue? Read(string path, string shownName, out string? problem)
    {
        var doc = GameFile.ReadJson(path, shownName, "data file", out var p, MaxBytes);
        problem = p?.ToString();
        return doc;
    }

    /// <summary>The stream's bytes, but no more than <paramref name="limit"/> (so a file that never ends is read only so far).</summary>
    internal static byte[] ReadAtMost(Stream s, int limit)
    {
        long known = s.CanSeek ? s.Length : 0;
        if (known > 0 && known < limit)
        {
            // The usual case, a file as long as it says: read into an array of just that size and
            // check that nothing follows, rather than into a larger one copied to size after.
            var exact = new byte[known];
            int got = 0, last;
            while (got < exact.Length && (last = s.Read(exact, got, exact.Length - got)) > 0) got += last;
            if (got < exact.Length) return exact[..got];
            Span<byte> next = stackalloc byte[1];
            if (s.Read(next) == 0) return exact;
            // It grew while being read: go on as with a file of unknown length.
            var grown = new byte[(int)Math.Min((long)exact.Length * 2, limit)];
            exact.CopyTo(grown, 0);
            grown[got] = next[0];
            return ReadOn(s, grown, got + 1, limit);
        }
        return ReadOn(s, new byte[(int)Math.Min(known > 0 ? known + 1 : 64 * 1024, limit)], 0, limit);
    }

    // Reads on into buffer after its first n bytes, growing it, until the end or limit bytes.
    static byte[] ReadOn(Stream s, byte[] buffer, int n, int limit)
    {
        while (n < limit)
        {
            if (n == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit));
            int got = s.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        return n == buffer.Length ? buffer : buffer[..n];
    }
}
