using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Cellarium.Pictures;
using Engine;

namespace Bench;

/// <summary>
/// What recording a time-lapse adds to a frame of a crowd of <see cref="Cells"/> cells, in a real window (the picture
/// is read back from the drawn frame): blocks of frames with a recording running and blocks without, interleaved, the
/// whole frame (world, drawing, presenting) timed from one frame to the next with the pacing off. Pictures are taken
/// at the rate of a world at x4 (one every 30 frames), four times as often as at x1; each recording block ends
/// with the film handed to the worker, which encodes it while the next block runs. The line gives the mean frame's
/// extra cost and the main thread's share of one picture (read back and shrunk). Needs a display (Xvfb will do).
/// </summary>
internal static class TimeLapseBench
{
    public const int Cells = 3000;
    private const int Side = 30;
    private const int BlockFrames = 60;
    private const int Pairs = 24;
    private const int TicksPerFrame = 4;

    public static string Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "cells=3000 timelapse_ms_per_frame=n/a (no display)";
        }
        int frameRate = Application.targetFrameRate;
        var on = new List<double>();
        var off = new List<double>();
        double captureMs = 0;
        int captures = 0;
        using var world = new BenchWorld(Side, 2 * Cells, seed: Cells);
        using LogCapture log = Log.Capture();
        world.Populate(Cells, cover: 0.3, new Random(Cells));
        try
        {
            using var host = new GameHost(scene: world.Scene);
            Application.targetFrameRate = 1000;
            host.FixedFrameTime = 1f / 60f;
            host.Script = h => Measure(world, on, off);
            host.Run();
            if (host.Failure != null)
            {
                throw host.Failure;
            }
            if (ScreenCapture.source is FrameCapture capture)
            {
                captureMs = capture.Spent.TotalMilliseconds;
                captures = capture.Served;
            }
        }
        finally
        {
            Application.targetFrameRate = frameRate;
        }
        int live = world.Manager.LiveCellCount;
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  timelapse: frames on {0} (mean {1:0.000} ms, median {2:0.000}) off {3} (mean {4:0.000}, median {5:0.000}); {6} pictures; live at the end {7}; error lines {8}",
            on.Count, on.Average(), Percentiles.Of(on, 0.5), off.Count, off.Average(), Percentiles.Of(off, 0.5), captures, live, log.Lines.Count(l => l.Level != LogLevel.Info)));
        return string.Format(CultureInfo.InvariantCulture, "cells={0} timelapse_ms_per_frame={1:0.000} timelapse_picture_main_ms={2:0.000} frame_ms_mean={3:0.000}",
            Cells, on.Average() - off.Average(), captures == 0 ? double.NaN : captureMs / captures, off.Average());
    }

    private static IEnumerator Measure(BenchWorld world, List<double> on, List<double> off)
    {
        // Warm-up: the crowd settles and the code is compiled.
        for (int i = 0; i < 120; i++)
        {
            WorldFrame(world, i);
            yield return null;
        }
        var recorder = new TimeLapse();
        var watch = new Stopwatch();
        var writes = new List<Task<string?>>();
        long ticks = 0;
        int frame = 120;
        for (int pair = 0; pair < Pairs; pair++)
        {
            // Which half of the pair records first alternates, so neither the crowd thinning out nor a drift of the machine favours one.
            for (int half = 0; half < 2; half++)
            {
                bool recording = (pair + half) % 2 == 0;
                if (recording)
                {
                    recorder.Start(ticks);
                }
                watch.Restart();
                for (int f = 0; f < BlockFrames; f++)
                {
                    WorldFrame(world, frame++);
                    if (recording)
                    {
                        recorder.Tick(ticks);
                    }
                    ticks += TicksPerFrame;
                    yield return null;
                    (recording ? on : off).Add(watch.Elapsed.TotalMilliseconds);
                    watch.Restart();
                }
                if (recording)
                {
                    writes.Add(recorder.Stop());
                }
            }
        }
        Task.WaitAll(writes.ToArray());
        foreach (var write in writes)
        {
            if (write.Result is { } path)
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>The world's part of a frame beside the scene's, as the game's driver posts it.</summary>
    private static void WorldFrame(BenchWorld world, int frame)
    {
        OrvikMethod.SimpleRandom.NextSeed();
        world.Bus.PostEvent(MsgEvent.UpdateTime);
        if (frame % 60 == 0)
        {
            world.Bus.PostEvent(MsgEvent.SecondTime);
        }
    }
}
