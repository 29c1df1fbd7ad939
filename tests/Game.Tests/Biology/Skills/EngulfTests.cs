using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using CellSkills;
using Engine;
using Game.Tests.Biology.Mutation;

using Game.Tests.WorldScene;

namespace Game.Tests.Biology.Skills;

/// <summary>A big engulfing cell and a touching enemy with real bodies and senses in a headless world.</summary>
public class EngulfTests : IDisposable
{
    private readonly CellManager world = BiologyWorld.Start();
    private readonly CellDNA eaterDna;
    private readonly Phagocytosis skill;

    public EngulfTests()
    {
        var pool = new SceneObject("Cells").AddComponent<CellPool>();
        pool.perfab = SceneTemplates.Cell();
        pool.Init();
        eaterDna = world.GetCellDNA("SystemDNA6")!;
        skill = eaterDna.skillList.OfType<Phagocytosis>().Single();
    }

    public void Dispose() => BaseCell.Data.MutationLock = false;

    /// <summary>The eater (size 40, radius 1) at (5, 5) and one cell of the prey species touching its right side.</summary>
    private (BaseCell eater, BaseCell prey) Place(string preySpecies)
    {
        world.AddCell("SystemDNA6", new Vector2(5f, 5f));
        world.AddCell(preySpecies, new Vector2(6.2f, 5f));
        world.TempCell();
        BaseCell eater = world.Cells.Values.Single(c => c.config == "SystemDNA6");
        BaseCell prey = world.Cells.Values.Single(c => c.config == preySpecies);
        eater.Body().Horizon.Flush(eaterDna.Pheromone);
        return (eater, prey);
    }

    private void Engulf(BaseCell eater) => skill.GetSkillActions()[CellDNA.ActionKey.UpdateTime](eater, eaterDna, 0);

    [Fact]
    public void ATouchingSmallEnemyIsSwallowedWholeIntoTheFirstVacuole()
    {
        (BaseCell eater, BaseCell prey) = Place("SystemDNA7");
        int preyEnergy = prey.data.energy;
        int bonus = prey.data.size * world.GetCellDNA("SystemDNA7")!.complexity / 8;
        using LogCapture log = Log.Capture();

        Engulf(eater);

        Assert.False(prey.survive);
        Assert.Equal(0, prey.data.energy);
        Assert.Equal(preyEnergy + bonus, eater.GetValue(Phagocytosis.EnergySlot(0)));
        Assert.Equal(prey.data.armo, eater.GetValue(Phagocytosis.ArmoSlot(0)));
        // The eater takes over a quarter of the prey's pressure: 100 + (−400 ÷ 4).
        Assert.Equal(0, eater.data.Mutation);
        // The outline bulges toward the prey, which lies at 0 degrees.
        Assert.True(eater.Body().AnimPlay);
        Assert.Equal(0.5f, eater.Body().Anim[0], 3);
        Assert.Equal(0f, eater.Body().Anim[15]);
        Assert.Contains(log.Texts, t => t.Contains("Phagocytosis"));

        // The prey is gone: nothing more is swallowed, and the next vacuole stays empty.
        Engulf(eater);
        Assert.Equal(0, eater.GetValue(Phagocytosis.EnergySlot(1)));
    }

    [Fact]
    public void PreyLargerThanTheLimitIsLeftAlone()
    {
        // SystemDNA5 cells are of size 15, above the eater's limit of min(40 ÷ 2, 10).
        (BaseCell eater, BaseCell prey) = Place("SystemDNA5");

        Engulf(eater);

        Assert.True(prey.survive);
        Assert.Equal(0, eater.GetValue(Phagocytosis.EnergySlot(0)));
    }
}
