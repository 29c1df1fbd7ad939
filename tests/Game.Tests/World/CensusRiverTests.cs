/*
 * Checks two pictures drawn from a census: CensusRiver, where a child species' band lies inside
 * its parent's, and CensusChart, which stacks the largest species and sums the rest. A river is
 * first built from a census and its lineage, then laid out for one second, and only then asked for
 * bands or for the species at a height. Heights are fractions from 0 at the bottom to 1 at the
 * top. A tiny hand-made lineage gives exact numbers, and a large synthetic one checks the nesting
 * rules over many seconds.
 */
using Cellarium.World;
using Engine;

namespace Game.Tests.World;

/// <summary>The species river's nesting and the stacked chart's bands, laid out from a census and its lineage.</summary>
public sealed class CensusRiverTests
{
    /// <summary>
    /// Root R (4 cells throughout), its children A (2 cells from 10 s, extinct at 30 s) and B (2 cells from 20 s).
    /// </summary>
    private static (Census census, HistoryDNA history) SmallLineage()
    {
        // Seconds run from 1 to 40. A is still recorded at second 30, with 0 cells, so its series
        // ends on a zero instead of just breaking off.
        var census = new Census();
        for (int t = 1; t <= 40; t++)
        {
            census.Record("R", t, 4, Color.red);
            if (t is >= 10 and <= 30)
            {
                census.Record("A", t, t < 30 ? 2 : 0, Color.green);
            }
            if (t >= 20)
            {
                census.Record("B", t, 2, Color.blue);
            }
            census.RecordSun(t, 1);
        }
        var history = new HistoryDNA();
        // Children and roots are indexes into dNAInfos, so the order of these additions matters: R
        // must be entry 0, A entry 1 and B entry 2.
        history.dNAInfos.Add(new HistoryDNA.DNAInfo { Name = "R", Parent = HistoryDNA.SystemParent, child = { 1, 2 } });
        history.dNAInfos.Add(new HistoryDNA.DNAInfo { Name = "A", Parent = "R", CreateTime = 10, DeathTime = 30 });
        history.dNAInfos.Add(new HistoryDNA.DNAInfo { Name = "B", Parent = "R", CreateTime = 20 });
        history.roots.Add(0);
        return (census, history);
    }

    /// <summary>
    /// The parent's own cells are split into equal shares below, between and above its living
    /// children's block. At second 15 the total is 4 + 2 = 6, so R keeps 2 below and 2 above, and A
    /// spans 2/6 to 4/6. At 25 the total is 8, with A and B side by side from 2/8 to 6/8. At 35 A
    /// has shrunk to no height at 2/6, and B starts there.
    /// </summary>
    [Theory]
    // second, R's band, A's band, B's band (low, high as sixths or eighths of the height)
    [InlineData(5, 0.0, 1.0, 0.0, 0.0, 0.0, 0.0)]
    [InlineData(15, 0.0, 1.0, 2 / 6.0, 4 / 6.0, 0.0, 0.0)]
    [InlineData(25, 0.0, 1.0, 2 / 8.0, 4 / 8.0, 4 / 8.0, 6 / 8.0)]
    [InlineData(35, 0.0, 1.0, 2 / 6.0, 2 / 6.0, 2 / 6.0, 4 / 6.0)]
    public void AChildGrowsOutOfTheMiddleOfItsParentsBandAndAnExtinctOneEnds(int second, double rLow, double rHigh, double aLow, double aHigh, double bLow, double bHigh)
    {
        var (census, history) = SmallLineage();
        var river = new CensusRiver();
        river.Build(census, history);
        river.LayOut(second);

        // Both sides are rounded to six places, so that sums of fractions compare equal despite
        // floating-point error.
        void Expect(string key, double low, double high)
        {
            var (l, h) = river.Band(river.NodeOf(key));
            Assert.Equal((Math.Round(low, 6), Math.Round(high, 6)), (Math.Round(l, 6), Math.Round(h, 6)));
        }
        Expect("R", rLow, rHigh);
        // Before a species' first second its band is not looked at, so the zeros given for it in
        // the earlier rows are only fillers.
        if (second >= 10)
        {
            Expect("A", aLow, aHigh);
        }
        if (second >= 20)
        {
            Expect("B", bLow, bHigh);
        }
    }

