namespace Swerve.SceneGen;

/// <summary>
/// The random sequence the menu's scenery is scattered with: a Mersenne Twister (MT19937) seeded
/// from a whole number by its array seeding, drawing reals in [0, 1) from 53 random bits. The
/// same seed always lays the trees out the same way, on every machine.
/// </summary>
public sealed class Scatter
{
    const int N = 624, M = 397;
    readonly uint[] _mt = new uint[N];
    int _i = N + 1;

    public Scatter(uint seed)
    {
        Init(19650218u);
        uint[] key = { seed };
        int i = 1, j = 0;
        for (int k = Math.Max(N, key.Length); k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1664525u)) + key[j] + (uint)j;
            i++; j++;
            if (i >= N) { _mt[0] = _mt[N - 1]; i = 1; }
            if (j >= key.Length) j = 0;
        }
        for (int k = N - 1; k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1566083941u)) - (uint)i;
            i++;
            if (i >= N) { _mt[0] = _mt[N - 1]; i = 1; }
        }
        _mt[0] = 0x80000000u;
    }

    void Init(uint s)
    {
        _mt[0] = s;
        for (_i = 1; _i < N; _i++) _mt[_i] = 1812433253u * (_mt[_i - 1] ^ (_mt[_i - 1] >> 30)) + (uint)_i;
    }

    uint Next()
    {
        if (_i >= N)
        {
            for (int k = 0; k < N; k++)
            {
                uint y = (_mt[k] & 0x80000000u) | (_mt[(k + 1) % N] & 0x7fffffffu);
                _mt[k] = _mt[(k + M) % N] ^ (y >> 1) ^ ((y & 1u) != 0 ? 0x9908b0dfu : 0u);
            }
            _i = 0;
        }
        uint x = _mt[_i++];
        x ^= x >> 11;
        x ^= (x << 7) & 0x9d2c5680u;
        x ^= (x << 15) & 0xefc60000u;
        x ^= x >> 18;
        return x;
    }

    /// <summary>A real in [0, 1).</summary>
    public double NextDouble()
    {
        uint a = Next() >> 5, b = Next() >> 6;
        return (a * 67108864.0 + b) * (1.0 / 9007199254740992.0);
    }

    /// <summary>A real between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public double Uniform(double a, double b) => a + (b - a) * NextDouble();
}
