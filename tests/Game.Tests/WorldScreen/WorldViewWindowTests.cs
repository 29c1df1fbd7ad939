/*
 * Runs the whole game host in a window and judges the result by the pixels of a screenshot. The
 * onStart callback builds the camera and the scene driver, while the local Script opens the world,
 * fills it, asks for the picture and then switches to a second world. They share the view, the
 * file name and the upload flags as captured variables, and the checks on these come after
 * host.Run returns. The constructor resets the static state and points saved data at a temporary
 * folder, which Dispose removes.
 */
using System.Collections;
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;

namespace Game.Tests.WorldScreen;

/// <summary>A small world with cells of every built-in species and some food, in a real window.</summary>
public sealed class WorldViewWindowTests : IDisposable
{
    private static readonly Color CameraBack = new(0.05f, 0.06f, 0.08f, 1f);

    /// <summary>
    /// The Guid gives each test instance its own folder, so parallel or repeated runs do not meet
    /// in it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-worldview-window-" + Guid.NewGuid().ToString("N"));

    public WorldViewWindowTests()
    {
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        PhysicsLayers.ResetToDefaults();
    }

    public void Dispose()
    {
        // The log is closed before the folder is deleted, since Windows refuses to delete a folder
        // that holds an open file.
        Log.CloseFile();
        PhysicsLayers.ResetToDefaults();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void ARunningWorldOfSide10ShowsTheDishItsGridTheCellsAndTheFood()
    {
        string file = WindowKit.ScreenshotFile("world-view-10.png");
        WorldView? view = null;
        Camera? camera = null;
        // Filled while the script runs and checked afterwards. A script that stops early leaves a
        // key out, and the lookup then throws.
        var uploads = new Dictionary<string, bool>();
        using var log = Log.Capture();
        using var host = new GameHost(onStart: h =>
        {
            var eye = new SceneObject("Main Camera") { position = new Vector3(5f, 5f, -10f) };
            camera = eye.AddComponent<Camera>();
            // Size 6 shows 12 units of height, from -1 to 11 around y = 5, so the whole dish and
            // its margin fit in the picture.
            camera.orthographicSize = 6f;
            camera.backgroundColor = CameraBack;
            var driver = new GameScene { views = new BaseView[] { view = WorldViewBuilder.Create() } };
            new SceneObject("GameScene").AddComponent(driver);
        });
        // Every frame counts as 1/60 second, so the simulated time does not depend on how fast the
        // machine draws.
        host.FixedFrameTime = 1f / 60f;
        host.Script = Script;
        host.Run();

        // Checked before the picture, so that a failed run is reported as such and not as a
        // missing file.
        Assert.Null(host.Failure);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info && (l.Text.StartsWith("[Render]") || l.Text.StartsWith("[View]")));
        Assert.True(File.Exists(file));
        Texture2D shot = host.LastScreenshot!;
        Vector2 Screen(float x, float y) => camera!.WorldToScreenPoint(new Vector3(x, y, 0f));

        // Beyond the dish (the wall's margin and a cut corner) the screen shows the camera's background.
        foreach (var (x, y) in new[] { (-0.6f, 5f), (10.6f, 5f), (0.15f, 0.15f), (9.85f, 9.85f) })
        {
            AssertNear(CameraBack, WindowKit.Pixel(shot, Screen(x, y)), $"outside the dish at ({x}, {y})");
        }

        // Inside it: mostly the dish fill, a grid line on every unit, and the cells and food in colours of their own.
        int fill = 0, lines = 0, other = 0;
        // The scan covers units 1 to 9 on both axes. That keeps clear of the cut corners, where
        // the camera's background would be counted as cells or food.
        for (int py = (int)Screen(0f, 1f).y; py < (int)Screen(0f, 9f).y; py++)
        {
            for (int px = (int)Screen(1f, 0f).x; px < (int)Screen(9f, 0f).x; px++)
            {
                Color c = shot.GetPixel(px, py);
                if (Near(view!.BackColor, c))
                {
                    fill++;
                }
                else if (Near(view.LineColor, c))
                {
                    lines++;
                }
                else
                {
                    other++;
                }
            }
        }
        int total = fill + lines + other;
        Assert.True(fill > total / 2, $"dish fill {fill} of {total}");
        // One grid pixel in 20 is a line on each axis, about 1 - 0.95² = 9.75 percent of the dish.
        // Asking for 2.5 percent leaves room for cells that cover lines and for blurred edges.
        Assert.True(lines > total / 40, $"grid lines {lines} of {total}");
        // 500 pixels for each of the seven species, 3500 in all.
        Assert.True(other > 7 * 500, $"cells and food {other} of {total}");

        // The next world brings its own grid; the GPU copy of the previous one is freed, not left behind.
        Assert.False(uploads["first drawn"]);
        // This texture had been uploaded and drawn, so needing an upload again means that its GPU
        // copy is gone.
        Assert.True(uploads["first after next world"]);
        Assert.False(uploads["next drawn"]);

        IEnumerator Script(GameHost h)
        {
            yield return 2;
            var info = new WorldInfo { name = "窗口测试", size = new Vector2Int(10, 10), createNew = true, sun = true };
            GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
            GameApp.Instance.CellManager.Start(info);
            var bus = GameApp.Instance.MessageManager;
            bus.PostEvent(MsgEvent.StartTime, null);
            for (int i = 1; i <= 7; i++)
            {
                // Seven cells stand on a circle of radius 3 around (5, 5), about 51.4 degrees
                // apart. Neighbours are thus about 2.6 units from each other and do not start out
                // overlapping.
                float angle = i * 2f * MathF.PI / 7f;
                var at = new Vector2(5f + 3f * MathF.Cos(angle), 5f + 3f * MathF.Sin(angle));
                bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(at, "SystemDNA" + i));
            }
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(5f, 5f), "SystemDNA4"));
            for (int i = 0; i < 12; i++)
            {
                // Four columns by three rows: i = 6 is column 2, row 1, at (6.1, 5), with energy
                // 10 + 10 × 1 = 20.
                bus.PostEvent(MsgEvent.AddFood, new FoodData { postion = new Vector2(1.5f + (i % 4) * 2.3f, 2f + (i / 4) * 3f), energy = 10 + 10 * (i % 5) });
            }
            yield return 3f;
            // The script waits after the request and before closing the view, so the picture shows
            // the first world.
            h.RequestScreenshot(file);
            yield return 2;

            Texture2D first = view!.BackTexture!;
            uploads["first drawn"] = first.NeedsUpload;
            GameApp.Instance.ViewManager.ViewClose(ViewKey.WorldView);
            var next = info;
            next.size = new Vector2Int(8, 8);
            GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { next });
            yield return 2;
            uploads["first after next world"] = first.NeedsUpload;
            uploads["next drawn"] = view.BackTexture!.NeedsUpload;
        }
    }

    /// <summary>
    /// 0.02 is about 5 steps of 255 per channel, enough for rounding on the way through the GPU.
    /// Alpha is not compared.
    /// </summary>
    private static bool Near(Color expected, Color actual)
        => MathF.Abs(expected.r - actual.r) < 0.02f && MathF.Abs(expected.g - actual.g) < 0.02f && MathF.Abs(expected.b - actual.b) < 0.02f;

    private static void AssertNear(Color expected, Color actual, string where)
        => Assert.True(Near(expected, actual), $"{where}: expected about {expected}, got {actual}");
}
