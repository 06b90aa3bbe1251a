using System;

namespace Engine;

/// <summary>The shared random generator (xoshiro128**), seedable so runs can be replayed.</summary>
public static class GameRandom
{
    static uint _s0, _s1, _s2, _s3;

    static GameRandom() => Seed(Environment.TickCount);

    /// <summary>Optional replacement source returning values in [0, 1); tests script the sequence with it.</summary>
    public static Func<float>? Override { get; set; }

    public static void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        uint x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static uint Mix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    static uint Next()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A float in [0, 1).</summary>
    public static float Value01
    {
        get
        {
            if (Override != null) return Math.Clamp(Override(), 0f, 0.99999994f);
            return (Next() >> 8) * (1f / 16777216f);
        }
    }

    /// <summary>A float in [0, 1] (both ends possible).</summary>
    public static float Value => Override != null ? Math.Clamp(Override(), 0f, 1f) : (Next() >> 8) * (1f / 16777215f);

    /// <summary>Float in [min, max] inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Integer in [min, max) (max exclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        int r = min + (int)((long)(Value01 * (max - min)));
        return r >= max ? max - 1 : r;
    }
}
