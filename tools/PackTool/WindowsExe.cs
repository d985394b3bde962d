using System.Buffers.Binary;
using System.Text;

namespace Swerve.PackTool;

/// <summary>
/// Reads a Windows program's PE header and resource table: the game's Swerve.exe must be a GUI
/// program (so no console window opens beside the game), with an icon, a group icon (what
/// Explorer shows) and a version resource that names the game's version.
/// </summary>
public static class WindowsExe
{
    const ushort GuiSubsystem = 2;
    const uint IconType = 3, GroupIconType = 14, VersionType = 16;

    /// <summary>What is wrong with <paramref name="image"/> (as a sentence that follows the
    /// program's name), or null when it is a GUI program with its icons and
    /// <paramref name="version"/> in its version resource.</summary>
    public static string? Check(byte[] image, string version)
    {
        try
        {
            return CheckUnguarded(image, version);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return "is cut short: a header or the resource table points past its end";
        }
    }

    static string? CheckUnguarded(byte[] image, string version)
    {
        var d = image.AsSpan();
        if (d.Length < 0x40 || d[0] != 'M' || d[1] != 'Z') return "is not a Windows program (no MZ header)";
        int pe = I32(d, 0x3C);
        if (pe < 0 || U32(d, pe) != 0x0000_4550) return "is not a Windows program (no PE signature)";
        int sectionCount = U16(d, pe + 6);
        int optionalSize = U16(d, pe + 20);
        int opt = pe + 24;
        int directories = U16(d, opt) switch { 0x10B => opt + 96, 0x20B => opt + 112, _ => -1 };
        if (directories < 0) return $"has an optional header of unknown kind 0x{U16(d, opt):X}";
        int subsystem = U16(d, opt + 68);
        if (subsystem != GuiSubsystem) return $"is not a GUI program (subsystem {subsystem})";

        uint resourceRva = U32(d, directories + 2 * 8);
        var sections = new List<(uint Va, uint Size, uint Raw)>();
        for (int i = 0; i < sectionCount; i++)
        {
            int at = opt + optionalSize + 40 * i;
            sections.Add((U32(d, at + 12), Math.Max(U32(d, at + 8), U32(d, at + 16)), U32(d, at + 20)));
        }
        int Offset(uint rva)
        {
            foreach (var (va, size, raw) in sections)
                if (rva >= va && rva < va + size) return checked((int)(rva - va + raw));
            throw new ArgumentOutOfRangeException(nameof(rva));
        }
        if (resourceRva == 0) return "has no resources (no icon, no version)";
        int root = Offset(resourceRva);
        var types = Ids(d, root).ToDictionary(e => e.Id, e => e.Target);
        var missing = new[] { (IconType, "icon"), (GroupIconType, "group icon"), (VersionType, "version") }.Where(t => !types.ContainsKey(t.Item1)).Select(t => t.Item2).ToList();
        if (missing.Count > 0)
            return $"lacks its {string.Join(", ", missing)} resource{(missing.Count > 1 ? "s" : "")} (resource types {string.Join(", ", types.Keys.Order())})";

        // The version resource: type 16, its first name, its first language, then the data.
        uint target = types[VersionType];
        for (int level = 0; level < 2; level++)
        {
            if ((target & 0x8000_0000) == 0) return "has a version resource without names or languages";
            var first = Ids(d, root + (int)(target & 0x7FFF_FFFF), namedToo: true).FirstOrDefault();
            if (first == default) return "has an empty version resource";
            target = first.Target;
        }
        if ((target & 0x8000_0000) != 0) return "has a version resource nested deeper than a resource table allows";
        int entry = root + (int)target;
        var data = d.Slice(Offset(U32(d, entry)), checked((int)U32(d, entry + 4)));
        if (data.IndexOf(Encoding.Unicode.GetBytes(version)) < 0) return $"has a version resource that does not say {version}";
        return null;
    }

    /// <summary>The entries of the resource directory at <paramref name="at"/>: its numbered
    /// ones (and its named ones too when asked), each with where it leads.</summary>
    static List<(uint Id, uint Target)> Ids(ReadOnlySpan<byte> d, int at, bool namedToo = false)
    {
        int named = U16(d, at + 12), ids = U16(d, at + 14);
        var entries = new List<(uint, uint)>();
        for (int i = namedToo ? 0 : named; i < named + ids; i++)
            entries.Add((U32(d, at + 16 + 8 * i), U32(d, at + 20 + 8 * i)));
        return entries;
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(at, 4));
    static int I32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt32LittleEndian(d.Slice(at, 4));
}