    [Fact]
    public void APointOfTheRiverNamesTheSpeciesWhoseOwnShareItFallsIn()
    {
        var (census, history) = SmallLineage();
        var river = new CensusRiver();
        river.Build(census, history);
        river.LayOut(25);
        // At second 25 the borders lie at 0.25, 0.5 and 0.75, so the four heights fall in R, A, B
        // and R again. A negative node would turn into null and fail the comparison.
        string?[] at = new[] { 0.1, 0.3, 0.55, 0.9 }.Select(f => river.NodeAt(f) is int n and >= 0 ? river.KeyOf(n) : null).ToArray();
        Assert.Equal(new[] { "R", "A", "B", "R" }, at);

        // Painted, the column of second 25 shows R, A, B, R from the bottom up, in the species' colours.
        const int height = 80;
        // With 8 cells over 80 pixels each cell is 10 pixels high: R fills rows 0 to 19, A 20 to
        // 39, B 40 to 59 and R the rest. The rows checked lie well inside these bands, away from
        // rounding at the borders.
        var pixels = new Color32[height];
        river.Paint(pixels, 1, height, 25, 25, default);
        Color32 r = Color.red, a = Color.green, b = Color.blue;
        Assert.Equal(new[] { r, a, b, r }, new[] { pixels[10], pixels[30], pixels[50], pixels[70] });
    }

    [Fact]
    public void BandsNeverOverlapAndEachLiesInsideItsParentsBand()
    {
        var (census, history) = CensusSynthetic.Build(3000, 80, 3);
        var river = new CensusRiver();
        river.Build(census, history);
        // Steps of 37 sample 82 of the 3000 seconds, which keeps the test short while still
        // crossing many births and extinctions.
        for (int second = 1; second <= 3000; second += 37)
        {
            river.LayOut(second);
            var children = new Dictionary<int, List<(double low, double high)>>();
            for (int node = 0; node < river.Count; node++)
            {
                var (low, high) = river.Band(node);
                Assert.InRange(low, 0.0, high + 1e-9);
                Assert.InRange(high, low, 1.0 + 1e-9);
                int parent = river.ParentOf(node);
                // Roots have no parent to lie inside, and a band without height cannot overlap
                // anything, so both are left out.
                if (parent < 0 || high <= low)
                {
                    continue;
                }
                var (pLow, pHigh) = river.Band(parent);
                Assert.True(low >= pLow - 1e-9 && high <= pHigh + 1e-9, $"{river.KeyOf(node)} at {second}: {low}-{high} outside its parent's {pLow}-{pHigh}");
                (children.TryGetValue(parent, out var list) ? list : children[parent] = new()).Add((low, high));
            }
            foreach (var siblings in children.Values)
            {
                // Pairs sort by their low edge first, so comparing each band with the one before
                // it is enough to show that no two siblings overlap.
                siblings.Sort();
                for (int i = 1; i < siblings.Count; i++)
                {
                    Assert.True(siblings[i].low >= siblings[i - 1].high - 1e-9, $"siblings overlap at {second}");
                }
            }
        }
    }

    [Fact]
    public void TheChartStacksTheSpeciesWithTheHighestPeaksAndSumsTheRest()
    {
        var census = new Census();
        for (int s = 0; s < CensusChart.TopCount + 2; s++)
        {
            // Species s has s + 1 cells; the two smallest are summed into the others' band.
            census.Record("S" + s, 1, s + 1, new Color(s / 10f, 0f, 0f, 1f));
        }
        var chart = new CensusChart();
        chart.Build(census);
        var pixels = new Color32[100];
        chart.Paint(pixels, 1, 100, 1, 1, default);

        // The expected keys run from S9 down to S2, largest peak first. S0 and S1, with 1 and 2
        // cells, are left for the others' band.
        Assert.Equal(Enumerable.Range(2, CensusChart.TopCount).Reverse().Select(s => "S" + s), chart.Top.Select(t => t.key));
        Assert.Equal(Enumerable.Range(1, 10).Sum(), chart.Highest);
        // The total is 55 cells. S9 fills the lowest 10/55, about 0.18, so 0.05 hits it. The
        // others take the top 3/55, above about 0.945, so 0.99 gives no species but their summed
        // count of 3, and the top pixel has their colour.
        Assert.Equal("S9", chart.At(1, 0.05, out int count)?.key);
        Assert.Equal(10, count);
        Assert.Null(chart.At(1, 0.99, out int others));
        Assert.Equal(3, others);
        Assert.Equal(CensusChart.OthersColor, pixels[99]);
    }
}
