using Cellarium.World;

namespace Game.Tests.LivingWorld;

/// <summary>The environment's controls change the seeded world as they say, and at their defaults not at all.</summary>
[Trait("Category", "Slow")]
public sealed class EnvironmentRunTests
{
    private const int Seconds = 90;

    /// <summary>The seven built-in species and the one the scripted player makes.</summary>
    private const int BuiltInAndScripted = 8;

    private static int Entries(string digest) => digest.Split(" history:")[1].Count(c => c == ';');

    private static string Food(string digest) => digest.Split(" food:")[1].Split(" history:")[0];

    [Fact]
    public void AWorldWithItsEnvironmentAtTheDefaultsHasTheHistoryOfAWorldWithoutOne()
    {
        List<string> none = SeededRun.Run(7, 1f / 60f, Seconds);
        List<string> defaults = SeededRun.Run(7, 1f / 60f, Seconds, environment: WorldEnvironment.Default);
        for (int s = 0; s < Seconds; s++)
        {
            Assert.True(none[s] == defaults[s], $"the worlds part at world second {s + 1}");
        }
        // The run founds species of its own, so the mutation test below has something to stop.
        Assert.True(Entries(none[^1]) > BuiltInAndScripted, "mutants were founded");
    }

    [Fact]
    public void MutationAtNothingFoundsNoSpeciesAndTheRainFallsTheSameForTheSameSeed()
    {
        // The history holds the species the world began with and the one the player made, and no more.
        List<string> still = SeededRun.Run(7, 1f / 60f, Seconds, environment: WorldEnvironment.Default with { MutationRate = 0f });
        Assert.Equal(BuiltInAndScripted, Entries(still[^1]));

        var rain = WorldEnvironment.Default with { FoodRain = 120 };
        List<string> first = SeededRun.Run(7, 1f / 60f, Seconds, environment: rain);
        List<string> again = SeededRun.Run(7, 1f / 30f, Seconds, environment: rain);
        Assert.Equal(first, again);
        Assert.NotEqual(Food(first[^1]), Food(SeededRun.Run(8, 1f / 60f, Seconds, environment: rain)[^1]));
    }
}
