/*
 * Checks the shared behaviour of cell skills: the light and movement actions, the value lists, the
 * text form, copying, and the groups that keep skills apart. Skills are mostly put into a genome
 * by BiologyFixture.Genome, and their effect is run through the genome's actions table under an
 * action key, with a cell, the genome and an argument. The strength of the sun is a static value
 * on Chloroplast shared by all cells, so it is put back to 0 after each test.
 */
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology;

public class SkillTests : IDisposable
{
    public void Dispose()
    {
        // The sun is static: a value left over would change the energy gained in later tests.
        Chloroplast.sun = 0;
    }

    /// <summary>
    /// With 6 as the middle value, times 16 and -16 give 9 and 3, equally far on both sides.
    /// Truncating toward zero keeps that symmetry, where rounding down would pull the low side
    /// further.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(16, 9)]
    [InlineData(47, 3)]
    [InlineData(31, 6)]
    [InlineData(-16, 3)]
    public void SunFollowsASineTruncatedTowardZero(int time, int sun)
    {
        Chloroplast.SetSun(time);
        Assert.Equal(sun, Chloroplast.sun);
    }

    /// <summary>
    /// The edges to keep: a dark sun gives nothing even with 50 in the Sun slot, while an empty
    /// slot still gains 1 under a sun of 6.
    /// </summary>
    [Theory]
    // sun, Sun slot, rate, energy gained
    [InlineData(6, 10, 5, 1)]
    [InlineData(6, 50, 5, 3)]
    [InlineData(6, 0, 5, 1)]
    [InlineData(6, 20, 10, 2)]
    [InlineData(0, 50, 5, 0)]
    public void ChloroplastTurnsReceivedLightIntoWholeEnergy(int sun, int light, int rate, int gained)
    {
        var dna = BiologyFixture.Genome(new Chloroplast { chloroplastRate = rate });
        var cell = BiologyFixture.Cell(dna);
        cell.data.energy = 10;
        cell.SetValue("Sun", light);
        Chloroplast.sun = sun;

        dna.actions[CellDNA.ActionKey.LifeTime](cell, dna, null);

        Assert.Equal(10 + gained, cell.data.energy);
        // The gain goes straight into whole energy, so nothing may be left in the small remainder.
        Assert.Equal(0, cell.data.energyLitile);
    }

    [Fact]
    public void CiliumAddsSpeedForceAndPriceByCellSize()
    {
        var cilium = new Cilium { ciliumMoveRate = 1 };
        var dna = BiologyFixture.Genome(cilium, new Cilium { ciliumMoveRate = 10 });
        // Works as an accumulator: the genome's Moving action runs both cilia, and each adds its
        // share to this object.
        var moving = new MovingData();

        dna.actions[CellDNA.ActionKey.Moving](BiologyFixture.Cell(dna, size: 10), dna, moving);

        // 0.24 and 0.6 per cilium; force and price × size × 10
        Assert.Equal(0.84f, moving.MaxSpeed, 5);
        Assert.Equal(84f, moving.force, 3);
        Assert.Equal(84f, moving.energy, 3);
        // Cilia leave rate untouched, so it keeps its starting 0.
        Assert.Equal(0, moving.rate);
    }

    [Fact]
    public void CatalogueTable()
    {
        var chloroplast = new Chloroplast { chloroplastRate = 7 };
        // Left at its default, which is 1 for a cilium; a new chloroplast starts at 0, below its
        // own range of 1 to 10.
        var cilium = new Cilium();

        Assert.Equal(("Chloroplast", 24, false), (chloroplast.TextName, chloroplast.Complexity(), chloroplast.NeedFood()));
        Assert.Equal(("Cilium", 25, true), (cilium.TextName, cilium.Complexity(), cilium.NeedFood()));
        Assert.Equal(0, new Chloroplast().chloroplastRate);
        Assert.Equal(new[] { "LifeTime", "CellCreate" }, chloroplast.GetSkillActions().Keys);
        Assert.Equal(new[] { "Moving", "CellCreate" }, cilium.GetSkillActions().Keys);

        // Single also checks the count: a second tunable value on the skill would throw here.
        var values = chloroplast.GetValueList().Single();
        Assert.Equal(("chloroplastRate", new Vector2Int(1, 10), 7), (values.name, values.range, values.value));
        values = cilium.GetValueList().Single();
        Assert.Equal(("ciliumMoveRate", new Vector2Int(1, 10), 1), (values.name, values.range, values.value));
    }

