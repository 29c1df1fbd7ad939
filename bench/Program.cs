using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Engine;

namespace Bench;

/// <summary>
/// The world benchmark: a headless world of side 30 with the built-in species, for starting crowds of about 500,
/// 1000, 2000 and 3000 cells. Per case one line on standard output:
/// cells=… frame_ms_median=… frame_ms_p99=… second_ms_median=… alloc_kb_per_frame=… ceiling_ms_per_frame=… ratio=…
/// (the ceiling is the physics library alone on snapshots of the same crowd, see <see cref="PhysicsCeiling"/>; the
/// ratio is the frame median over it), then slope=… contacts_slope=… ceiling_slope=… over the cases, where a frame is one frame of world time without drawing (physics steps, sensor slice, food queue, the world's
/// frame tick with the body steps, the end-of-frame events) and a second is one second tick, timed apart; cells is
/// the mean live count over the measured frames (crowds thin out as they fight). The camera sees the whole dish, the
/// costliest view. Then one burst case: 1000 adult cells dropped into an empty dish in one frame (overlapping, as
/// continuous placement and big saves do), in the largest dish and in one of 20, with the lines burst_1000_max_frame_ms_30=… and
/// burst_1000_max_frame_ms_20=… (the dearest frame of the first two seconds; burst_1000_max_frame_ms=… repeats the first for the tools
/// that read it).
/// Details go to standard error; the exit code is 1 when the world logged an error. Arguments: optional cell counts, "--seconds N" of measured world time,
/// "--alloc-types" to list what the allocations are made of (its listener slows the run: ignore the timings then),
/// "--ceiling-probe" to time variants of the snapshot on standard error, "--no-toolbar" to skip toolbar_ms_per_frame=… (see <see cref="ToolbarCase"/>), "--burst-only" for the burst case
/// alone ("--burst-pairs" also times it with every cell born in one tick, in alternating turns), "--log" for the log file's line (see <see cref="LogBench"/>), "--activity" for the activity marks' cost on 3000 cells (see <see cref="ActivityCase"/>), "--river" for the history chart's redraw (see
/// <see cref="RiverBench"/>). Then ffwd_cells=… ffwd_world_s_per_s=… for
/// 1000 and 3000 cells (world seconds per real second, ticks back to back), and autosave_cells=… autosave_frame_ms=…
/// autosave_after_ms=… autosave_main_ms=… (the autosaving frame's cost above its neighbours at 3000 cells, that of
/// the frames while the save is written, and the save's main-thread part alone), then fastest_cells=…
/// fastest_over_x8=… ("as fast as it goes" against x8 with a slow draw, see <see cref="FastestCase"/>), then the
/// largest dish (10000 placed cells in a dish of 60: its crowd line ends dish=60, then its fast-forward and autosave;
/// in a run without cell counts, or with "--big").
/// A run without arguments ends with the drawing's line (see <see cref="DrawBench"/>, "--draw" runs it alone) and the lineage tree's line (see <see cref="LineageBench"/>: a window, so run
/// it under Xvfb on a machine without a screen; "--lineage" runs that case alone) and the time-lapse's cost at 3000
/// cells (see <see cref="TimeLapseBench"/>, also a window; "--timelapse" runs it alone).
/// </summary>
internal static class Program
{
    private const int Side = 30;

    /// <summary>The smaller dish the burst is also timed in: the same cells packed more than twice as close.</summary>
    private const int BurstSmallSide = 20;
    private const float FrameTime = 1f / 60f;
    private const float WarmUpSeconds = 1f;
    private const int ToolbarCells = 2000;
    private const int ActivityCells = 3000;
    private const int FastestCells = 1000;
    private const int BigDishCells = 10000;
    private const int BigDishSide = 60;

