using System.Numerics;

namespace Swerve.Engine.Audio;

/// <summary>
/// Measures of a sound, for telling sounds apart and checking a mix: the energy in log-spaced
/// frequency bands, the loudness over time, their correlation, and a short-time spectrum for
/// pictures (spectrograms).
/// </summary>
public static class SoundAnalysis
{
    public const int FrameSize = 1024;
    public const int Bands = 24;
    const float LowHz = 60f, HighHz = 16_000f;

    /// <summary>The magnitudes of a windowed frame of <see cref="FrameSize"/> samples from <paramref name="start"/> (zeros past the end).</summary>
    public static float[] Spectrum(ReadOnlySpan<float> samples, int start)
    {
        var c = new Complex[FrameSize];
        for (int i = 0; i < FrameSize; i++)
        {
            int at = start + i;
            float v = at >= 0 && at < samples.Length ? samples[at] : 0f;
            c[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1)));
        }
        Fft(c);
        var m = new float[FrameSize / 2];
        for (int i = 0; i < m.Length; i++) m[i] = (float)c[i].Magnitude;
        return m;
    }

    /// <summary>The average energy in each of <see cref="Bands"/> bands from 60 Hz to 16 kHz, over the whole sound.</summary>
    public static double[] BandSpectrum(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bands = new double[Bands];
        for (int start = 0; start < Math.Max(1, samples.Length); start += FrameSize / 2)
        {
            var m = Spectrum(samples, start);
            for (int i = 1; i < m.Length; i++)
            {
                double hz = i * (double)sampleRate / FrameSize;
                if (hz < LowHz || hz >= HighHz) continue;
                int b = (int)(Bands * Math.Log(hz / LowHz) / Math.Log(HighHz / LowHz));
                bands[b] += (double)m[i] * m[i];
            }
        }
        double total = bands.Sum();
        if (total > 0) for (int b = 0; b < Bands; b++) bands[b] /= total;
        return bands;
    }

    /// <summary>The loudness (RMS) in each 10 ms from the start, <paramref name="frames"/> of them (silence past the end).</summary>
    public static double[] Envelope(ReadOnlySpan<float> samples, int sampleRate, int frames)
    {
        int w = sampleRate / 100;
        var e = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int i = f * w; i < (f + 1) * w && i < samples.Length; i++) sum += (double)samples[i] * samples[i];
            e[f] = Math.Sqrt(sum / w);
        }
        return e;
    }

    /// <summary>Pearson's correlation of two series of the same length (1: the same shape).</summary>
    public static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        int n = Math.Min(a.Count, b.Count);
        double ma = 0, mb = 0;
        for (int i = 0; i < n; i++) { ma += a[i]; mb += b[i]; }
        ma /= n; mb /= n;
        double sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < n; i++) { sab += (a[i] - ma) * (b[i] - mb); saa += (a[i] - ma) * (a[i] - ma); sbb += (b[i] - mb) * (b[i] - mb); }
        return saa == 0 || sbb == 0 ? (saa == sbb ? 1 : 0) : sab / Math.Sqrt(saa * sbb);
    }

    /// <summary>The step from the last sample to the first (a loop's seam) and the ordinary steps
    /// between neighbours: their median, 99.9th percentile and largest.</summary>
    public static (float Seam, float Median, float P999, float Max) Steps(ReadOnlySpan<float> loop)
    {
        var d = new float[loop.Length - 1];
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Abs(loop[i + 1] - loop[i]);
        Array.Sort(d);
        return (MathF.Abs(loop[0] - loop[^1]), d[d.Length / 2], d[(int)(d.Length * 0.999)], d[^1]);
    }

    static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex u = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var x = a[i + k];
                    var y = a[i + k + len / 2] * u;
                    a[i + k] = x + y;
                    a[i + k + len / 2] = x - y;
                    u *= w;
                }
            }
        }
    }
}
