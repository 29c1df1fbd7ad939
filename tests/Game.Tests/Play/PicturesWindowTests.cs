using System.Collections;
using Cellarium.App;
using Cellarium.Pictures;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using static Game.Tests.UI.WindowKit;
using Color = Engine.Color;

namespace Game.Tests.Play;

/// <summary>
/// A player sharing what they saw, through the real window: F1 lists the keys of the screen they are on, F12 saves a
/// screenshot (Shift+F12 without the interface), the top bar's button does the same, F9 records a time-lapse that
/// comes out as an animated GIF, and the history chart saves its picture. Screenshots:
/// TestResults/screenshots/pictures-*.png (and the files the game wrote, copied beside them).
/// </summary>
public sealed class PicturesWindowTests() : WindowSession("pictures")
{
    [WindowFact]
    public void KeysAreListedScreenshotsATimeLapseAndTheChartAreSavedAsPictures() => PlaySession(Session);

    private static string T(string key) => Luang.Text(key);

    private static string[] Pictures(string pattern) =>
        Directory.Exists(PictureFiles.Folder) ? Directory.GetFiles(PictureFiles.Folder, pattern) : Array.Empty<string>();

    private static IEnumerator WaitFor(Func<bool> condition, int frames = 600)
    {
        for (int i = 0; i < frames && !condition(); i++)
        {
            yield return null;
        }
        Assert.True(condition(), "waited too long");
    }

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var keys = Assert.Single(h.Scene.FindAll<EveryScreenKeys>());
        var overlay = Assert.Single(h.Scene.FindAll<ShortcutsView>());
        var manager = GameApp.Instance.CellManager;
        Assert.True(HasVisibleText(root, StartMenuView.VersionText), "the start menu's footer names the version");

        // F1 on the start menu lists its keys; Escape closes the list and does not start quitting.
        yield return Press(h, KeyCode.F1);
        yield return 2;
        Assert.True(overlay.ViewVisible(), "F1 opens the list");
        Assert.Equal(ShortcutsView.Screen.StartMenu, overlay.Shown);
        Assert.True(HasVisibleText(root, T("Keys.Quit.Do")) && HasVisibleText(root, T("Keys.Screenshot.Do")), "the start menu's keys and every screen's");
        Assert.False(HasVisibleText(root, T("Keys.Pause.Do")), "no world keys on the start menu");
        yield return Shot(h, "01-keys-start-menu");
        yield return Press(h, KeyCode.Escape);
        yield return 2;
        Assert.False(overlay.ViewVisible(), "Escape closes the list");
        Assert.False(HasVisibleText(root, StartMenuView.QuitHint), "the Escape that closed the list does not count toward quitting");

