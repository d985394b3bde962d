using System.Runtime.InteropServices;

namespace Swerve.Desktop;

/// <summary>
/// The left mouse button's presses and releases in the order they happened, from the X server's
/// raw input events on a connection of our own. The window library keeps only the button's state
/// at each frame, so a press and release that both fall between two frames (a touchpad tap, a
/// click sent by a tool, any click at a low frame cap) would be lost; these events keep it. Only
/// on X (Linux); elsewhere <see cref="TryOpen"/> gives null and the frame's state is all there is.
/// </summary>
public sealed unsafe class RawClicks : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;

    readonly nint _x11, _xi, _display;
    readonly int _opcode;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _next;
    readonly delegate* unmanaged<nint, byte*, int> _getData;
    readonly delegate* unmanaged<nint, byte*, void> _freeData;
    readonly delegate* unmanaged<nint, int> _close;
    readonly List<bool> _events = new();

    RawClicks(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11; _xi = xi; _display = display; _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _next = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { NativeLibrary.Free(x11); return null; }
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var display = open(0);
            if (display == 0) { NativeLibrary.Free(xi); NativeLibrary.Free(x11); return null; }
            int opcode, ev, err, major = 2, minor = 2;
            var name = "XInputExtension\0"u8;
            bool ok;
            fixed (byte* n = name) ok = query(display, n, &opcode, &ev, &err) != 0;
            ok = ok && version(display, &major, &minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
            if (ok)
            {
                // XIEventMask { int deviceid; int mask_len; unsigned char* mask; }
                byte* bits = stackalloc byte[4];
                bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
                bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
                byte* mask = stackalloc byte[16];
                *(int*)mask = AllMasterDevices;
                *(int*)(mask + 4) = 4;
                *(byte**)(mask + 8) = bits;
                ok = select(display, root(display), mask, 1) == 0;
                flush(display);
            }
            if (ok) return new RawClicks(x11, xi, display, opcode);
            ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
        }
        catch (EntryPointNotFoundException) { }
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    bool _tapWaiting;

    /// <summary>Whether the last <see cref="Poll"/> read a press followed by a release.</summary>
    public bool Tapped { get; private set; }

    /// <summary>Reads the events since the last poll, once a frame before anything looks at the
    /// pointer, so the settings panel and the game both see the same taps.</summary>
    public void Poll()
    {
        bool pressed = false, released = false;
        foreach (var down in Take()) { if (down) pressed = true; else if (pressed) released = true; }
        Tapped = released;
        _tapWaiting |= released;
    }

    /// <summary>Whether a tap was polled since the game last asked (a tap while the game stood still
    /// waits for its next frame).</summary>
    public bool TakeTap()
    {
        bool tap = _tapWaiting;
        _tapWaiting = false;
        return tap;
    }

    /// <summary>The left button's presses (true) and releases (false) since the last call, in order.</summary>
    IReadOnlyList<bool> Take()
    {
        _events.Clear();
        byte* ev = stackalloc byte[192];   // XEvent
        while (_pending(_display) > 0)
        {
            _next(_display, ev);
            // XGenericEventCookie: type 0, extension 32, evtype 36, data 48; XIRawEvent.detail at 56.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            int type = *(int*)(ev + 36);
            if (type != RawButtonPress && type != RawButtonRelease) continue;
            if (_getData(_display, ev) == 0) continue;
            var data = *(byte**)(ev + 48);
            if (data != null && *(int*)(data + 56) == 1) _events.Add(type == RawButtonPress);
            _freeData(_display, ev);
        }
        return _events;
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
