using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The main menu's hub: marks the tutorial as done, shows the coin, shield and slow-motion counts
/// every frame, sells single shields and slow motions, switches between the map board and the
/// panels, answers the back key (a panel closes; with none open, the exit question opens or
/// closes), and quits on request.
/// </summary>
public sealed class MainMenuHandler : Component
{
    public bool Set;
    public int _testSetCoin;
    public int _testSetShield;
    public int _testSetSlowMo;
    public SceneObject? MapElemnts;
    public SceneObject? exitMenu;
    public SceneObject? shopShieldPanel;
    public SceneObject? shopSlowMoPanel;
    public SceneObject? specialOfferPanel;
    public SceneObject? CarPanel;
    public SceneObject? giftPanel;
    public SceneObject? loadingAd;
    public SceneObject? giftBtn;
    public SceneObject? giftImageBtn;
    public SceneObject? DailyRewardCanvas;
    public TextLabel? _coinText;
    public TextLabel? _shieldText;
    public TextLabel? _slowMoText;

    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Start()
    {
        var store = World.Store;
        store.SetInt(StoreKeys.Tutorial, 1);
        if (Set)
        {
            store.SetInt(StoreKeys.Coin, _testSetCoin);
            store.SetInt(StoreKeys.Shield, _testSetShield);
            store.SetInt(StoreKeys.SlowMo, _testSetSlowMo);
            store.SetInt(StoreKeys.VelkBtn, 0);
            store.SetInt(StoreKeys.InstaBtn, 0);
            store.SetInt(StoreKeys.RateBtn, 0);
        }
        if (store.GetInt(StoreKeys.VelkBtn) == 1 && store.GetInt(StoreKeys.InstaBtn) == 1 && store.GetInt(StoreKeys.RateBtn) == 1)
        {
            if (giftBtn?.GetComponent<Image>() is { } a) a.Color = Grey;
            if (giftImageBtn?.GetComponent<Image>() is { } b) b.Color = Grey;
        }
    }

    static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    protected override void Update()
    {
        if (World.Input.BackReleased)
        {
            if (Shown(shopShieldPanel) || Shown(shopSlowMoPanel) || Shown(specialOfferPanel) || Shown(giftPanel) || Shown(CarPanel) || Shown(DailyRewardCanvas))
                SetDefaultPanels();
            else if (Shown(loadingAd)) SetDefaultPanels();
            else ExitPanel();
        }
        var store = World.Store;
        if (_coinText != null) _coinText.Text = Num(store.GetInt(StoreKeys.Coin));
        if (_shieldText != null) _shieldText.Text = Num(store.GetInt(StoreKeys.Shield));
        if (_slowMoText != null) _slowMoText.Text = Num(store.GetInt(StoreKeys.SlowMo));
    }

    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Toggles <paramref name="thisPanel"/> against the map board; closes the shops and the car panel.</summary>
    public void OpenPanel(SceneObject thisPanel)
    {
        bool o = Shown(thisPanel);
        MapElemnts?.SetActive(o);
        shopShieldPanel?.SetActive(false);
        shopSlowMoPanel?.SetActive(false);
        CarPanel?.SetActive(false);
        thisPanel?.SetActive(!o);
    }

    /// <summary>Back to the bare map board.</summary>
    public void SetDefaultPanels()
    {
        MapElemnts?.SetActive(true);
        shopShieldPanel?.SetActive(false);
        shopSlowMoPanel?.SetActive(false);
        specialOfferPanel?.SetActive(false);
        giftPanel?.SetActive(false);
        CarPanel?.SetActive(false);
        DailyRewardCanvas?.SetActive(false);
        loadingAd?.SetActive(false);
    }

    public void ExitPanel()
    {
        if (Shown(exitMenu))
        {
            MapElemnts?.SetActive(true);
            exitMenu?.SetActive(false);
        }
        else
        {
            MapElemnts?.SetActive(false);
            exitMenu?.SetActive(true);
        }
    }

    public void ExitPanelYesBtn() => World.Quit();

    public void ExitPanelNoBtn() => ExitPanel();

    public void NoInternetBtn() => loadingAd?.SetActive(false);

    public void BuyShield() => Buy(StoreKeys.ShieldPrice, StoreKeys.Shield);

    public void BuySlowMo() => Buy(StoreKeys.SlowMoPrice, StoreKeys.SlowMo);

    void Buy(string priceKey, string itemKey)
    {
        var store = World.Store;
        int price = store.GetInt(priceKey);
        if (store.GetInt(StoreKeys.Coin) < price) return;
        // A stock at the counter's limit cannot take one more: the buy takes nothing either.
        if (store.GetInt(itemKey) == int.MaxValue) return;
        store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - price);
        store.AddSaturating(itemKey, 1);
    }

    /// <summary>Replaces the menu by the named scene at once.</summary>
    public void SelectScene(string scene) => World.Scenes.LoadScene(scene);
}
