using Swerve.Engine.Core;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The car carousel: makes sure a car is selected (the first card's on a first visit), opens the
/// car panel on the selected car, and steps through the cards with wrap-around.
/// </summary>
public sealed class MenuCarHandler : Component
{
    public SceneObject[] UiCar = Array.Empty<SceneObject>();
    public SceneObject? CarUIPanel;
    public int selectedCar;

    static string CarName(SceneObject card) => card.GetComponent<UIcarPrefabManager>()?.CarName ?? "";

    protected override void Start()
    {
        if (UiCar.Length == 0) return;
        var store = World.Store;
        if (store.GetString(StoreKeys.SelectedCar).Length == 0)
        {
            var name = CarName(UiCar[0]);
            store.SetString(StoreKeys.SelectedCar, name);
            store.SetInt(name, 1);
        }
    }

    public void CarPanelSet()
    {
        CarUIPanel?.SetActive(true);
        selectedCar = 0;
        var selected = World.Store.GetString(StoreKeys.SelectedCar);
        for (int i = 0; i < UiCar.Length; i++)
        {
            UiCar[i].SetActive(false);
            if (selected == CarName(UiCar[i]))
            {
                UiCar[i].SetActive(true);
                selectedCar = i;
            }
        }
    }

    public void NextCarBtn() => Step(+1);

    public void PreviousCarBtn() => Step(-1);

    void Step(int by)
    {
        if (UiCar.Length == 0) return;
        UiCar[selectedCar].SetActive(false);
        selectedCar = ((selectedCar + by) % UiCar.Length + UiCar.Length) % UiCar.Length;
        UiCar[selectedCar].SetActive(true);
    }
}
