using System.Diagnostics;
using System.Globalization;
using Cellarium.UI;
using Cellarium.World;
using Engine;

namespace Bench;

/// <summary>
/// The history chart's redraw on a long world: a made-up census of 10 hours and 2000 species (counts changing every
/// second), painted into the chart panel's picture as the species river and as the stacked chart. One line:
/// river_ms=… chart_ms=… (median of the redraws) census_mb=… (the store in memory) census_file_mb=… river_build_ms=… (the
/// river taking the lineage and working out its 2000 colours once); "--river" runs it
/// alone.
/// </summary>
internal static class RiverBench
{
    private const int Redraws = 15;

    public static string Run()
    {
        var (census, history) = CensusSynthetic.Build(10 * 3600, 2000, 1);
        var pixels = new Color32[ChartView.PictureWidth * ChartView.PictureHeight];
        var river = new CensusRiver();
        var chart = new CensusChart();
        var build = Stopwatch.StartNew();
        river.Build(census, history);
        double buildMs = build.Elapsed.TotalMilliseconds;
        var riverTimes = new List<double>();
        var chartTimes = new List<double>();
        for (int i = 0; i < Redraws + 2; i++)
        {
            var clock = Stopwatch.StartNew();
            river.Build(census, history);
            river.Paint(pixels, ChartView.PictureWidth, ChartView.PictureHeight, 0, census.Last, ChartView.Background);
            double riverMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            chart.Build(census);
            chart.Paint(pixels, ChartView.PictureWidth, ChartView.PictureHeight, 0, census.Last, ChartView.Background);
            double chartMs = clock.Elapsed.TotalMilliseconds;
            // The first two redraws warm the code up.
            if (i >= 2)
            {
                riverTimes.Add(riverMs);
                chartTimes.Add(chartMs);
            }
        }
        long file = CensusFile.ToBytes(census.TakeSnapshot()).LongLength;
        return string.Format(CultureInfo.InvariantCulture, "river_ms={0:0.0} chart_ms={1:0.0} census_mb={2:0.0} census_file_mb={3:0.0} census_step_s={4} river_build_ms={5:0.0}",
            Program.Median(riverTimes), Program.Median(chartTimes), census.Bytes / 1048576.0, file / 1048576.0, census.Step, buildMs);
    }
}
