/*
 * Checks how the lab turns its command line into a list of runs, and that running a sweep whole or
 * in shards gives the same summary. The parsing tests call LabOptions in this process. The
 * end-to-end test starts the lab as a separate process for the whole sweep, for each shard and for
 * the join, then compares the files they wrote to a temporary folder.
 */
using System.Diagnostics;
using Lab;

namespace Lab.Tests;

public sealed class SweepTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder. Nothing here creates it, so tests
    /// that only parse options leave none behind, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-lab-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A tiny dish, few cells and a quarter of a minute keep each run of the real lab short.
    /// </summary>
    private static readonly string[] Small = { "--size", "5", "--cells", "12", "--minutes", "0.25" };

    private static LabOptions Options(params string[] args)
    {
        LabOptions? o = LabOptions.Parse(args, out string error);
        Assert.True(o != null, error);
        return o!;
    }

    [Fact]
    public void ASweepIsTheProductOfItsListsAndShardsSplitItWithoutOverlap()
    {
        LabOptions whole = Options("--sun", "0.5,1,2", "--mutation", "1,3", "--seeds", "1-16");
        List<LabPoint> sweep = whole.Sweep();
        Assert.Equal(3 * 2 * 16, sweep.Count);
        Assert.Equal(sweep.Count, sweep.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, sweep.Count), sweep.Select(p => p.index));
        // Seeds change fastest, then mutation, then sun. With 16 seeds, index 17 is 16 + 1: the
        // first sun value 0.5, the second mutation value 3 and the second seed 2.
        Assert.Equal(new LabPoint(17, 2, 0.5f, 3f, 0), sweep[17]);

        // Shards are numbered from 1. Splitting 96 runs five ways gives one shard of 20 and four
        // of 19, and putting them back in index order must give the full sweep, which rules out
        // both gaps and repeats.
        var shards = Enumerable.Range(1, 5).Select(k => Options("--sun", "0.5,1,2", "--mutation", "1,3", "--seeds", "1-16", "--shard", k + "/5").MyRuns()).ToArray();
        Assert.Equal(sweep, shards.SelectMany(s => s).OrderBy(p => p.index));
        Assert.All(shards, s => Assert.InRange(s.Count, 19, 20));

        // The old form: seeds counting up from --seed.
        Assert.Equal(new[] { 7, 8, 9 }, Options("--seed", "7", "--runs", "3").Sweep().Select(p => p.seed));
        Assert.Equal(new[] { 1, 2, 3, 9 }, Options("--seeds", "1-3,9").SeedList);
    }

    /// <summary>
    /// Besides values out of range, the cases cover an empty list entry, a descending seed range, a
    /// shard number above the count or below 1, and a shard without its count.
    /// </summary>
    [Theory]
    [InlineData("--sun", "0.1")]
    [InlineData("--sun", "1,,2")]
    [InlineData("--mutation", "6")]
    [InlineData("--rain", "-1")]
    [InlineData("--seeds", "5-2")]
    [InlineData("--shard", "3/2")]
    [InlineData("--shard", "0/2")]
    [InlineData("--shard", "1")]
    public void ValuesOutsideWhatAWorldTakesAreRefused(string option, string value)
    {
        Assert.Null(LabOptions.Parse(new[] { option, value }, out string error));
        // The message must name the option at fault.
        Assert.Contains(option, error);
    }

    [Fact]
    public void TwoByTwoValuesAndTwoSeedsGiveEightRunsAndTheTwoShardsJoinIntoTheSameSummary()
    {
        string[] sweep = { "--sun", "0.5,2", "--mutation", "0,3", "--seeds", "4-5" };
        string whole = Path.Combine(folder, "whole");
        string shards = Path.Combine(folder, "shards");
        Lab(Small.Concat(sweep).Concat(new[] { "--out", whole }));
        // Both shards write into one folder, each under its own summary name, and the join then
        // builds the common summary from them. It must equal the whole sweep's line by line.
        Lab(Small.Concat(sweep).Concat(new[] { "--out", shards, "--shard", "1/2" }));
        Lab(Small.Concat(sweep).Concat(new[] { "--out", shards, "--shard", "2/2" }));
        Lab(new[] { "--join", "--out", shards });

        string[] summary = File.ReadAllLines(Path.Combine(whole, LabSummary.FileName));
        Assert.Equal(LabSummary.Header, summary[0]);
        Assert.Equal(8, summary.Length - 1);
        Assert.Equal(summary, File.ReadAllLines(Path.Combine(shards, LabSummary.FileName)));
        Assert.Equal(4, File.ReadAllLines(Path.Combine(shards, "summary-1-of-2.csv")).Length - 1);

        List<LabSummary.Row> rows = LabSummary.Read(Path.Combine(whole, LabSummary.FileName));
        // The two seeds alternate because they change fastest, so each pair of rows shares its
        // other values.
        Assert.Equal(new[] { 4, 5, 4, 5, 4, 5, 4, 5 }, rows.Select(r => r.point.seed));
        // Mutation at nothing founds no species; every world had cells and a lineage of at least the built-in species.
        Assert.All(rows.Where(r => r.point.mutation == 0f), r => Assert.Equal((0, 1), (r.founded, r.depth)));
        Assert.All(rows, r => Assert.InRange(r.peakCells, 1, int.MaxValue));
        foreach (string run in Directory.GetDirectories(whole, "run-*"))
        {
            Assert.True(IsPng(Path.Combine(run, LabFigures.RunFile)), run);
        }
        Assert.Equal(8, Directory.GetDirectories(whole, "run-*").Length);
        Assert.True(IsPng(Path.Combine(whole, LabFigures.SweepFile)));
        Assert.True(IsPng(Path.Combine(shards, LabFigures.SweepFile)));
    }

    private static bool IsPng(string path)
        => File.Exists(path) && File.ReadAllBytes(path).AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });

    private static void Lab(IEnumerable<string> args)
    {
        // Reuses the dotnet host running the tests when there is one, and otherwise relies on
        // finding dotnet on the path.
        string host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(LabOptions).Assembly.Location);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process lab = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang, with the lab blocked on a full pipe that nobody
        // empties.
        Task<string> error = lab.StandardError.ReadToEndAsync();
        string output = lab.StandardOutput.ReadToEnd();
        Assert.True(lab.WaitForExit(300_000), "the lab finished");
        // Both streams go into the message, so a failed run shows what the lab printed.
        Assert.True(lab.ExitCode == 0, output + error.Result);
    }
}
