/*
 * Implements the drawing interface by appending one Call per request, in the order received, so a
 * test can inspect the list after a queue has run.
 */
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Remembers every draw so tests can check what the scene drawing asked for, without a GPU.</summary>
internal sealed class RecordingContext : DrawContext
{
    public readonly record struct Call(string Mesh, Texture2D? Texture, Color Tint, BlendMode Blend, Vector2 Origin, Vector4 UvScaleOffset);

    public readonly List<Call> Calls = new();

    public override void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Vector4 uvScaleOffset, Color tint, BlendMode blend)
        => Calls.Add(new Call(mesh.name, texture, tint, blend, transform.MultiplyPoint(Vector2.zero), uvScaleOffset));

    /// <summary>
    /// Triangles come without a transform or UV values, so zeros are recorded for those, and the
    /// first vertex stands for the tint, with white for an empty span.
    /// </summary>
    public override void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, BlendMode blend)
        => Calls.Add(new Call("triangles", texture, vertices.Length > 0 ? vertices[0].color : Color.white, blend, Vector2.zero, Vector4.zero));
}
