using System.Diagnostics;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.LivingWorld;

/// <summary>Ten world minutes of a crowded new world, left to itself.</summary>
[Trait("Category", "Slow")]
public sealed class LongRunTests : IDisposable
{
    /// <summary>Longer than the game's own frames, so that the run stays quick; physics still steps every 0.02 s.</summary>
    private const float FrameTime = 1f / 30f;

    // Seeded, and with the world's own key clock: an unseeded run now and then founds no mutant in ten minutes.
    private readonly RunningWorld world = new(seed: 11);
    private readonly ITestOutputHelper output;

    public LongRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => world.Dispose();

    [Fact]
    public void TenMinutesOfTheBuiltInSpeciesEvolveWithoutFailures()
    {
        CellManager manager = world.Manager;

        int births = 0, deaths = 0, foodMade = 0, foodEnergy = 0, foodEaten = 0;
        world.App.Bus.AddEvent(SceneEvent.PlayAudioAtPoint, arg =>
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
        var watch = new SceneObject("WallWatch").AddComponent<WallWatch>();
        Assert.Equal(builtIn.Length * perSpecies, manager.Cells.Count);
        Dictionary<string, int> start = CountBySpecies(manager);

        var clock = Stopwatch.StartNew();
        int frames = (int)MathF.Ceiling(600f / FrameTime);
        world.Frames(frames, FrameTime);
        clock.Stop();

        Dictionary<string, int> end = CountBySpecies(manager);
        List<HistoryDNA.DNAInfo> history = manager.History.dNAInfos;
        List<HistoryDNA.DNAInfo> mutants = history.Where(i => !builtIn.Contains(i.Name)).ToList();
        int extinct = history.Count(i => i.DeathTime >= 0);
        output.WriteLine($"{frames} frames of {FrameTime:0.####} s in {clock.Elapsed.TotalSeconds:0.0} s; world time {manager.WorldInfo.time} s");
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
        // Whatever happened, every live cell still has its own body, and none was ever outside the wall.
        Assert.Equal(manager.Cells.Count, world.Bodies.pool!.GetActiveCount());
        Assert.Null(watch.Escape);

        // Then a crowd pressed against the wall: a hundred adults a second for ten seconds, each dropped in a ring
        // along the wall, where the press is hardest.
        var dish = WorldWall.Region(RunningWorld.Side);
        Vector2 centre = dish.Centre;
        for (int second = 0; second < 10; second++)
        {
            for (int i = 0; i < 100; i++)
            {
                float angle = (float)(random.NextDouble() * 2 * Math.PI);
                var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (RunningWorld.Side * 0.5f);
                manager.AddCell(builtIn[i % builtIn.Length], dish.ClampInside(at, 0.5f));
            }
            world.Frames((int)MathF.Ceiling(1f / FrameTime), FrameTime);
        }
        output.WriteLine($"crowd: {manager.Cells.Count} live after ten seconds of a hundred adults a second; {watch.Steps} steps watched");
        Assert.Null(watch.Escape);
        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level != LogLevel.Info || l.Text.StartsWith("[Event]", StringComparison.Ordinal));
    }

    /// <summary>Before every physics step, so after the one before it: every cell body is inside the wall's octagon.</summary>
    private sealed class WallWatch : Component
    {
        private readonly ConvexRegion dish = WorldWall.Region(RunningWorld.Side);

        public int Steps { get; private set; }

        /// <summary>The first body found outside, or null.</summary>
        public string? Escape { get; private set; }

        protected override void FixedUpdate()
        {
            Steps++;
            foreach (var (key, cell) in GameApp.Instance.CellManager.Cells)
            {
                if (cell.entry == null || Escape != null)
                {
                    continue;
                }
                Vector3 p = cell.entry.gameObject.position;
                if (!dish.Contains(new Vector2(p.x, p.y), -1e-4f))
                {
                    Escape = $"cell {key} at ({p.x}, {p.y}) before step {Steps}";
                }
            }
        }
    }

    private static Dictionary<string, int> CountBySpecies(CellManager manager)
        => manager.Cells.Values.GroupBy(c => c.config).ToDictionary(g => g.Key, g => g.Count());
}
