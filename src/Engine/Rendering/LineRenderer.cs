/*
 * Turns a list of points into a triangle strip mesh with two vertices per point, one on each side
 * of the line. Changing points only marks the mesh as dirty; TryGetDraw rebuilds it when it is
 * next asked for a draw, so many edits cost one build. Build walks the points, asks Offset for the
 * sideways shift at each joint and fills the mesh. Colours are baked into the vertices, which is
 * why the draw itself carries a white tint and no texture.
 */
namespace Engine;

/// <summary>
/// Draws a polyline of <see cref="positionCount"/> points as a strip of the given width, with mitred joints, optionally
/// closed into a loop. Points are world positions (<see cref="useWorldSpace"/>) or local to the object. Colour and
/// width run from the start values at the first point to the end values at the last.
/// </summary>
public sealed class LineRenderer : Renderer
{
    // A mitre longer than this many half-widths (a very sharp turn) is cut so spikes do not shoot off the line.
    private const float MaxMiter = 4f;

    /// <summary>
    /// May be longer than the line: only the first count entries are points, and the rest is spare
    /// room left after shrinking.
    /// </summary>
    private Vector3[] points = Array.Empty<Vector3>();
    private int count;
    private Mesh strip = new("LineStrip");
    private bool dirty = true;
    private Vector3[] stripVertices = Array.Empty<Vector3>();
    private Vector2[] stripUvs = Array.Empty<Vector2>();
    private Color[] stripColors = Array.Empty<Color>();
    private int[] stripTriangles = Array.Empty<int>();
    /// <summary>
    /// The values the strip was last built from. Width, colour and loop are plain public fields
    /// that cannot set dirty, so TryGetDraw finds changes by comparing against these.
    /// </summary>
    private float builtStartWidth, builtEndWidth;
    private Color builtStartColor, builtEndColor;
    private bool builtLoop;

    public bool useWorldSpace = true;

    public bool loop;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Color startColor = Color.white;

    public Color endColor = Color.white;

    /// <summary>Sets both widths.</summary>
    public float width
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    /// <summary>Sets both colours.</summary>
    public Color color
    {
        get => startColor;
        set => startColor = endColor = value;
    }

