using Swerve.Engine.Audio;
using Xunit;

namespace Swerve.Game.Tests.Menu;

/// <summary>The menu's tune and the map music its camera previews cross over instead of playing on top of each other.</summary>
public class MenuSoundTests
{
    [Fact]
    public void The_menu_tune_gives_way_to_a_map_preview_and_comes_back_as_it_fades()
    {
        var run = new MenuRun();
        var tune = run.Get<AudioSource>("MenuTune");
        var preview = run.Get<AudioSource>("Main Camera");
        Assert.Equal("MenuMusic", tune.Clip!.Name);
        Assert.True(run.Host.RunUntil(() => preview.IsPlaying, 600), "the camera previews no map music");
        run.Host.RunSeconds(2f);
        Assert.True(preview.IsPlaying && preview.Volume == 1f);
        Assert.True(tune.IsPlaying && tune.Volume < 0.05f, $"under the preview: {tune.Volume}");
        run.Host.RunSeconds(12f);                                         // the preview fades after 8 s, over 3 s
        Assert.True(preview.Volume < 0.05f);
        Assert.InRange(tune.Volume, 0.4f, 0.5f);
    }
}
