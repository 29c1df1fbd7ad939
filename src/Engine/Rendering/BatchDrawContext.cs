using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Engine;

/// <summary>
/// The window's <see cref="DrawContext"/>: transforms vertices on the CPU into one shared buffer and issues a GPU
/// draw only when the texture, its sampling or the blend mode changes, or the buffer is full.
/// </summary>
internal sealed class BatchDrawContext : DrawContext, IDisposable
{
    // 16-bit indices; kept below 32768 so no index needs the sign bit.
    internal const int MaxVertices = 32767;
    /// <summary>
    /// Allows three indices per vertex, 98301 in all; a draw can therefore run out of indices
    /// before vertices when its triangles share many corners.
    /// </summary>
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxIndices];
    private int vertexCount;
    private int indexCount;
    private Texture2D batchTexture = Texture2D.whiteTexture;
    private BlendMode batchBlend;
    private SamplerState batchSampler = SamplerState.LinearClamp;
    private bool warnedTooLarge;
    private float pixelsPerUnit;

    /// <summary>
    /// World and view stay identity because vertices are already in world units when they enter the
    /// buffer; only the projection changes, in Begin.
    /// </summary>
    public BatchDrawContext(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Xna.Matrix.Identity,
            View = Xna.Matrix.Identity,
        };
    }

    /// <summary>GPU draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    private readonly Stopwatch driverClock = new();

    /// <summary>
    /// Time spent inside the device's draw calls since <see cref="Begin"/>: with a software renderer most of a frame's
    /// drawing cost is there, in proportion to the triangles sent.
    /// </summary>
    public TimeSpan DriverTime => driverClock.Elapsed;

    public void Begin(Camera cam)
    {
        driverClock.Reset();
        camera = cam;
        var view = cam.ViewBounds;
        effect.Projection = Xna.Matrix.CreateOrthographicOffCenter(view.min.x, view.max.x, view.min.y, view.max.y, -1f, 1f);
        float viewHeight = view.max.y - view.min.y;
        pixelsPerUnit = viewHeight > 0f ? device.Viewport.Height / viewHeight : 0f;
        device.RasterizerState = RasterizerState.CullNone;
        device.DepthStencilState = DepthStencilState.None;
        vertexCount = 0;
        indexCount = 0;
        DrawCalls = 0;
    }

    public void End()
    {
        Flush();
        camera = null;
    }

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
        if (!Reserve(positions.Length, tris.Length, texture, blend))
        {
            return;
        }
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var flat = ToXna(tint);
        int baseVertex = vertexCount;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float u = 0f, v = 0f;
            if (uvs.Length != 0)
            {
                u = uvs[i].x * uvScaleOffset.x + uvScaleOffset.z;
                v = uvs[i].y * uvScaleOffset.y + uvScaleOffset.w;
            }
            ref var target = ref vertices[vertexCount++];
            target.Position = new Xna.Vector3(transform.a * p.x + transform.c * p.y + transform.tx, transform.b * p.x + transform.d * p.y + transform.ty, 0f);
            // Engine textures are addressed bottom-up, GPU textures top-down.
            target.TextureCoordinate = new Xna.Vector2(u, 1f - v);
            target.Color = colors.Length != 0 ? ToXna(colors[i] * tint) : flat;
        }
        for (int i = 0; i < tris.Length; i++)
        {
            indices[indexCount++] = (short)(baseVertex + tris[i]);
        }
    }

    public override void DrawTriangles(ReadOnlySpan<DrawVertex> source, ReadOnlySpan<int> tris, Texture2D? texture, BlendMode blend)
    {
        // All indices are checked before anything is appended, so a throw leaves the pending batch
        // as it was. The unsigned comparison also catches negative indices, which turn into very
        // large numbers.
        foreach (int index in tris)
        {
            if ((uint)index >= (uint)source.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(tris), $"Triangle index {index} outside {source.Length} vertices.");
            }
        }
        if (tris.Length == 0 || !Reserve(source.Length, tris.Length, texture, blend))
        {
            return;
        }
        int baseVertex = vertexCount;
        for (int i = 0; i < source.Length; i++)
        {
            var s = source[i];
            ref var target = ref vertices[vertexCount++];
            target.Position = new Xna.Vector3(s.position.x, s.position.y, 0f);
            target.TextureCoordinate = new Xna.Vector2(s.uv.x, 1f - s.uv.y);
            target.Color = ToXna(s.color);
        }
        for (int i = 0; i < tris.Length; i++)
        {
            indices[indexCount++] = (short)(baseVertex + tris[i]);
        }
    }

    // Starts a new batch when the state changes or the buffers cannot take the draw; false when it can never fit.
    private bool Reserve(int vertexNeed, int indexNeed, Texture2D? texture, BlendMode blend)
    {
        if (vertexNeed > MaxVertices || indexNeed > MaxIndices)
        {
            if (!warnedTooLarge)
            {
                warnedTooLarge = true;
                Log.Error($"[Render] a draw of {vertexNeed} vertices exceeds the batch limit of {MaxVertices} and is skipped");
            }
            return false;
        }
        var tex = texture ?? Texture2D.whiteTexture;
        var sampler = SamplerFor(tex);
        // An empty batch just takes on the new state. Otherwise a full buffer also forces a flush:
        // 32000 pending vertices plus 1000 would make 33000, above 32767.
        if (vertexCount > 0 && (tex != batchTexture || blend != batchBlend || sampler != batchSampler
            || vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > MaxIndices))
        {
            Flush();
        }
        // This must follow the flush, which still needs the old state for the vertices already
        // collected.
        batchTexture = tex;
        batchBlend = blend;
        batchSampler = sampler;
        return true;
    }

    private void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        effect.Texture = batchTexture.GetNativeTexture(device);
        device.BlendState = batchBlend == BlendMode.Additive ? BlendState.Additive : BlendState.NonPremultiplied;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // BasicEffect's Apply binds its texture to sampler 0; the sampler state must be set afterwards.
            device.SamplerStates[0] = batchSampler;
            driverClock.Start();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
            driverClock.Stop();
        }
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>
    /// Returns the library's shared sampler objects, so equal settings give the same reference and
    /// Reserve can compare samplers directly. Filter modes other than Point count as linear, and
    /// wrap modes other than Repeat as clamp.
    /// </summary>
    private static SamplerState SamplerFor(Texture2D t)
        => t.filterMode == FilterMode.Point
            ? t.wrapMode == TextureWrapMode.Repeat ? SamplerState.PointWrap : SamplerState.PointClamp
            : t.wrapMode == TextureWrapMode.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp;

    private static Xna.Color ToXna(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Releases only the effect created here; the device came from the caller and is left alone.
    /// </summary>
    public void Dispose() => effect.Dispose();
}
