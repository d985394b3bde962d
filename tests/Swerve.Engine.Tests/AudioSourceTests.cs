/*
 * Checks audio playback through a source's position and play count as the test world is stepped,
 * and that a clip with a sample factory builds its samples only when they are read.
 */
using Swerve.Engine.Audio;
using Xunit;

namespace Swerve.Engine.Tests;

public class AudioSourceTests
{
    [Fact]
    public void Same_clip_does_not_restart_pitch_zero_stands_still_and_switching_off_stops()
    {
        var world = TestWorld.Create();
        var src = world.CreateObject("music").AddComponent<AudioSource>();
        var clip = new AudioClip("tune", new float[AudioClip.DefaultSampleRate]);   // one second
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        world.Frame(0.25f);
        // Assigning the clip already playing must keep both the position and the play count.
        src.Clip = clip;
        Assert.True(src.IsPlaying);
        Assert.Equal(0.25, src.Position, 3);
        Assert.Equal(1, src.PlayCount);

        src.Pitch = 0;
        world.Frame(0.25f);
        Assert.Equal(0.25, src.Position, 3);

        src.Pitch = 1;
        // Four frames add 1 s, the whole clip, so 0.25 goes to 1.25 and wraps back to 0.25.
        for (int i = 0; i < 4; i++) world.Frame(0.25f);
        Assert.True(src.IsPlaying);                       // looped round
        Assert.Equal(0.25, src.Position, 3);
        Assert.Equal(1, world.System<AudioSources>().Sources.Count);

        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(0, world.System<AudioSources>().Sources.Count);
    }

    [Fact]
    public void A_clip_made_on_first_use_knows_its_length_before()
    {
        int made = 0;
        var clip = new AudioClip("later", 22_050, 22_050, () => { made++; return new float[22_050]; });
        Assert.Equal(1f, clip.Length);
        Assert.Equal(0, made);
        Assert.Equal(22_050, clip.Samples.Length);
        // The second read must reuse the first array, so the factory count stays at 1.
        _ = clip.Samples;
        Assert.Equal(1, made);
    }
}
