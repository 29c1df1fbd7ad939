namespace Engine;

/// <summary>What a material gets to draw one renderer with.</summary>
public readonly struct RenderArgs
{
    public RenderArgs(Renderer renderer, Mesh mesh, in DrawTransform transform, MaterialPropertyBlock properties, Texture2D? texture, Color color)
    {
        this.renderer = renderer;
        this.mesh = mesh;
        this.transform = transform;
        this.properties = properties;
        this.texture = texture;
        this.color = color;
    }

    public readonly Renderer renderer;

    /// <summary>The geometry in the renderer's local frame.</summary>
    public readonly Mesh mesh;

    /// <summary>The renderer's local-to-world map.</summary>
    public readonly DrawTransform transform;

    /// <summary>The renderer's own property values (empty when none were set).</summary>
    public readonly MaterialPropertyBlock properties;

    /// <summary>The renderer's own picture (a sprite's texture), or null.</summary>
    public readonly Texture2D? texture;

    /// <summary>The renderer's own tint (a sprite's or line's colour; white for meshes).</summary>
    public readonly Color color;
}
