using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>The one place where engine vectors and poses cross into the physics library's own types and back.</summary>
internal static class PhysicsConvert
{
    public static AVector2 ToAether(Vector2 v) => new(v.x, v.y);

    public static AVector2 ToAether(Vector3 v) => new(v.x, v.y);

    public static Vector2 ToEngine(AVector2 v) => new(v.X, v.Y);

    /// <summary>Teleports the body to the object's world position (depth dropped) and rotation.</summary>
    public static void PlaceAt(Body body, SceneObject obj) => body.SetTransform(ToAether(obj.position), obj.rotation * Mathf.Deg2Rad);
}
