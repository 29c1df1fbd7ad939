using System.Diagnostics;
using System.Globalization;

namespace Lab;

/// <summary>
/// Runs seeded worlds headless, in parallel on all cores, each in its own process (the engine's facades are
/// process-wide, so worlds share nothing). Per run a folder with species.csv (per world second: second, cells,
/// species) and save/, a save folder the game opens (copy it into the game's data folder). The same seed and
/// arguments give the same CSV.
/// dotnet run --project tools/Lab -c Release -- --seed 7 --size 20 --cells 300 --minutes 30 --runs 8 --out folder
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        LabOptions? options = LabOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: Lab --seed N --size 5..30 --cells N --minutes M --runs R --out folder");
            return 2;
        }
        return options.run >= 0 ? LabRun.Run(options) : RunAll(options);
    }

    private static int RunAll(LabOptions options)
    {
        Directory.CreateDirectory(options.output);
        int failures = 0;
        int done = 0;
        var watch = Stopwatch.StartNew();
        Parallel.For(0, options.runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, index =>
        {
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
            foreach (string a in options.ChildArguments(index))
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
            if (child.ExitCode != 0)
            {
                Interlocked.Increment(ref failures);
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[{0}/{1}] run {2} seed {3} {4} ({5:0.0} s){6}",
                finished, options.runs, index, options.SeedOf(index), summary, watch.Elapsed.TotalSeconds,
                child.ExitCode != 0 ? " FAILED " + child.ExitCode : string.Empty));
        });
        return failures == 0 ? 0 : 1;
    }
}
