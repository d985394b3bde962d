using Swerve.Engine.Core;
using Swerve.Engine.Services;

namespace Swerve.Game.State;

/// <summary>
/// The start-up scene's component: prepares the store for this run (first-run values on a fresh
/// install, the per-run counters and this run's three video maps on every start) and then opens
/// the first map (the tutorial race of a first run) or the main menu, 0.3 s later.
/// </summary>
public sealed class InitialLoadHandler : Component
{
    /// <summary>Reset switch: wipe the whole store at start-up and start as a first run.</summary>
    public bool resetTest;
    public int shieldPrice;
    public int slowMoPrice;
    public int firstCoin = 500;
    public int firstShield = 5;
    public int firstSlowMo = 5;

    protected override void Awake() => World.GetService<IRewardedVideoService>()?.Initialize();

    protected override void Start()
    {
        // The next scene is scheduled whatever becomes of the writes, so the start-up scene never stays.
        try
        {
            PrepareStore();
        }
        finally
        {
            if (World.Store.GetInt(StoreKeys.Tutorial) == 1) Invoke(nameof(LoadMenuScene), 0.3f);
            else Invoke(nameof(LoadTutorialScene), 0.3f);
        }
    }

    /// <summary>The reset switch, the per-run keys, and on a first run (Tutorial 0) the first-run values.</summary>
    void PrepareStore()
    {
        var store = World.Store;
        if (resetTest)
        {
            store.DeleteAll();
            store.SetInt(StoreKeys.Session, 0);
            store.SetInt(StoreKeys.Tutorial, 0);
            store.SetInt(StoreKeys.CurrentMap, 0);
        }
        store.SetInt(StoreKeys.Session, store.GetInt(StoreKeys.Session) + 1);
        store.SetInt(StoreKeys.MenuVisit, 0);
        store.SetInt(StoreKeys.VideoTestMap, 0);
        store.SetInt(StoreKeys.FirstVideoMap, World.Random.Range(2, 5));
        store.SetInt(StoreKeys.SecondVideoMap, World.Random.Range(5, 8));
        store.SetInt(StoreKeys.ThirdVideoMap, World.Random.Range(8, 10));

        if (store.GetInt(StoreKeys.Tutorial) == 1) return;
        store.SetString(StoreKeys.SelectedCar, "");
        store.SetInt(StoreKeys.Coin, firstCoin);
        store.SetInt(StoreKeys.Shield, firstShield);
        store.SetInt(StoreKeys.SlowMo, firstSlowMo);
        store.SetInt(StoreKeys.ShieldPrice, shieldPrice);
        store.SetInt(StoreKeys.SlowMoPrice, slowMoPrice);
    }

    // The loads are polled once a frame; activation is let in as soon as the progress passes 0.89.
    public void LoadTutorialScene() => World.Scenes.LoadSceneInBackground(SceneNames.FirstMap).ActivateAbove(0.89f);

    public void LoadMenuScene() => World.Scenes.LoadSceneInBackground(SceneNames.MainMenu).ActivateAbove(0.89f);
}
