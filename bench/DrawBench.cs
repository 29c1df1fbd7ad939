using System.Collections;
using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Bench;

/// <summary>
/// What drawing a crowd costs the main thread, in a real window with the game's own scene, views and world: the
/// <see cref="Cells"/> cells of the crowd cases placed in a dish of <see cref="Side"/>, the whole dish on screen (the
/// costliest view), world time running at x1, one world tick a frame. Per frame the window host times its update
/// (input, the scene's frame with the tick) and its drawing (the scene's batches and meshes, then the UI) apart, so
/// both sides come from the same frames. Prints draw_cells=… draw_cpu_ms_per_frame=… sim_frame_ms=… draw_over_sim=…
/// (medians). On standard error: where the drawing's time goes (the scene, the part inside the graphics driver, the
/// interface), what a frame asks of the device (calls, triangles, texture uploads), and the same world drawn in
/// interleaved turns without the drawing's shortcuts (stand-in meshes), as a ratio. Needs a display (Xvfb will do);
/// without one the line says so. With a folder (<c>--draw-shots DIR</c>) it instead takes the frame with and without
/// the shortcuts, the world stopped, whole dish and close up, saves both and counts the pixels that differ; and the
/// frame drawn by one worker against the one drawn by all of them, which must not differ at all.
/// </summary>
internal static class DrawBench
{
    private const int Cells = 3000;
    private const int Side = 30;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    /// <summary>Frames per turn of the comparison without shortcuts, and how many turns of each.</summary>
    private const int TurnFrames = 40;
    private const int Turns = 4;

    private sealed class Frames
    {
        public readonly List<double> draws = new();
        public readonly List<double> updates = new();
        public readonly List<FrameDrawStats> stats = new();

        public void Add(GameHost h)
        {
            draws.Add(h.lastDrawMilliseconds);
            updates.Add(h.lastUpdateMilliseconds);
            stats.Add(h.lastDrawStats);
        }

        public double Median(Func<FrameDrawStats, double> of) => Percentiles.Of(stats.Select(of).ToList(), 0.5);
    }

