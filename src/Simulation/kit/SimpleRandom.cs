namespace OrvikMethod;

/// <summary>
/// Cheap per-cell random answers: each cell keeps a ticket with one number drawn when the ticket is made,
/// and a shared seed redrawn once per world tick is mixed into it, so answers differ between cells and between
/// ticks while the generator is called only once per tick plus once per new ticket. Main thread only.
/// </summary>
public static class SimpleRandom
{
    /// <summary>The number of distinct values of a ticket and of the shared seed.</summary>
    public const int Range = 10000;

    /// <summary>The world's main-thread generator: tickets, splits, wandering. Reseeded when a world starts.</summary>
    public static System.Random Random { get; private set; } = new();

    /// <summary>The shared seed, redrawn by <see cref="NextSeed"/> at the start of every world tick.</summary>
    public static int Seed = 1;

    public static IntRandom Create() => new();

    /// <summary>Starts the generator and the shared seed afresh from <paramref name="seed"/>.</summary>
    public static void Reseed(int seed)
    {
        Random = new System.Random(seed);
        Seed = 1;
    }

    public static bool NextSeed()
    {
        Seed = Random.Next(Range);
        return true;
    }

    /// <summary>One cell's random ticket.</summary>
    public class IntRandom
    {
        public int Seed;

        public IntRandom()
        {
            Seed = Random.Next(Range);
        }

        /// <summary>The ticket's own number (0..9999); the same in every frame.</summary>
        public int Next() => Seed < 0 ? Seed + Range : Seed;

        /// <summary>True with probability <paramref name="probability"/> / 10000, redrawn with each shared seed.</summary>
        public bool Next(int probability)
        {
            int d = Seed - SimpleRandom.Seed;
            if (d < 0)
            {
                d += Range;
            }
            return d < probability;
        }

        /// <summary>A number in 0..max-1 for a positive max, changing with each shared seed.</summary>
        public int NextRange(int max) => (Seed + SimpleRandom.Seed) % max;
    }
}
