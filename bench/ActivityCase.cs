using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Cellarium.UI;
using Engine;

namespace Bench;

/// <summary>
/// What the activity marks cost a crowd: a dish of 30 with 3000 cells, all in view of a 2560 × 1440 screen at a zoom
/// where the marks show, gathered frame after frame while the world runs. Prints
/// activity_ms_per_frame=… (the marks' own frame step, timed alone) marks=… (how many it gathered).
/// </summary>
internal static class ActivityCase
{
    public static int Run(int count)
    {
        using var world = new BenchWorld(30, Math.Max(GameConfig.DefaultCellMax, count), seed: count);
        using LogCapture log = Log.Capture();
        world.Populate(count, cover: 0.3, new Random(count));
        int width = Screen.width, height = Screen.height;
        Screen.width = 2560;
        Screen.height = 1440;
        try
        {
            var clock = new Program.WorldClock(world);
            // Two world seconds: every cell has been through its rules.
            for (int i = 0; i < 130; i++)
            {
                clock.Frame();
            }
            var marks = ActivityMarks.Create();
            marks.Show(true);
            const int steps = 400;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++)
            {
                marks.Gather();
            }
            double ms = watch.Elapsed.TotalMilliseconds / steps;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "activity_ms_per_frame={0:0.000} marks={1} cells={2}", ms, marks.Count, world.Manager.Cells.Count));
        }
        finally
        {
            Screen.width = width;
            Screen.height = height;
        }
        return log.Lines.Count(l => l.Level != LogLevel.Info);
    }
}
