namespace Engine;

/// <summary>
/// A rectangle of a texture shown as a picture: <see cref="rect"/> in texture pixels (bottom-left origin), a pivot
/// and the number of texture pixels per world unit.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name = "";

    public Texture2D texture { get; }

    /// <summary>The picture's rectangle inside <see cref="texture"/>, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner; the object's position sits on it.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>
    /// A sprite of <paramref name="rect"/> in <paramref name="texture"/>; <paramref name="normalizedPivot"/> is in
    /// 0..1 of the rectangle ((0.5, 0.5) is its centre).
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }
        return new Sprite(texture, rect, new Vector2(normalizedPivot.x * rect.width, normalizedPivot.y * rect.height), pixelsPerUnit);
    }

    /// <summary>A centred sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The picture's extent in world units around the pivot (before the object's transform).</summary>
    public Bounds bounds
    {
        get
        {
            float w = rect.width / pixelsPerUnit, h = rect.height / pixelsPerUnit;
            float cx = (rect.width * 0.5f - pivot.x) / pixelsPerUnit, cy = (rect.height * 0.5f - pivot.y) / pixelsPerUnit;
            return new Bounds(new Vector3(cx, cy, 0f), new Vector3(w, h, 0f));
        }
    }

    /// <summary>The rectangle as scale and offset in texture coordinates: (w ÷ W, h ÷ H, x ÷ W, y ÷ H).</summary>
    public Vector4 uvScaleOffset
        => new(rect.width / texture.width, rect.height / texture.height, rect.x / texture.width, rect.y / texture.height);

    public override string ToString() => $"Sprite '{name}' {rect} of {texture}";
}
