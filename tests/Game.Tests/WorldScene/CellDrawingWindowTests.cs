using System.Collections;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.WorldScene;

/// <summary>
/// The drawing's shortcuts (a body's disc drawn as the square around it, a reshaping too small to see drawn as the
/// disc) must leave the picture as it was: a crowd pressed together, world time stopped, drawn with and without them
/// close up and from afar. Screenshots: TestResults/screenshots/shortcuts-*.png.
/// </summary>
public sealed class CellDrawingWindowTests() : WindowSession("shortcuts")
{
    [WindowFact]
    public void TheShortcutsCutTheTrianglesAndLeaveThePicture() => PlaySession(Session);

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var bus = GameApp.Instance.MessageManager;
        var camera = Camera.main!;
        yield return StartNewWorld(h, root);
        float side = GameApp.Instance.CellManager.WorldInfo.size.x;
        // A dozen cells dropped on top of each other press their outlines flat, by far more than a pixel close up;
        // three more far apart keep their round outlines.
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector2(side * 0.3f + (i % 4) * 0.4f, side * 0.3f + (i / 4) * 0.4f);
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(at, SystemDNA.Keys[i % SystemDNA.Keys.Length]));
        }
        for (int i = 0; i < 3; i++)
        {
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(side * (0.2f + 0.3f * i), side * 0.75f), SystemDNA.Keys[i]));
        }
        yield return 20;
        bus.PostEvent(MsgEvent.StopTime, null);
        // Nothing moves from here on, not even the organelles' turning: each pair of pictures shows one moment.
        h.FixedFrameTime = 0f;
        var views = new[] { (name: "close", at: new Vector2(side * 0.2f, side * 0.75f), size: side * 0.12f), (name: "far", at: new Vector2(side * 0.5f, side * 0.5f), size: side * 0.6f) };
        foreach (var (name, at, size) in views)
        {
            camera.gameObject.position = new Vector3(at.x, at.y, camera.gameObject.position.z);
            camera.orthographicSize = size;
            Texture2D? plain = null, drawn = null;
            long plainTriangles = 0, drawnTriangles = 0;
            try
            {
                SceneRenderer.shortcuts = false;
                yield return 2;
                h.RequestScreenshot(ScreenshotFile($"shortcuts-{name}-plain.png"), t => plain = t);
                yield return null;
                plainTriangles = h.lastDrawStats.primitives;
                SceneRenderer.shortcuts = true;
                yield return 2;
                h.RequestScreenshot(ScreenshotFile($"shortcuts-{name}-drawn.png"), t => drawn = t);
                yield return null;
                drawnTriangles = h.lastDrawStats.primitives;
            }
            finally
            {
                SceneRenderer.shortcuts = true;
            }
            Assert.True(drawnTriangles < plainTriangles, $"{name} view: {drawnTriangles} triangles with the shortcuts, {plainTriangles} without");
            var (differ, far) = Difference(plain!, drawn!);
            // The square shows the picture's own soft rim where the fan of thirty cut it: a thin ring of faint
            // differences around each body. A wrong texture mapping or a lost flattening changes whole areas.
            Assert.True(far < plain!.width * plain.height / 500, $"{name} view: {far} pixels differ by more than 32 of 255 ({differ} at all)");
        }
        done();
    }

    private static (int differ, int far) Difference(Texture2D a, Texture2D b)
    {
        Color32[] pa = a.GetPixels32(), pb = b.GetPixels32();
        int differ = 0, far = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            int d = Math.Max(Math.Abs(pa[i].r - pb[i].r), Math.Max(Math.Abs(pa[i].g - pb[i].g), Math.Abs(pa[i].b - pb[i].b)));
            differ += d > 0 ? 1 : 0;
            far += d > 32 ? 1 : 0;
        }
        return (differ, far);
    }
}
