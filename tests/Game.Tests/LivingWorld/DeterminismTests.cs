using System.Diagnostics;
using Xunit.Abstractions;

namespace Game.Tests.LivingWorld;

[Trait("Category", "Slow")]
public sealed class DeterminismTests(ITestOutputHelper output)
{
    private const int Seconds = 120;

    [Fact]
    public void TheSameSeedAndActionsGiveTheSameHistoryOnA30And144HzScreen()
    {
        List<string> slow = SeededRun.Run(7, 1f / 30f, Seconds);
        List<string> fast = SeededRun.Run(7, 1f / 144f, Seconds);

        Assert.Equal(Seconds, slow.Count);
        for (int s = 0; s < Seconds; s++)
        {
            Assert.True(slow[s] == fast[s], $"the worlds part at world second {s + 1}:\n{slow[s]}\n{fast[s]}");
        }
        output.WriteLine(slow[^1][..Math.Min(200, slow[^1].Length)]);
        output.WriteLine("history: " + slow[^1].Split(" history:")[1].Count(c => c == ';') + " species");
        // The run is a living world, not an empty one, and its seed matters.
        Assert.Contains("cells ", slow[^1]);
        Assert.DoesNotContain(" cells 0:", slow[^1]);
        Assert.NotEqual(slow[^1], SeededRun.Run(8, 1f / 60f, Seconds)[^1]);
    }

    [Fact]
    public void TheWorldDoesNotChangeWhenTheCameraMovesOrZooms()
    {
        // A crowded dish, where cells press on each other and are squeezed.
        const int seconds = 30;
        List<string> still = SeededRun.Run(7, 1f / 60f, seconds, placed: 400);
        List<string> roaming = SeededRun.Run(7, 1f / 60f, seconds, roamCamera: true, placed: 400);

        for (int s = 0; s < seconds; s++)
        {
            Assert.True(still[s] == roaming[s], $"the camera changed the world at world second {s + 1}:\n{still[s]}\n{roaming[s]}");
        }
    }

    [Fact]
    public void AWorldSavedAndOpenedAgainMidwayGoesOnAlikeOnEveryScreen()
    {
        const int reload = 45;
        List<string> slow = SeededRun.Run(7, 1f / 30f, Seconds, reloadAt: reload);
        List<string> fast = SeededRun.Run(7, 1f / 144f, Seconds, reloadAt: reload);

        Assert.Equal(Seconds, slow.Count);
        for (int s = 0; s < Seconds; s++)
        {
            Assert.True(slow[s] == fast[s], $"the reopened worlds part at world second {s + 1}:\n{slow[s]}\n{fast[s]}");
        }
        Assert.Contains("cells ", slow[^1]);
        Assert.DoesNotContain(" cells 0:", slow[^1]);
    }

    /// <summary>The world's work runs side by side on workers: how many there are must never show in the world.</summary>
    [Fact]
    public void TheSameSeedGivesTheSameHistoryOnOneTwoAndAllWorkers()
    {
        List<string> one = SeededRun.Run(7, 1f / 60f, Seconds, workers: 1);
        List<string> two = SeededRun.Run(7, 1f / 60f, Seconds, workers: 2);
        List<string> all = SeededRun.Run(7, 1f / 60f, Seconds);
        // A crowd whose every slice of senses looks at the index, whose every frame tick steps its cells and whose
        // every physics step writes back and reports on the workers, on one worker, two and all.
        List<string> crowdOne = SeededRun.Run(7, 1f / 60f, 30, placed: 400, workers: 1, everySliceSideBySide: true);
        List<string> crowdTwo = SeededRun.Run(7, 1f / 60f, 30, placed: 400, workers: 2, everySliceSideBySide: true);
        List<string> crowdAll = SeededRun.Run(7, 1f / 60f, 30, placed: 400, everySliceSideBySide: true);

        for (int s = 0; s < Seconds; s++)
        {
            Assert.True(one[s] == two[s], $"one and two workers part at world second {s + 1}:\n{one[s]}\n{two[s]}");
            Assert.True(one[s] == all[s], $"one and all workers part at world second {s + 1}:\n{one[s]}\n{all[s]}");
        }
        for (int s = 0; s < 30; s++)
        {
            Assert.True(crowdOne[s] == crowdTwo[s], $"the crowd on one and two workers parts at world second {s + 1}:\n{crowdOne[s]}\n{crowdTwo[s]}");
            Assert.True(crowdOne[s] == crowdAll[s], $"the crowd on one and all workers parts at world second {s + 1}:\n{crowdOne[s]}\n{crowdAll[s]}");
        }
    }

    /// <summary>
    /// No cell's frame step or second leans on another's: walked from the last chunk of the table to the first, the
    /// crowd has the same history. A step or a rule that drew from a shared random stream on a worker, kept a scratch
    /// from one cell to the next or read a record another cell's step writes would make the order show, on one
    /// thread, every run.
    /// </summary>
    [Fact]
    public void TheCellsStepAlikeInAnyOrder()
    {
        List<string> forward = SeededRun.Run(7, 1f / 60f, 30, placed: 400, workers: 1, everySliceSideBySide: true);
        List<string> backward = SeededRun.Run(7, 1f / 60f, 30, placed: 400, workers: 1, everySliceSideBySide: true, stepsLastFirst: true);

        for (int s = 0; s < 30; s++)
        {
            Assert.True(forward[s] == backward[s], $"the order of the steps shows at world second {s + 1}:\n{forward[s]}\n{backward[s]}");
        }
    }

    [Fact]
    public void TwoProcessesRunTheSameSeededWorldAlike()
    {
        string[] first = RunChild(7, "0.0333333", workers: 1);
        string[] second = RunChild(7, "0.0069444", workers: 0);

        Assert.Equal(Seconds, first.Length);
        Assert.Equal(first, second);
        Assert.Equal(SeededRun.Run(7, 1f / 60f, Seconds, workers: 2).Select(SeededRun.Hash), first);

        // A crowd stepped on the workers, on one and on all.
        string[] crowdOne = RunChild(7, "0.0166667", workers: 1, placed: 400);
        string[] crowdAll = RunChild(7, "0.0166667", workers: 0, placed: 400);
        Assert.Equal(Seconds, crowdOne.Length);
        Assert.Equal(crowdOne, crowdAll);
    }

    private static string[] RunChild(int seed, string frame, int workers, int placed = 0)
    {
        string host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(DeterminismTests).Assembly.Location);
        start.ArgumentList.Add(SeededRun.Verb);
        start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(frame);
        start.ArgumentList.Add(Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(workers.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (placed > 0)
        {
            start.ArgumentList.Add(placed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("XAUTHORITY");
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the child finished");
        Assert.Equal(0, child.ExitCode);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
