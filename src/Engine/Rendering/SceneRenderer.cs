using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Engine;

/// <summary>
/// Draws a scene through its main camera; the window host calls <see cref="Draw"/> once per frame before the user
/// interface. Clears to the camera's background colour, then draws every visible renderer in draw order with an
/// orthographic projection in world units (y up), no face culling, alpha or additive blending and point or linear
/// sampling per texture.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly GpuBatch batch;
    private readonly RenderQueue queue = new();

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new GpuBatch(device);
    }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int LastRendererCount { get; private set; }

    /// <summary>GPU draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Main-thread time of the last frame inside the device's draw calls.</summary>
    public double LastDriverMilliseconds => batch.DriverTime.TotalMilliseconds;

    /// <summary>
    /// Whether meshes are drawn through their cheaper equivalents (<see cref="Mesh.standIn"/>, <see cref="Mesh.reshapeOf"/>).
    /// Always on in play; the bench and the tests turn it off to compare the picture and the cost.
    /// </summary>
    public static bool shortcuts = true;

    /// <summary>Draws <paramref name="scene"/> as <paramref name="camera"/> (default: the scene's first enabled camera) sees it.</summary>
    public void Draw(Scene scene, Camera? camera = null)
    {
        // Screen conversions and the projection must agree with the surface actually drawn on.
        var pp = device.PresentationParameters;
        if (pp.BackBufferWidth > 0 && pp.BackBufferHeight > 0)
        {
            Screen.width = pp.BackBufferWidth;
            Screen.height = pp.BackBufferHeight;
        }
        camera ??= Camera.MainOf(scene);
        if (camera == null || !camera.isActiveAndEnabled)
        {
            device.Clear(Xna.Color.Black);
            LastRendererCount = 0;
            LastDrawCalls = 0;
            return;
        }
        // The helpers that collect and record the frame side by side wake while the screen is cleared.
        WorkerCrew.GetReady();
        var bg = camera.backgroundColor;
        device.Clear(new Xna.Color(bg.r, bg.g, bg.b, bg.a));
        queue.Collect(scene, camera);
        batch.Begin(camera);
        foreach (var recording in queue.Record(camera, batch.PixelsPerUnit))
        {
            batch.Submit(recording);
        }
        batch.End();
        LastRendererCount = queue.Count;
        LastDrawCalls = batch.DrawCalls;
    }

    public void Dispose() => batch.Dispose();
}
