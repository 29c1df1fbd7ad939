using Engine;

namespace Bench;

/// <summary>Placed discs bucketed by unit cells of the dish, so an overlap test looks at a few neighbours only.</summary>
internal sealed class DiscGrid
{
    // No starting disc is wider than a unit (an adult of size 40 has radius 1), so neighbours two buckets away
    // never reach a new disc.
    private const int Reach = 2;
    private readonly int side;
    private readonly List<(Vector2 center, float radius)>[] buckets;

    public DiscGrid(int side)
    {
        this.side = side;
        buckets = new List<(Vector2, float)>[side * side];
        for (int i = 0; i < buckets.Length; i++)
        {
            buckets[i] = new List<(Vector2, float)>();
        }
    }

    public void Add(Vector2 center, float radius) => buckets[Index(Bucket(center.x), Bucket(center.y))].Add((center, radius));

    public bool Overlaps(Vector2 center, float radius)
    {
        int bx = Bucket(center.x), by = Bucket(center.y);
        for (int x = Math.Max(0, bx - Reach); x <= Math.Min(side - 1, bx + Reach); x++)
        {
            for (int y = Math.Max(0, by - Reach); y <= Math.Min(side - 1, by + Reach); y++)
            {
                foreach (var (other, r) in buckets[Index(x, y)])
                {
                    float reach = r + radius;
                    if ((other - center).sqrMagnitude < reach * reach)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private int Bucket(float coordinate) => Math.Clamp((int)coordinate, 0, side - 1);

    private int Index(int x, int y) => x * side + y;
}
