/*
 * Builds three skills by name from two numbers and checks them through the shared CellSkill
 * members. Make assigns the numbers in the order GetValueList reports them, which lets the tests
 * compare values by position. One test pins names, ranges, cost and text, another pins writing
 * values back and copying, and the last pins which skills the attack group shuts out.
 */
using Cellarium.Biology;
using CellSkills;

namespace Game.Tests.Biology.Skills;

/// <summary>What the editor, mutation and the info views read from the attack, budding and engulfing skills.</summary>
public class SkillCatalogueTests
{
    /// <summary>
    /// The assignment order must match each skill's value list, so for DefaultAttack the rate comes
    /// first and the damage second. An unknown name throws instead of testing nothing.
    /// </summary>
    private static CellSkill Make(string name, int first, int second) => name switch
    {
        "DefaultAttack" => new DefaultAttack { damageRate = first, damage = second },
        "Gemmation" => new Gemmation { childSize = first, splitSpeed = second },
        "Phagocytosis" => new Phagocytosis { foodSizeMax = first, digesitionRate = second },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The complexity is written as a sum to show each value's weight: the attack costs 7 + 3 * 2 +
    /// 10 = 23, and Gemmation costs 2 * 4 + 10 = 18, with its child size adding nothing.
    /// </summary>
    [Theory]
    // skill, first value, second value, value names and ranges, complexity, text
    [InlineData("DefaultAttack", 3, 7, "DefaultAttack.Rate 1..10, DefaultAttack.Damage 1..20", 7 + 3 * 2 + 10,
        "#DefaultAttack#\n\t#DefaultAttack.Rate# 3\n\t#DefaultAttack.Damage# 7")]
    [InlineData("Gemmation", 5, 2, "Gemmation.ChildSize 1..5, Gemmation.SplitSpeed 1..10", 2 * 4 + 10,
        "#Gemmation#\n\t#Gemmation.ChildSize# 5\n\t#Gemmation.SplitSpeed# 2")]
    [InlineData("Phagocytosis", 10, 2, "Phagocytosis.FoodSizeSize 1..10, Phagocytosis.DigesitionRate 1..10", 10 * 5 + 2 * 4 + 20,
        "#Phagocytosis#\n\t#Phagocytosis.FoodSizeSize# 10\n\t#Phagocytosis.DigesitionRate# 2")]
    public void ValuesComplexityAndText(string name, int first, int second, string values, int complexity, string text)
    {
        CellSkill skill = Make(name, first, second);

        CellSkill.SkillData[] list = skill.GetValueList();
        Assert.Equal(values, string.Join(", ", list.Select(v => $"{v.name} {v.range.x}..{v.range.y}")));
        Assert.Equal(new[] { first, second }, list.Select(v => v.value));
        Assert.Equal(name, skill.TextName);
        Assert.Equal(complexity, skill.Complexity());
        Assert.Equal(text, skill.ToLuangString());
        Assert.True(skill.NeedFood());
    }

    [Theory]
    [InlineData("DefaultAttack")]
    [InlineData("Gemmation")]
    [InlineData("Phagocytosis")]
    public void SetValueListTakesValuesInListOrderAndCopiesAreIndependent(string name)
    {
        CellSkill skill = Make(name, 1, 2);
        var copy = (CellSkill)skill.Clone();

        // The copy is changed before the original is read, so shared values would show up as 4 and
        // 5 in the original.
        copy.SetValueList(new[] { 4, 5 });
        // Feeding a skill its own list back must change nothing; a setter that read the values in
        // another order would turn 1, 2 into 2, 1.
        skill.SetValueList(skill.GetValueList().Select(v => v.value).ToArray());

        Assert.Equal(new[] { 4, 5 }, copy.GetValueList().Select(v => v.value));
        Assert.Equal(new[] { 1, 2 }, skill.GetValueList().Select(v => v.value));
    }

    [Fact]
    public void OnlyOneAttackSkillPassesTheAttackGroup()
    {
        var attack = new DefaultAttack();

        // The attack is refused only when its own group is already in the list; an empty list or a
        // different SkillGroup object lets it pass.
        Assert.False(attack.SkillGroupPass(new[] { SkillGroupArray.DefaultAttackGroup }));
        Assert.True(attack.SkillGroupPass(new List<SkillGroup>()));
        Assert.True(attack.SkillGroupPass(new[] { new SkillGroup(false) }));
        Assert.True(new Gemmation().SkillGroupPass(new[] { SkillGroupArray.DefaultAttackGroup }));
        Assert.True(new Phagocytosis().SkillGroupPass(new[] { SkillGroupArray.DefaultAttackGroup }));
    }
}
