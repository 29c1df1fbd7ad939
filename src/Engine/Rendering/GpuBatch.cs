using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Engine;

/// <summary>
/// Sends the frame's recorded draws to the device: runs of consecutive recordings that share texture, sampling and
/// blend mode go out as one device call, one shared buffer at a time, so a frame recorded in several stretches costs
/// the calls one stretch would.
/// </summary>
internal sealed class GpuBatch : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[DrawRecording.MaxVertices];
    private readonly short[] indices = new short[DrawRecording.MaxIndices];
    private readonly Stopwatch driverClock = new();
    private DrawRecording.Run batch;
    private bool warnedTooLarge;

    public GpuBatch(GraphicsDevice device)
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

    /// <summary>
    /// Time spent inside the device's draw calls since <see cref="Begin"/>: with a software renderer most of a frame's
    /// drawing cost is there, in proportion to the triangles sent.
    /// </summary>
    public TimeSpan DriverTime => driverClock.Elapsed;

    /// <summary>Screen pixels per world unit of the camera of the frame begun last (the recordings' shortcuts need it).</summary>
    public float PixelsPerUnit { get; private set; }

    public void Begin(Camera cam)
    {
        driverClock.Reset();
        var view = cam.ViewBounds;
        effect.Projection = Xna.Matrix.CreateOrthographicOffCenter(view.min.x, view.max.x, view.min.y, view.max.y, -1f, 1f);
        float viewHeight = view.max.y - view.min.y;
        PixelsPerUnit = viewHeight > 0f ? device.Viewport.Height / viewHeight : 0f;
        device.RasterizerState = RasterizerState.CullNone;
        device.DepthStencilState = DepthStencilState.None;
        batch = default;
        DrawCalls = 0;
    }

    /// <summary>Adds a recording's runs after everything submitted so far.</summary>
    public void Submit(DrawRecording recording)
    {
        if (recording.skippedTooLarge && !warnedTooLarge)
        {
            warnedTooLarge = true;
            Log.Error($"[Render] a draw of more than {DrawRecording.MaxVertices} vertices or {DrawRecording.MaxIndices} indices exceeds the batch limit and is skipped");
        }
        var from = recording.Vertices;
        var fromIndices = recording.Indices;
        foreach (ref readonly var run in recording.Runs)
        {
            if (batch.vertexCount > 0 && !DrawRecording.Fits(batch, run.texture, run.sampler, run.blend, run.vertexCount, run.indexCount))
            {
                Flush();
            }
            if (batch.vertexCount == 0)
            {
                batch.texture = run.texture;
                batch.sampler = run.sampler;
                batch.blend = run.blend;
            }
            int baseVertex = batch.vertexCount;
            from.Slice(run.firstVertex, run.vertexCount).CopyTo(vertices.AsSpan(baseVertex));
            var source = fromIndices.Slice(run.firstIndex, run.indexCount);
            var target = indices.AsSpan(batch.indexCount, run.indexCount);
            for (int i = 0; i < source.Length; i++)
            {
                target[i] = (short)(source[i] + baseVertex);
            }
            batch.vertexCount += run.vertexCount;
            batch.indexCount += run.indexCount;
        }
    }

    public void End() => Flush();

    private void Flush()
    {
        if (batch.indexCount == 0)
        {
            batch.vertexCount = 0;
            return;
        }
        effect.Texture = batch.texture.GetNativeTexture(device);
        device.BlendState = batch.blend == BlendMode.Additive ? BlendState.Additive : BlendState.NonPremultiplied;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // BasicEffect's Apply binds its texture to sampler 0; the sampler state must be set afterwards.
            device.SamplerStates[0] = batch.sampler;
            driverClock.Start();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, batch.vertexCount, indices, 0, batch.indexCount / 3);
            driverClock.Stop();
        }
        DrawCalls++;
        batch.vertexCount = 0;
        batch.indexCount = 0;
    }

    public void Dispose() => effect.Dispose();
}
