namespace Engine;

/// <summary>A material pass: draws one renderer (any number of mesh draws) from the renderer's property values.</summary>
public delegate void MaterialPass(DrawContext context, Material material, in RenderArgs args);

/// <summary>
/// How renderers look. With no <see cref="passes"/> a material draws the renderer's mesh once: texture
/// "_MainTex" of the renderer's properties, else the renderer's own picture, else <see cref="mainTexture"/>;
/// sub-rectangle "_Offset" (scale x, y, offset x, y) else <see cref="mainTextureScaleOffset"/>; tint
/// <see cref="color"/> × the renderer's own colour × "_Color"; blend <see cref="blendMode"/>. A game look that needs
/// several layers adds passes (or overrides <see cref="Draw"/>); each pass may call <see cref="DrawDefault"/>.
/// One material is shared by every renderer using it; per-renderer values belong in property blocks.
/// </summary>
public class Material
{
    public static readonly int MainTexId = MaterialPropertyBlock.PropertyToID("_MainTex");
    public static readonly int ColorId = MaterialPropertyBlock.PropertyToID("_Color");
    public static readonly int OffsetId = MaterialPropertyBlock.PropertyToID("_Offset");

    private static Material? defaultMaterial;

    public Material(string name = "Material")
    {
        this.name = name;
    }

    public string name;

    public Texture2D? mainTexture;

    public Color color = Color.white;

    /// <summary>Scale (x, y) and offset (z, w) of the texture coordinates of the default pass.</summary>
    public Vector4 mainTextureScaleOffset = new(1f, 1f, 0f, 0f);

    public BlendMode blendMode = BlendMode.Alpha;

    /// <summary>Drawn in order instead of the default pass when not empty.</summary>
    public readonly List<MaterialPass> passes = new();

    /// <summary>The material of renderers that have none.</summary>
    public static Material Default => defaultMaterial ??= new Material("Default");

    /// <summary>Draws one renderer; called by the scene drawing for every visible renderer.</summary>
    public virtual void Draw(DrawContext context, in RenderArgs args)
    {
        if (passes.Count == 0)
        {
            DrawDefault(context, args);
            return;
        }
        for (int i = 0; i < passes.Count; i++)
        {
            passes[i](context, this, args);
        }
    }

    /// <summary>The one-pass look described on the class.</summary>
    public void DrawDefault(DrawContext context, in RenderArgs args)
    {
        var props = args.properties;
        var texture = props.GetTexture(MainTexId) ?? args.texture ?? mainTexture;
        var st = props.TryGetVector(OffsetId, out var offset) ? offset : mainTextureScaleOffset;
        var tint = color * args.color;
        if (props.TryGetColor(ColorId, out var c))
        {
            tint *= c;
        }
        context.DrawMesh(args.mesh, args.transform, texture, st, tint, blendMode);
    }

    public override string ToString() => $"Material '{name}'";
}
