/*
 * Checks what a cloned genome has in common with its source, by copying a built-in species,
 * changing the copy and reading the source again. Plain values are carried over, while rules and
 * skills get containers of their own. The action table starts empty, so Init has to run on the
 * copy before its hooks and complexity are current.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology.Mutation;

public class CloneTests
{
    [Fact]
    public void ACloneSharesRulesButNotSkillsAndMustBeInitialised()
    {
        CellDNA source = SystemDNA.CellDNA4();
        source.mutationChild = "0000ABCD";
        source.CellCount = 12;

        CellDNA copy = source.Clone();

        Assert.NotSame(source, copy);
        Assert.Equal(source.pheromone, copy.pheromone);
        Assert.Equal(source.parentKey, copy.parentKey);
        Assert.Equal(source.lockDNA, copy.lockDNA);
        Assert.Equal(source.complexity, copy.complexity);
        Assert.Equal("0000ABCD", copy.mutationChild);
        Assert.Equal(12, copy.CellCount);
        Assert.Equal(source.color, copy.color);

        Assert.NotSame(source.smarts, copy.smarts);
        Assert.Equal(source.smarts!, copy.smarts!);
        Assert.Empty(copy.actions);

        Assert.Equal(source.skillList.Select(s => s.GetType()), copy.skillList.Select(s => s.GetType()));
        var copiedAttack = (DefaultAttack)copy.skillList[1];
        // The values change on the copied skill object; the source's damage staying at 5 shows
        // that each genome owns its skills.
        copiedAttack.SetValueList(new[] { 1, 1 });
        Assert.Equal(5, ((DefaultAttack)source.skillList[1]).damage);

        copy.smarts = copy.smarts!.Append(new Decision(DecisionKeys.Allway, DecisionKeys.StopMoving)).ToArray();
        copy.hpmax = 1;
        copy.Init();
        Assert.Equal(11, source.smarts!.Length);
        Assert.Equal(5, source.hpmax);
        // hpmax 5 → 1 saves 8, the extra rule costs 2, the weaker attack saves 12.
        Assert.Equal(253 - 8 + 2 - 12, copy.complexity);
        Assert.True(source.actions.Count > 0);
    }
}
