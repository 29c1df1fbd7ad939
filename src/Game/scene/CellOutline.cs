using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The outline of a cell body, as pure arithmetic on vertex arrays: the unit disc every undeformed body shows (a fan
/// of thirty rim vertices around the centre, one unit across), its flattening against contact points, and its bulge.
/// The disc's data is built once and never changes; callers work on copies of it. Safe to use from the worker
/// threads that work outlines out beside the physics step.
/// </summary>
public static class CellOutline
{
    /// <summary>Radius of the unit disc: a body at scale 1 is one unit across.</summary>
    public const float BaseRange = 0.5f;

    /// <summary>A rim vertex pushed closer to the centre than this means the cell is being squeezed.</summary>
    public const float StressRange = 0.35f;

    /// <summary>Rim vertices, 12 degrees apart; vertex 0 is the centre and vertex k (1..30) is at 12 x (k - 1) degrees.</summary>
    public const int RimCount = 30;

    /// <summary>Vertices of an outline: the centre and the rim.</summary>
    public const int VertexCount = RimCount + 1;

    private static readonly Vector3[] DiscVertices = BuildVertices();
    private static readonly Vector2[] DiscUvs = BuildUvs(DiscVertices);
    private static readonly int[] DiscTriangles = BuildTriangles();
    /// <summary>The rim vertices' directions from the centre (index 0 unused).</summary>
    private static readonly Vector2[] RimDirections = BuildDirections(DiscVertices);

    /// <summary>The disc as a mesh, named "BaseCircleMesh", shared by every undeformed body.</summary>
    public static Mesh CircleMesh { get; } = BuildCircleMesh();

    /// <summary>Vertex <paramref name="k"/> of the undeformed disc.</summary>
    public static Vector3 DiscVertex(int k) => DiscVertices[k];

    /// <summary>A fresh copy of the disc's vertices, for a caller to deform.</summary>
    public static Vector3[] NewDisc() => (Vector3[])DiscVertices.Clone();

    /// <summary>Gives <paramref name="mesh"/> the disc's vertices, texture coordinates and triangles (copies).</summary>
    public static void FillWithDisc(Mesh mesh)
    {
        mesh.SetVertices(DiscVertices);
        mesh.SetUVs(DiscUvs);
        mesh.SetTriangles(DiscTriangles);
        mesh.RecalculateBounds();
    }

    /// <summary>The disc with each rim vertex k pushed out by the amount at index k - 1 of <paramref name="amounts"/>.</summary>
    public static void Bulge(Vector3[] vertices, float[] amounts)
    {
        Array.Copy(DiscVertices, vertices, VertexCount);
        for (int k = 1; k <= RimCount; k++)
        {
            vertices[k] *= 1f + amounts[k - 1];
        }
    }

    /// <summary>
    /// The disc flattened against every contact point in <paramref name="contacts"/> (mesh frame); tells whether a
    /// contact squeezed the outline closer to the centre than <see cref="StressRange"/>.
    /// </summary>
    public static bool Flatten(Vector3[] vertices, List<Vector2> contacts)
    {
        Array.Copy(DiscVertices, vertices, VertexCount);
        bool squeezed = false;
        for (int i = 0; i < contacts.Count; i++)
        {
            squeezed |= ClipMeshToLine(contacts[i], vertices);
        }
        return squeezed;
    }

    /// <summary>
    /// Flattens the outline against the line through <paramref name="oa"/> perpendicular to the centre-to-contact
    /// direction: each rim vertex whose undeformed place lies beyond the line moves to where the ray from the centre
    /// through it meets the line, unless it already lies closer. Vertices only ever move inward, so several contacts
    /// keep the innermost position, and a vertex moved closer than <see cref="StressRange"/> stays that close whatever
    /// later contacts do: the result tells whether this contact moved one there. A contact at the centre does nothing.
    /// </summary>
    public static bool ClipMeshToLine(Vector2 oa, Vector3[] vertices)
    {
        float d = oa.magnitude;
        if (d < float.Epsilon)
        {
            return false;
        }
        bool squeezed = false;
        Vector2 n = oa.normalized;
        float along = Vector2.Dot(oa, n);
        for (int i = 1; i <= RimCount; i++)
        {
            Vector3 b = DiscVertices[i];
            if (n.x * b.x + n.y * b.y > d)
            {
                Vector3 p = b;
                Vector2 u = RimDirections[i];
                float den = Vector2.Dot(n, u);
                if (MathF.Abs(den) >= float.Epsilon)
                {
                    float t = along / den;
                    if (t >= 0f)
                    {
                        p = new Vector3(u.x * t, u.y * t, 0f);
                    }
                }
                Vector3 v = vertices[i];
                float inner = p.x * p.x + p.y * p.y;
                if (v.x * v.x + v.y * v.y >= inner)
                {
                    vertices[i] = p;
                    squeezed |= inner < StressRange * StressRange;
                }
            }
        }
        return squeezed;
    }

    /// <summary>
    /// The box around an outline's vertices (cheaper than a general bounds recomputation: every vertex lies in the
    /// mesh plane, z = 0).
    /// </summary>
    public static Bounds BoundsOf(Vector3[] vertices)
    {
        Vector3 first = vertices[0];
        float minX = first.x, minY = first.y, maxX = first.x, maxY = first.y;
        for (int k = 1; k <= RimCount; k++)
        {
            Vector3 v = vertices[k];
            minX = MathF.Min(minX, v.x);
            minY = MathF.Min(minY, v.y);
            maxX = MathF.Max(maxX, v.x);
            maxY = MathF.Max(maxY, v.y);
        }
        var min = new Vector3(minX, minY, 0f);
        var max = new Vector3(maxX, maxY, 0f);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private static Vector3[] BuildVertices()
    {
        var vectors = new Vector3[VertexCount];
        for (int k = 1; k <= RimCount; k++)
        {
            float theta = 12f * (k - 1) * Mathf.Deg2Rad;
            vectors[k] = new Vector3(BaseRange * MathF.Cos(theta), BaseRange * MathF.Sin(theta), 0f);
        }
        return vectors;
    }

    private static Vector2[] BuildUvs(Vector3[] vectors)
    {
        var uvs = new Vector2[VertexCount];
        for (int k = 0; k <= RimCount; k++)
        {
            uvs[k] = new Vector2(vectors[k].x + 0.5f, vectors[k].y + 0.5f);
        }
        return uvs;
    }

    /// <summary>
    /// A fan of thirty triangles around the centre. Neighbouring triangles wind opposite ways (the material draws
    /// both faces); the fan closes on the first rim vertex, not on a 31st.
    /// </summary>
    private static int[] BuildTriangles()
    {
        var triangles = new int[RimCount * 3];
        for (int j = 0; j < RimCount; j++)
        {
            if (j % 2 == 0)
            {
                triangles[3 * j] = j + 2;
                triangles[3 * j + 1] = j + 1;
                triangles[3 * j + 2] = 0;
            }
            else
            {
                triangles[3 * j] = 0;
                triangles[3 * j + 1] = j + 1;
                triangles[3 * j + 2] = j + 2;
            }
        }
        triangles[^1] = 1;
        return triangles;
    }

    private static Vector2[] BuildDirections(Vector3[] vectors)
    {
        var directions = new Vector2[VertexCount];
        for (int k = 1; k <= RimCount; k++)
        {
            directions[k] = new Vector2(vectors[k].x, vectors[k].y).normalized;
        }
        return directions;
    }

    private static Mesh BuildCircleMesh()
    {
        var circle = new Mesh("BaseCircleMesh");
        FillWithDisc(circle);
        return circle;
    }
}
