using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>The one place where engine vectors cross into the physics library's own vector type and back.</summary>
internal static class PhysicsConvert
{
    public static AVector2 ToAether(Vector2 v) => new(v.x, v.y);

    public static AVector2 ToAether(Vector3 v) => new(v.x, v.y);

    public static Vector2 ToEngine(AVector2 v) => new(v.X, v.Y);
}
