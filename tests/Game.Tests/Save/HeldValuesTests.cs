using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Game.Tests.Biology;

namespace Game.Tests.Save;

/// <summary>
/// A split's mutant child keeps half of what its parent held, so a running world saves cells holding more than their
/// own species' maxima; reading such a save back must leave them as they were, and still mend what no world makes.
/// </summary>
public class HeldValuesTests
{
    [Theory]
    // A size-5 child of a size-11 parent of a tougher, armoured species: within what any species could have held.
    [InlineData(55, 110, 550, 0)]
    // Beyond the largest maxima of any species at twice the size plus one: mended.
    [InlineData(56, 0, 0, 1)]
    [InlineData(0, 111, 0, 1)]
    public void ValuesAParentOfAnotherSpeciesLeftAreKept(int hp, int armo, int energy, int mended)
    {
        CellDNA dna = BiologyFixture.Genome();
        BaseCell cell = BiologyFixture.Cell(dna, size: 5);
        cell.data.pos = new Vector2(10f, 10f);
        cell.data.hp = hp;
        cell.data.armo = armo;
        cell.data.energy = energy;
        var values = new SaveValues("Cells.xml", 20);

        values.CheckCell("c", cell, dna);

        Assert.Equal(mended, values.Clamped);
        if (mended == 0)
        {
            Assert.Equal((hp, armo, energy), (cell.data.hp, cell.data.armo, cell.data.energy));
        }
    }
}
