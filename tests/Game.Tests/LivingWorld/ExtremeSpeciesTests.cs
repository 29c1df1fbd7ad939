/*
 * Runs each extreme species for sixty world seconds and checks every living cell's data once a
 * second. Make builds the species from the limits in CellDNA.Config, and the test registers it,
 * places four of its cells near four of a built-in species and drives frames through RunningWorld.
 * The skills come from the running GameApp, so the world has to be open before Make is called.
 */
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Game.Tests.LivingWorld;

/// <summary>
/// Species a player can make in the editor that make no sense (every slider at an end, adults bigger than the
/// largest size, nothing to live on) still live and die by the world's rules for a world minute, beside a
/// built-in species, without breaking the world.
/// </summary>
public sealed class ExtremeSpeciesTests : IDisposable
{
    private readonly RunningWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Extremes => new() { "minimum", "maximum", "adultAboveMax", "everythingAtTheTop" };

    /// <summary>
    /// The name picks the limits: maximum and everythingAtTheTop take the upper end of each range,
    /// the other two the lower end.
    /// </summary>
    private static CellDNA Make(string extreme)
    {
        var c = new CellDNA { TextName = extreme, parentKey = string.Empty, pheromone = "00F00F", smarts = Array.Empty<Decision>() };
        bool top = extreme is "maximum" or "everythingAtTheTop";
        int Pick(Vector2Int range) => top ? range.y : range.x;
        c.hpmax = Pick(CellDNA.Config.HpMax);
        c.hpRecover = Pick(CellDNA.Config.HpRecover);
        c.armoMax = Pick(CellDNA.Config.ArmoMax);
        c.armoRecover = Pick(CellDNA.Config.ArmoRecover);
        c.energyMax = Pick(CellDNA.Config.EnergyMax);
        c.sizeAdult = Pick(CellDNA.Config.SizeAdult);
        c.sizeMax = Pick(CellDNA.Config.SizeMax);
        c.range = Pick(CellDNA.Config.Range);
        c.deathProbability = Pick(CellDNA.Config.DeathProbability);
        c.mutationBase = Pick(CellDNA.Config.MutationBase);
        // Starts from the lower limits and then sets the adult size to its upper limit and the
        // largest size to its lower one.
        if (extreme == "adultAboveMax")
        {
            c.sizeAdult = CellDNA.Config.SizeAdult.y;
            c.sizeMax = CellDNA.Config.SizeMax.x;
        }
        if (extreme == "everythingAtTheTop")
        {
            c.skillList = GameApp.Instance.SurviveManager.GetSkills();
            foreach (var skill in c.skillList)
            {
                // The values go back as one array in the order they were read, each replaced by
                // the top of its own range.
                skill.SetValueList(skill.GetValueList().Select(v => v.range.y).ToArray());
            }
            // Only this species gets rules; the others keep the empty array and make no decisions.
            c.smarts = new[]
            {
                new Decision(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackAndChaseNearstEnemy),
                new Decision(DecisionKeys.Allway, DecisionKeys.CellTrySplite),
                new Decision(DecisionKeys.Allway, DecisionKeys.RandomMoving),
            };
        }
        return c;
    }

    [Theory]
    [MemberData(nameof(Extremes))]
    public void ANonsenseSpeciesLivesAWorldMinuteByTheRules(string extreme)
    {
        // Cell keys are made from the clock, so it is set before any cell is added.
        world.ClockFollowsSceneTime();
        var manager = world.Manager;
        string? key = manager.AddConfig(Make(extreme));
        // AddConfig returns the key that the cells are then created under; null would mean there
        // is no species to place.
        Assert.NotNull(key);
        for (int i = 0; i < 4; i++)
        {
            manager.AddCell(key!, new Vector2(5f + 3f * i, 8f));
            manager.AddCell("SystemDNA1", new Vector2(5f + 3f * i, 12f));
        }

        // Added cells appear only once a frame has run.
        world.Frames(1);
        Assert.Equal(4, manager.Cells.Values.Count(c => c.config == key));

        for (int second = 0; second < 60; second++)
        {
            // 50 frames of 0.02 s make one world second.
            world.Frames(50);
            foreach (var cell in manager.Cells.Values.Where(c => c.survive))
            {
                ref BaseCell.Data d = ref cell.data;
                Assert.True(d.size > 0, $"{cell.config} has size {d.size}");
                Assert.True(d.armo >= 0 && d.hpmax > 0, $"{cell.config}: armour {d.armo}, hit points at most {d.hpmax}");
                // Allows one unit beyond the world's square on each side; a NaN coordinate fails
                // these comparisons too.
                Assert.True(d.pos.x is > -1f and < RunningWorld.Side + 1 && d.pos.y is > -1f and < RunningWorld.Side + 1, $"{cell.config} at {d.pos}");
            }
        }

        // 3001 frames of 0.02 s come to just over 60 s, and the whole-second count may lag by one.
        Assert.InRange(manager.WorldInfo.time, 59, 60);
        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
