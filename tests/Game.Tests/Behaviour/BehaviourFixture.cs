/*
 * Supplies decision tests with one cell at the origin and with the things it perceives, without
 * running a scene. A test picks the sizes and the range in the constructor, builds percepts with
 * the static helpers and passes them to Context, which ties them to the shared Dna and Cell.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Game.Tests.Behaviour;

/// <summary>A lone cell of a plain species, and contexts over hand-made percepts.</summary>
internal sealed class BehaviourFixture
{
    public readonly CellDNA Dna;
    public readonly BaseCell Cell;

    public BehaviourFixture(int size = 10, int range = 4, int sizeAdult = 10)
    {
        Dna = TestSpecies.Make("00AA00", hpmax: 1, hpRecover: 1, energyMax: 10, sizeAdult: sizeAdult, sizeMax: 20, range: range);
        // Runs before the cell's data is built from this DNA.
        Dna.Init();
        Cell = new BaseCell { config = "Test", data = new BaseCell.Data(Dna, Vector2.zero, size) };
    }

    public CellContext Context(params PointObject[] points) => new(Dna, Cell, points);

    /// <summary>
    /// Built anew from the cell on each access.
    /// </summary>
    public DecisionSettings Settings => new(Cell);

    /// <summary>
    /// Only an enemy's size can be chosen; the other percepts have fixed ones.
    /// </summary>
    public static PointObject Enemy(float x, float y, int size = 5) => new(new Vector2(x, y), PointObject.PointType.Enemy, size, false, "e");

    public static PointObject Friend(float x, float y) => new(new Vector2(x, y), PointObject.PointType.Friend, 5, false, "f");

    public static PointObject Food(float x, float y) => new(new Vector2(x, y), PointObject.PointType.Food, 3, false, string.Empty);

    public static PointObject Wall(float x, float y) => new(new Vector2(x, y), PointObject.PointType.Wall, 0, false, string.Empty);

    public static PointObject Damage(float x, float y) => new(new Vector2(x, y), PointObject.PointType.Damage, 0, false, string.Empty);

    public static void AssertVector(float x, float y, Vector2 actual)
    {
        Assert.True(actual == new Vector2(x, y), $"expected ({x}, {y}), got {actual}");
    }
}
