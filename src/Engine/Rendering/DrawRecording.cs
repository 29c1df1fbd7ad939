using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Engine;

/// <summary>
/// A stretch of the frame's draws turned into the device's vertices on the CPU, in the order they were made, as runs
/// that share texture, sampling and blend mode. The window records the frame in consecutive stretches on several
/// threads (each into its own recording, touching nothing shared) and hands them to <see cref="GpuBatch"/> in order,
/// which joins equal runs into one device call: the picture is the one a single thread drawing in order would make.
/// Its buffers are kept between frames.
/// </summary>
internal sealed class DrawRecording : DrawContext
{
    // 16-bit indices; kept below 32768 so no index needs the sign bit.
    internal const int MaxVertices = 32767;
    internal const int MaxIndices = MaxVertices * 3;

    /// <summary>Draws of one texture, sampling and blend mode; indices count from the run's first vertex.</summary>
    internal struct Run
    {
        public Texture2D texture;
        public SamplerState sampler;
        public BlendMode blend;
        public int firstVertex;
        public int vertexCount;
        public int firstIndex;
        public int indexCount;
    }

    /// <summary>A material's draw that threw, kept for the drawing thread to log.</summary>
    internal readonly record struct Failure(Material material, string rendererName, Exception error);

    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[1024];
    private short[] indices = new short[1536];
    private Run[] runs = new Run[4];
    private int vertexCount;
    private int indexCount;
    private int runCount;
    private float pixelsPerUnit;
    private List<Failure>? failures;

    internal ReadOnlySpan<VertexPositionColorTexture> Vertices => vertices.AsSpan(0, vertexCount);

    internal ReadOnlySpan<short> Indices => indices.AsSpan(0, indexCount);

    internal ReadOnlySpan<Run> Runs => runs.AsSpan(0, runCount);

    /// <summary>Whether a draw was skipped because it has more vertices or indices than one device call takes.</summary>
    internal bool skippedTooLarge;

    internal IReadOnlyList<Failure> Failures => (IReadOnlyList<Failure>?)failures ?? Array.Empty<Failure>();

    /// <summary>Empties the recording for a new stretch seen by <paramref name="cam"/> at <paramref name="pixels"/> screen pixels per world unit.</summary>
    internal void Begin(Camera cam, float pixels)
    {
        camera = cam;
        pixelsPerUnit = pixels;
        vertexCount = 0;
        indexCount = 0;
        runCount = 0;
        skippedTooLarge = false;
        failures?.Clear();
    }

    internal void Fail(Material material, string rendererName, Exception error) => (failures ??= new()).Add(new Failure(material, rendererName, error));

    public override void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Vector4 uvScaleOffset, Color tint, BlendMode blend)
    {
        if (SceneRenderer.shortcuts)
        {
            // The longer of the two axes: how many world units a local unit can cover.
            float stretch = MathF.Sqrt(MathF.Max(transform.a * transform.a + transform.b * transform.b, transform.c * transform.c + transform.d * transform.d));
            mesh = mesh.CheapestAt(stretch * pixelsPerUnit);
        }
        if (!mesh.IsDrawable)
        {
            return;
        }
        var positions = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        if (!Reserve(positions.Length, tris.Length, texture, blend, out int local))
        {
            return;
        }
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var flat = ToXna(tint);
        var target = vertices.AsSpan(vertexCount, positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float u = 0f, v = 0f;
            if (uvs.Length != 0)
            {
                u = uvs[i].x * uvScaleOffset.x + uvScaleOffset.z;
                v = uvs[i].y * uvScaleOffset.y + uvScaleOffset.w;
            }
            ref var t = ref target[i];
            t.Position = new Xna.Vector3(transform.a * p.x + transform.c * p.y + transform.tx, transform.b * p.x + transform.d * p.y + transform.ty, 0f);
            // Engine textures are addressed bottom-up, GPU textures top-down.
            t.TextureCoordinate = new Xna.Vector2(u, 1f - v);
            t.Color = colors.Length != 0 ? ToXna(colors[i] * tint) : flat;
        }
        AddIndices(positions.Length, tris, local);
    }

    public override void DrawTriangles(ReadOnlySpan<DrawVertex> source, ReadOnlySpan<int> tris, Texture2D? texture, BlendMode blend)
    {
        foreach (int index in tris)
        {
            if ((uint)index >= (uint)source.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(tris), $"Triangle index {index} outside {source.Length} vertices.");
            }
        }
        if (tris.Length == 0 || !Reserve(source.Length, tris.Length, texture, blend, out int local))
        {
            return;
        }
        var target = vertices.AsSpan(vertexCount, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            var s = source[i];
            ref var t = ref target[i];
            t.Position = new Xna.Vector3(s.position.x, s.position.y, 0f);
            t.TextureCoordinate = new Xna.Vector2(s.uv.x, 1f - s.uv.y);
            t.Color = ToXna(s.color);
        }
        AddIndices(source.Length, tris, local);
    }

    private void AddIndices(int vertexNeed, ReadOnlySpan<int> tris, int local)
    {
        var target = indices.AsSpan(indexCount, tris.Length);
        for (int i = 0; i < tris.Length; i++)
        {
            target[i] = (short)(local + tris[i]);
        }
        vertexCount += vertexNeed;
        indexCount += tris.Length;
        ref var run = ref runs[runCount - 1];
        run.vertexCount += vertexNeed;
        run.indexCount += tris.Length;
    }

    /// <summary>
    /// Makes room for a draw in a run of its state (a new run when the state changes or the run could not go to the
    /// device in one call) and gives the index of its first vertex within the run; false when it can never fit.
    /// </summary>
    private bool Reserve(int vertexNeed, int indexNeed, Texture2D? texture, BlendMode blend, out int local)
    {
        local = 0;
        if (vertexNeed > MaxVertices || indexNeed > MaxIndices)
        {
            skippedTooLarge = true;
            return false;
        }
        var tex = texture ?? Texture2D.whiteTexture;
        var sampler = SamplerFor(tex);
        if (runCount == 0 || !Fits(runs[runCount - 1], tex, sampler, blend, vertexNeed, indexNeed))
        {
            if (runCount == runs.Length)
            {
                Array.Resize(ref runs, runCount * 2);
            }
            runs[runCount++] = new Run { texture = tex, sampler = sampler, blend = blend, firstVertex = vertexCount, firstIndex = indexCount };
        }
        if (vertexCount + vertexNeed > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vertexNeed));
        }
        if (indexCount + indexNeed > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + indexNeed));
        }
        local = vertexCount - runs[runCount - 1].firstVertex;
        return true;
    }

    /// <summary>Whether a draw of this state and size may join <paramref name="run"/> and still go to the device in one call.</summary>
    internal static bool Fits(in Run run, Texture2D texture, SamplerState sampler, BlendMode blend, int vertexNeed, int indexNeed)
        => run.texture == texture && run.sampler == sampler && run.blend == blend
            && run.vertexCount + vertexNeed <= MaxVertices && run.indexCount + indexNeed <= MaxIndices;

    private static SamplerState SamplerFor(Texture2D t)
        => t.filterMode == FilterMode.Point
            ? t.wrapMode == TextureWrapMode.Repeat ? SamplerState.PointWrap : SamplerState.PointClamp
            : t.wrapMode == TextureWrapMode.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp;

    private static Xna.Color ToXna(Color c) => new(c.r, c.g, c.b, c.a);
}
