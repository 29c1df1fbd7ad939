/*
 * Checks the built-in species: what each builder returns, how they are registered and stripped by
 * key, and whether their rules can be resolved. The tests reach the builders through one array or
 * through SystemDNA's registry methods. Expected figures are written out by hand, so a change to a
 * species' skills or rules has to be matched here.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;

namespace Game.Tests.Biology.Species;

public class SystemDNATests
{
    /// <summary>
    /// Kept in species order because the theory picks entry number - 1. The rule-key test also
    /// walks this array, so a species left out of it goes unchecked there.
    /// </summary>
    private static readonly Func<CellDNA>[] Builders =
    {
        SystemDNA.CellDNA1, SystemDNA.CellDNA2, SystemDNA.CellDNA3, SystemDNA.CellDNA4,
        SystemDNA.CellDNA5, SystemDNA.CellDNA6, SystemDNA.CellDNA7,
    };

    /// <summary>
    /// In these rows a genome needs food exactly when it lacks Chloroplast. Species 2 shows this
    /// best: its DefaultAttack reports NeedFood by itself, yet the genome as a whole does not.
    /// </summary>
    [Theory]
    // species number, complexity, needs food, rule count, skills in list order
    [InlineData(1, 211, false, 7, "Chloroplast,Cilium")]
    [InlineData(2, 128, false, 4, "Chloroplast,DefaultAttack")]
    [InlineData(3, 195, true, 11, "Cilium,DefaultAttack")]
    [InlineData(4, 253, true, 11, "Cilium,DefaultAttack,Gemmation")]
    [InlineData(5, 183, true, 9, "Cilium,DefaultAttack")]
    [InlineData(6, 283, true, 5, "Cilium,Phagocytosis,DefaultAttack")]
    [InlineData(7, 75, false, 1, "Chloroplast")]
    public void BuiltInSpeciesComeInitialisedWithTheirComplexity(int number, int complexity, bool needFood, int rules, string skills)
    {
        CellDNA dna = Builders[number - 1]();

        Assert.Equal(complexity, dna.complexity);
        Assert.Equal(needFood, dna.NeedFood);
        Assert.Equal(rules, dna.smarts!.Length);
        Assert.Equal(skills, string.Join(",", dna.skillList.Select(s => s.TextName)));
        Assert.Equal(SystemDNA.ParentKey, dna.parentKey);
        Assert.True(dna.lockDNA);
        Assert.Equal(1f, dna.color.a);
        // Init built the action table, so the species' cells can be ticked at once.
        Assert.True(dna.actions.ContainsKey(CellDNA.ActionKey.UpdateTime));
    }

    [Fact]
    public void AddSystemDNAReplacesTheRegistryWithSevenDistinctLockedSpecies()
    {
        // The stale entry shows that the registry is emptied before it is filled, not merged with
        // what was there.
        var first = new Dictionary<string, CellDNA> { ["Stale"] = new CellDNA() };
        var second = new Dictionary<string, CellDNA>();

        SystemDNA.AddSystemDNA(first);
        SystemDNA.AddSystemDNA(second);

        Assert.Equal(new[] { "SystemDNA1", "SystemDNA2", "SystemDNA3", "SystemDNA4", "SystemDNA5", "SystemDNA6", "SystemDNA7" }, first.Keys);
        Assert.All(first.Values, dna => Assert.True(dna.lockDNA));
        // Every species treats every other as an enemy.
        Assert.Equal(7, first.Values.Select(dna => dna.pheromone).Distinct().Count());
        // Each registry gets its own objects, down to the skills: editing one world's species leaves the other's alone.
        foreach (string key in first.Keys)
        {
            Assert.NotSame(first[key], second[key]);
            Assert.NotSame(first[key].skillList[0], second[key].skillList[0]);
        }
    }

    [Fact]
    public void RemoveSystemDNAStripsTheFirstEntryOfEachBuiltInKeyOnly()
    {
        // Keys 3 and 1 lose one entry each, the second "SystemDNA3" stays, and "SystemDNA" without
        // a number is not a built-in key. The built-in keys absent from this list are passed over
        // without an error.
        var ls = new List<DicItemXml<CellDNA>>
        {
            new("SystemDNA3", new CellDNA()),
            new("0A1B2C3D", new CellDNA()),
            new("SystemDNA1", new CellDNA()),
            new("SystemDNA3", new CellDNA()),
            new("SystemDNA", new CellDNA()),
        };

        SystemDNA.RemoveSystemDNA(ls);

        Assert.Equal(new[] { "0A1B2C3D", "SystemDNA3", "SystemDNA" }, ls.Select(item => item.key));
    }

    [Fact]
    public void EveryBuiltInRuleUsesKeysTheRuleEngineKnows()
    {
        var engine = new DecisionManager();
        engine.Init();

        foreach (Decision rule in Builders.SelectMany(build => build().smarts!))
        {
            // Rules refer to conditions and decisions by text key, so a misspelt key compiles and
            // only shows up as a null lookup. The key is passed as the message so that a failure
            // names it.
            Assert.True(engine.GetCondition(rule.ConditionKey) != null, rule.ConditionKey);
            Assert.True(engine.GetDecision(rule.DecisionKey) != null, rule.DecisionKey);
        }
    }
}
