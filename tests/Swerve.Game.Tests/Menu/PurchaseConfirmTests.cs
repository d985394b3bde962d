using Swerve.Engine.Input;
using Xunit;

namespace Swerve.Game.Tests.Menu;

/// <summary>A purchase of 500 coins or more asks first; the answer is reachable by mouse, keys and pad.</summary>
public class PurchaseConfirmTests
{
    const string Taxi = "Canvas/CarPanel/Cards/Car1/CoinBtn";
    const string Ask = "Canvas/BuyConfirm";

    // The taxi (1500 coins) with exactly its price, its card shown in the garage, its button pressed.
    static MenuRun Asked()
    {
        var m = new MenuRun(prepare: s => { s.SetInt("Coin", 1500); s.SetInt("Rank", 200); });
        m.Click("Canvas/BottomBar/CarsButton");
        m.Click("Canvas/CarPanel/Next");
        m.Host.Step();
        m.Click(Taxi);
        m.Host.Step();
        Assert.True(m.Shown(Ask));
        Assert.Equal("Buy City Taxi for 1500 coins?", m.Text(Ask + "/Card/Question"));
        Assert.Equal(1500, m.Store.GetInt("Coin"));                    // nothing taken yet
        Assert.Equal(0, m.Store.GetInt("CarTaxi"));
        return m;
    }

    // The answer, and whether it buys. Keys and pad: the first press only shows the ring, which
    // starts on the panel's first button, Cancel.
    public static TheoryData<string, string, bool> Answers => new()
    {
        { "mouse", "Buy", true },
        { "mouse", "Cancel", false },
        { "back", "", false },
        { "keys", "key Right down\nwait 1\nkey Right up\nwait 1\nkey Enter down\nwait 1\nkey Enter up", false },
        { "keys", "key Right down\nwait 1\nkey Right up\nwait 1\nkey Right down\nwait 1\nkey Right up\nwait 1\nkey Enter down\nwait 1\nkey Enter up", true },
        { "pad", "pad DpadRight down\nwait 1\npad DpadRight up\nwait 1\npad DpadRight down\nwait 1\npad DpadRight up\nwait 1\npad A down\nwait 1\npad A up", true },
        { "pad", "pad B down\nwait 1\npad B up", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_large_purchase_waits_for_the_answer(string by, string what, bool bought)
    {
        var m = Asked();
        if (by == "mouse") m.Click(Ask + "/Card/" + what);
        else if (by == "back") { m.World.InputSource = InputScript.Parse("back"); m.Host.Step(); }
        else { m.World.InputSource = InputScript.Parse(what); m.Host.RunFrames(12); }
        m.World.InputSource = null;
        m.Host.Step();
        Assert.False(m.Shown(Ask));
        Assert.True(m.Shown("Canvas/CarPanel"));                       // the answer closes the question only
        Assert.Equal(bought ? 0 : 1500, m.Store.GetInt("Coin"));
        Assert.Equal(bought ? 1 : 0, m.Store.GetInt("CarTaxi"));
    }
}
