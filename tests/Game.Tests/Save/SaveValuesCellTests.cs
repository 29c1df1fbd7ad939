using Cellarium.Biology;
using Cellarium.World;
using CellSkills;
using Engine;

namespace Game.Tests.Save;

/// <summary>
/// A cell's numbers against its species: states the running world itself leaves behind load untouched, so opening
/// a world the game saved never reports values as out of range.
/// </summary>
public sealed class SaveValuesCellTests
{
    private static CellDNA Species(int armoMax, string? parentKey = null) => new()
    {
        TextName = "S",
        hpmax = 3,
        energyMax = 20,
        armoMax = armoMax,
        sizeAdult = 4,
        sizeMax = 8,
        parentKey = parentKey,
        skillList = new List<CellSkill> { new Chloroplast() },
    };

    private static BaseCell Cell(int size, int armo, int sun) => new()
    {
        config = "S",
        data = new BaseCell.Data { size = size, hp = 3 * size, hpmax = 3 * size, energyMax = 20 * size, armo = armo, pos = new Vector2(5f, 5f), face = new Vector2(1f, 0f), attackFace = new Vector2(1f, 0f) },
        skillData = new List<BaseCell.SkillData> { new() { name = Chloroplast.SunSlot, value = sun } },
    };

    [Theory]
    // Armour is not taken off when a cell shrinks: above its present size's maximum, within its species' largest.
    [InlineData(1, 0, 2, 5, 0, 5, 0)]
    [InlineData(1, 0, 2, 50, 0, 9, 1)]
    // A mutant born with its parent species' armour, before its first second step caps it.
    [InlineData(0, 2, 2, 5, 0, 5, 0)]
    [InlineData(0, -1, 2, 5, 0, 0, 1)]
    // A cell that just split keeps the light share of its size before the split until the next share-out.
    [InlineData(1, 0, 2, 0, 90, 0, 0)]
    [InlineData(1, 0, 2, 0, 150, 0, 1)]
    public void ValuesTheWorldLeavesBehindAreKeptAndOthersClamped(int armoMax, int parentArmoMax, int size, int armo, int sun, int armoAfter, int clamped)
    {
        var dna = Species(armoMax, parentArmoMax >= 0 ? "P" : null);
        var parent = parentArmoMax >= 0 ? Species(parentArmoMax) : null;
        var cell = Cell(size, armo, sun);
        var values = new SaveValues("Cells.xml", 10);

        values.CheckCell("c", cell, dna, parent);

        Assert.Equal(armoAfter, cell.data.armo);
        Assert.Equal(clamped, values.Clamped);
        if (sun == 150)
        {
            Assert.Equal(100, cell.skillData[0].value);
        }
    }
}