    public static string Run(string? shotFolder = null)
    {
        if (WindowRun.NoDisplay)
        {
            return "draw_cells=3000 draw_cpu_ms_per_frame=n/a (no display)";
        }
        var main = new Frames();
        var plain = new Frames();
        var paired = new Frames();
        var live = new List<double>();
        string shots = "";
        WindowRun.Run("draw", _ => Cellarium.Program.BuildMainScene(), h => shotFolder == null
            ? Measure(h, main, plain, paired, live)
            : Shoot(h, shotFolder, s => shots = s));
        if (shotFolder != null)
        {
            return shots;
        }
        double draw = Percentiles.Of(main.draws, 0.5);
        double sim = Percentiles.Of(main.updates, 0.5);
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  drawing: p99 {0:0.000} ms, update p99 {1:0.000} ms over {2} frames",
            Percentiles.Of(main.draws, 0.99), Percentiles.Of(main.updates, 0.99), main.draws.Count));
        Describe("drawing", main);
        Describe("without shortcuts", plain);
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  interleaved turns: drawing {0:0.000} ms with the shortcuts, {1:0.000} ms without (ratio {2:0.00})",
            Percentiles.Of(paired.draws, 0.5), Percentiles.Of(plain.draws, 0.5), Percentiles.Of(paired.draws, 0.5) / Percentiles.Of(plain.draws, 0.5)));
        return string.Format(CultureInfo.InvariantCulture, "draw_cells={0} draw_cpu_ms_per_frame={1:0.000} sim_frame_ms={2:0.000} draw_over_sim={3:0.00}",
            (int)Math.Round(live.Average()), draw, sim, draw / sim);
    }

    private static void Describe(string label, Frames f)
    {
        var last = f.stats[^1];
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0}: scene {1:0.000} ms (inside the driver {2:0.000}), interface {3:0.000} ms; window {4}x{5}; per frame {6:0} renderers, {7:0.0} scene calls, {8:0.0} calls, {9:0} triangles, {10:0.0} texture binds, {11:0.00} uploads ({12:0.0} KB)",
            label, f.Median(s => s.sceneMilliseconds), f.Median(s => s.sceneDriverMilliseconds), f.Median(s => s.interfaceMilliseconds), last.width, last.height,
            f.stats.Average(s => s.sceneRenderers), f.stats.Average(s => s.sceneDrawCalls), f.stats.Average(s => s.drawCalls), f.stats.Average(s => s.primitives),
            f.stats.Average(s => s.textureBinds), f.stats.Average(s => s.textureUploads), f.stats.Sum(s => s.uploadedBytes) / 1024.0 / f.stats.Count));
    }

    /// <summary>Opens the bench's world as the start menu would and fills it.</summary>
    private static IEnumerator StartWorld()
    {
        yield return 5;
        ViewManager views = GameApp.Instance.ViewManager;
        var info = new WorldInfo { name = "bench", size = new Vector2Int(Side, Side), createNew = true, seed = Cells, seedSpecified = true };
        // As the start menu's creation form starts a world; the welcome dialog is closed as its button does.
        views.ViewClose(ViewKey.StartMenuView);
        views.ViewOpen(ViewKey.GameMenuView, new object[] { info });
        yield return 2;
        views.ViewClose(ViewKey.MessageView);
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.StartTime, null);
        BenchWorld.Populate(GameApp.Instance.CellManager, Side, Cells, cover: 0.3, new Random(Cells));
        yield return WarmUpFrames;
    }

    private static IEnumerator Measure(GameHost h, Frames main, Frames plain, Frames paired, List<double> live)
    {
        for (var start = StartWorld(); start.MoveNext();)
        {
            yield return start.Current;
        }
        CellManager manager = GameApp.Instance.CellManager;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            yield return null;
            main.Add(h);
            live.Add(manager.Cells.Count);
        }
        try
        {
            for (int turn = 0; turn < 2 * Turns; turn++)
            {
                bool shortcuts = turn % 2 == 1;
                SceneRenderer.shortcuts = shortcuts;
                // The first frame of a turn was drawn the old way.
                yield return null;
                for (int i = 0; i < TurnFrames; i++)
                {
                    yield return null;
                    (shortcuts ? paired : plain).Add(h);
                }
            }
        }
        finally
        {
            SceneRenderer.shortcuts = true;
        }
        Application.Quit();
    }

    private static IEnumerator Shoot(GameHost h, string folder, Action<string> report)
    {
        // Every frame one sixtieth of a second and the looks seeded, so two builds' pictures show the same moment.
        h.FixedFrameTime = 1f / 60f;
        CellEntry.SeedLooks(Cells);
        for (var start = StartWorld(); start.MoveNext();)
        {
            yield return start.Current;
        }
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.StopTime, null);
        // Nothing moves from here on, not even the organelles' turning: both pictures of a pair show one moment.
        h.FixedFrameTime = 0f;
        yield return 3;
        var cam = Camera.main!;
        var lines = new List<string>();
        foreach (var (name, size) in new[] { ("whole", cam.orthographicSize), ("close", 1.5f) })
        {
            cam.orthographicSize = size;
            if (name == "close")
            {
                cam.gameObject.position = new Vector3(Side * 0.5f, Side * 0.5f, cam.gameObject.position.z);
            }
            Texture2D? with = null, without = null, alone = null;
            int workers = WorkerCrew.Workers;
            WorkerCrew.Workers = 1;
            yield return 2;
            h.RequestScreenshot(Path.Combine(folder, name + "-oneworker.png"), t => alone = t);
            yield return 2;
            WorkerCrew.Workers = workers;
            SceneRenderer.shortcuts = false;
            yield return 2;
            h.RequestScreenshot(Path.Combine(folder, name + "-plain.png"), t => without = t);
            yield return 2;
            SceneRenderer.shortcuts = true;
            yield return 2;
            h.RequestScreenshot(Path.Combine(folder, name + "-drawn.png"), t => with = t);
            yield return 2;
            lines.Add(name + ": " + Compare(without!, with!));
            lines.Add(name + ", drawn by one worker and by " + workers + ": " + Compare(alone!, with!));
        }
        report(string.Join(Environment.NewLine, lines));
        Application.Quit();
    }

    /// <summary>How many pixels differ between two pictures of one frame, and by how much at most (0..255 per channel).</summary>
    private static string Compare(Texture2D a, Texture2D b)
    {
        Color32[] pa = a.GetPixels32(), pb = b.GetPixels32();
        int differ = 0, largest = 0, over8 = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            int d = Math.Max(Math.Abs(pa[i].r - pb[i].r), Math.Max(Math.Abs(pa[i].g - pb[i].g), Math.Abs(pa[i].b - pb[i].b)));
            if (d > 0)
            {
                differ++;
                largest = Math.Max(largest, d);
                over8 += d > 8 ? 1 : 0;
            }
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}x{1}, {2} pixels differ ({3:0.000} %), {4} by more than 8 of 255, largest {5}",
            a.width, a.height, differ, 100.0 * differ / pa.Length, over8, largest);
    }
}
