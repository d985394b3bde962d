using Swerve.Engine.Audio;
using Swerve.Engine.Core;

namespace Swerve.Game.Sounds;

/// <summary>The one-shot sounds the game plays from code, by their clip names in <see cref="Effects"/>.</summary>
public static class Cue
{
    public const string Reward = "Reward", NoCoins = "NoCoins", Tick = "Tick", Win = "Win", Lose = "Lose";

    public static void Play(World world, string clip, float volume = 1f) => world.System<SoundCues>().Play(clip, volume);
}
