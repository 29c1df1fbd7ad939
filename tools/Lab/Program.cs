using System.Diagnostics;
using System.Globalization;

namespace Lab;

/// <summary>
/// Runs seeded worlds headless, in parallel on all cores, each in its own process (the engine's facades are
/// process-wide, so worlds share nothing): a sweep over the environment's values and seeds, or a shard of one. Per
/// run a folder with species.csv, save/, result.csv and run.png; for the whole a summary.csv and sweep.png (a shard
/// writes summary-K-of-N.csv, and --join makes the whole of the shards). The same seed and values give the same run.
/// dotnet run --project tools/Lab -c Release -- --sun 0.5,1,2 --mutation 1,3 --seeds 1-16 --minutes 30 --out folder
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        LabOptions? options = LabOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: Lab [--seeds 1-16 | --seed N --runs R] [--sun 0.5,1,2] [--mutation 1,3] [--rain 0,60]");
            Console.Error.WriteLine("           [--size 5..60] [--cells N] [--minutes M] [--shard K/N] --out folder    |    Lab --join --out folder");
            return 2;
        }
        if (options.join)
        {
            return Join(options);
        }
        return options.run >= 0 ? LabRun.Run(options) : RunAll(options);
    }

    private static int Join(LabOptions options)
    {
        string folder = Path.GetFullPath(options.output);
        List<LabSummary.Row> rows = LabSummary.Join(folder);
        if (rows.Count == 0)
        {
            Console.Error.WriteLine("no shard summaries (summary-K-of-N.csv) in " + folder);
            return 1;
        }
        WriteWhole(folder, rows);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} runs joined into {1}", rows.Count, Path.Combine(folder, LabSummary.FileName)));
        return 0;
    }

    private static void WriteWhole(string folder, List<LabSummary.Row> rows)
    {
        LabSummary.Write(Path.Combine(folder, LabSummary.FileName), rows);
        LabFigures.Sweep(Path.Combine(folder, LabFigures.SweepFile), rows);
    }

    private static int RunAll(LabOptions options)
    {
        Directory.CreateDirectory(options.output);
        List<LabPoint> runs = options.MyRuns();
        var rows = new LabSummary.Row?[runs.Count];
        int failures = 0;
        int done = 0;
        var watch = Stopwatch.StartNew();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            LabPoint point = runs[i];
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            {
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            }
            foreach (string a in options.ChildArguments(point))
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["ALSOFT_DRIVERS"] = "null";
            using Process child = Process.Start(start) ?? throw new InvalidOperationException("a run did not start");
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            string summary = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            int finished = Interlocked.Increment(ref done);
            if (child.ExitCode == 0)
            {
                rows[i] = LabSummary.Read(Path.Combine(options.RunFolder(point.index), LabSummary.RowFile)).Single();
            }
            else
            {
                Interlocked.Increment(ref failures);
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[{0}/{1}] run {2} seed {3} sun x{4} mutation x{5} rain {6} {7} ({8:0.0} s){9}",
                finished, runs.Count, point.index, point.seed, point.sun, point.mutation, point.rain, summary, watch.Elapsed.TotalSeconds,
                child.ExitCode != 0 ? " FAILED " + child.ExitCode : string.Empty));
        });
        List<LabSummary.Row> finishedRows = rows.OfType<LabSummary.Row>().ToList();
        if (options.shards == 1)
        {
            WriteWhole(Path.GetFullPath(options.output), finishedRows);
        }
        else
        {
            LabSummary.Write(options.SummaryPath, finishedRows);
        }
        Console.WriteLine("summary: " + options.SummaryPath);
        return failures == 0 ? 0 : 1;
    }
}
