/*
 * Runs the cycle of the menu's timed video offer. Start sets a waiting time; Update counts it
 * down, opens the offer with amounts from RandomRewards and then counts down the time left to
 * accept it. When that runs out, Update hides the offer and sets the next wait. The flag offered
 * decides which of the two timers runs. WatchVideoResult pays whatever amounts the fields hold, so
 * a draw has to come before it.
 */
using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.Sounds;
using Swerve.Game.State;

namespace Swerve.Game.Rewards;

/// <summary>
/// The special offer: while the player stays in the menu, a random bundle of coins, shields and
/// slow motions is offered from time to time for one "SO" video. An offer stays open for
/// <see cref="timeToAccept"/> seconds (two filling-down images show it), then closes by itself and
/// the next one is scheduled. Nothing of it is stored.
/// </summary>
public sealed class SpecialOfferHandler : Component
{
    public SceneObject? mapElements;
    public SceneObject? specialOfferBtn;
    public SceneObject? specialOfferPanel;
    public TextLabel? coinNumberText;
    public TextLabel? shieldNumberText;
    public TextLabel? slowMoNumberText;
    public List<int> RandomCoinOffers = new();
    public List<int> RandomShieldOffers = new();
    public List<int> RandomSlowMoOffers = new();
    int coinNumber;
    int shieldNumber;
    int slowMoNumber;
    public float timeToFirstOffer;
    public float timeToSecondOffer;
    public float timeToAccept;
    public Image? videoBtnSlider;
    public Image? specialBtnSlider;
    /// <summary>
    /// Seconds until the next offer; stands still while one is open.
    /// </summary>
    float mainTimer;
    float acceptTimer;
    bool offered;

    /// <summary>An offer is open.</summary>
    public bool Offered => offered;
    public float MainTimer => mainTimer;
    public (int Coins, int Shields, int SlowMos) Offer => (coinNumber, shieldNumber, slowMoNumber);

    protected override void Start()
    {
        specialOfferPanel?.SetActive(false);
        specialOfferBtn?.SetActive(false);
        offered = false;
        // With timeToFirstOffer at 100 the first wait lies between 80 and 130 seconds; later waits
        // are timeToSecondOffer without any spread.
        mainTimer = World.Random.Range(0.8f * timeToFirstOffer, 1.3f * timeToFirstOffer);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!offered) mainTimer -= dt;
        if (mainTimer <= 0f && !offered)
        {
            specialOfferBtn?.SetActive(true);
            offered = true;
            acceptTimer = timeToAccept;
            RandomRewards();
        }
        // Runs in the opening frame too, so the first fill is already below full: with 20 seconds
        // to accept and a frame of 0.5 seconds it is 19.5 / 20 = 0.975.
        if (offered)
        {
            acceptTimer -= dt;
            float fill = acceptTimer / timeToAccept;
            if (videoBtnSlider != null) videoBtnSlider.FillAmount = fill;
            if (specialBtnSlider != null) specialBtnSlider.FillAmount = fill;
        }
        if (acceptTimer <= 0f && offered)
        {
            specialOfferPanel?.SetActive(false);
            specialOfferBtn?.SetActive(false);
            mapElements?.SetActive(true);
            offered = false;
            mainTimer = timeToSecondOffer;
        }
    }

    static int Draw(World world, List<int> list) => list.Count == 0 ? 0 : list[world.Random.Range(0, list.Count)];

    /// <summary>
    /// Draws the three amounts independently and keeps them in fields, so the payout matches what
    /// the labels show. An empty list gives 0.
    /// </summary>
    public void RandomRewards()
    {
        var inv = CultureInfo.InvariantCulture;
        coinNumber = Draw(World, RandomCoinOffers);
        if (coinNumberText != null) coinNumberText.Text = coinNumber.ToString(inv);
        shieldNumber = Draw(World, RandomShieldOffers);
        if (shieldNumberText != null) shieldNumberText.Text = shieldNumber.ToString(inv);
        slowMoNumber = Draw(World, RandomSlowMoOffers);
        if (slowMoNumberText != null) slowMoNumberText.Text = slowMoNumber.ToString(inv);
    }

    /// <summary>
    /// Only toggles the view: closing the panel leaves the offer open and its countdown running.
    /// </summary>
    public void SpecialOfferBtn()
    {
        if (MenuPanels.IsOpen(specialOfferPanel)) MenuPanels.Close(specialOfferPanel, mapElements);
        else MenuPanels.Open(specialOfferPanel, mapElements);
    }

    public void WatchVideoBtn() => VideoRewards.Ask(Object, VideoTags.SpecialOffer);

    public void SecondaryWatchVideoBtn() => VideoRewards.AskSecondSlot(Object, VideoTags.SpecialOffer);

    /// <summary>
    /// Leaves offered set, so the accept countdown runs on after the payout and the wait for the
    /// next offer begins only when it ends.
    /// </summary>
    public void WatchVideoResult()
    {
        var store = World.Store;
        store.AddSaturating(StoreKeys.Coin, coinNumber);
        Cue.Play(World, Cue.Reward);
        store.AddSaturating(StoreKeys.Shield, shieldNumber);
        store.AddSaturating(StoreKeys.SlowMo, slowMoNumber);
        specialOfferPanel?.SetActive(false);
        specialOfferBtn?.SetActive(false);
        mapElements?.SetActive(true);
    }
}
