using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>
/// The log file's cost on the frame: the two per-second lines written many times into a fresh folder, once as the game
/// writes them (buffered) and once flushed after every line (as every line reached the disk before). One line:
/// log_line_us_buffered=… log_line_us_flushed=… (mean microseconds per line); "--log" runs it alone.
/// </summary>
internal static class LogBench
{
    private const int Lines = 20000;

    public static string Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-logbench-" + Guid.NewGuid().ToString("N"));
        PersistentData.UseFolder(folder);
        try
        {
            double buffered = Measure(flushEach: false);
            double flushed = Measure(flushEach: true);
            return string.Format(CultureInfo.InvariantCulture, "log_line_us_buffered={0:0.00} log_line_us_flushed={1:0.00}", buffered, flushed);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Measure(bool flushEach)
    {
        Log.Info("[Info] warm-up");
        Log.Flush();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Lines; i++)
        {
            Log.Info(i % 2 == 0 ? "[Info] 每秒事件执行时间0.58ms\t每帧事件执行总时间9.41ms" : "[Render] 小地图 0.42ms");
            if (flushEach)
            {
                Log.Flush();
            }
        }
        double us = clock.Elapsed.TotalMilliseconds * 1000.0 / Lines;
        Log.CloseFile();
        return us;
    }
}
