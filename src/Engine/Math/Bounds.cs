/*
 * Stores a box as centre and size and derives its corners on demand for overlap tests that ignore
 * z.
 */
namespace Engine;

/// <summary>An axis-aligned box in world units given by its centre and full size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Inclusive comparisons make touching edges count: x ranges 0 to 1 and 1 to 2 overlap.
    /// </summary>
    public readonly bool Intersects2D(Bounds other)
        => min.x <= other.max.x && max.x >= other.min.x && min.y <= other.max.y && max.y >= other.min.y;

    public readonly bool Contains2D(Vector2 p) => p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y;
}
