using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The question before a large purchase: a buy button (<see cref="BuyButton"/>) whose price is
/// <see cref="Threshold"/> coins or more, pressed with the coins to pay it, opens <see cref="Panel"/>
/// with "Buy NAME for PRICE coins?" instead of buying; its Buy button (<see cref="Yes"/>) then buys
/// exactly as the press would have, its Cancel button or the back key (<see cref="No"/>) buys
/// nothing. A smaller purchase, or a press without the coins, goes straight through. It sits on an
/// object ahead of the menu's hub, so the back key that closes the question closes nothing else.
/// </summary>
public sealed class PurchaseConfirm : Component
{
    public SceneObject? Panel;
    public TextLabel? Question;
    public int Threshold = 500;

    BuyButton? _pending;

    /// <summary>The purchase waiting for the answer (null: none).</summary>
    public BuyButton? Pending => Panel != null && Panel.ActiveInHierarchy ? _pending : null;

    /// <summary>A buy button was pressed: ask first, or buy at once.</summary>
    public void Ask(BuyButton buy)
    {
        int price = buy.Price;
        if (price < Threshold || World.Store.GetInt(StoreKeys.Coin) < price || Panel == null)
        {
            buy.Buy();
            return;
        }
        _pending = buy;
        if (Question != null)
            Question.Text = Localization.Format(World, "confirm.ask", "Buy {0} for {1} coins?", buy.What(), NumberText(price));
        Panel.SetActive(true);
    }

    static string NumberText(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The question's Buy button.</summary>
    public void Yes()
    {
        var buy = Pending;
        Close();
        buy?.Buy();
    }

    /// <summary>The question's Cancel button, and the back key while it is up.</summary>
    public void No() => Close();

    void Close()
    {
        _pending = null;
        Panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (Panel == null || !Panel.ActiveInHierarchy) return;
        // The panel the purchase was made from went away under the question (a reward, a scene
        // change): the question goes with it.
        if (_pending == null || !_pending.Object.ActiveInHierarchy) { Close(); return; }
        if (World.Input.BackReleased)
        {
            World.Input.TakeBack();
            No();
        }
    }
}

/// <summary>
/// A buy button that asks <see cref="Confirm"/> before a large purchase: its click (<see cref="Press"/>,
/// bound before the button's <see cref="Feedback.PriceGate"/> check) hands the purchase to the
/// question, which runs <see cref="OnBuy"/> (the purchase itself) at once or after a yes. The price
/// is the car card's (<see cref="Card"/>) or the store's under <see cref="PriceKey"/>; the name in
/// the question is <see cref="NameLabel"/>'s text or <see cref="WhatText"/> in the player's language.
/// The garage's coin buttons carry one (1500 and 4000 coins); the shops' prices (100 and 80, set
/// at the first start and never raised) stay below the question's threshold and buy on the press.
/// </summary>
public sealed class BuyButton : Component
{
    public SceneObject? Confirm;
    public List<BoundCall> OnBuy = new();
    public UIcarPrefabManager? Card;
    public string PriceKey = "";
    public TextLabel? NameLabel;
    public string WhatText = "";

    /// <summary>The price the purchase takes.</summary>
    public int Price => Card != null ? Card.Price : PriceKey.Length > 0 ? World.Store.GetInt(PriceKey) : 0;

    /// <summary>What is bought, as the question names it.</summary>
    public string What() => NameLabel != null ? NameLabel.Text : Localization.English(World, WhatText);

    /// <summary>The button's click.</summary>
    public void Press()
    {
        if (Confirm?.GetComponent<PurchaseConfirm>() is { } confirm) confirm.Ask(this);
        else Buy();
    }

    /// <summary>Makes the purchase (the bound calls, as the button's own click would).</summary>
    public void Buy()
    {
        for (int i = 0; i < OnBuy.Count; i++) OnBuy[i].Invoke(Object);
    }
}
