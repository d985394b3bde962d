namespace Swerve.Engine.Services;

/// <summary>
/// Opens a web address in the player's browser. Only http and https addresses are opened; an
/// implementation never hands the address to a shell. Returns false when the address was refused
/// or the browser could not be started (the caller then takes its fallback).
/// </summary>
public interface ILinkOpener
{
    bool Open(Uri address);
}

/// <summary>Opens nothing and logs the address (headless runs).</summary>
public sealed class LoggedLinkOpener(Core.GameLog log) : ILinkOpener
{
    public bool Open(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return false;
        log.Info("link: " + address.AbsoluteUri);
        return true;
    }
}
