namespace Engine;

/// <summary>
/// What a material pass draws into. The window's implementation batches consecutive draws that share texture,
/// sampling and blend mode into one GPU call, so a pass list that keeps those equal across many renderers (one
/// texture atlas, say) draws thousands of them in a few calls. Draws appear in the order they are made.
/// </summary>
public abstract class DrawContext
{
    /// <summary>The camera being drawn for.</summary>
    public Camera? camera { get; protected set; }

    /// <summary>
    /// Draws <paramref name="mesh"/> through <paramref name="transform"/>. Each vertex's texture coordinate uv is
    /// mapped to uv × (st.x, st.y) + (st.z, st.w) (a sprite's sub-rectangle, see <see cref="Sprite.uvScaleOffset"/>),
    /// its colour is the mesh's vertex colour (white when it has none) × <paramref name="tint"/>. A null texture
    /// draws flat colour.
    /// </summary>
    public abstract void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Vector4 uvScaleOffset, Color tint, BlendMode blend);

    /// <summary>Draws triangles given directly in world coordinates (indices into <paramref name="vertices"/>).</summary>
    public abstract void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, BlendMode blend);

    public void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Color tint, BlendMode blend = BlendMode.Alpha)
        => DrawMesh(mesh, transform, texture, new Vector4(1f, 1f, 0f, 0f), tint, blend);
}
