using Swerve.Engine.Core;
using Swerve.Engine.Services;
using Swerve.Engine.Text;
using Swerve.Game.Settings;

namespace Swerve.Game.Platform;

/// <summary>
/// The game's links: a link is named in the scene ("promotedGame", "picturePage", "storePage",
/// "storeComment") and its address comes from the build's settings, which only hold http and https
/// addresses. What the phone did with store-app intents is, on the desktop, opening the store link.
/// </summary>
public static class Links
{
    public const string NoBrowserTitle = "No web browser found", NoBrowserText = "The page could not be opened.";

    /// <summary>Opens the named link; false when the name is unknown, there is no opener, or the
    /// browser could not be started.</summary>
    public static bool Open(World world, string linkName)
    {
        bool opened = TryOpen(world, linkName);
        // Say so on screen, not only in the log: the player pressed something and nothing came up.
        if (!opened) Feedback.NoticeBoard.Show(world, Localization.English(world, NoBrowserTitle), Localization.English(world, NoBrowserText));
        return opened;
    }

    /// <summary>The address a store intent could not open, in the frame it failed: its fallback to
    /// the web link often names the same address, which is then not tried (and logged) twice.</summary>
    sealed class FailedIntent
    {
        public Uri? Address;
        public long Frame = -1;
    }

    static bool TryOpen(World world, string linkName)
    {
        var settings = world.GetService<GameSettings>();
        var opener = world.GetService<ILinkOpener>();
        if (settings == null || opener == null || Array.IndexOf(GameSettings.LinkNames, linkName) < 0)
        {
            world.Log.Warn($"link '{linkName}' not opened: {(Array.IndexOf(GameSettings.LinkNames, linkName) < 0 ? "no such link in the settings" : "no link opener")}");
            return false;
        }
        var address = settings.Link(linkName);
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return false;
        if (world.GetService<FailedIntent>() is { } failed && failed.Frame == world.Time.FrameCount && failed.Address == address)
        {
            failed.Address = null;
            return false;
        }
        try { return opener.Open(address); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            world.Log.Warn($"link '{linkName}' failed: {ex.Message}");
            return false;
        }
    }

    /// <summary>The store-app intent of the phone: opening the store link; a failure throws so
    /// the caller's guard takes its fallback as it would for an intent.</summary>
    public static void StartStoreIntent(World world, string linkName)
    {
        if (TryOpen(world, linkName)) return;
        // The caller's fallback says so on screen if it cannot open its page either.
        var failed = world.GetService<FailedIntent>();
        if (failed == null) world.SetService(failed = new FailedIntent());
        failed.Address = Array.IndexOf(GameSettings.LinkNames, linkName) >= 0 ? world.GetService<GameSettings>()?.Link(linkName) : null;
        failed.Frame = world.Time.FrameCount;
        throw new StoreIntentException(linkName);
    }
}

public sealed class StoreIntentException(string link) : Exception($"the store link '{link}' could not be opened");
