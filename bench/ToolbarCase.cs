using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Cellarium.UI;
using Engine;

namespace Bench;

/// <summary>
/// What the world toolbar costs a crowded world: one world, with the toolbar built and registered as the game does,
/// measured in alternating blocks of frames with the toolbar closed and open (world information shown, a cell
/// followed), so both sides see the same crowd. Prints
/// toolbar_ms_per_frame=… step_ms=… refresh_ms=… frame_ms_median_without=… frame_ms_median_with=…
/// where toolbar_ms_per_frame is the toolbar's frame step with a cell followed (step_ms, timed alone) plus the world
/// information's once-a-second refresh (refresh_ms, timed alone) spread over the 60 frames of a second; the two
/// medians of whole frames, closed and open, are the check that nothing else grew (their difference is mostly noise).
/// </summary>
internal static class ToolbarCase
{
    private const float FrameTime = 1f / 60f;
    private const int Block = 60;

    public static int Run(int count, float seconds)
    {
        int cellMax = Math.Max(GameConfig.DefaultCellMax, 2 * count);
        using var world = new BenchWorld(30, cellMax, seed: count);
        using LogCapture log = Log.Capture();
        world.Populate(count, cover: 0.3, new Random(count));

        var view = CellView.Create();
        GameApp.Instance.ViewManager.RegisterView((int)ViewKey.CellView, view);
        var clock = new Program.WorldClock(world);
        for (int i = 0; i < (int)(1f / FrameTime); i++)
        {
            clock.Frame();
        }

        var with = new List<double>();
        var without = new List<double>();
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        bool open = false;
        int followed = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i % Block == 0)
            {
                open = !open;
                if (open)
                {
                    Open(view, world);
                }
                else
                {
                    GameApp.Instance.ViewManager.ViewClose(ViewKey.CellView);
                }
                // The frame of the switch itself builds rows; it is not what a player pays frame after frame.
                clock.Frame();
                continue;
            }
            clock.Frame();
            (open ? with : without).Add(clock.lastFrameMs);
            if (open && view.PointCell != null)
            {
                followed++;
            }
        }

        // The toolbar's own frame step, timed alone with a cell followed: the A/B medians above are within the
        // noise of a crowded world's frame.
        Open(view, world);
        const int steps = 2000;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            view.FrameStep();
        }
        double stepMs = watch.Elapsed.TotalMilliseconds / steps;

        watch.Restart();
        const int refreshes = 200;
        for (int i = 0; i < refreshes; i++)
        {
            view.RefreshWorldInfo();
        }
        double refreshMs = watch.Elapsed.TotalMilliseconds / refreshes;

        double withMs = Program.Median(with);
        double withoutMs = Program.Median(without);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "toolbar_ms_per_frame={0:0.000} step_ms={1:0.000} refresh_ms={2:0.000} frame_ms_median_without={3:0.000} frame_ms_median_with={4:0.000}",
            stepMs + refreshMs / 60.0, stepMs, refreshMs, withoutMs, withMs));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  toolbar: {0} frames open, {1} closed, {2} cells at the end, a cell followed in {3} of the open frames",
            with.Count, without.Count, world.Manager.Cells.Count, followed));
        return log.Lines.Count(l => l.Level != LogLevel.Info);
    }

    /// <summary>Opens the toolbar as the game menu does, shows the world information and follows a living cell.</summary>
    private static void Open(CellView view, BenchWorld world)
    {
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.CellView, Array.Empty<object>());
        view.UpdateState(CellView.ActiveEvent.ClickDisplayWorldInfo, null, null);
        foreach (var cell in world.Manager.Cells.Values)
        {
            if (cell.survive && cell.entry is { } entry)
            {
                Vector3 p = entry.gameObject.position;
                world.Bus.PostEvent(SceneEvent.OnClockCellWorld, new GameScene.InputScreenData { worldPos = new Vector2(p.x, p.y) });
                if (view.PointCell != null)
                {
                    return;
                }
            }
        }
    }
}
