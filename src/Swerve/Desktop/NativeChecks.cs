using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Swerve.Desktop;

/// <summary>
/// What the window and sound libraries cannot tell us safely themselves. The window library ends
/// the process with a segmentation fault when it starts without a display, so the display is
/// tried here first; and the sound library's system layer prints its own error lines when there
/// is no sound device, which are silenced here so the game's one line says it.
/// </summary>
public static class NativeChecks
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run with --headless";

    /// <summary>
    /// Whether a window can be opened: null when not, else a connection to the display to be
    /// disposed once the window is open. On Linux that is an X display the window library can reach
    /// (a Wayland session provides one too): DISPLAY must name a server that answers. The connection
    /// is held until the window has its own, because a virtual X server resets itself when its last
    /// client leaves and refuses connections meanwhile. Elsewhere the platform always has a desktop.
    /// </summary>
    public static IDisposable? TryDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(0, 0, 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return null;
        if (NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            nint display;
            unsafe { display = ((delegate* unmanaged<nint, nint>)open)(0); }
            if (display != 0) return new DisplayProbe(x11, display, close);
        }
        NativeLibrary.Free(x11);
        return null;
    }

    sealed class DisplayProbe(nint library, nint display, nint close) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done || library == 0) return;
            _done = true;
            unsafe { ((delegate* unmanaged<nint, int>)close)(display); }
            NativeLibrary.Free(library);
        }
    }

    /// <summary>
    /// Silences the error lines that the Linux sound system's library prints on its own (dozens when
    /// there is no sound card). Call before the sound device is opened; harmless where there is no
    /// such library.
    /// </summary>
    public static void QuietSoundSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The sound library loads the same shared object later and keeps the handler; it is never freed.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var asound)) return;
        if (!NativeLibrary.TryGetExport(asound, "snd_lib_error_set_handler", out var set)) return;
        unsafe
        {
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreSoundError);
        }
    }

    // The handler is variadic in C; the fixed arguments are all it reads, and it reads none.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreSoundError(nint file, int line, nint function, int error, nint format) { }
}
