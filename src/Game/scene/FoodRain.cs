using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Food that falls into the dish by itself, a number of particles per world minute spread over its seconds. Where
/// each lands follows from the world's seed, the second and its place in that second alone: the rain draws from no
/// stream the world's other randomness uses, so a world without rain has the history it always had, and a saved
/// world rains on where it left off.
/// </summary>
public static class FoodRain
{
    /// <summary>The energy of one particle, as much as the player drops at a time.</summary>
    public const int Energy = 20;

    /// <summary>How far inside the wall a particle lands.</summary>
    public const float Margin = 0.25f;

    private const int Stream = 10;

    /// <summary>The particles that fall at world second <paramref name="second"/>: over any minute, exactly the rate.</summary>
    public static int DropsAt(int perMinute, int second)
    {
        if (perMinute <= 0 || second <= 0)
        {
            return 0;
        }
        long rate = perMinute;
        return (int)(rate * second / 60 - rate * (second - 1) / 60);
    }

    /// <summary>Where particle <paramref name="index"/> of second <paramref name="second"/> lands, inside the dish.</summary>
    public static Vector2 Place(int seed, int second, int index, int size, ConvexRegion dish)
    {
        // Each particle its own stream: seed and second, then the index, mixed so that no two particles share draws.
        ulong state = Mix(Mix((ulong)(uint)WorldSeed.Derive(seed, Stream) << 32 | (uint)second) + (uint)index);
        // Points of the square that fall in a cut corner are drawn again; the corners are a small part of the dish.
        for (int attempt = 0; attempt < 32; attempt++)
        {
            var at = new Vector2(Unit(ref state) * size, Unit(ref state) * size);
            if (dish.Contains(at, Margin))
            {
                return at;
            }
        }
        return dish.Centre;
    }

    // SplitMix64: a few operations a number and the same on every machine.
    private static float Unit(ref ulong state) => (Mix(state += 0x9E3779B97F4A7C15UL) >> 40) / (float)(1 << 24);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
