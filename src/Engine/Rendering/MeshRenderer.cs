/*
 * Hands the render queue the mesh of the filter on the same object, with no texture and a white
 * tint, and reports nothing to draw when that mesh is missing or not drawable.
 */
namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal override bool TryGetDraw(out Mesh mesh, out DrawTransform transform, out Texture2D? texture, out Color color)
    {
        filter ??= gameObject.GetComponent<MeshFilter>();
        texture = null;
        color = Color.white;
        var m = filter?.mesh;
        if (m == null || !m.IsDrawable)
        {
            mesh = null!;
            transform = default;
            return false;
        }
        mesh = m;
        transform = DrawTransform.Of(gameObject);
        return true;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Makes the clone look up the filter on its own object.
        filter = null;
    }
}
