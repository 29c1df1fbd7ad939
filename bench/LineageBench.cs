using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;

namespace Bench;

/// <summary>
/// The lineage tree of a long-running world, in a real window (its widgets, layout and drawing are the cost): a
/// history of <see cref="Species"/> species, a third of them extinct, each descended from one of the fifty species
/// before it. Opening is timed from the request to the end of the first frame that shows the tree; a frame is the
/// time from one frame to the next while the player drags the tree, with the frame pacing off; a zoom frame the same
/// while the wheel zooms out to the whole tree a notch a frame, the overview is dragged and the wheel zooms back in
/// (lineage_zoom_frame_ms). Needs a display
/// (Xvfb will do); without one the line says so.
/// </summary>
internal static class LineageBench
{
    public const int Species = 1000;
    private const int Opens = 5;
    private const int PanFrames = 150;
    private const int ZoomFrames = 90;

    public static string Run()
    {
        if (WindowRun.NoDisplay)
        {
            return "species=1000 lineage_open_ms=n/a lineage_frame_ms=n/a (no display)";
        }
        var open = new List<double>();
        var frames = new List<double>();
        var zoomFrames = new List<double>();
        WindowRun.Run("lineage", _ =>
        {
            var driver = new GameScene { views = new BaseView[] { DNAView.Create() } };
            new SceneObject("GameScene").AddComponent(driver);
        }, h => Measure(h, open, frames, zoomFrames));
        Console.Error.WriteLine("  lineage frames over 16 ms by round: " + string.Join(" ", Enumerable.Range(0, Opens).Select(r => frames.Skip(r * PanFrames).Take(PanFrames).Count(f => f > 16.0))) +
            "; opens: " + string.Join(" ", open.Select(o => o.ToString("0.0", CultureInfo.InvariantCulture))));
        return string.Format(CultureInfo.InvariantCulture, "species={0} lineage_open_ms={1:0.0} lineage_frame_ms={2:0.000} lineage_frame_ms_p99={3:0.000} lineage_zoom_frame_ms={4:0.000} lineage_zoom_frame_ms_p99={5:0.000}",
            Species, Percentiles.Of(open, 0.5), Percentiles.Of(frames, 0.5), Percentiles.Of(frames, 0.99), Percentiles.Of(zoomFrames, 0.5), Percentiles.Of(zoomFrames, 0.99));
    }

    private static IEnumerator Measure(GameHost h, List<double> open, List<double> frames, List<double> zoomFrames)
    {
        yield return null;
        FillHistory(GameApp.Instance.CellManager.History);
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.DNAView, Array.Empty<object>());
        var tree = h.Scene.FindAll<DNAView>()[0].DisplayHistoryDNA;
        yield return null;
        yield return null;
        var watch = new Stopwatch();
        for (int round = 0; round < Opens; round++)
        {
            watch.Restart();
            GameApp.Instance.MessageManager.PostEvent(MsgEvent.DisplayHistoryDNA);
            yield return null;
            open.Add(watch.Elapsed.TotalMilliseconds);
            if (tree.Boxes.Count != Species)
            {
                throw new InvalidOperationException($"the tree shows {tree.Boxes.Count} boxes");
            }

            // A drag to the right and down, then back, as a player reading the tree does.
            var at = new Vector2(640f, 360f);
            h.ScriptedInput = Mouse(at, true);
            yield return null;
            watch.Restart();
            for (int f = 0; f < PanFrames; f++)
            {
                float t = f < PanFrames / 2 ? f : PanFrames - f;
                h.ScriptedInput = Mouse(at + new Vector2(-t * 8f, t * 4f), true);
                yield return null;
                frames.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
            }
            h.ScriptedInput = Mouse(at, false);
            yield return null;

            // Out to the whole tree a notch a frame with the pointer wandering, a drag over the overview, and back in.
            watch.Restart();
            for (int f = 0; f < ZoomFrames; f++)
            {
                var pointer = at + new Vector2(MathF.Sin(f * 0.1f) * 300f, MathF.Cos(f * 0.07f) * 150f);
                var input = Mouse(pointer, f >= ZoomFrames / 3 && f < ZoomFrames * 2 / 3);
                input.mouseScrollDelta = new Vector2(0f, f < ZoomFrames / 3 ? -1f : f >= ZoomFrames * 2 / 3 ? 1f : 0f);
                h.ScriptedInput = input;
                yield return null;
                zoomFrames.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
            }
            h.ScriptedInput = Mouse(at, false);
            yield return null;
            tree.OnClickExit();
            yield return null;
        }
    }

    /// <summary>A history like a long run's: parents among the recent species, a third extinct.</summary>
    private static void FillHistory(HistoryDNA history)
    {
        var random = new Random(Species);
        for (int i = 0; i < Species; i++)
        {
            string key = i.ToString("X8", CultureInfo.InvariantCulture);
            string parent = i < 7 ? "System" : random.Next(Math.Max(0, i - 50), i).ToString("X8", CultureInfo.InvariantCulture);
            var dna = new CellDNA { TextName = "物种" + i.ToString(CultureInfo.InvariantCulture), parentKey = parent, CellCount = random.Next(1, 400) };
            history.AddDNAInfo(key, dna, new WorldInfo { time = i * 7 });
            if (i >= 7 && random.Next(3) == 0)
            {
                history.RemoveDNAInfo(key, new WorldInfo { time = i * 7 + random.Next(10, 3000) });
            }
        }
    }

    private static InputState Mouse(Vector2 at, bool down)
    {
        var s = new InputState { mousePosition = at };
        s.buttonsHeld[0] = down;
        return s;
    }
}
