namespace Engine;

/// <summary>The process-wide random generator: reseedable, shared by every caller on the main thread.</summary>
public static class GlobalRandom
{
    private static Random generator = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => generator = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>A float from <paramref name="min"/> inclusive up to <paramref name="max"/> (which the draw does not reach).</summary>
    public static float Range(float min, float max) => min + (float)generator.NextDouble() * (max - min);
}
