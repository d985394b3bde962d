namespace Swerve.Engine.Audio;

/// <summary>A sound: mono samples from −1 to 1 at <see cref="SampleRate"/>. The game makes its
/// clips at start-up; the data names them.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = AudioClip.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44_100;
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}
