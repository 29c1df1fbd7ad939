using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The wall of a world of side S: the ring between the octagon (the square [0, S]² with its corners cut one unit
/// from each corner) and a square one unit larger on every side. Cells live inside the octagon.
/// </summary>
public static class WorldWall
{
    /// <summary>The tag cell bodies and senses recognise the wall by.</summary>
    public const string Tag = "Map";

    /// <summary>The octagon's eight corners, counter-clockwise from (0, 1) (<see cref="DishShape"/>).</summary>
    public static Vector2[] Octagon(int size) => DishShape.Octagon(size);

    /// <summary>The octagon as a region that points and bodies can be kept inside.</summary>
    public static ConvexRegion Region(int size) => DishShape.Region(size);

    /// <summary>The outer square of the ring.</summary>
    public static Vector2[] OuterSquare(int size)
    {
        float s = size;
        return new[] { new Vector2(-1f, -1f), new Vector2(-1f, s + 1f), new Vector2(s + 1f, s + 1f), new Vector2(s + 1f, -1f) };
    }

    /// <summary>
    /// Shapes <paramref name="collder"/> as the wall of a world of side <paramref name="size"/>: path 0 the outer
    /// square, path 1 the octagon. The physics keeps cell bodies inside the octagon as well: a crowd pressing on the
    /// wall can squeeze a body through its edges, and nothing may live in or beyond it.
    /// </summary>
    public static void Apply(PolygonCollider2D collder, int size)
    {
        collder.pathCount = 2;
        collder.SetPath(0, OuterSquare(size));
        collder.SetPath(1, Octagon(size));
        if (collder.gameObject.Scene is { } scene)
        {
            scene.Physics.confinement = Region(size);
        }
    }

    /// <summary>A wall object at the origin for a world of side <paramref name="size"/>.</summary>
    public static PolygonCollider2D Create(int size, SceneObject? parent = null)
    {
        var wall = parent == null ? new SceneObject("Wall") : new SceneObject("Wall", parent);
        wall.tag = Tag;
        wall.layer = PhysicsLayers.Default;
        var collder = wall.AddComponent<PolygonCollider2D>();
        Apply(collder, size);
        return collder;
    }
}
