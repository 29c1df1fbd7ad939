namespace Engine;

/// <summary>The engine's shared random source: integers in [min, max), floats in [min, max].</summary>
public static class EngineRandom
{
    private static Random source = new();
    private static readonly object Gate = new();

    /// <summary>Reseeds the source (tests that need a repeatable run).</summary>
    public static void InitState(int seed)
    {
        lock (Gate)
        {
            source = new Random(seed);
        }
    }

    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive); min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        lock (Gate)
        {
            return source.Next(min, max);
        }
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Range(float min, float max)
    {
        lock (Gate)
        {
            return min + (float)source.NextDouble() * (max - min);
        }
    }

    /// <summary>A float from 0 to 1.</summary>
    public static float value => Range(0f, 1f);
}
