namespace Engine;

/// <summary>One vertex handed to a <see cref="DrawContext"/>: world position, texture coordinate (y up) and colour.</summary>
public struct DrawVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
