/*
 * Turns a sprite into a four-vertex mesh that the render queue draws like any other. TryGetDraw
 * rebuilds this quad only when the sprite reference or a flip differs from what Build last
 * recorded. Transform and tint are read on every call, so moving or recolouring needs no rebuild.
 */
namespace Engine;

/// <summary>Draws a <see cref="Sprite"/> as a quad around the object's position (on the sprite's pivot), tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly int[] QuadTriangles = { 0, 1, 2, 0, 2, 3 };

    private Mesh quad = new("SpriteQuad");
    private Sprite? builtFor;
    private bool builtFlipX;
    private bool builtFlipY;

    public Sprite? sprite;

    public Color color = Color.white;

    public bool flipX;

    public bool flipY;

    internal override bool TryGetDraw(out Mesh mesh, out DrawTransform transform, out Texture2D? texture, out Color tint)
    {
        mesh = quad;
        tint = color;
        var s = sprite;
        if (s == null)
        {
            texture = null;
            transform = default;
            return false;
        }
        if (s != builtFor || flipX != builtFlipX || flipY != builtFlipY)
        {
            Build(s);
        }
        texture = s.texture;
        transform = DrawTransform.Of(gameObject);
        return true;
    }

    // The quad's coordinates are already in the texture's space, so the default material needs no sub-rectangle.
    private void Build(Sprite s)
    {
        var b = s.bounds;
        float x0 = b.min.x, x1 = b.max.x, y0 = b.min.y, y1 = b.max.y;
        // Mirrors about the pivot at local x 0: a span of -0.5 to 1.5 becomes -1.5 to 0.5.
        // Negating and swapping keeps the left edge in x0, so the picture itself is mirrored by
        // swapping u below.
        if (flipX)
        {
            (x0, x1) = (-x1, -x0);
        }
        if (flipY)
        {
            (y0, y1) = (-y1, -y0);
        }
        var st = s.uvScaleOffset;
        float u0 = st.z, u1 = st.z + st.x, v0 = st.w, v1 = st.w + st.y;
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (flipY)
        {
            (v0, v1) = (v1, v0);
        }
        Span<Vector3> v = stackalloc Vector3[] { new(x0, y0, 0f), new(x0, y1, 0f), new(x1, y1, 0f), new(x1, y0, 0f) };
        Span<Vector2> uv = stackalloc Vector2[] { new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0) };
        // Vertices go first because SetTriangles checks its indices against the current vertex
        // count.
        quad.SetVertices(v);
        quad.SetUVs(uv);
        quad.SetTriangles(QuadTriangles);
        quad.RecalculateBounds();
        builtFor = s;
        builtFlipX = flipX;
        builtFlipY = flipY;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // With a shared mesh, original and clone would overwrite each other's quad. Clearing
        // builtFor makes the next draw fill this empty one.
        quad = new Mesh("SpriteQuad");
        builtFor = null;
    }
}
