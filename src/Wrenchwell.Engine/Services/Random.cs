using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Uniform random numbers from the current runtime's seedable source (its random seed option), so a run with
/// a fixed seed repeats exactly.
/// </summary>
public static class Random
{
    private static RandomSource Source => RuntimeServices.Current.random;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Source.value;

    /// <summary>An integer in [min, max): max itself never comes.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    public static Vector2 insideUnitCircle => Source.insideUnitCircle;

    public static Vector3 insideUnitSphere => Source.insideUnitSphere;

    public static Vector3 onUnitSphere => Source.onUnitSphere;

    /// <summary>Restarts the source from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Source.InitState(seed);
}
