using System.Runtime.InteropServices;

namespace Swerve;

/// <summary>
/// On Windows the game is a GUI program, so starting it from the menu opens no console window.
/// Started from a terminal, it takes that terminal's console for the streams that were not sent
/// elsewhere, so --help, --version and every error still reach the player who typed the command.
/// Output sent to a file or a pipe stays where it was sent.
/// </summary>
static partial class WindowsConsole
{
    const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;
    const uint GenericWrite = 0x40000000, GenericRead = 0x80000000, ShareReadWrite = 3, OpenExisting = 3;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = HasHandle(StdOutput), error = HasHandle(StdError);
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return;   // started from the menu: no terminal
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (console == 0 || console == -1) return;
        if (!output) SetStdHandle(StdOutput, console);
        if (!error) SetStdHandle(StdError, console);
    }

    static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
