namespace Engine;

/// <summary>
/// A 2D affine map from a mesh's local frame to the world: x' = a·x + c·y + tx, y' = b·x + d·y + ty, plus the
/// depth the draw is sorted by. Material passes compose extra offsets, turns and scales onto a renderer's transform.
/// </summary>
public readonly struct DrawTransform
{
    public readonly float a, b, c, d, tx, ty, z;

    public DrawTransform(float a, float b, float c, float d, float tx, float ty, float z)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
        this.tx = tx;
        this.ty = ty;
        this.z = z;
    }

    public static DrawTransform identity => new(1f, 0f, 0f, 1f, 0f, 0f, 0f);

    /// <summary>Translation, rotation about z (degrees, counter-clockwise) and per-axis scale.</summary>
    public static DrawTransform TRS(Vector3 position, float rotationDegrees, Vector2 scale)
    {
        float r = rotationDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new DrawTransform(cos * scale.x, sin * scale.x, -sin * scale.y, cos * scale.y, position.x, position.y, position.z);
    }

    /// <summary>The world transform of a scene object.</summary>
    public static DrawTransform Of(SceneObject obj)
    {
        // The object's axis is the cosine and sine TRS would compute from its rotation, kept while the rotation is.
        float s = obj.scale;
        var axis = obj.right;
        var p = obj.position;
        return new DrawTransform(axis.x * s, axis.y * s, -axis.y * s, axis.x * s, p.x, p.y, p.z);
    }

    /// <summary>This map applied after <paramref name="local"/>: (this × local)(p) = this(local(p)). Depth is this one's plus local's.</summary>
    public DrawTransform Then(in DrawTransform local)
        => new(
            a * local.a + c * local.b,
            b * local.a + d * local.b,
            a * local.c + c * local.d,
            b * local.c + d * local.d,
            a * local.tx + c * local.ty + tx,
            b * local.tx + d * local.ty + ty,
            z + local.z);

    public Vector2 MultiplyPoint(Vector2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);

    /// <summary>The world box around a local box under this map.</summary>
    public Bounds TransformBounds(in Bounds local)
    {
        var center = MultiplyPoint(new Vector2(local.center.x, local.center.y));
        var e = local.extents;
        float ex = MathF.Abs(a) * e.x + MathF.Abs(c) * e.y;
        float ey = MathF.Abs(b) * e.x + MathF.Abs(d) * e.y;
        return new Bounds(new Vector3(center.x, center.y, z + local.center.z), new Vector3(ex * 2f, ey * 2f, local.size.z));
    }
}