    /// <summary>
    /// Shrinking keeps the array. Growing sets each newly included slot to zero, so old points do
    /// not return: going from 5 points to 2 and then to 4 leaves points 2 and 3 at zero.
    /// </summary>
    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have a negative number of points.");
            }
            if (value > points.Length)
            {
                Array.Resize(ref points, value);
            }
            for (int i = count; i < value; i++)
            {
                points[i] = Vector3.zero;
            }
            count = value;
            dirty = true;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // Checked against count, not the array length, so spare slots cannot be reached; the
        // unsigned cast rejects negative indices too.
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a line with {count} points.");
        }
        points[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a line with {count} points.");
        }
        return points[index];
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Goes first because the setter enlarges the array that the copy then writes into.
        positionCount = positions.Length;
        positions.CopyTo(points);
        dirty = true;
    }

    /// <summary>
    /// Returns false for fewer than two points, as there is no segment to draw.
    /// </summary>
    internal override bool TryGetDraw(out Mesh mesh, out DrawTransform transform, out Texture2D? texture, out Color tint)
    {
        mesh = strip;
        texture = null;
        tint = Color.white;
        if (count < 2)
        {
            transform = default;
            return false;
        }
        if (dirty || builtLoop != loop || builtStartWidth != startWidth || builtEndWidth != endWidth
            || builtStartColor != startColor || builtEndColor != endColor)
        {
            Build();
        }
        if (useWorldSpace)
        {
            // The points are already in world units, so the map is identity and the object
            // contributes only its z, as sorting depth. Its position, rotation and scale do not
            // move the line.
            var z = gameObject.position.z;
            transform = new DrawTransform(1f, 0f, 0f, 1f, 0f, 0f, z);
        }
        else
        {
            transform = DrawTransform.Of(gameObject);
        }
        return true;
    }

    private void Build()
    {
        // Closing needs at least three points; with two, loop has no effect. A closed line repeats
        // its first point at the end, so 4 points give n = 5, hence 10 vertices and 24 indices.
        bool closed = loop && count > 2;
        int n = closed ? count + 1 : count;
        int vertexCount = n * 2;
        // The arrays go to the mesh whole, so their length must match exactly; they are reused
        // while the point count stays the same. The index count also follows from n, so one check
        // covers all four.
        if (stripVertices.Length != vertexCount)
        {
            stripVertices = new Vector3[vertexCount];
            stripUvs = new Vector2[vertexCount];
            stripColors = new Color[vertexCount];
            stripTriangles = new int[(n - 1) * 6];
        }
        for (int k = 0; k < n; k++)
        {
            int i = k % count;
            // Progress goes by point number, not distance: three points get 0, 0.5 and 1 however
            // far apart they are.
            float t = n > 1 ? (float)k / (n - 1) : 0f;
            float half = Mathf.Lerp(startWidth, endWidth, t) * 0.5f;
            Vector2 p = points[i];
            // An open end has no segment on one side and passes a zero direction. In a closed line
            // both copies of the first point see the last and the second point as neighbours, so
            // their joint directions agree.
            Vector2 dirIn = k > 0 || closed ? Direction(Previous(i, closed), p) : Vector2.zero;
            Vector2 dirOut = k < n - 1 || closed ? Direction(p, points[(i + 1) % count]) : Vector2.zero;
            Vector2 offset = Offset(dirIn, dirOut, half);
            var c = Color.Lerp(startColor, endColor, t);
            stripVertices[k * 2] = new Vector3(p.x + offset.x, p.y + offset.y, 0f);
            stripVertices[k * 2 + 1] = new Vector3(p.x - offset.x, p.y - offset.y, 0f);
            stripUvs[k * 2] = new Vector2(t, 1f);
            stripUvs[k * 2 + 1] = new Vector2(t, 0f);
            stripColors[k * 2] = c;
            stripColors[k * 2 + 1] = c;
            if (k < n - 1)
            {
                // Two triangles fill the quad between this point and the next. For k = 1, v is 2
                // and they are (2, 4, 3) and (3, 4, 5). The last point starts no quad.
                int q = k * 6, v = k * 2;
                stripTriangles[q] = v;
                stripTriangles[q + 1] = v + 2;
                stripTriangles[q + 2] = v + 1;
                stripTriangles[q + 3] = v + 1;
                stripTriangles[q + 4] = v + 2;
                stripTriangles[q + 5] = v + 3;
            }
        }
        strip.SetVertices(stripVertices);
        strip.SetUVs(stripUvs);
        strip.SetColors(stripColors);
        strip.SetTriangles(stripTriangles);
        strip.RecalculateBounds();
        dirty = false;
        builtLoop = loop;
        builtStartWidth = startWidth;
        builtEndWidth = endWidth;
        builtStartColor = startColor;
        builtEndColor = endColor;
    }

    private Vector2 Previous(int i, bool closed) => points[i > 0 ? i - 1 : closed ? count - 1 : 0];

    private static Vector2 Direction(Vector2 from, Vector2 to) => (to - from).normalized;

    // The left-hand offset of a joint: along the averaged normal, lengthened so both segments keep their width.
    private static Vector2 Offset(Vector2 dirIn, Vector2 dirOut, float half)
    {
        // A quarter turn counter-clockwise gives the left normal: direction (1, 0) becomes (0, 1).
        // A zero direction stays zero and drops out of the sum.
        var nIn = new Vector2(-dirIn.y, dirIn.x);
        var nOut = new Vector2(-dirOut.y, dirOut.x);
        var sum = nIn + nOut;
        var normal = sum.normalized;
        if (normal == Vector2.zero)
        {
            // An end point, a doubled point, or a full reversal: use whichever segment normal exists.
            normal = nOut != Vector2.zero ? nOut : nIn;
            return normal * half;
        }
        var reference = nOut != Vector2.zero ? nOut : nIn;
        // The cosine of half the turn angle. A right-angle turn gives about 0.707, so the offset
        // grows to about 1.41 half-widths; an end point gives 1 and stays at half. At 0.25 or
        // below the length is held at 4 half-widths, which also avoids dividing by a value near
        // zero.
        float cos = Vector2.Dot(normal, reference);
        float length = cos > 1f / MaxMiter ? half / cos : half * MaxMiter;
        return normal * length;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The clone needs its own points and mesh, or editing or rebuilding one line would change
        // the other. The emptied arrays make the next Build allocate new ones, and dirty makes
        // sure that build happens, since the new mesh has no geometry yet.
        points = (Vector3[])points.Clone();
        strip = new Mesh("LineStrip");
        stripVertices = Array.Empty<Vector3>();
        stripUvs = Array.Empty<Vector2>();
        stripColors = Array.Empty<Color>();
        stripTriangles = Array.Empty<int>();
        dirty = true;
    }
}
