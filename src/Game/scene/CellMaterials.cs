using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The looks the cell body's material values drive. The body: its picture tinted by "_CellColor" over an armour
/// sheen of "_ArmoColor" (strength in alpha) that shows as a rim around it, and while "_Use2" is 1 the organelle picture ("_Tex2", "_Offset2") slowly
/// turning and breathing at a pace set per body by "_PlayAnim2" and "_Rand". The cilium layer reads "_MainTex",
/// "_Offset" and "_Color", which the plain material already does. Every layer is drawn from the scene atlas with one
/// blend mode, so crowds batch. Every picture these layers draw is clear outside the disc, so an undeformed body's
/// layers are drawn as the square around the disc (two triangles for its thirty); a reshaped outline keeps its own.
/// </summary>
public static class CellMaterials
{
    static CellMaterials()
    {
        CellOutline.CircleMesh.standIn = BuildDiscSquare();
    }

    private static readonly int MainTexId = MaterialPropertyBlock.PropertyToID("_MainTex");
    private static readonly int OffsetId = MaterialPropertyBlock.PropertyToID("_Offset");
    private static readonly int CellColorId = MaterialPropertyBlock.PropertyToID("_CellColor");
    private static readonly int ArmoColorId = MaterialPropertyBlock.PropertyToID("_ArmoColor");
    private static readonly int RandId = MaterialPropertyBlock.PropertyToID("_Rand");
    private static readonly int Use2Id = MaterialPropertyBlock.PropertyToID("_Use2");
    private static readonly int Tex2Id = MaterialPropertyBlock.PropertyToID("_Tex2");
    private static readonly int Offset2Id = MaterialPropertyBlock.PropertyToID("_Offset2");
    private static readonly int PlayAnim2Id = MaterialPropertyBlock.PropertyToID("_PlayAnim2");

    /// <summary>The armour sheen's size over the body's: a rim showing beyond the membrane.</summary>
    private const float ArmourHalo = 1.14f;

    private static Material? body;
    private static Material? cilium;

    public static Material Body
    {
        get
        {
            if (body == null)
            {
                var material = new Material("CellBody");
                material.passes.Add(DrawBody);
                body = material;
            }
            return body;
        }
    }

    public static Material Cilium => cilium ??= new Material("CellCilium");

    /// <summary>The square the unit disc fits in, with the disc's texture mapping (texture coordinate = position + 0.5).</summary>
    private static Mesh BuildDiscSquare()
    {
        var square = new Mesh("BaseCircleSquare");
        float r = CellOutline.BaseRange;
        square.SetVertices(new[] { new Vector3(-r, -r, 0f), new Vector3(r, -r, 0f), new Vector3(r, r, 0f), new Vector3(-r, r, 0f) });
        square.SetUVs(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) });
        square.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        square.RecalculateBounds();
        return square;
    }

    private static void DrawBody(DrawContext context, Material material, in RenderArgs args)
    {
        MaterialPropertyBlock props = args.properties;
        Texture2D? texture = props.GetTexture(MainTexId) ?? material.mainTexture;
        Vector4 st = props.TryGetVector(OffsetId, out Vector4 offset) ? offset : material.mainTextureScaleOffset;
        Color tint = props.TryGetColor(CellColorId, out Color cellColor) ? cellColor : Color.white;
        if (props.TryGetColor(ArmoColorId, out Color armour) && armour.a > 0f)
        {
            // Armour is a sheen around the body, under it: over the body it would change the species' colour.
            DrawTransform halo = args.transform.Then(DrawTransform.TRS(Vector3.zero, 0f, new Vector2(ArmourHalo, ArmourHalo)));
            context.DrawMesh(args.mesh, halo, texture, st, new Color(armour.r, armour.g, armour.b, armour.a * 0.8f), material.blendMode);
        }
        context.DrawMesh(args.mesh, args.transform, texture, st, tint, material.blendMode);

        if (props.GetFloat(Use2Id) > 0.5f)
        {
            Vector4 anim = props.GetVector(PlayAnim2Id);
            float rand = props.TryGetFloat(RandId, out float r) ? r : 0.25f;
            float t = Time.time;
            float turn = anim.x * 15f * t + anim.z * 360f;
            float breathe = 1f + 0.04f * MathF.Sin(t * (1.5f + anim.y) + anim.w * 6.2832f);
            float scale = 2.6f * rand * breathe;
            DrawTransform inner = args.transform.Then(DrawTransform.TRS(Vector3.zero, turn, new Vector2(scale, scale)));
            Vector4 st2 = props.TryGetVector(Offset2Id, out Vector4 offset2) ? offset2 : new Vector4(1f, 1f, 0f, 0f);
            context.DrawMesh(args.mesh, inner, props.GetTexture(Tex2Id) ?? texture, st2, Color.white, material.blendMode);
        }
    }
}
