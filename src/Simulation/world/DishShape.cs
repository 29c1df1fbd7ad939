using Engine;

namespace Cellarium.World;

/// <summary>
/// The dish of a world of side S: the square [0, S]² with its corners cut one unit from each corner. Cells live
/// inside it; the scene's wall is built around it, and saved positions are brought back into it.
/// </summary>
public static class DishShape
{
    /// <summary>The octagon's eight corners, counter-clockwise from (0, 1).</summary>
    public static Vector2[] Octagon(int size)
    {
        float s = size;
        return new[]
        {
            new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(s - 1f, 0f), new Vector2(s, 1f),
            new Vector2(s, s - 1f), new Vector2(s - 1f, s), new Vector2(1f, s), new Vector2(0f, s - 1f),
        };
    }

    /// <summary>The octagon as a region that points and bodies can be kept inside.</summary>
    public static ConvexRegion Region(int size) => new(Octagon(size));
}
