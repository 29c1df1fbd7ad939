/*
 * Prints how crowded cells spread: for 30 frames it records how many bodies are under stress and
 * how many have left the dish, and it asserts nothing.
 */
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class ScratchTests
{
    [Theory]
    [InlineData(6, 9, 40, 1.4f)]
    [InlineData(6, 9, 40, 1.8f)]
    [InlineData(8, 16, 40, 1.5f)]
    [InlineData(10, 25, 40, 1.6f)]
    [InlineData(10, 25, 40, 1.8f)]
    public void Probe(int dish, int n, int size, float spacing)
    {
        using var world = new SceneFixture(size: dish);
        world.Species("A", "AAAAAA");
        var bodies = new List<CellEntry>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        // Centres the square grid in the dish: with dish 6, 9 cells and spacing 1.4, side is 3 and
        // the columns stand at 1.6, 3.0 and 4.4.
        float start = dish * 0.5f - (side - 1) * spacing * 0.5f;
        for (int i = 0; i < n; i++)
        {
            bodies.Add(world.Spawn("A", start + (i % side) * spacing, start + (i / side) * spacing, size).body);
        }
        var counts = new List<string>();
        for (int f = 0; f < 30; f++)
        {
            world.Frame(0.02f);
            // Tests body centres only, so a cell that merely overlaps the edge counts as inside.
            int outside = bodies.Count(b => b.gameObject.position.x < 0 || b.gameObject.position.y < 0 || b.gameObject.position.x > dish || b.gameObject.position.y > dish);
            counts.Add($"{bodies.Count(b => b.Stress)}/{outside}");
        }
        Console.Error.WriteLine($"PROBE {dish} {n} {spacing}: " + string.Join(" ", counts));
    }
}
