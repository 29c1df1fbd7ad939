namespace Engine;

/// <summary>
/// Triangles in the object's local frame: vertex positions, texture coordinates, optional vertex colours and a
/// triangle index list. Assigning an array copies it (into the existing storage when the length is unchanged, so a
/// mesh reshaped every physics step does not allocate); reading a property returns a copy. Drawing reads the
/// storage directly through the span accessors.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexData = Array.Empty<Vector3>();
    private Vector2[] uvData = Array.Empty<Vector2>();
    private Color[] colorData = Array.Empty<Color>();
    private int[] triangleData = Array.Empty<int>();
    private int maxIndex = -1;
    /// <summary>Kept with every change of vertices or triangles: visibility tests ask for it far more often than meshes change.</summary>
    private bool drawable;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        this.name = name;
    }

    public string name = "";

    /// <summary>The local box that visibility tests use; set it directly or with <see cref="RecalculateBounds"/>.</summary>
    public Bounds bounds;

    /// <summary>
    /// A cheaper mesh the window draws in this one's place, which its owner vouches gives the same picture: the square
    /// around a disc whose textures are clear outside it, say (two triangles for thirty). Drawing cost grows with
    /// triangles (a software renderer pays for each on the calling thread), so a crowd of such meshes draws far
    /// faster. Bounds, visibility and every other use keep this mesh.
    /// </summary>
    public Mesh? standIn;

    /// <summary>
    /// The mesh this one is a reshaped copy of: the same vertices in the same order with the same texture mapping and
    /// triangles, some of them moved. While no vertex has moved a quarter of a pixel on screen, the window draws that
    /// mesh (through its <see cref="standIn"/>) instead, so a reshaping too small to see costs nothing to draw.
    /// </summary>
    public Mesh? reshapeOf;

    // Vertex changes bump the version; the distance from the shape is worked out again only after one.
    private int vertexVersion;
    private int measuredVersion = -1;
    private Mesh? measuredShape;
    private float distanceFromShape;

    public int vertexCount => vertexData.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            CopyInto(ref vertexData, value);
            vertexVersion++;
            RefreshDrawable();
        }
    }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the bottom-left of the texture.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set => CopyInto(ref uvData, value);
    }

    /// <summary>Vertex colours, one per vertex (multiplied with the pass tint); empty means white.</summary>
    public Color[] colors
    {
        get => (Color[])colorData.Clone();
        set => CopyInto(ref colorData, value);
    }

    /// <summary>Three vertex indices per triangle; every index must name an existing vertex.</summary>
    public int[] triangles
    {
        get => (int[])triangleData.Clone();
        set => SetTriangles((ReadOnlySpan<int>)(value ?? Array.Empty<int>()));
    }

    /// <summary>
    /// Copies the vertices in. A reshaped mesh also measures its distance from its shape here, so a caller reshaping
    /// on a worker thread (the outlines, beside the physics step) spares the drawing that work.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        CopyInto(ref vertexData, values);
        vertexVersion++;
        RefreshDrawable();
        if (reshapeOf != null)
        {
            DistanceFromShape();
        }
    }

    public void SetUVs(ReadOnlySpan<Vector2> values) => CopyInto(ref uvData, values);

    public void SetColors(ReadOnlySpan<Color> values) => CopyInto(ref colorData, values);

    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {values.Length} triangle indices is not a multiple of 3.");
        }
        int max = -1;
        foreach (int i in values)
        {
            if (i < 0 || i >= vertexData.Length)
            {
                throw new ArgumentException($"Mesh '{name}': triangle index {i} is outside its {vertexData.Length} vertices.");
            }
            if (i > max)
            {
                max = i;
            }
        }
        CopyInto(ref triangleData, values);
        maxIndex = max;
        RefreshDrawable();
    }

    /// <summary>Removes all vertices and triangles.</summary>
    public void Clear()
    {
        vertexData = Array.Empty<Vector3>();
        uvData = Array.Empty<Vector2>();
        colorData = Array.Empty<Color>();
        triangleData = Array.Empty<int>();
        maxIndex = -1;
        drawable = false;
        bounds = default;
        vertexVersion++;
    }

    /// <summary>Sets <see cref="bounds"/> to the box around all vertices (an empty box at the origin for no vertices).</summary>
    public void RecalculateBounds()
    {
        if (vertexData.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertexData[0];
        var max = min;
        foreach (var v in vertexData)
        {
            min = new Vector3(MathF.Min(min.x, v.x), MathF.Min(min.y, v.y), MathF.Min(min.z, v.z));
            max = new Vector3(MathF.Max(max.x, v.x), MathF.Max(max.y, v.y), MathF.Max(max.z, v.z));
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    internal ReadOnlySpan<Vector3> VertexSpan => vertexData;

    /// <summary>
    /// The cheapest mesh that draws this one's picture where a local unit covers <paramref name="pixelsPerUnit"/>
    /// pixels: the shape a reshaping too small to see came from, and the stand-in of whichever is drawn.
    /// </summary>
    internal Mesh CheapestAt(float pixelsPerUnit)
    {
        var drawn = this;
        if (reshapeOf is { } shape && DistanceFromShape() * pixelsPerUnit < UnseenMove)
        {
            drawn = shape;
        }
        return drawn.standIn ?? drawn;
    }

    /// <summary>A reshaping smaller than this on screen (pixels) is not drawn: the mesh it reshapes is.</summary>
    internal const float UnseenMove = 0.25f;

    /// <summary>
    /// How far (local units) the vertex that moved most lies from its place in <see cref="reshapeOf"/>; infinite
    /// without a shape or when the vertex counts differ. Kept until the vertices change; like every write to a mesh,
    /// one thread at a time.
    /// </summary>
    internal float DistanceFromShape()
    {
        var shape = reshapeOf;
        if (measuredVersion == vertexVersion && ReferenceEquals(measuredShape, shape))
        {
            return distanceFromShape;
        }
        float farthest = float.PositiveInfinity;
        if (shape != null && shape.vertexData.Length == vertexData.Length)
        {
            ReadOnlySpan<Vector3> mine = vertexData, theirs = shape.vertexData;
            float squared = 0f;
            for (int i = 0; i < mine.Length; i++)
            {
                float dx = mine[i].x - theirs[i].x, dy = mine[i].y - theirs[i].y;
                squared = MathF.Max(squared, dx * dx + dy * dy);
            }
            farthest = MathF.Sqrt(squared);
        }
        measuredVersion = vertexVersion;
        measuredShape = shape;
        distanceFromShape = farthest;
        return farthest;
    }

    /// <summary>Whether <see cref="DistanceFromShape"/> only reads: no shape, or measured since the last change.</summary>
    internal bool ShapeMeasured => reshapeOf is not { } shape || (measuredVersion == vertexVersion && ReferenceEquals(measuredShape, shape));

    /// <summary>Texture coordinates, or empty when they do not match the vertex count.</summary>
    internal ReadOnlySpan<Vector2> UvSpan => uvData.Length == vertexData.Length ? uvData : ReadOnlySpan<Vector2>.Empty;

    /// <summary>Vertex colours, or empty when they do not match the vertex count.</summary>
    internal ReadOnlySpan<Color> ColorSpan => colorData.Length == vertexData.Length ? colorData : ReadOnlySpan<Color>.Empty;

    internal ReadOnlySpan<int> TriangleSpan => triangleData;

    /// <summary>False when vertices were shrunk below what the triangles name; such a mesh is not drawn.</summary>
    internal bool IsDrawable => drawable;

    private void RefreshDrawable() => drawable = triangleData.Length > 0 && maxIndex < vertexData.Length;

    private static void CopyInto<T>(ref T[] storage, ReadOnlySpan<T> values)
    {
        if (storage.Length != values.Length)
        {
            storage = values.Length == 0 ? Array.Empty<T>() : new T[values.Length];
        }
        values.CopyTo(storage);
    }

    private static void CopyInto<T>(ref T[] storage, T[]? values) => CopyInto(ref storage, (ReadOnlySpan<T>)(values ?? Array.Empty<T>()));

    public override string ToString() => $"Mesh '{name}' ({vertexData.Length} vertices, {triangleData.Length / 3} triangles)";
}
