using Engine;
using OrvikMethod;

namespace Cellarium.World;

/// <summary>
/// A world's seed and the generators it feeds: the shared ticket seed and its tickets (<see cref="SimpleRandom"/>),
/// the engine random (mutation, budding, the placing tools' spray) and the world manager's food scatter. A world started
/// from the same seed with the same player actions draws the same numbers in the same order, so it has the same
/// history. Drawing that does not change the world (a body's idle animation) and work on worker threads keep out of
/// these streams.
/// </summary>
public static class WorldSeed
{
    /// <summary>A seed for a world that was given none.</summary>
    public static int Fresh() => System.Random.Shared.Next(1, int.MaxValue);

    /// <summary>Reseeds every world stream from <paramref name="seed"/>; each stream gets its own derived seed.</summary>
    public static void Apply(int seed)
    {
        SimpleRandom.Reseed(Derive(seed, 1));
        EngineRandom.InitState(Derive(seed, 2));
    }

    /// <summary>The seed of stream <paramref name="stream"/> of a world (a fixed mix, the same on every machine).</summary>
    public static int Derive(int seed, int stream)
    {
        unchecked
        {
            uint x = (uint)seed * 0x9E3779B1u + (uint)stream * 0x85EBCA77u;
            x ^= x >> 15;
            x *= 0x2C1B3C6Du;
            x ^= x >> 12;
            return (int)(x & 0x7FFFFFFF);
        }
    }
}
