using System.Collections;
using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Bench;

/// <summary>
/// What drawing a crowd costs the main thread, in a real window with the game's own scene, views and world: the
/// <see cref="Cells"/> cells of the crowd cases placed in a dish of <see cref="Side"/>, the whole dish on screen (the
/// costliest view), world time running at x1, one world tick a frame. Per frame the window host times its update
/// (input, the scene's frame with the tick) and its drawing (the scene's batches and meshes, then the UI) apart, so
/// both sides come from the same frames. Prints draw_cells=… draw_cpu_ms_per_frame=… sim_frame_ms=… draw_over_sim=…
/// (medians). Needs a display (Xvfb will do); without one the line says so.
/// </summary>
internal static class DrawBench
{
    private const int Cells = 3000;
    private const int Side = 30;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    public static string Run()
    {
        if (WindowRun.NoDisplay)
        {
            return "draw_cells=3000 draw_cpu_ms_per_frame=n/a (no display)";
        }
        var draws = new List<double>();
        var updates = new List<double>();
        var live = new List<double>();
        WindowRun.Run("draw", _ => Cellarium.Program.BuildMainScene(), h => Measure(h, draws, updates, live));
        double draw = Percentiles.Of(draws, 0.5);
        double sim = Percentiles.Of(updates, 0.5);
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  drawing: p99 {0:0.000} ms, update p99 {1:0.000} ms over {2} frames",
            Percentiles.Of(draws, 0.99), Percentiles.Of(updates, 0.99), draws.Count));
        return string.Format(CultureInfo.InvariantCulture, "draw_cells={0} draw_cpu_ms_per_frame={1:0.000} sim_frame_ms={2:0.000} draw_over_sim={3:0.00}",
            (int)Math.Round(live.Average()), draw, sim, draw / sim);
    }

    private static IEnumerator Measure(GameHost h, List<double> draws, List<double> updates, List<double> live)
    {
        yield return 5;
        ViewManager views = GameApp.Instance.ViewManager;
        CellManager manager = GameApp.Instance.CellManager;
        var info = new WorldInfo { name = "bench", size = new Vector2Int(Side, Side), createNew = true, seed = Cells, seedSpecified = true };
        // As the start menu's creation form starts a world; the welcome dialog is closed as its button does.
        views.ViewClose(ViewKey.StartMenuView);
        views.ViewOpen(ViewKey.GameMenuView, new object[] { info });
        yield return 2;
        views.ViewClose(ViewKey.MessageView);
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.StartTime, null);
        BenchWorld.Populate(manager, Side, Cells, cover: 0.3, new Random(Cells));
        yield return WarmUpFrames;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            yield return null;
            draws.Add(h.lastDrawMilliseconds);
            updates.Add(h.lastUpdateMilliseconds);
            live.Add(manager.Cells.Count);
        }
        Application.Quit();
    }
}
