using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// A seedable uniform random source (SplitMix64): the same seed gives the same sequence on every machine,
/// so a test or a replay with a fixed seed draws exactly the same numbers.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(int seed) => InitState(seed);

    public void InitState(int seed) => _state = unchecked((ulong)(long)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;

    public ulong NextUInt64()
    {
        unchecked
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => (float)(NextUInt64() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>A double in [0, 1), for internal sampling.</summary>
    internal double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>An integer in [min, max); max itself never comes. Returns min when max is not above it.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        // Multiply-shift maps 64 random bits onto the span without a visible bias for spans below 2^32.
        ulong r = (ulong)(((UInt128)NextUInt64() * span) >> 64);
        return (int)(min + (long)r);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * value);

    /// <summary>A point uniformly inside the circle of radius 1.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            double angle = NextDouble() * 2.0 * Math.PI;
            double radius = Math.Sqrt(NextDouble());
            return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
        }
    }

    /// <summary>A direction uniformly on the sphere of radius 1.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            double z = (NextDouble() * 2.0) - 1.0;
            double angle = NextDouble() * 2.0 * Math.PI;
            double r = Math.Sqrt(Math.Max(0.0, 1.0 - (z * z)));
            return new Vector3((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)), (float)z);
        }
    }

    /// <summary>A point uniformly inside the sphere of radius 1.</summary>
    public Vector3 insideUnitSphere => onUnitSphere * (float)Math.Cbrt(NextDouble());
}