        yield return StartNewWorld(h, root);
        for (int i = 0; i < 20; i++)
        {
            GameApp.Instance.MessageManager.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(4f + (i % 5) * 3f, 4f + (i / 5) * 3f), "SystemDNA" + (1 + i % 7)));
        }
        yield return 60;

        // "?" typed opens the list too, now with the world's keys; "?" again closes it.
        yield return Type(h, "?");
        Assert.True(overlay.ViewVisible() && overlay.Shown == ShortcutsView.Screen.World, "? lists the world's keys");
        Assert.True(HasVisibleText(root, T("Keys.TimeLapse.Do")) && HasVisibleText(root, T("Keys.Chart.Do")));
        yield return Shot(h, "02-keys-world");
        yield return Type(h, "?");
        Assert.False(overlay.ViewVisible(), "? closes the list");
        // Escape over the world closes the list, not the world: no pause menu.
        yield return Press(h, KeyCode.F1);
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(overlay.ViewVisible() || HasVisibleText(root, T("GameMenu.Paused")), "Escape closes only the list");
        // The species editor has its own list.
        yield return Click(h, FindButton(root, T("Place.NewSpecies")));
        yield return 3;
        yield return Press(h, KeyCode.F1);
        Assert.Equal(ShortcutsView.Screen.Editor, overlay.Shown);
        Assert.True(HasVisibleText(root, T("Keys.EditorBack.Do")) && !HasVisibleText(root, T("Keys.Pause.Do")));
        yield return Shot(h, "02b-keys-editor");
        yield return Press(h, KeyCode.F1);
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(GameApp.Instance.ViewManager.ViewVisible((int)ViewKey.CreateDNAView), "Escape leaves the editor once the list is closed");

        // F12: the window as shown; Shift+F12: the scene alone. Both are the window's size.
        string news = keys.LastNews;
        yield return Press(h, KeyCode.F12);
        yield return WaitFor(() => keys.LastNews != news);
        string shotFile = Assert.Single(Pictures("screenshot-*.png"));
        Assert.Contains(shotFile, keys.LastNews);
        var withInterface = Texture2D.FromPng(File.ReadAllBytes(shotFile))!;
        Assert.Equal((Screen.width, Screen.height), (withInterface.width, withInterface.height));
        news = keys.LastNews;
        var shift = new InputState();
        shift.keysHeld.Add(KeyCode.LeftShift);
        h.ScriptedInput = shift;
        yield return Press(h, KeyCode.F12);
        h.ScriptedInput = null;
        yield return WaitFor(() => keys.LastNews != news);
        string sceneFile = Assert.Single(Pictures("screenshot-*.png"), f => f != shotFile);
        var sceneOnly = Texture2D.FromPng(File.ReadAllBytes(sceneFile))!;
        // The toolbar covers the left edge of the window; without the interface the world shows there.
        Assert.True(Differing(withInterface, sceneOnly, 12, Screen.height / 2 - 100, 200, 200) > 0.5, "Shift+F12 leaves the toolbar out");
        File.Copy(shotFile, ScreenshotFile("pictures-03-F12-file.png"), overwrite: true);
        File.Copy(sceneFile, ScreenshotFile("pictures-04-shift-F12-file.png"), overwrite: true);

        news = keys.LastNews;
        yield return Click(h, FindButton(root, T("TimeBar.Screenshot")));
        yield return WaitFor(() => keys.LastNews != news);
        Assert.Equal(3, Pictures("screenshot-*.png").Length);

        // F9 at x8: a picture every two world seconds, the mark on screen, then F9 again writes the GIF.
        yield return Press(h, KeyCode.Alpha4);
        yield return Press(h, KeyCode.F9);
        Assert.True(keys.TimeLapse.IsRecording, "F9 starts recording");
        yield return 150;
        Assert.True(HasVisibleText(root, string.Format(T("TimeLapse.Mark"), keys.TimeLapse.Frames, TimeLapse.MaxFrames)), "the mark shows while recording");
        yield return Shot(h, "05-recording");
        int recorded = keys.TimeLapse.Frames;
        Assert.InRange(recorded, 6, 12);
        yield return Press(h, KeyCode.F9);
        Assert.False(keys.TimeLapse.IsRecording);
        keys.WaitForTimeLapse();
        yield return 2;
        string gif = Assert.Single(Pictures("timelapse-*.gif"));
        Assert.Contains(gif, keys.LastNews);
        using (var movie = Image.Load(gif))
        {
            Assert.Equal(recorded, movie.Frames.Count);
            Assert.True(movie.Width <= TimeLapse.MaxSide && movie.Height <= TimeLapse.MaxSide && movie.Width > 100);
            Assert.Equal(TimeLapseWriter.FrameDelay, movie.Frames[1].Metadata.GetGifMetadata().FrameDelay);
            // The first and the last picture, to look at.
            movie.Frames.CloneFrame(0).SaveAsPng(ScreenshotFile("pictures-06-timelapse-first.png"));
            movie.Frames.CloneFrame(recorded - 1).SaveAsPng(ScreenshotFile("pictures-06-timelapse-last.png"));
        }
        File.Copy(gif, ScreenshotFile("pictures-06-timelapse.gif"), overwrite: true);

        // The chart saves what it shows as a picture among the others.
        yield return Press(h, KeyCode.C);
        yield return 3;
        yield return Click(h, FindButton(root, T("Chart.ExportPng")));
        yield return WaitFor(() => Pictures("chart-*.png").Length == 1 && GameApp.Instance.ViewManager.ViewVisible((int)ViewKey.MessageView));
        var chart = Texture2D.FromPng(File.ReadAllBytes(Pictures("chart-*.png")[0]))!;
        Assert.Equal((ChartView.PictureWidth, ChartView.PictureHeight), (chart.width, chart.height));
        yield return Shot(h, "07-chart-saved");
        File.Copy(Pictures("chart-*.png")[0], ScreenshotFile("pictures-08-chart-file.png"), overwrite: true);
        yield return Click(h, FindButton(root, T("Common.OK")));
        done();
    }

    /// <summary>The share of pixels of a block (engine pixels from the bottom-left) that differ between two pictures.</summary>
    private static double Differing(Texture2D a, Texture2D b, int x0, int y0, int w, int h)
    {
        int differ = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0.05f)
                {
                    differ++;
                }
            }
        }
        return differ / (double)(w * h);
    }

    private static IEnumerator Type(GameHost h, string text)
    {
        h.ScriptedInput = new InputState { typed = text };
        yield return null;
        h.ScriptedInput = null;
        yield return 2;
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("pictures-" + name + ".png"));
        yield return 2;
    }
}
