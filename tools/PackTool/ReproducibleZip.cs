using System.Globalization;
using System.IO.Compression;

namespace Swerve.PackTool;

/// <summary>
/// A zip that two builds of one commit write byte for byte the same: entries sorted by name
/// (ordinal, '/'-separated), every entry dated <c>SOURCE_DATE_EPOCH</c>, fixed Unix modes in the
/// external attributes (0644 for files, 0755 for folders, whatever the disk says), each file
/// deflated at the smallest size. Nothing of the machine goes in: no owner, no extra fields, no
/// comment. The deflate output is the runtime's zlib's, which is deterministic for one input and
/// one runtime: the bytes hold for builds made with the same .NET SDK.
/// </summary>
public static class ReproducibleZip
{
    /// <summary>The earliest time a zip can hold (its DOS dates start in 1980).</summary>
    public static readonly DateTimeOffset Earliest = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    const int FileAttributes = 0b1_000_000_110_100_100 << 16;               // S_IFREG | 0644
    const int FolderAttributes = (0b100_000_111_101_101 << 16) | 0x10;      // S_IFDIR | 0755, and the DOS folder bit

    /// <summary>The time every entry gets: <paramref name="epoch"/> (seconds since 1970, UTC) or,
    /// without one, the earliest a zip holds; a time before 1980 becomes 1980.</summary>
    public static DateTimeOffset SourceDate(string? epoch)
    {
        if (string.IsNullOrEmpty(epoch)) return Earliest;
        if (!long.TryParse(epoch, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds) || seconds > 4_102_444_800)
            throw new FormatException($"SOURCE_DATE_EPOCH '{epoch}' is not a count of seconds since 1970 before 2100");
        var when = DateTimeOffset.FromUnixTimeSeconds(seconds);
        return when < Earliest ? Earliest : when;
    }

    /// <summary>The entries of <paramref name="folder"/> as the zip names them: its files and
    /// folders, '/'-separated, relative to it, sorted ordinally; folders end with '/'.</summary>
    public static List<(string Name, string Path)> Entries(string folder)
    {
        var root = new DirectoryInfo(folder);
        if (!root.Exists) throw new DirectoryNotFoundException($"no folder {folder}");
        var entries = new List<(string, string)>();
        foreach (var item in root.EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            if (item.LinkTarget != null) throw new IOException($"{item.FullName} is a link; the zip holds only files and folders");
            string name = System.IO.Path.GetRelativePath(root.FullName, item.FullName).Replace(System.IO.Path.DirectorySeparatorChar, '/');
            entries.Add((item is DirectoryInfo ? name + "/" : name, item.FullName));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return entries;
    }

    /// <summary>Writes <paramref name="zip"/> with <paramref name="folder"/>'s contents under
    /// <paramref name="top"/>/, each entry dated <paramref name="when"/>; returns the entry count.</summary>
    public static int Write(string zip, string folder, string top, DateTimeOffset when)
    {
        if (top.Length == 0 || top.Contains('/', StringComparison.Ordinal) || top.Contains('\\', StringComparison.Ordinal) || top is "." or "..")
            throw new IOException($"'{top}' is not a plain folder name for the zip's top");
        var entries = Entries(folder);
        when = when.ToUniversalTime();
        using var output = new FileStream(zip, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create))
        {
            foreach (var (name, path) in entries)
            {
                bool isFolder = name.EndsWith('/');
                var entry = archive.CreateEntry(top + "/" + name, isFolder ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
                entry.LastWriteTime = when;
                entry.ExternalAttributes = isFolder ? FolderAttributes : FileAttributes;
                if (isFolder) continue;
                using var source = File.OpenRead(path);
                using var target = entry.Open();
                source.CopyTo(target);
            }
        }
        return entries.Count;
    }

    /// <summary>Unpacks <paramref name="zip"/> into <paramref name="dir"/> (made if missing). An
    /// entry whose name would put it outside <paramref name="dir"/> (a '..' or an absolute path)
    /// stops the unpacking with an error; files already there are not overwritten.</summary>
    public static void Extract(string zip, string dir)
    {
        Directory.CreateDirectory(dir);
        ZipFile.ExtractToDirectory(zip, dir, overwriteFiles: false);
    }
}
