using System.Numerics;
using Swerve.Desktop;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>Closing the window while progress can't be saved asks first ("Progress can't be saved.
/// Quit anyway?"); the answer is reachable by mouse, keys and pad.</summary>
public sealed class QuitAskWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-quit-ask-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static readonly Vector2 OnQuit = new(220, 725), OnStay = new(500, 725);

    [Theory]
    [InlineData("the ring starts on Keep playing", "Confirm", QuitAsk.Answer.Stay)]
    [InlineData("a move to Quit, then a press", "Previous Confirm", QuitAsk.Answer.Quit)]
    [InlineData("back to Keep playing", "Previous Next Confirm", QuitAsk.Answer.Stay)]
    [InlineData("the back key keeps playing", "Previous Back", QuitAsk.Answer.Stay)]
    [InlineData("a click on Quit, wherever the ring is", "ClickQuit", QuitAsk.Answer.Quit)]
    [InlineData("a click on Keep playing", "Previous ClickStay", QuitAsk.Answer.Stay)]
    [InlineData("a click beside the buttons answers nothing", "ClickBeside", QuitAsk.Answer.None)]
    public void Each_way_of_answering_gives_its_answer(string why, string presses, QuitAsk.Answer answer)
    {
        var ask = new QuitAsk();
        ask.Open();
        var given = QuitAsk.Answer.None;
        foreach (var p in presses.Split(' '))
        {
            given = ask.Step(p switch
            {
                "Previous" => new(Previous: true),
                "Next" => new(Next: true),
                "Confirm" => new(Confirm: true),
                "Back" => new(Back: true),
                "ClickQuit" => new(Click: OnQuit),
                "ClickStay" => new(Click: OnStay),
                _ => new(Click: new Vector2(360, 560)),
            });
            if (given != QuitAsk.Answer.None) break;
        }
        Assert.True(answer == given, why);
        Assert.Equal(answer == QuitAsk.Answer.None, ask.IsOpen);
    }

    /// <summary>The real window, its store held by another program so that nothing can be saved: a
    /// script closes the window at frame 100, the question is drawn, and the answer either ends
    /// the game at once (exit 6: the progress that can't be saved is told) or lets it run on.</summary>
    [WindowTheory]
    [InlineData("keys", "key Left down\nwait 2\nkey Left up\nkey Enter down\nwait 2\nkey Enter up", true)]
    [InlineData("pad", "pad B down\nwait 2\npad B up", false)]
    [InlineData("mouse", "down 220 725\nwait 2\nup", true)]
    [InlineData("a second close", "close", true)]
    public void Closing_the_window_under_the_save_banner_asks_first(string how, string answer, bool quits)
    {
        string store = Path.Combine(_dir, "store.db"), ask = Path.Combine(_dir, "ask.png"), late = Path.Combine(_dir, "late.png");
        var script = Path.Combine(_dir, "close.txt");
        File.WriteAllText(script, $"wait 100\nclose\nwait 20\n{answer}\nwait 200\n");

        var (code, err) = HeldStore.Play(store, "--frames", "330", "--input", script, "--capture", "110:" + ask, "320:" + late,
            "--window", "540x960", "--settings", Path.Combine(_dir, "settings.json"));
        Assert.True(code == 6, $"{how}: exit {code}, not 6: {err}");
        var shot = Png.Read(ask);
        double k = shot.Width / 720.0;   // window pixels a reference pixel (the play area fills the window)
        var card = shot[(int)(75 * k), (int)(650 * k)];
        Assert.True(card.R is > 100 and < 140 && card.G < 40 && card.B < 40, $"the question's dark red card, not {card}");
        Assert.True(quits != File.Exists(late), quits ? $"{how}: the game should have quit at the answer" : $"{how}: the game should have gone on");
        if (!quits)
        {
            var after = Png.Read(late)[(int)(75 * k), (int)(650 * k)];
            Assert.False(after.R is > 100 and < 140 && after.G < 40 && after.B < 40, "the question is gone once answered");
        }
    }
}
