/*
 * Checks the colour measure and the colour assignment of SpeciesPalette, which are called as plain
 * functions without the application. DeltaE2000 is first held against known pairs, and the later
 * tests then use it to measure what Assign has written into the shown array. Assign takes the
 * species' own colours, the index of each one's parent, a window saying how near two species must
 * be in the list to need different colours, and further colours to keep away from, here the
 * ground.
 */
using Cellarium.World;
using Engine;
using static Cellarium.World.SpeciesPalette;

namespace Game.Tests.World;

public sealed class SpeciesPaletteTests
{
    [Theory]
    // Published reference pairs of the CIEDE2000 formula: near-blue, neutral, a hue across zero, far apart, greens.
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.49, -0.001, 50.0, -2.49, 0.0009, 7.1792)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    public void TheDifferenceMatchesTheReferencePairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000(new Lab(l1, a1, b1), new Lab(l2, a2, b2)), 3);
        // The same pair in reverse order must give the same value, so callers need not care which
        // colour comes first.
        Assert.Equal(expected, DeltaE2000(new Lab(l2, a2, b2), new Lab(l1, a1, b1)), 3);
    }

    /// <summary>A green founder and twelve mutants: each a small step of colour from its parent, as mutation makes them.</summary>
    private static (List<Color32> own, List<int> parent) GreenLineage()
    {
        // Entry 0 is the founder, and a parent of -1 marks it as having none.
        var own = new List<Color32> { new Color(0.4f, 0.85f, 0.5f, 1f) };
        var parent = new List<int> { -1 };
        // The fixed seed makes the same lineage on each run, so a failure can be repeated.
        var random = new Random(3);
        for (int i = 1; i <= 12; i++)
        {
            // Mutants 1 to 4 come from the founder itself; later ones pick any earlier index, so a
            // parent always stands before its child in the list.
            int p = i <= 4 ? 0 : random.Next(i);
            Color c = own[p];
            own.Add(new Color(Clamp(c.r + Jitter(random)), Clamp(c.g + Jitter(random)), Clamp(c.b + Jitter(random)), 1f));
            parent.Add(p);
        }
        return (own, parent);
    }

    /// <summary>
    /// NextDouble lies from 0 up to but not including 1, so a step is between -0.04 and 0.04, at
    /// most about 10 of the 255 levels of a channel.
    /// </summary>
    private static float Jitter(Random random) => (float)(random.NextDouble() * 0.08 - 0.04);

    private static float Clamp(float v) => System.Math.Clamp(v, 0f, 1f);

    [Fact]
    public void TwelveMutantsOfAGreenFounderAreAllClearlyApartAndStayNearTheirOwnColours()
    {
        var (own, parent) = GreenLineage();
        var shown = new Color32[own.Count];
        // Confirms that the input is a hard case; if these colours were already far apart, the
        // test would prove little.
        Assert.True(DeltaE2000(own[1], own[2]) < 8, "the mutants start out hard to tell apart");

        // A window as long as the list makes Assign separate each pair of species, which the
        // double loop below then checks.
        Assign(own, parent, window: own.Count, shown, new[] { Ground });

        for (int i = 0; i < shown.Length; i++)
        {
            Assert.True(DeltaE2000(shown[i], Ground) >= MinDistance, $"species {i} stands out from the ground");
            for (int j = 0; j < i; j++)
            {
                double d = DeltaE2000(shown[i], shown[j]);
                Assert.True(d >= MinDistance, $"species {i} and {j} differ by {d:0.0}");
            }
        }
        // The founder keeps its own colour, and the founder's first mutant moves by the least it needs: a small turn of hue.
        Assert.Equal(own[0], shown[0]);
        Assert.InRange(HueDifference(shown[1], own[1]), 0, 40);
    }

    /// <summary>
    /// The first half shows that Assign changes nothing without need. The second gives it 200 equal
    /// colours, so all the distance found there has come from Assign.
    /// </summary>
    [Fact]
    public void ColoursAlreadyApartAreLeftAloneAndARiverWindowKeepsNeighboursApart()
    {
        var distinct = new List<Color32> { new(220, 40, 40, 255), new(40, 90, 230, 255), new(240, 220, 60, 255) };
        var shown = new Color32[3];
        Assign(distinct, new[] { -1, 0, 0 }, window: 3, shown, new[] { Ground });
        Assert.Equal(distinct, shown);

        // A long lineage of one colour: only bands drawn near each other need to differ.
        var same = Enumerable.Repeat(new Color32(100, 200, 120, 255), 200).ToList();
        // Each species has up to three children: 1, 2 and 3 come from 0, and 4, 5 and 6 from 1.
        var parents = Enumerable.Range(0, 200).Select(i => i == 0 ? -1 : (i - 1) / 3).ToList();
        var river = new Color32[200];
        Assign(same, parents, window: 8, river, new[] { Ground });
        for (int i = 0; i < 200; i++)
        {
            for (int j = System.Math.Max(0, i - 8); j < i; j++)
            {
                Assert.True(DeltaE2000(river[i], river[j]) >= MinDistance, $"neighbours {i} and {j}");
            }
            // A parent can lie far outside the window, as with 199 and its parent 66, so this pair
            // needs its own check. The founder is compared with itself, which gives 0, and passes
            // through the second condition.
            Assert.True(DeltaE2000(river[i], river[parents[i] < 0 ? i : parents[i]]) >= MinDistance || parents[i] < 0, $"{i} and its parent");
        }
    }

    /// <summary>
    /// Hue is the angle of the colour in the A-B plane, in degrees. Angles run from -180 to 180, so
    /// 170 and -170 are first 340 apart and come out as the true 20.
    /// </summary>
    private static double HueDifference(Color32 x, Color32 y)
    {
        Lab a = ToLab(x), b = ToLab(y);
        double d = System.Math.Abs(System.Math.Atan2(a.B, a.A) - System.Math.Atan2(b.B, b.A)) * 180 / System.Math.PI;
        return d > 180 ? 360 - d : d;
    }
}
