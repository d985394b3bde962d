using Swerve.Engine.Core;
using Swerve.Game.Platform;
using Swerve.Game.State;

namespace Swerve.Game.Rewards;

/// <summary>
/// The gift panel: 1000 coins, once each, for opening the promoted game's store page, the picture
/// page, and this game's comment page in the store; each is paid a second after it was first done
/// and then shows a tick. On some launches and menu visits (a fixed schedule) the panel opens by
/// itself with only the rate action, until the player has rated. Links are named in the scene and
/// their addresses come from the settings; where the store's page cannot be opened the promoted
/// game's web link is opened instead.
/// </summary>
public sealed class GiftOfferHandler : Component
{
    public SceneObject? mapElements;
    public SceneObject? giftMainPanel;
    public SceneObject? velkGameNotPressed;
    public SceneObject? velkGamePressed;
    /// <summary>The promoted game's web link (its name in the settings).</summary>
    public string velkURL = "promotedGame";
    public SceneObject? instaNotPressed;
    public SceneObject? instaPressed;
    /// <summary>The picture page's link (its name in the settings).</summary>
    public string instaURL = "picturePage";
    public SceneObject? rateNotPressed;
    public SceneObject? ratePressed;
    public SceneObject? _velkGameBtn;
    public SceneObject? _instaBtn;
    public SceneObject? _rateBtn;
    float _timerToTik = 1f;
    SceneObject? currentNotPressed;
    SceneObject? currentTik;

    /// <summary>The store pages the store-app actions open (names in the settings).</summary>
    public const string PromotedGameStoreLink = "promotedGame", CommentLink = "storeComment";

    static readonly int[] FirstSessions = { 2, 5, 10, 15, 20, 25, 30, 35, 40, 50, 60 };
    static readonly int[] SecondSessions = { 1, 3, 7, 13, 18, 23, 28, 33 };

    protected override void OnEnable()
    {
        var store = World.Store;
        Show(store.GetInt(StoreKeys.VelkBtn), velkGameNotPressed, velkGamePressed);
        Show(store.GetInt(StoreKeys.InstaBtn), instaNotPressed, instaPressed);
        Show(store.GetInt(StoreKeys.RateBtn), rateNotPressed, ratePressed);
        if (store.GetInt(StoreKeys.RateBtn) == 0) Invoke(nameof(InterstitialOfferManager), 0.2f);
    }

    static void Show(int done, SceneObject? notDone, SceneObject? tick)
    {
        if (done == 0) { notDone?.SetActive(true); tick?.SetActive(false); }
        else if (done == 1) { notDone?.SetActive(false); tick?.SetActive(true); }
    }

    public void InterstitialOfferManager()
    {
        var store = World.Store;
        int session = store.GetInt(StoreKeys.Session);
        int visit = store.GetInt(StoreKeys.MenuVisit);
        if (Array.IndexOf(FirstSessions, session) >= 0 && (visit == 2 || visit == 8)) interstitialOffer();
        if (Array.IndexOf(SecondSessions, session) >= 0 && (visit == 5 || visit == 13)) interstitialOffer();
    }

    public void interstitialOffer()
    {
        if (MenuPanels.IsOpen(giftMainPanel)) return;
        _velkGameBtn?.SetActive(false);
        _instaBtn?.SetActive(false);
        _rateBtn?.SetActive(true);
        giftMainPanel?.SetActive(true);
        mapElements?.SetActive(false);
    }

    public void GiftPanelBtn()
    {
        if (MenuPanels.IsOpen(giftMainPanel)) MenuPanels.Close(giftMainPanel, mapElements);
        else
        {
            _velkGameBtn?.SetActive(true);
            _instaBtn?.SetActive(true);
            _rateBtn?.SetActive(true);
            MenuPanels.Open(giftMainPanel, mapElements);
        }
    }

    public void VelkGameBtn()
    {
        try { Links.StartStoreIntent(World, PromotedGameStoreLink); }
        catch (StoreIntentException) { Links.Open(World, velkURL); }
        FirstTime(StoreKeys.VelkBtn, velkGameNotPressed, velkGamePressed);
    }

    public void InstaBtn()
    {
        Links.Open(World, instaURL);
        FirstTime(StoreKeys.InstaBtn, instaNotPressed, instaPressed);
    }

    public void RateBtn()
    {
        try { Links.StartStoreIntent(World, CommentLink); }
        catch (StoreIntentException) { Links.Open(World, velkURL); }
        FirstTime(StoreKeys.RateBtn, rateNotPressed, ratePressed);
    }

    void FirstTime(string key, SceneObject? notDone, SceneObject? tick)
    {
        var store = World.Store;
        if (store.GetInt(key) != 0) return;
        currentNotPressed = notDone;
        currentTik = tick;
        store.SetInt(key, store.GetInt(key) + 1);
        Invoke(nameof(ManagePresseds), _timerToTik);
    }

    public void ManagePresseds()
    {
        if (currentNotPressed != null) World.Store.AddSaturating(StoreKeys.Coin, 1000);
        currentNotPressed?.SetActive(false);
        currentTik?.SetActive(true);
    }
}
