using System.Diagnostics;
using Swerve.Engine.Core;
using Swerve.Engine.Services;

namespace Swerve.Desktop;

/// <summary>
/// Opens http and https addresses in the player's browser: the platform's opener program is
/// started directly (no shell) with the address as its one argument. Any other scheme is refused;
/// a failure to start the opener is logged and reported as false, so the caller takes its fallback.
/// An opener that starts but then finds no browser (it ends with a failure code) is reported to
/// <paramref name="failedLater"/>, on the opener's own thread, for the game to say so on screen.
/// </summary>
public sealed class DesktopLinks(GameLog log, Action<Uri>? failedLater = null) : ILinkOpener
{
    public bool Open(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            log.Warn($"link refused (only http and https addresses are opened): {address}");
            return false;
        }
        var start = Opener();
        if (start == null) { log.Warn("no browser opener on this system"); return false; }
        start.UseShellExecute = false;
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            var p = Process.Start(start);
            if (p == null) return false;
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                try
                {
                    if (p.ExitCode != 0)
                    {
                        log.Warn($"the browser opener ended with code {p.ExitCode} for {address.AbsoluteUri}");
                        failedLater?.Invoke(address);
                    }
                }
                finally { p.Dispose(); }
            };
            if (p.HasExited && p.ExitCode != 0) return false;   // it gave up at once
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.Warn($"the browser could not be started for {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    static ProcessStartInfo? Opener()
    {
        if (OperatingSystem.IsWindows())
        {
            var p = new ProcessStartInfo("rundll32.exe");
            p.ArgumentList.Add("url.dll,FileProtocolHandler");
            return p;
        }
        if (OperatingSystem.IsMacOS()) return new ProcessStartInfo("open");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return new ProcessStartInfo("xdg-open");
        return null;
    }
}
