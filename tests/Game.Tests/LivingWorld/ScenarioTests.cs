using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.WorldScene;
using CellSkills;
using Engine;
using Game.Tests.World;

namespace Game.Tests.LivingWorld;

/// <summary>
/// Encounters in a running world: the frame loop ticks the world manager, and the cells meet through their bodies,
/// senses and shots in the real physics.
/// </summary>
public sealed class ScenarioTests : IDisposable
{
    private readonly RunningWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A species that does not move, grows or splits; only its skills and rules differ.</summary>
    private CellDNA Register(string key, string pheromone, CellSkill[] skills, params Decision[] rules)
    {
        CellDNA dna = WorldFixture.Plain();
        dna.pheromone = pheromone;
        dna.hpmax = 10;
        // No armour, so that every hit reaches the hit points.
        dna.armoMax = 0;
        dna.range = 3;
        dna.skillList = skills.ToList();
        dna.smarts = rules;
        world.Manager.AddConfig(key, dna);
        return dna;
    }

    private BaseCell Place(string species, float x, float y)
    {
        world.Manager.AddCell(species, new Vector2(x, y));
        world.Frames(1);
        return world.Manager.Cells.Values.Single(c => c.config == species && c.data.pos == new Vector2(x, y));
    }

    [Fact]
    public void PlacedCellIsBornWithABodyAndHeardThenFallsApartIntoItsEnergyAsFood()
    {
        // The game's sound controller, within hearing of the world.
        AudioController sound = AudioController.Create();
        world.App.CameraObject.position = new Vector3(10f, 10f, -10f);
        world.Frames(1);
        List<AudioItem> Playing() => sound.gameObject.Children
            .Where(c => c.activeSelf).Select(c => c.GetComponent<AudioItem>()!).ToList();

        world.App.Bus.PostEvent(MsgEvent.AddCell, new Cellarium.World.CellManager.AddCellData(new Vector2(6f, 7f), "SystemDNA1"));
        world.Frames(1);

        var (key, cell) = world.Manager.Cells.Single();
        Assert.NotNull(cell.entry);
        Assert.Equal(key, cell.entry.gameObject.name);
        Assert.Equal(new Vector3(6f, 7f, 0f), cell.entry.gameObject.position);
        AudioItem born = Assert.Single(Playing());
        Assert.Equal("cellCreate", born.source!.clip!.name);
        Assert.Equal(new Vector3(6f, 7f, 0f), born.gameObject.position);

        CellDNA dna = world.Manager.GetCellDNA("SystemDNA1")!;
        int expected = cell.data.energy + cell.data.size * dna.complexity / 8;
        world.Manager.KillCell(key);
        world.Frames(3);

        Assert.Empty(world.Manager.Cells);
        Assert.False(cell.entry.gameObject.activeSelf);
        Assert.Equal(expected, world.ActiveFood().Sum(f => f.energy));
        Assert.Contains(Playing(), p => p.source!.clip!.name == AudioController.AudioCellDeath);
        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TwoTouchingEnemiesShootEachOtherAndBothLoseHitPoints()
    {
        var shoot = new Decision(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackNearstEnemy);
        Register("Red", "AA0000", new CellSkill[] { new DefaultAttack { damage = 4, damageRate = 10 } }, shoot);
        Register("Blue", "0000AA", new CellSkill[] { new DefaultAttack { damage = 4, damageRate = 10 } }, shoot);
        BaseCell red = Place("Red", 9.5f, 10f);
        BaseCell blue = Place("Blue", 10.5f, 10f);
        var shots = world.App.Record(SceneEvent.AddProjectile);
        var sounds = world.App.Record(SceneEvent.PlayAudioAtPoint);
        int redLowest = red.data.hp, blueLowest = blue.data.hp;

        // A charge of 4 × 1024 takes two seconds; the rules aim at the next second tick after the senses saw the enemy.
        for (int frame = 0; frame < 50 * 6; frame++)
        {
            world.Frames(1);
            redLowest = System.Math.Min(redLowest, red.data.hp);
            blueLowest = System.Math.Min(blueLowest, blue.data.hp);
        }

        Assert.True(redLowest < red.data.hpmax, $"red lowest hp {redLowest} of {red.data.hpmax}");
        Assert.True(blueLowest < blue.data.hpmax, $"blue lowest hp {blueLowest} of {blue.data.hpmax}");
        var fired = shots.Cast<ProjectilePool.ProjectileData>().ToList();
        Assert.Contains(fired, s => s.face.x > 0f && s.friends.SequenceEqual(new[] { "AA0000" }));
        Assert.Contains(fired, s => s.face.x < 0f && s.friends.SequenceEqual(new[] { "0000AA" }));
        Assert.Contains(sounds, s => ((AudioController.AudioPlayData)s!).name == "cellDamaged");
        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void EngulferSwallowsTheTouchingSmallerEnemyWhichLeavesNoFood()
    {
        BaseCell eater = Place("SystemDNA6", 10f, 10f);
        // Size 3, radius about 0.27: touching the eater's rim (radius 1) on the right.
        BaseCell prey = Place("SystemDNA7", 11.2f, 10f);
        // Room in the eater for what it digests.
        eater.data.energy = eater.data.energyMax / 4;

        world.Frames(10);

        Assert.False(prey.survive);
        Assert.DoesNotContain(world.Manager.Cells.Values, c => ReferenceEquals(c, prey));
        Assert.Empty(world.ActiveFood());
        int swallowed = eater.GetValue(Phagocytosis.FoodVacuoleEnergy + "0");
        Assert.True(swallowed > 0, "the prey's energy went into the first vacuole");
        Assert.Equal(prey.data.armo, eater.GetValue(Phagocytosis.FoodVacuoleArmo + "0"));

        // The following seconds digest it: the vacuole empties while the eater still has room.
        world.Frames(50 * 3);
        Assert.True(eater.survive);
        Assert.True(eater.GetValue(Phagocytosis.FoodVacuoleEnergy + "0") < swallowed);
    }

    [Fact]
    public void BuddingCellReleasesABudOfItsSpeciesBesideIt()
    {
        var budding = new Gemmation { childSize = 2, splitSpeed = 5 };
        CellDNA dna = Register("Budding", "00AA00", new CellSkill[] { budding });
        BaseCell parent = Place("Budding", 10f, 10f);
        // Saved all but a few frames' worth: the frames of the running world pay the rest and release the bud.
        parent.SetValue(Gemmation.GemmationRate, budding.BudCost(dna) - 50);
        parent.data.Mutation = 0;

        world.Frames(50 * 3);

        BaseCell bud = Assert.Single(world.Manager.Cells.Values, c => !ReferenceEquals(c, parent));
        Assert.Equal("Budding", bud.config);
        Assert.Equal(2, bud.data.size);
        Assert.Equal(2 * dna.energyMax, bud.data.energyMax);
        Assert.NotNull(bud.entry);
        Assert.NotSame(parent.entry, bud.entry);
        Assert.InRange(bud.data.pos.x, 9f - 0.01f, 10f + 0.01f);
        Assert.InRange(bud.data.pos.y, 9f - 0.01f, 10f + 0.01f);
        Assert.True(parent.GetValue(Gemmation.GemmationRate) < budding.BudCost(dna));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DivisionUnderFullPressureFoundsASpeciesOnlyWithoutTheMutationLock(bool mutationLock)
    {
        CellDNA dna = WorldFixture.Plain(locked: true);
        dna.smarts = new[] { new Decision(DecisionKeys.Allway, DecisionKeys.CellTrySplite) };
        world.Manager.AddConfig("P", dna);
        BaseCell parent = Place("P", 10f, 10f);
        parent.data.Mutation = 10000;
        BaseCell.Data.MutationLock = mutationLock;
        int speciesBefore = world.Manager.GetDNAList().Length;

        // A split starts at a second tick and counts down 4 to 10 seconds.
        BaseCell? child = null;
        int timeBeforeBirth = 0;
        for (int frame = 0; frame < 50 * 14 && child == null; frame++)
        {
            timeBeforeBirth = world.Manager.WorldInfo.time;
            world.Frames(1);
            child = world.Manager.Cells.Values.FirstOrDefault(c => !ReferenceEquals(c, parent));
        }
        Assert.NotNull(child);

        world.Frames(50 * 2);

        if (mutationLock)
        {
            Assert.All(world.Manager.Cells.Values, c => Assert.Equal("P", c.config));
            Assert.Equal(speciesBefore, world.Manager.GetDNAList().Length);
            Assert.All(world.Manager.History.dNAInfos, i => Assert.True(i.Name == "P" || i.Name.StartsWith("SystemDNA", StringComparison.Ordinal), i.Name));
        }
        else
        {
            Assert.NotEqual("P", child.config);
            Assert.Equal("P", world.Manager.GetCellDNA(child.config)!.parentKey);
            // Recorded by the first second tick after the birth, whether or not it fell in the same frame.
            var founded = Assert.Single(world.Manager.History.dNAInfos, i => i.Name == child.config);
            Assert.Equal(timeBeforeBirth + 1, founded.CreateTime);
            Assert.Equal("P", founded.Parent);
        }
        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