    private static int Main(string[] args)
    {
        var counts = new List<int>();
        float seconds = 20f;
        bool allocTypes = false;
        bool toolbar = true;
        bool lineageOnly = false;
        bool burstOnly = false;
        bool burstPairs = false;
        bool logOnly = false;
        bool riverOnly = false;
        bool activityOnly = false;
        bool timeLapseOnly = false;
        bool probe = false;
        bool bigDish = false;
        bool drawOnly = false;
        string? drawShots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--alloc-types")
            {
                allocTypes = true;
            }
            else if (args[i] == "--no-toolbar")
            {
                toolbar = false;
            }
            else if (args[i] == "--lineage")
            {
                lineageOnly = true;
            }
            else if (args[i] == "--log")
            {
                logOnly = true;
            }
            else if (args[i] == "--activity")
            {
                activityOnly = true;
            }
            else if (args[i] == "--river")
            {
                riverOnly = true;
            }
            else if (args[i] == "--timelapse")
            {
                timeLapseOnly = true;
            }
            else if (args[i] == "--ceiling-probe")
            {
                probe = true;
            }
            else if (args[i] == "--draw")
            {
                drawOnly = true;
            }
            else if (args[i] == "--draw-shots" && i + 1 < args.Length)
            {
                drawOnly = true;
                drawShots = args[++i];
            }
            else if (args[i] == "--big")
            {
                bigDish = true;
            }
            else if (args[i] == "--burst-only")
            {
                burstOnly = true;
            }
            else if (args[i] == "--burst-pairs")
            {
                burstOnly = true;
                burstPairs = true;
            }
            else if (args[i] == "--seconds" && i + 1 < args.Length)
            {
                seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            }
        }
        if (drawOnly)
        {
            Log.ToConsole = false;
            Console.WriteLine(DrawBench.Run(drawShots));
            return 0;
        }
        if (counts.Count == 0 && !lineageOnly && !burstOnly)
        {
            bigDish = true;
            counts.AddRange(new[] { 500, 1000, 2000, 3000 });
        }

