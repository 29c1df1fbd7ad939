/*
 * Draws one crowded scene twice through the same RenderQueue, first with one worker and then with
 * eight, and demands equal results. The local function Frame sets the worker count, moves the
 * holders, collects, and records. Triangles then flattens the recordings into a plain list, so
 * that frames cut into different numbers of stretches can be compared. The worker count is static,
 * so it is remembered when the test instance is made and restored in Dispose, even after a failed
 * assertion.
 */
using Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Tests.Rendering;

/// <summary>
/// The window collects and records a crowd's draws in stretches on several threads: the order and, submitted in
/// order, the triangles and their states must be the very ones one thread makes for the whole frame.
/// </summary>
public sealed class SideBySideRecordingTests : IDisposable
{
    private readonly int workersBefore = WorkerCrew.Workers;

    public void Dispose() => WorkerCrew.Workers = workersBefore;

    /// <summary>
    /// A record struct compares by value, which lets Assert.Equal match two lists triangle by
    /// triangle, including texture, blend mode and sampler.
    /// </summary>
    private readonly record struct Triangle(Texture2D Texture, BlendMode Blend, object Sampler, VertexPositionColorTexture A, VertexPositionColorTexture B, VertexPositionColorTexture C);

    private static List<Triangle> Triangles(ReadOnlySpan<DrawRecording> recordings)
    {
        var list = new List<Triangle>();
        foreach (var recording in recordings)
        {
            var v = recording.Vertices;
            var idx = recording.Indices;
            foreach (var run in recording.Runs)
            {
                for (int i = run.firstIndex; i < run.firstIndex + run.indexCount; i += 3)
                {
                    // Indices count from the run's first vertex: with firstVertex 4, index 2 means
                    // vertex 6. Storing the vertices themselves removes these offsets, which
                    // depend on where a stretch or run begins.
                    list.Add(new Triangle(run.texture, run.blend, run.sampler,
                        v[run.firstVertex + idx[i]], v[run.firstVertex + idx[i + 1]], v[run.firstVertex + idx[i + 2]]));
                }
            }
        }
        return list;
    }

    [Fact]
    public void StretchesCollectedAndRecordedSideBySideMakeTheOneThreadFrame()
    {
        Scene.CreateActive();
        Screen.width = 1280;
        Screen.height = 720;
        var camera = new SceneObject("Main Camera") { LocalPosition = new Vector3(20f, 20f, -10f) }.AddComponent<Camera>();
        camera.orthographicSize = 12f;
        var square = new Mesh("square")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f), new Vector3(-0.5f, 0.5f), new Vector3(0.5f, 0.5f), new Vector3(0.5f, -0.5f) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        square.RecalculateBounds();
        // The cells alternate between the first two atlases, and the second layer uses the third
        // with Point filtering, so both texture and filtering change between draws.
        var atlases = new[] { new Texture2D(4, 4), new Texture2D(4, 4), new Texture2D(4, 4) { filterMode = FilterMode.Point } };
        // Two layers per renderer, the second turned and additive: runs change state inside every stretch.
        var layered = new Material("layered") { mainTexture = atlases[0] };
        layered.passes.Add((DrawContext c, Material m, in RenderArgs a) => m.DrawDefault(c, a));
        layered.passes.Add((DrawContext c, Material m, in RenderArgs a)
            => c.DrawMesh(a.mesh, a.transform.Then(DrawTransform.TRS(Vector3.zero, 30f, Vector2.one)), atlases[2], Color.red, BlendMode.Additive));
        var broken = new Material("broken");
        broken.passes.Add((DrawContext c, Material m, in RenderArgs a) => throw new InvalidOperationException("no look"));
        // Every third renderer hangs under a holder that is moved before each frame: its pose is still to be worked
        // out when the frame is collected.
        var holders = new List<SceneObject>();
        for (int i = 0; i < 1500; i++)
        {
            SceneObject? holder = null;
            if (i % 3 == 0)
            {
                holder = new SceneObject("holder" + i) { LocalRotation = i % 90 };
                holders.Add(holder);
            }
            // The divisions are in whole numbers: i = 85 gives x 12.5, y 11, z -2 and scale 0.3.
            // Cells without a holder stay within x 10 to 29.5 and y 10 to 28.5, inside a view 24
            // units high and about 42.7 wide, so those 1000 are sure to be collected.
            var obj = new SceneObject("cell" + i) { LocalPosition = new Vector3(10f + i % 40 * 0.5f, 10f + i / 40 * 0.5f, i % 7 - 3), LocalScale = 0.3f + i % 5 * 0.1f };
            obj.SetParent(holder);
            obj.AddComponent<MeshFilter>().mesh = square;
            var r = obj.AddComponent<MeshRenderer>();
            r.sortingOrder = i % 3;
            // Cell 700 has no holder and sits at (20, 18.5), in view, so its failing material is
            // certain to be reached.
            r.material = i == 700 ? broken : i % 4 == 0 ? null : layered;
            var block = new MaterialPropertyBlock();
            block.SetTexture("_MainTex", atlases[i % 2]);
            block.SetColor("_Color", new Color(i % 11 / 10f, 1f, i % 3 / 2f, 1f));
            r.SetPropertyBlock(block);
        }
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(15f, 15f), new Vector3(25f, 25f), new Vector3(15f, 25f) });
        var queue = new RenderQueue();
        (string[] order, List<Triangle> triangles, int stretches) Frame(int workers)
        {
            WorkerCrew.Workers = workers;
            // Each frame writes the same position, so both frames must show the same picture.
            foreach (var holder in holders)
            {
                holder.LocalPosition = new Vector3(0.1f, 0.2f, 0f);
            }
            queue.Collect(Scene.Active, camera);
            // Names and triangles are copied into collections of their own, because the next call
            // reuses the queue.
            var order = Enumerable.Range(0, queue.Count).Select(i => queue[i].name).ToArray();
            var recorded = queue.Record(camera, 30f);
            return (order, Triangles(recorded), recorded.Length);
        }

        (string[] order, List<Triangle> triangles, int stretches) alone;
        using (var log = Log.Capture())
        {
            alone = Frame(1);
            Assert.Single(log.Texts, t => t.StartsWith("[Render] Material 'broken' failed drawing 'cell700'", StringComparison.Ordinal));
        }
        Assert.True(alone.order.Length > 1000);
        Assert.Equal(1, alone.stretches);

        var together = Frame(8);
        // With a single stretch the comparisons below would prove nothing about joining several.
        Assert.True(together.stretches > 1);
        Assert.Equal(alone.order, together.order);
        Assert.Equal(alone.triangles, together.triangles);
        // Most renderers drew two layers.
        Assert.True(alone.triangles.Count > 3 * alone.order.Length);
    }
}
