/*
 * Runs the game host on a virtual 1024 x 600 display and checks the window's place and size, as it
 * opens and through a switch to full screen and back. Each test gives the host a Script iterator,
 * which hands control back at each yield and stores what it sees in locals of the test. The
 * assertions on these locals come after the run, once host.Failure is known to be null, so a
 * failed run is reported before any value it left unset.
 */
using System.Collections;
using Cellarium;
using Cellarium.App;
using Engine;
using Game.Tests.UI;
using Myra.Graphics2D.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.App;

/// <summary>
/// The first start on a 1024 x 600 display, with no remembered window: the window opens inside the display and every
/// control of the start menu lies inside the window. Screenshot: TestResults/screenshots/first-start-1024x600.png.
/// </summary>
public sealed class FirstStartWindowTests() : WindowSession("first-start")
{
    [SmallScreenFact]
    public void OnA1024x600DisplayTheFirstWindowFitsAndEveryStartMenuControlIsInside()
    {
        using var screen = new VirtualScreen(1024, 600);
        WindowState opened = default;
        var outside = new List<string>();
        int controls = 0;
        using (var host = Program.CreateHost())
        {
            host.FixedFrameTime = 1f / 60f;
            host.Script = Script;
            host.Run();
            Assert.Null(host.Failure);
        }

        Assert.InRange(opened.width, 640, 1024);
        Assert.InRange(opened.height, 400, 600);
        // The place is limited by the size: a window 800 wide may start at x 224 at most, since
        // 224 + 800 = 1024.
        Assert.InRange(opened.x, 0, 1024 - opened.width);
        Assert.InRange(opened.y, 0, 600 - opened.height);
        // Guards the next check: with no controls found, outside would be empty too and prove
        // nothing.
        Assert.True(controls > 5, "the start menu's controls were found");
        Assert.Empty(outside);

        IEnumerator Script(GameHost h)
        {
            yield return 10;
            opened = h.windowState;
            var root = UIRoot.For(h.Scene);
            foreach (var w in Shown(root).Where(w => w is Button or TextBox or ComboView or HorizontalSlider))
            {
                controls++;
                var b = w.Bounds;
                var topLeft = w.ToGlobal(new Microsoft.Xna.Framework.Point(0, 0));
                var bottomRight = w.ToGlobal(new Microsoft.Xna.Framework.Point(b.Width, b.Height));
                // On the display: the window's place plus the control's place in the window.
                int left = opened.x + topLeft.X, top = opened.y + topLeft.Y, right = opened.x + bottomRight.X, bottom = opened.y + bottomRight.Y;
                // In a window at x 100, a control ending at 700 reaches 800 on the display. The
                // right and bottom edges are also held against the window's size, as a control can
                // lie within the display and still be cut off by the window.
                if (left < 0 || top < 0 || right > 1024 || bottom > 600 || bottomRight.X > Screen.width || bottomRight.Y > Screen.height)
                {
                    outside.Add($"{w.GetType().Name} {((w as Button)?.Content is Label l ? l.Text : string.Empty)} ({left}, {top})-({right}, {bottom}) on 1024x600");
                }
            }
            h.RequestScreenshot(ScreenshotFile("first-start-1024x600.png"));
            yield return 2;
        }
    }

    [SmallScreenFact]
    public void FullScreenOnADisplayWithoutAWindowManagerCoversItAndIsDrawnWhole()
    {
        using var screen = new VirtualScreen(1024, 600);
        WindowState windowed = default, full = default, back = default;
        (int w, int h) laidOut = default;
        int titlePixels = -1;
        using (var host = Program.CreateHost())
        {
            host.FixedFrameTime = 1f / 60f;
            host.Script = Script;
            host.Run();
            Assert.Null(host.Failure);
        }

        Assert.True(full.fullScreen);
        Assert.Equal((1024, 600), laidOut);
        Assert.True(titlePixels > 50, $"the title at the top is drawn ({titlePixels} pixels of its colour)");
        Assert.False(back.fullScreen);
        Assert.Equal((windowed.x, windowed.y, windowed.width, windowed.height), (back.x, back.y, back.width, back.height));

        IEnumerator Script(GameHost h)
        {
            yield return 10;
            windowed = h.windowState;
            var keys = new InputState();
            h.ScriptedInput = keys;
            // The host is given this InputState once and the script changes it in place. F11 is
            // cleared after a yield so that adding it again later is a second press.
            keys.keysHeld.Add(KeyCode.F11);
            yield return 2;
            keys.keysHeld.Clear();
            yield return 10;
            full = h.windowState;
            laidOut = (Screen.width, Screen.height);
            var title = Shown(UIRoot.For(h.Scene)).OfType<Label>().First(l => l.Text == "Cellarium");
            // This only asks for the picture, so the script has to yield before it reads
            // LastScreenshot.
            h.RequestScreenshot(ScreenshotFile("first-start-1024x600-full-screen.png"));
            yield return 2;
            titlePixels = AccentPixels(h.LastScreenshot!, title);
            keys.keysHeld.Add(KeyCode.F11);
            yield return 2;
            keys.keysHeld.Clear();
            yield return 10;
            back = h.windowState;
        }
    }

    /// <summary>Pixels of the title's colour inside the label's bounds, read from a screenshot (origin bottom-left).</summary>
    private static int AccentPixels(Texture2D shot, Label label)
    {
        var b = label.Bounds;
        var topLeft = label.ToGlobal(new Microsoft.Xna.Framework.Point(0, 0));
        int count = 0;
        // The start is in window pixels but the size is unscaled: at a scale of 1.5 a label 100
        // wide covers 150 columns.
        for (int y = topLeft.Y; y < topLeft.Y + (int)(b.Height * UIRoot.scale); y++)
        {
            for (int x = topLeft.X; x < topLeft.X + (int)(b.Width * UIRoot.scale); x++)
            {
                // Parts of the label beyond the screenshot are skipped, so a title that is cut off
                // gives a lower count.
                if (x < 0 || y < 0 || x >= shot.width || y >= shot.height)
                {
                    continue;
                }
                // The loop counts y from the top and the picture from the bottom: in a shot 600
                // high, y 0 reads row 599.
                var c = shot.GetPixel(x, shot.height - 1 - y);
                // A pixel of (0.3, 0.8, 0.6) counts, while white fails on its red and black on its
                // green.
                if (c.g > 0.6f && c.r < 0.5f && c.b > 0.45f && c.b < 0.8f)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