        Log.ToConsole = false;
        if (logOnly)
        {
            Console.WriteLine(LogBench.Run());
            return 0;
        }
        if (riverOnly)
        {
            Console.WriteLine(RiverBench.Run());
            return 0;
        }
        if (timeLapseOnly)
        {
            Console.WriteLine(TimeLapseBench.Run());
            return 0;
        }
        if (activityOnly)
        {
            return ActivityCase.Run(ActivityCells) > 0 ? 1 : 0;
        }
        using AllocationSampler? sampler = allocTypes ? new AllocationSampler() : null;
        int failures = 0;
        var scaling = new List<CaseResult>();
        foreach (int count in counts)
        {
            CaseResult result = RunCase(count, seconds, sampler, probe);
            scaling.Add(result);
            Console.WriteLine(result.Line());
            Console.Error.WriteLine(result.Details());
            if (sampler != null)
            {
                foreach (var (type, samples, bytes) in sampler.Top(12))
                {
                    Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,8:0.0} kB/s in {1,4} samples: {2}", bytes / 1024.0 / seconds, samples, type));
                }
            }
            failures += result.errorLines;
        }
        if (scaling.Count > 1)
        {
            Console.WriteLine(CaseResult.SlopeLine(scaling));
        }
        if (!lineageOnly && !burstOnly)
        {
            foreach (int count in new[] { 1000, 3000 })
            {
                failures += RunFastForward(count);
            }
            failures += RunAutosave(3000);
            if (bigDish)
            {
                failures += RunBigDish(seconds, probe);
            }
            using (var crowd = new Crowd(FastestCells))
            {
                failures += FastestCase.Run(crowd.world, crowd.log);
            }
        }
        if (toolbar && !lineageOnly && !burstOnly)
        {
            failures += ToolbarCase.Run(ToolbarCells, seconds);
        }
        if (!lineageOnly && !burstOnly)
        {
            failures += ActivityCase.Run(ActivityCells);
        }
        if (!lineageOnly)
        {
            if (counts.Count == 0)
            {
                // The first world of the process pays for compiling the code; a burst is timed in a warm process, as
                // a player meets it after the first minutes.
                RunBurst(200, Side, report: false);
            }
            // The same burst in the largest dish and in a smaller, more crowded one, each in a warm process.
            failures += RunBurst(1000, Side, report: true);
            failures += RunBurst(1000, BurstSmallSide, report: true);
            if (burstPairs)
            {
                // Births spread over ticks against all in one tick, in alternating turns, on standard error.
                for (int pair = 0; pair < 3; pair++)
                {
                    foreach (int side in new[] { Side, BurstSmallSide })
                    {
                        double spread = BurstWorst(1000, side, Cellarium.World.CellManager.MaxBirthsPerTick);
                        double unspread = BurstWorst(1000, side, int.MaxValue);
                        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                            "  burst pair {0} dish {1}: spread {2:0.0} ms, all in one tick {3:0.0} ms", pair, side, spread, unspread));
                    }
                }
            }
        }
        if (args.Length == 0)
        {
            Console.WriteLine(LogBench.Run());
            Console.WriteLine(RiverBench.Run());
        }
        if (drawOnly || args.Length == 0)
        {
            Console.WriteLine(DrawBench.Run());
        }
        if (lineageOnly || args.Length == 0)
        {
            Console.WriteLine(LineageBench.Run());
        }
        if (args.Length == 0)
        {
            Console.WriteLine(TimeLapseBench.Run());
        }
        return failures == 0 ? 0 : 1;
    }

    internal static double Median(List<double> values) => Percentiles.Of(values, 0.5);

    /// <summary>
    /// A crowd as every case places it: the cell count on a dish of <see cref="Side"/> with room to keep dividing,
    /// seeded by the count, with the world's log captured.
    /// </summary>
    private sealed class Crowd : IDisposable
    {
        public readonly BenchWorld world;
        public readonly LogCapture log;

        public Crowd(int count, int side = Side)
        {
            world = new BenchWorld(side, Math.Max(GameConfig.DefaultCellMax, 2 * count), seed: count);
            log = Log.Capture();
            world.Populate(count, cover: 0.3, new Random(count));
        }

        /// <summary>The world's clock after the warm-up frames every timed case skips.</summary>
        public WorldClock WarmedClock()
        {
            var clock = new WorldClock(world);
            int warmUp = (int)MathF.Ceiling(WarmUpSeconds / FrameTime);
            for (int i = 0; i < warmUp; i++)
            {
                clock.Frame();
            }
            return clock;
        }

        public void Dispose()
        {
            log.Dispose();
            world.Dispose();
        }
    }

    /// <summary>
    /// The largest dish the game offers, full: <see cref="BigDishCells"/> placed cells in a dish of
    /// <see cref="BigDishSide"/>. Its crowd line (ending dish=…), fast-forward and autosave lines, in the formats of the
    /// other cases.
    /// </summary>
    private static int RunBigDish(float seconds, bool probe)
    {
        CaseResult result = RunCase(BigDishCells, Math.Min(seconds, 10f), null, probe, BigDishSide);
        Console.WriteLine(result.Line());
        Console.Error.WriteLine(result.Details());
        return result.errorLines + RunFastForward(BigDishCells, BigDishSide) + RunAutosave(BigDishCells, BigDishSide);
    }

    /// <summary>The burst case; returns the number of error lines the world logged.</summary>
    private static int RunBurst(int count, int side, bool report) => RunBurst(count, side, report, Cellarium.World.CellManager.MaxBirthsPerTick, out _);

    private static double BurstWorst(int count, int side, int births)
    {
        RunBurst(count, side, report: false, births, out double worst);
        return worst;
    }

    private static int RunBurst(int count, int side, bool report, int births, out double worst)
    {
        using var world = new BenchWorld(side, 3000, seed: count);
        world.Manager.birthsPerTick = births;
        using LogCapture log = Log.Capture();
        var random = new Random(count);
        var clock = new WorldClock(world);
        for (int i = 0; i < 10; i++)
        {
            clock.Frame();
        }
        string[] species = world.Manager.GetDNAList();
        for (int i = 0; i < count; i++)
        {
            world.Manager.AddCell(species[i % species.Length], world.RandomPoint(random));
        }
        worst = 0;
        int frames = (int)MathF.Ceiling(2f / FrameTime);
        int worstAt = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        TimeSpan paused = GC.GetTotalPauseDuration();
        for (int i = 0; i < frames; i++)
        {
            clock.Frame();
            if (clock.lastFrameMs > worst)
            {
                worst = clock.lastFrameMs;
                worstAt = i;
            }
        }
        int errors = log.Lines.Count(l => l.Level != LogLevel.Info);
        if (!report)
        {
            return errors;
        }
        if (side == Side)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "burst_{0}_max_frame_ms={1:0.000}", count, worst));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "burst_{0}_max_frame_ms_{1}={2:0.000}", count, side, worst));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  burst of {0} in a dish of {10}: {1} live after {2} frames; error lines {3}; dearest frame #{4}; gc gen0 {5} gen1 {6} gen2 {7}, paused {8:0.0} ms; heap {9:0} MB",
            count, world.Manager.Cells.Count, frames, errors, worstAt, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - paused).TotalMilliseconds, GC.GetTotalMemory(false) / 1048576.0, side));
        return errors;
    }

    /// <summary>
    /// "As fast as it goes" headless: world ticks back to back, each the work of one tick of the game (physics steps
    /// owed, the scene's tick hooks, the world's tick and second), for five world seconds after a warm-up. Prints
    /// ffwd_cells=… ffwd_world_s_per_s=…; x8 needs at least 8.
    /// </summary>
    private static int RunFastForward(int count, int side = Side)
    {
        const float measured = 5f;
        using var crowd = new Crowd(count, side);
        BenchWorld world = crowd.world;
        LogCapture log = crowd.log;
        WorldClock clock = crowd.WarmedClock();
        int ticks = (int)MathF.Ceiling(measured / FrameTime);
        long liveSum = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < ticks; i++)
        {
            clock.Frame();
            liveSum += world.Manager.Cells.Count;
        }
        watch.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ffwd_cells={0} ffwd_world_s_per_s={1:0.00}",
            (int)Math.Round(liveSum / (double)ticks), ticks * FrameTime / watch.Elapsed.TotalSeconds));
        return log.Lines.Count(l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The frame that autosaves at 3000 cells, saving as the game menu's autosave does: a frame of world time plus the
    /// save's main-thread part, against the median of the 60 frames before it (a frame counted as every other: without
    /// the second tick, which is timed apart). Then the frames while the worker writes, against the same frames before,
    /// by their mean (a stall of the world caused by the writing shows there). Prints autosave_frame_ms=…,
    /// autosave_after_ms=… and autosave_main_ms=… (the save's main-thread part alone, free of the frames' own spread),
    /// each the median over the rounds; details on standard error.
    /// </summary>
    private static int RunAutosave(int count, int side = Side)
    {
        const int rounds = 12;
        using var crowd = new Crowd(count, side);
        BenchWorld world = crowd.world;
        LogCapture log = crowd.log;
        var clock = new WorldClock(world);
        string folder = Path.Combine(PersistentData.path, "autosave");
        var saves = new List<double>();
        var afters = new List<double>();
        var mainParts = new List<double>();
        var before = new List<double>();
        var during = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            before.Clear();
            for (int i = 0; i < 60; i++)
            {
                clock.Frame();
                before.Add(clock.lastFrameMs);
            }
            clock.Frame();
            int collections = GC.CollectionCount(0);
            TimeSpan paused = GC.GetTotalPauseDuration();
            var watch = Stopwatch.StartNew();
            Task<string?> writing = Cellarium.World.SaveJobs.ReplaceInBackground(folder, staging =>
            {
                world.Bus.PostEvent(MsgEvent.SaveFile, staging, out Exception? error);
                return error?.Message;
            });
            watch.Stop();
            int savingCollections = GC.CollectionCount(0) - collections;
            double saveFrame = clock.lastFrameMs + watch.Elapsed.TotalMilliseconds;
            during.Clear();
            for (int frame = 0; frame < 30 || !writing.IsCompleted; frame++)
            {
                bool writes = !writing.IsCompleted;
                clock.Frame();
                if (writes || during.Count == 0)
                {
                    during.Add(clock.lastFrameMs);
                }
            }
            int writingCollections = GC.CollectionCount(0) - collections - savingCollections;
            double pausedMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            if (writing.Result is { } failure)
            {
                Console.Error.WriteLine("  autosave failed: " + failure);
                return 1;
            }
            double baseline = Median(before);
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  autosave round {0}: save's main-thread part {1:0.000} ms, frame {2:0.000} ms against {3:0.000}; {4} frames while writing, mean {5:0.000} ms against {6:0.000}; collections {7} saving, {8} after ({9:0.0} ms paused)",
                round, watch.Elapsed.TotalMilliseconds, saveFrame, baseline, during.Count, during.Average(), before.Average(),
                savingCollections, writingCollections, pausedMs));
            // The first save pays for compiling the writers; the player's first autosave comes minutes in.
            if (round > 0)
            {
                saves.Add(saveFrame - baseline);
                afters.Add(during.Average() - before.Average());
                mainParts.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "autosave_cells={0} autosave_frame_ms={1:0.000} autosave_after_ms={2:0.000} autosave_main_ms={3:0.000}",
            world.Manager.Cells.Count, Median(saves), Median(afters), Median(mainParts)));
        return log.Lines.Count(l => l.Level != LogLevel.Info);
    }

    private static CaseResult RunCase(int count, float seconds, AllocationSampler? sampler, bool probe, int side = Side)
    {
        using var crowd = new Crowd(count, side);
        BenchWorld world = crowd.world;
        LogCapture log = crowd.log;

        WorldClock clock = crowd.WarmedClock();
        var ceiling = new PhysicsCeiling.Sampler(world.Scene.Physics, probe);
        ceiling.Snapshot();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        var result = new CaseResult(count, frames) { startCells = world.Manager.Cells.Count, side = side };
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        long totalBefore = GC.GetTotalAllocatedBytes(precise: true);
        long liveSum = 0;
        sampler?.Start();
        int workers = WorkerCrew.AllWorkers;
        for (int i = 0; i < frames; i++)
        {
            // One worker and all in turns, frame by frame: the world is the same for both, and so is the machine's noise.
            bool alone = i % 2 == 1;
            WorkerCrew.Workers = alone ? 1 : workers;
            clock.Frame();
            (alone ? result.frameMsOneWorker : result.frameMs).Add(clock.lastFrameMs);
            result.frameBytes += clock.lastFrameBytes;
            if (clock.lastSecondMs >= 0)
            {
                result.secondMs.Add(clock.lastSecondMs);
                result.secondBytes += clock.lastSecondBytes;
            }
            liveSum += world.Manager.Cells.Count;
            ceiling.AfterFrame();
        }
        sampler?.Stop();
        WorkerCrew.Workers = workers;
        result.workers = workers;
        result.totalBytes = GC.GetTotalAllocatedBytes(precise: true) - totalBefore;
        result.gen0 = GC.CollectionCount(0) - gen0;
        result.gen2 = GC.CollectionCount(2) - gen2;
        ceiling.Snapshot();
        result.ceiling = ceiling;
        result.meanCells = (int)Math.Round(liveSum / (double)frames);
        result.endCells = world.Manager.Cells.Count;
        result.species = world.Manager.GetDNAList().Length;
        result.food = world.View.foods.Pool!.GetActiveCount();
        result.errorLines = log.Lines.Count(l => l.Level != LogLevel.Info);
        result.firstError = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).FirstOrDefault();
        result.digest = world.Digest();
        return result;
    }

    /// <summary>The frame loop of the scene driver with world time running, each part timed on its own.</summary>
    internal sealed class WorldClock
    {
        private readonly BenchWorld world;
        private readonly Stopwatch watch = new();
        private float time;

        public double lastFrameMs;
        public long lastFrameBytes;
        public double lastSecondMs = -1;
        public long lastSecondBytes;

        public WorldClock(BenchWorld world) => this.world = world;

        public void Frame()
        {
            MessageManager bus = world.Bus;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            // Physics steps (bodies: outline, squeeze, eating), then the components' frame hooks (sensor slice,
            // food queue, projectiles), then the world's frame tick with every cell's body step.
            world.Scene.RunFrame(FrameTime);
            OrvikMethod.SimpleRandom.NextSeed();
            bus.PostEvent(MsgEvent.UpdateTime);
            watch.Stop();
            double frameMs = watch.Elapsed.TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            lastSecondMs = -1;
            time += Time.deltaTime;
            if (time > 1f)
            {
                time -= 1f;
                bytes = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                bus.PostEvent(MsgEvent.SecondTime);
                watch.Stop();
                lastSecondMs = watch.Elapsed.TotalMilliseconds;
                lastSecondBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            }

            bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            bus.PostTempEvent(MsgEvent.MainThreadEvent);
            watch.Stop();
            lastFrameMs = frameMs + watch.Elapsed.TotalMilliseconds;
            lastFrameBytes = frameBytes + GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    internal sealed class CaseResult
    {
        public readonly int target;
        public readonly int frames;
        public readonly List<double> frameMs;
        public readonly List<double> frameMsOneWorker = new();
        public int workers;
        public int side = Side;
        public readonly List<double> secondMs = new();
        public long frameBytes, secondBytes, totalBytes;
        public int startCells, meanCells, endCells, species, food, gen0, gen2, errorLines;
        public string? firstError;
        public string digest = string.Empty;
        public PhysicsCeiling.Sampler? ceiling;

        public CaseResult(int target, int frames)
        {
            this.target = target;
            this.frames = frames;
            frameMs = new List<double>(frames);
        }

        /// <summary>
        /// The case's line: the frames on all workers (the even ones), then those on one worker (the odd ones) and the
        /// gain of all over one, then the library's own step inside the game per frame and the game's part of a frame
        /// over it.
        /// </summary>
        public string Line()
        {
            double median = Percentiles.Of(frameMs, 0.5);
            double alone = Percentiles.Of(frameMsOneWorker, 0.5);
            double step = ceiling!.LibraryMsPerFrame;
            return string.Format(
                CultureInfo.InvariantCulture,
                "cells={0} frame_ms_median={1:0.000} frame_ms_p99={2:0.000} second_ms_median={3:0.000} alloc_kb_per_frame={4:0.000} ceiling_ms_per_frame={5:0.000} ratio={6:0.00} " +
                "workers={7} frame_ms_median_1worker={8:0.000} parallel_gain={9:0.00} step_ms={10:0.000} game_over_step={11:0.00}",
                meanCells, median, Percentiles.Of(frameMs, 0.99), Percentiles.Of(secondMs, 0.5), frameBytes / 1024.0 / frames,
                Ceiling, median / Ceiling, workers, alone, alone / median, step, (median - step) / step)
                + (side == Side ? "" : string.Format(CultureInfo.InvariantCulture, " dish={0}", side));
        }

        private double Ceiling => ceiling!.CeilingMsPerFrame(FrameTime);

        /// <summary>
        /// Log-log slopes over the cases (least squares): of the frame time against the live cells, and of the touching
        /// contacts against the live cells. Frame time should grow no faster than the contacts it works on.
        /// </summary>
        public static string SlopeLine(List<CaseResult> cases)
        {
            double Slope(Func<CaseResult, double> y)
            {
                double n = cases.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
                foreach (var c in cases)
                {
                    double lx = Math.Log(c.meanCells), ly = Math.Log(y(c));
                    sx += lx;
                    sy += ly;
                    sxx += lx * lx;
                    sxy += lx * ly;
                }
                return (n * sxy - sx * sy) / (n * sxx - sx * sx);
            }
            return string.Format(CultureInfo.InvariantCulture, "slope={0:0.00} contacts_slope={1:0.00} ceiling_slope={2:0.00}",
                Slope(c => Percentiles.Of(c.frameMs, 0.5)), Slope(c => c.ceiling!.MeanTouching), Slope(c => c.Ceiling));
        }

        public string Details() => string.Format(
            CultureInfo.InvariantCulture,
            "  placed {0}: live {1} -> {2} over {3} frames, {4} species, {12} food particles; second_ms p99 {5:0.000}, second alloc {6:0.0} kB; " +
            "all threads {7:0.000} kB/frame; gc gen0 {8} gen2 {9}; error lines {10}{11}; touching contacts {13:0}, in-game library step {14:0.000} ms/frame; world digest {15}",
            target, startCells, endCells, frames, species, Percentiles.Of(secondMs, 0.99), secondBytes / 1024.0 / Math.Max(1, secondMs.Count),
            totalBytes / 1024.0 / frames, gen0, gen2, errorLines, firstError == null ? "" : " (first: " + firstError + ")", food,
            ceiling!.MeanTouching, ceiling.LibraryMsPerFrame, digest) + (ceiling.ProbeLine(FrameTime) is { Length: > 18 } probe ? "\n" + probe : "");
    }
}
