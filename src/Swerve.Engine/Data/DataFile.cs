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
        var buffer = new byte[(int)Math.Min(known > 0 ? known + 1 : 64 * 1024, limit)];
        int n = 0;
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
