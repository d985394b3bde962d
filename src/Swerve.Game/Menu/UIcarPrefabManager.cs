using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.Platform;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// A car card of the carousel: shows how its car is obtained — coins (the price revealed from a
/// rank level on), owned from the start, a video, the daily calendar, a visit of the picture page or
/// of the store's comment page — and, once the car is owned, lets the player select it. The car's
/// template name is its identity, its ownership key and the value of "SelectedCar". The card
/// refreshes each time it is shown.
/// </summary>
public sealed class UIcarPrefabManager : Component
{
    public ObjectTemplate? Car3dPrefab;
    public bool Coin;
    public int Price;
    public int UnlockRank;
    public bool Premium;
    public bool Video;
    public bool Daily;
    public int DailyCarNumber;
    public int DayNumber;
    public bool Instagram;
    public bool Comment;
    public SceneObject? CoinBtn;
    public SceneObject? VideoBtn;
    public SceneObject? DailyBtn;
    public SceneObject? InstagramBtn;
    public SceneObject? CommentBtn;
    public SceneObject? SelectCarBtn;
    public SceneObject? backImage;
    public TextLabel? CoinNumberText;
    public TextLabel? UnlockRankNumber;
    public TextLabel? DayNumberText;
    public SceneObject? DailyRewardPanel;
    public SceneObject? MainCanvas;
    /// <summary>The picture page's link name in the settings.</summary>
    public string instaURL = "picturePage";

    /// <summary>The store's comment page (the link name in the settings).</summary>
    public const string CommentLink = "storeComment";

    public string CarName => Car3dPrefab?.Name ?? "";

    enum Kind { None, Coin, Premium, Video, Daily, Instagram, Comment }

    Kind UnlockKind => Coin ? Kind.Coin : Premium ? Kind.Premium : Video ? Kind.Video : Daily ? Kind.Daily
        : Instagram ? Kind.Instagram : Comment ? Kind.Comment : Kind.None;

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable() => Refresh();

    /// <summary>The card shows "???" for its price: the player's rank is below the car's.</summary>
    public bool PriceHidden { get; private set; }

    /// <summary>Sets the card's buttons and labels from the store.</summary>
    public void Refresh()
    {
        HideButtons();
        PriceHidden = false;
        backImage?.SetActive(false);
        var store = World.Store;
        var name = CarName;
        int owned = store.GetInt(name);
        if (owned == 1) SelectCarBtn?.SetActive(true);
        else if (owned == 0)
        {
            switch (UnlockKind)
            {
                case Kind.Coin:
                    CoinBtn?.SetActive(true);
                    if (UnlockRankNumber != null) UnlockRankNumber.Text = Num(UnlockRank);
                    int level = MainCanvas?.GetComponent<RankMenuManager>()?.currentLevelNumber ?? 0;
                    PriceHidden = level < UnlockRank;
                    if (CoinNumberText != null) CoinNumberText.Text = PriceHidden ? "???" : Num(Price);
                    break;
                case Kind.Premium:
                    SelectCarBtn?.SetActive(true);
                    break;
                case Kind.Video:
                    VideoBtn?.SetActive(true);
                    break;
                case Kind.Daily:
                    int d = store.GetInt(StoreKeys.DailyCar(DailyCarNumber));
                    if (d == 0)
                    {
                        DailyBtn?.SetActive(true);
                        if (DayNumberText != null) DayNumberText.Text = Num(DayNumber);
                    }
                    else if (d == 1)
                    {
                        store.SetInt(name, 1);
                        SelectCarBtn?.SetActive(true);
                    }
                    break;
                case Kind.Instagram:
                    int insta = store.GetInt(StoreKeys.InstaBtn);
                    if (insta == 0) InstagramBtn?.SetActive(true);
                    else if (insta == 1) SelectCarBtn?.SetActive(true);
                    break;
                case Kind.Comment:
                    int rate = store.GetInt(StoreKeys.RateBtn);
                    if (rate == 0) CommentBtn?.SetActive(true);
                    else if (rate == 1) SelectCarBtn?.SetActive(true);
                    break;
            }
        }
        if (store.GetString(StoreKeys.SelectedCar) == name)
        {
            SelectCarBtn?.SetActive(false);
            backImage?.SetActive(true);
        }
    }

    void HideButtons()
    {
        CoinBtn?.SetActive(false);
        VideoBtn?.SetActive(false);
        DailyBtn?.SetActive(false);
        InstagramBtn?.SetActive(false);
        CommentBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
    }

    /// <summary>The handler of every unlock button of the card; acts by the card's kind.</summary>
    public void UnlockBtn()
    {
        var store = World.Store;
        switch (UnlockKind)
        {
            case Kind.Coin:
                if (store.GetInt(StoreKeys.Coin) < Price) return;
                store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - Price);
                SelectUnlocked();
                break;
            case Kind.Video:
                VideoRewards.AskSecondSlot(MainCanvas, VideoTags.VideoCar, carCard: Object);
                break;
            case Kind.Daily:
                DailyRewardPanel?.SetActive(true);
                break;
            case Kind.Instagram:
                Links.Open(World, instaURL);
                store.AddSaturating(StoreKeys.InstaBtn, 1);
                store.AddSaturating(StoreKeys.Coin, 1000);
                SelectUnlocked();
                break;
            case Kind.Comment:
                try { Links.StartStoreIntent(World, CommentLink); }
                catch (StoreIntentException) { }
                store.AddSaturating(StoreKeys.RateBtn, 1);
                store.AddSaturating(StoreKeys.Coin, 1000);
                SelectUnlocked();
                break;
        }
    }

    /// <summary>Makes the car owned and selected.</summary>
    public void SelectUnlocked()
    {
        var store = World.Store;
        store.SetInt(CarName, 1);
        store.SetString(StoreKeys.SelectedCar, CarName);
        HideButtons();
        backImage?.SetActive(true);
    }
}
