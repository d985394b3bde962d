namespace Swerve.Engine.Audio;

/// <summary>A sound: mono samples from −1 to 1 at <see cref="SampleRate"/>. The game makes its
/// clips at start-up; the data names them. A clip may be made on first use (long tunes), given
/// its length up front.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44_100;
    readonly Lazy<float[]> _samples;
    readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _sampleCount = samples.Length;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="make"/> when first needed.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        _sampleCount = sampleCount;
        _samples = new Lazy<float[]>(() =>
        {
            var s = make();
            if (s.Length != sampleCount) throw new InvalidOperationException($"clip {name} made {s.Length} samples, not {sampleCount}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => _samples.Value;
    public int SampleCount => _sampleCount;
    /// <summary>Whether the samples are made already (reading <see cref="Samples"/> then costs nothing).</summary>
    public bool IsReady => _samples.IsValueCreated;
    public int SampleRate { get; }
    public float Length => _sampleCount / (float)SampleRate;
    public override string ToString() => Name;
}
