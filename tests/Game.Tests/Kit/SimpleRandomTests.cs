/*
 * Checks the arithmetic that joins a ticket's own Seed with the static SimpleRandom.Seed. Fixed
 * tickets and shared seeds make each answer predictable; only the last test draws random ones. The
 * shared seed is static, so it is saved per test and restored in Dispose.
 */
using OrvikMethod;

namespace Game.Tests.Kit;

public class SimpleRandomTests : IDisposable
{
    private readonly int savedSeed = SimpleRandom.Seed;

    public void Dispose() => SimpleRandom.Seed = savedSeed;

    private static SimpleRandom.IntRandom Ticket(int seed) => new() { Seed = seed };

    /// <summary>
    /// Ticket 100 minus shared 200 is -100, which wraps to 9900. The comparison is strict, so
    /// probability 9900 answers false and 9901 true.
    /// </summary>
    [Theory]
    [InlineData(9000, 500, 8500, false)]
    [InlineData(9000, 500, 8501, true)]
    [InlineData(100, 200, 9900, false)]
    [InlineData(100, 200, 9901, true)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 0, 1, true)]
    [InlineData(5, 5, 10000, true)]
    public void ProbabilityAnswerIsTicketMinusSharedSeedWrappedBelowProbability(int ticket, int shared, int probability, bool expected)
    {
        SimpleRandom.Seed = shared;
        Assert.Equal(expected, Ticket(ticket).Next(probability));
    }

    [Fact]
    public void ProbabilityAnswerMatchesItsRateOverAllSharedSeeds()
    {
        var ticket = Ticket(1234);
        int hits = 0;
        // As the shared seed passes through its whole range, the wrapped difference takes each
        // value once, so exactly 2500 of them lie below 2500.
        for (int seed = 0; seed < SimpleRandom.Range; seed++)
        {
            SimpleRandom.Seed = seed;
            if (ticket.Next(2500))
            {
                hits++;
            }
        }
        Assert.Equal(2500, hits);
    }

    /// <summary>
    /// 9999 + 1 is 10000, and 10000 modulo 360 is 280; wrapping the sum to the seed range first
    /// would give 0.
    /// </summary>
    [Theory]
    [InlineData(9999, 1, 360, 280)]
    [InlineData(0, 0, 360, 0)]
    [InlineData(17, 20, 10, 7)]
    public void NextRangeIsSumModuloMax(int ticket, int shared, int max, int expected)
    {
        SimpleRandom.Seed = shared;
        Assert.Equal(expected, Ticket(ticket).NextRange(max));
    }

    [Fact]
    public void OwnNumberIgnoresTheSharedSeedAndWrapsNegativeTickets()
    {
        var ticket = Ticket(4321);
        SimpleRandom.Seed = 1;
        int first = ticket.Next();
        SimpleRandom.Seed = 9876;
        Assert.Equal(first, ticket.Next());
        Assert.Equal(4321, first);
        // -10 wraps to 10000 - 10 = 9990.
        Assert.Equal(9990, Ticket(-10).Next());
    }

    [Fact]
    public void TicketsAndSeedsStayInTheirRange()
    {
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(SimpleRandom.NextSeed());
            Assert.InRange(SimpleRandom.Seed, 0, SimpleRandom.Range - 1);
            Assert.InRange(SimpleRandom.Create().Seed, 0, SimpleRandom.Range - 1);
        }
    }
}
