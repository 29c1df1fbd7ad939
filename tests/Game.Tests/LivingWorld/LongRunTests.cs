using System.Diagnostics;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.LivingWorld;

/// <summary>Ten world minutes of a crowded new world, left to itself.</summary>
public sealed class LongRunTests : IDisposable
{
    /// <summary>Longer than the game's own frames, so that the run stays quick; physics still steps every 0.02 s.</summary>
    private const float FrameTime = 1f / 30f;

    private readonly RunningWorld world = new();
    private readonly ITestOutputHelper output;

    public LongRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    [Fact]
    public void TenMinutesOfTheBuiltInSpeciesEvolveWithoutFailures()
    {
        CellManager manager = world.Manager;
        world.ClockFollowsSceneTime();

        int births = 0, deaths = 0, foodMade = 0, foodEnergy = 0, foodEaten = 0;
        world.App.Bus.AddEvent(MsgEvent.PlayAudioAtPoint, arg =>
        {
            string name = ((AudioController.AudioPlayData)arg!).name;
            if (name == "cellCreate")
            {
                births++;
            }
            else if (name == AudioController.AudioCellDeath)
            {
                deaths++;
            }
        });
        world.App.Bus.AddEvent(MsgEvent.AddFood, arg =>
        {
            var food = (FoodData)arg!;
            if (food.id < 0)
            {
                foodMade++;
                foodEnergy += food.energy;
            }
            else
            {
                foodEaten++; // a bite: the item keeps what the cell took
            }
        });
        world.App.Bus.AddEvent(MsgEvent.RemoveFood, _ => foodEaten++);

        var random = new System.Random(11);
        string[] builtIn = manager.GetDNAList();
        const int perSpecies = 40;
        foreach (string species in builtIn)
        {
            for (int i = 0; i < perSpecies; i++)
            {
                float x = 2f + (RunningWorld.Side - 4f) * (float)random.NextDouble();
                float y = 2f + (RunningWorld.Side - 4f) * (float)random.NextDouble();
                manager.AddCell(species, new Vector2(x, y));
            }
        }
        world.Frames(1, FrameTime);
        int placed = births;
        Assert.Equal(builtIn.Length * perSpecies, manager.Cells.Count);
        Dictionary<string, int> start = CountBySpecies(manager);

        var watch = Stopwatch.StartNew();
        int frames = (int)MathF.Ceiling(600f / FrameTime);
        world.Frames(frames, FrameTime);
        watch.Stop();

        Dictionary<string, int> end = CountBySpecies(manager);
        List<HistoryDNA.DNAInfo> history = manager.History.dNAInfos;
        List<HistoryDNA.DNAInfo> mutants = history.Where(i => !builtIn.Contains(i.Name)).ToList();
        int extinct = history.Count(i => i.DeathTime >= 0);
        output.WriteLine($"{frames} frames of {FrameTime:0.####} s in {watch.Elapsed.TotalSeconds:0.0} s; world time {manager.WorldInfo.time} s");
        output.WriteLine($"placed {placed}, births {births - placed}, deaths {deaths}, live {manager.Cells.Count}");
        output.WriteLine($"species founded {mutants.Count}, extinct {extinct}, registered now {manager.GetDNAList().Length}");
        output.WriteLine($"food made {foodMade} pieces ({foodEnergy} energy), food eaten {foodEaten} times");
        foreach (string species in builtIn)
        {
            output.WriteLine($"  {species}: {start.GetValueOrDefault(species)} -> {end.GetValueOrDefault(species)}");
        }
        output.WriteLine($"  mutants: {end.Where(p => !builtIn.Contains(p.Key)).Sum(p => p.Value)} cells");

        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level != LogLevel.Info || l.Text.StartsWith("[Event]", StringComparison.Ordinal));
        Assert.InRange(manager.WorldInfo.time, 599, 601);
        Assert.True(births > placed && deaths > 0, "cells are born and die");
        Assert.NotEqual(start, end);
        Assert.NotEmpty(mutants);
        Assert.True(foodMade > 0 && foodEaten > 0, "food is made and eaten");
        // Whatever happened, every live cell still has its own body inside the world.
        Assert.Equal(manager.Cells.Count, world.Bodies.pool!.GetActiveCount());
        foreach (BaseCell cell in manager.Cells.Values)
        {
            Vector3 p = cell.entry!.gameObject.position;
            Assert.InRange(p.x, 0f, RunningWorld.Side);
            Assert.InRange(p.y, 0f, RunningWorld.Side);
        }
    }

    private static Dictionary<string, int> CountBySpecies(CellManager manager)
        => manager.Cells.Values.GroupBy(c => c.config).ToDictionary(g => g.Key, g => g.Count());
}