    [Fact]
    public void TextFormsListEachValueOnATabbedLine()
    {
        Assert.Equal("#Cilium#\n\t#ciliumMoveRate# 3", new Cilium { ciliumMoveRate = 3 }.ToLuangString());
        Assert.Equal("#Chloroplast#\n\t#chloroplastRate# 10", new Chloroplast { chloroplastRate = 10 }.ToLuangString());
        // The base skill has an empty name and no values, so just the two marks remain.
        Assert.Equal("##", new CellSkill().ToLuangString());
    }

    [Fact]
    public void BaseSkillOffersNothing()
    {
        var skill = new CellSkill();
        // Null, not an empty table, unlike the two lists below: callers must allow for a skill
        // without actions.
        Assert.Null(skill.GetSkillActions());
        Assert.Empty(skill.GetValueList());
        Assert.Empty(skill.GetSkillGroups());
        Assert.Equal((0, true, ""), (skill.Complexity(), skill.NeedFood(), skill.TextName));

        var dna = BiologyFixture.Genome(skill);
        // This skill adds 0, so 39 is the share of the fixture genome itself. It also shows that a
        // genome accepts a skill whose actions are null.
        Assert.Equal(39, dna.complexity);
    }

    public static TheoryData<CellSkill> Skills => new() { new Chloroplast { chloroplastRate = 4 }, new Cilium { ciliumMoveRate = 9 } };

    [Theory]
    [MemberData(nameof(Skills))]
    public void ValueListRoundTripsAndCopiesAreIndependent(CellSkill skill)
    {
        int[] values = skill.GetValueList().Select(v => v.value).ToArray();
        // Writing back the values just read must change nothing, so both methods have to use the
        // same order.
        skill.SetValueList(values);
        Assert.Equal(values, skill.GetValueList().Select(v => v.value));

        var copy = (CellSkill)skill.Clone();
        Assert.IsType(skill.GetType(), copy);
        // One less than 4 and 9 gives 3 and 8, still inside 1 to 10, so the copy differs without
        // leaving its range.
        copy.SetValueList(values.Select(v => v - 1).ToArray());

        Assert.Equal(values, skill.GetValueList().Select(v => v.value));
        Assert.Equal(values.Select(v => v - 1), copy.GetValueList().Select(v => v.value));
    }

    /// <summary>
    /// A skill is refused when it shares a disjoint group with the groups passed in; sharing a
    /// common group, or having none, lets it pass.
    /// </summary>
    [Fact]
    public void DisjointGroupsBlockOnlyTheirOwnMembers()
    {
        var attacker = new GroupedSkill(SkillGroupArray.DefaultAttackGroup);
        var loner = new CellSkill();
        var common = new SkillGroup(false);
        var sharedCommon = new GroupedSkill(common);

        Assert.False(attacker.SkillGroupPass(new[] { SkillGroupArray.DefaultAttackGroup }));
        // One shared disjoint group is enough to refuse, even beside a common one.
        Assert.False(attacker.SkillGroupPass(new List<SkillGroup> { common, SkillGroupArray.DefaultAttackGroup }));
        Assert.True(attacker.SkillGroupPass(Array.Empty<SkillGroup>()));
        // Groups are matched by instance: another disjoint group does not block this skill.
        Assert.True(attacker.SkillGroupPass(new[] { new SkillGroup(true) }));
        Assert.True(loner.SkillGroupPass(new[] { SkillGroupArray.DefaultAttackGroup }));
        Assert.True(sharedCommon.SkillGroupPass(new List<SkillGroup> { common }));
        Assert.True(SkillGroupArray.DefaultAttackGroup.Disjoint);
        Assert.False(SkillGroupArray.DefaultAttackGroup.Common);
    }

    /// <summary>
    /// Overrides the groups alone; name, actions and values stay those of the base skill.
    /// </summary>
    private sealed class GroupedSkill : CellSkill
    {
        private readonly SkillGroup[] groups;

        public GroupedSkill(params SkillGroup[] groups)
        {
            this.groups = groups;
        }

        public override SkillGroup[] GetSkillGroups() => groups;
    }
}
