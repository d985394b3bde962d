/*
 * Pins how GameLog routes its lines: Info to the first sink unchanged, Warn and Error to the
 * second with a prefix, and all three into Lines.
 */
using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Engine.Tests.Core;

public class GameLogTests
{
    [Fact]
    public void Warnings_and_errors_go_to_their_own_sink_and_progress_stays_on_the_other()
    {
        var progress = new List<string>();
        var problems = new List<string>();
        // The lists' own Add methods serve as sinks, so each list shows exactly what was sent
        // there.
        var log = new GameLog(progress.Add, problems.Add);
        log.Info("scene: MainMenu");
        log.Warn("the key 'Coin' holds a string");
        log.Error("MainMenuHandler.Update on 'Canvas': boom");

        Assert.Equal(["scene: MainMenu"], progress);
        Assert.Equal(["warning: the key 'Coin' holds a string", "error: MainMenuHandler.Update on 'Canvas': boom"], problems);
        Assert.Equal(3, log.Lines.Count);   // tests still read every line back in order
    }
}
