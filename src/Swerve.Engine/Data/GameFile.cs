namespace Swerve.Engine.Data;

/// <summary>Why a file could not be read. <see cref="Line"/> and <see cref="Column"/> are 0 when the
/// problem is the whole file (a folder, a pipe, one too large).</summary>
public enum FileProblemKind { Missing, Folder, NotAFile, TooLarge, Unreadable, Encoding, Syntax }

/// <summary>One file that could not be read, told as <c>file:line:column: message</c> (or
/// <c>file: message</c> when it is about the whole file).</summary>
public sealed record FileProblem(FileProblemKind Kind, string File, string Message, int Line = 0, int Column = 0)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// The one reader of every file the game reads: the data, the text tables, the build settings,
/// input scripts, the desktop settings and the gamepad database. Only a regular file is opened
/// (a folder, a device, a pipe or a socket, or a link to one, is refused before it is opened, so
/// nothing waits on a pipe nobody writes); a file over the size cap is refused before it is read
/// whole; the text must be UTF-8 (a leading byte order mark is skipped; a UTF-16 one, FF FE, or
/// any invalid byte is refused at its line and column).
/// </summary>
public static class GameFile
{
    /// <summary>The cap for every file the game reads. Its largest (a scene, the community gamepad
    /// database) is well under 1 MB; anything over this is not one of the game's files.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>The file's bytes, or null with <paramref name="problem"/> set. <paramref name="shownName"/>
    /// is how messages name the file; <paramref name="what"/> what it is for them ("data file").</summary>
    public static byte[]? ReadBytes(string path, string shownName, string what, out FileProblem? problem, int maxBytes = MaxBytes)
    {
        return Read(path, shownName, what, out problem, maxBytes, pooled: false).Bytes;
    }

    /// <summary>The file's bytes as <see cref="ReadBytes"/> reads them, the first <c>Length</c> of
    /// <c>Bytes</c>; with <paramref name="pooled"/>, where it can, in an array from the shared pool
    /// (<c>Pooled</c>: the caller returns it), so the data files, read one after another, need no
    /// array of their own each.</summary>
    static (byte[]? Bytes, int Length, bool Pooled) Read(string path, string shownName, string what, out FileProblem? problem, int maxBytes, bool pooled)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path)) { problem = new(FileProblemKind.Folder, shownName, "is a folder, not a file"); return default; }
            if (!File.Exists(path)) { problem = new(FileProblemKind.Missing, shownName, "cannot be read: no such file"); return default; }
            if (!Storage.StorePaths.IsPlainFile(path)) { problem = new(FileProblemKind.NotAFile, shownName, "is a device, a pipe or a socket, not a file"); return default; }
            if (new FileInfo(path).Length > maxBytes) { problem = TooLarge(shownName, what, maxBytes); return default; }
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (pooled && f.CanSeek && f.Length < maxBytes && ReadPooled(f) is { } whole) return (whole.Buffer, whole.Length, true);
            var bytes = DataFile.ReadAtMost(f, maxBytes + 1);
            if (bytes.Length > maxBytes) { problem = TooLarge(shownName, what, maxBytes); return default; }
            return (bytes, bytes.Length, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = new(FileProblemKind.Unreadable, shownName, "cannot be read: " + ex.Message);
            return default;
        }
    }

    // A file as long as it says, read whole into a pooled array one byte longer (which stays unfilled:
    // nothing follows); null, with the stream back at its start, for one that grew while being read.
    static (byte[] Buffer, int Length)? ReadPooled(FileStream f)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent((int)f.Length + 1);
        int n = 0, got;
        try
        {
            while (n < buffer.Length && (got = f.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        }
        catch
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
        if (n <= f.Length) return (buffer, n);
        System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        f.Position = 0;
        return null;
    }

    static FileProblem TooLarge(string shownName, string what, int maxBytes) =>
        new(FileProblemKind.TooLarge, shownName, $"larger than {maxBytes >> 20} MB, too large for {Article(what)} {what}");

    static string Article(string noun) => noun.Length > 0 && "aeiou".Contains(noun[0], StringComparison.Ordinal) ? "an" : "a";

    /// <summary>The file's text (without a byte order mark), or null with <paramref name="problem"/> set.</summary>
    public static string? ReadText(string path, string shownName, string what, out FileProblem? problem, int maxBytes = MaxBytes)
    {
        var bytes = ReadBytes(path, shownName, what, out problem, maxBytes);
        if (bytes == null) return null;
        string text;
        try { text = Json.DecodeUtf8(bytes); }
        catch (JsonSyntaxException ex)
        {
            problem = new(FileProblemKind.Encoding, shownName, ex.Message + ", not UTF-8 text", ex.Line, ex.Column);
            return null;
        }
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The file's JSON, or null with <paramref name="problem"/> set (invalid UTF-8 and bad
    /// JSON as "JSON syntax error: ..." at their line and column).</summary>
    public static JsonValue? ReadJson(string path, string shownName, string what, out FileProblem? problem, int maxBytes = MaxBytes)
    {
        var (bytes, length, fromPool) = Read(path, shownName, what, out problem, maxBytes, pooled: true);
        if (bytes == null) return null;
        try { return Json.Parse(bytes.AsSpan(0, length)); }
        catch (JsonSyntaxException ex)
        {
            problem = new(ex.Message.StartsWith("invalid UTF-8", StringComparison.Ordinal) ? FileProblemKind.Encoding : FileProblemKind.Syntax,
                shownName, "JSON syntax error: " + ex.Message, ex.Line, ex.Column);
            return null;
        }
        finally
        {
            if (fromPool) System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
