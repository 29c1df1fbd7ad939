using System.Diagnostics;
using Cellarium.World;
using Xunit.Abstractions;

namespace Game.Tests.Save;

/// <summary>
/// A process saving a world in a loop, killed at random moments: whatever the moment, the folder it leaves opens, and
/// holds one whole save.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SaveKillTests
{
    private const int Rounds = 8;
    private const int Children = 4;

    private readonly ITestOutputHelper output;

    public SaveKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void ASaveKilledAtAnyMomentLeavesThePreviousSaveOrTheNewOneWhole()
    {
        string root = Path.Combine(Path.GetTempPath(), "cellarium-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var random = new Random(9);
        int writing = 0, swapping = 0, kills = 0;
        var generations = new List<int>();
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                var folders = Enumerable.Range(0, Children).Select(i => Path.Combine(root, $"{round}-{i}")).ToArray();
                int[] delays = folders.Select(_ => random.Next(0, 400)).ToArray();
                // Threads of their own, joined: the test stays on its thread, which the window tests after it need (the
                // graphics library works only on the thread it first ran on).
                var failures = new Exception?[Children];
                Thread[] threads = folders.Select((folder, i) => new Thread(() =>
                {
                    try
                    {
                        SaveThenDie(folder, delays[i]);
                    }
                    catch (Exception e)
                    {
                        failures[i] = e;
                    }
                })).ToArray();
                Array.ForEach(threads, t => t.Start());
                Array.ForEach(threads, t => t.Join());
                Assert.All(failures, e => Assert.Null(e));
                foreach (string folder in folders)
                {
                    kills++;
                    if (Directory.Exists(folder + SaveSwap.OldSuffix))
                    {
                        swapping++;
                    }
                    else if (Directory.Exists(folder + SaveSwap.StagingSuffix))
                    {
                        writing++;
                    }
                    generations.Add(WholeSave(folder));
                    Assert.False(Directory.Exists(folder + SaveSwap.StagingSuffix) || Directory.Exists(folder + SaveSwap.OldSuffix));
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        output.WriteLine($"{kills} kills: every folder one whole save (generations {generations.Min()} to {generations.Max()}); " +
            $"{writing} killed while writing the next save beside it (dropped on reading), {swapping} in the middle of the swap (finished or undone)");
    }

    /// <summary>Starts the saving child, lets it save at least once, then kills it after <paramref name="delay"/> ms.</summary>
    private static void SaveThenDie(string folder, int delay)
    {
        string host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveKillTests).Assembly.Location);
        start.ArgumentList.Add(SaveLoop.Verb);
        start.ArgumentList.Add(folder);
        // The child needs no window, sound or display: killed while holding a connection to the display server it
        // could leave that server short for the window tests after it.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("XAUTHORITY");
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the saving child did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        try
        {
            string? first = child.StandardOutput.ReadLine();
            Assert.True(first == "saved 1", "the child saved once: " + first);
            // Keep its pipe drained so it never blocks on writing.
            Task drain = child.StandardOutput.ReadToEndAsync();
            Thread.Sleep(delay);
            Assert.False(child.HasExited, "the child kept saving");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }

    /// <summary>The folder opens, and all its files come from one save; returns that save's generation.</summary>
    private static int WholeSave(string folder)
    {
        SaveFolder.Contents save = SaveFolder.Read(folder, new Engine.Vector2Int(SaveLoop.Side, SaveLoop.Side));
        Assert.True(SaveFolder.TryReadInfo(folder, out WorldInfo info, out string reason), reason);
        int generation = info.time;
        Assert.Equal(SaveLoop.BaseCells + generation, save.Cells.CellDatas.Count);
        Assert.Equal(generation, (int)(new FileInfo(folder + SaveFolder.FoodFile).Length / Cellarium.WorldScene.FoodPool.RecordSize));
        Assert.True(File.Exists(folder + SaveFolder.HistoryFile) && File.Exists(folder + SaveFolder.MiniMapFile) && File.Exists(folder + SaveFolder.ProjectileFile));
        return generation;
    }
}
