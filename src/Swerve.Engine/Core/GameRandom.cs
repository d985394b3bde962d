namespace Swerve.Engine.Core;

/// <summary>
/// The one random generator of the game. A seed fixes every draw, so a seeded run repeats
/// exactly. A float range includes both ends; an integer range [a, b) excludes b.
/// </summary>
public sealed class GameRandom
{
    const int FloatSteps = 1 << 24;
    Random _random;

    public GameRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        float t = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1], both included.</summary>
    public float Value => Range(0f, 1f);
}
