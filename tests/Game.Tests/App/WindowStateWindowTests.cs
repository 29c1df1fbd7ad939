/*
 * Runs the real host with a window and follows the window state from the settings file to the
 * screen and back. The test writes bounds that lie off screen, then starts a host whose Script
 * coroutine presses keys and copies readings into captured locals. The asserts come after host.Run
 * has returned, so a failed one does not interrupt the running window. At the end the settings
 * file is read again to see what closing the window saved.
 */
using System.Collections;
using Cellarium;
using Cellarium.App;
using Engine;
using Game.Tests.UI;

namespace Game.Tests.App;

public class WindowStateWindowTests
{
    [WindowFact]
    public void AWindowRememberedOffScreenOpensOnItAndFullScreenTogglesAndIsRemembered()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-window-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        string config = Path.Combine(folder, SurviveManager.FileName);
        // Left on a second monitor that is no longer there, and larger than the display (the Xvfb screen) is now.
        File.WriteAllText(config, "<GameConfig><cellMax>1500</cellMax><windowX>4000</windowX><windowY>-3000</windowY>"
            + "<windowWidth>3000</windowWidth><windowHeight>700</windowHeight><fullScreen>false</fullScreen></GameConfig>");
        WindowState opened = default, windowedAgain = default;
        int displayWidth = 0, displayHeight = 0;
        // The last two start with the opposite of what is expected, so those checks fail if the
        // script stops early.
        bool fullAfterF11 = true, fullAfterSecondF11 = true, fullAfterAltEnter = false;
        try
        {
            using var log = Log.Capture();
            // The inner block disposes the host before the saved file is read.
            using (var host = Program.CreateHost())
            {
                // A fixed step of a sixtieth of a second keeps the script independent of the
                // machine's speed.
                host.FixedFrameTime = 1f / 60f;
                host.Script = Script;
                host.Run();
                // Checked before the readings, since after a failure they could still hold their
                // default values.
                Assert.Null(host.Failure);
            }

            Assert.True(displayWidth > 0, $"display {displayWidth}x{displayHeight}, opened {opened}");
            Assert.True(opened.width <= displayWidth, $"display {displayWidth}x{displayHeight}, opened {opened}");
            // The whole window must lie on the display. The stored width of 3000 is cut to the
            // display width, which leaves 0 as the one allowed x, while the height of 700 is kept
            // and y may be anything that fits.
            Assert.InRange(opened.x, 0, displayWidth - opened.width);
            Assert.InRange(opened.y, 0, displayHeight - opened.height);
            Assert.Equal(displayWidth, opened.width);
            Assert.Equal(700, opened.height);
            Assert.False(opened.fullScreen);
            Assert.True(fullAfterF11);
            Assert.False(fullAfterSecondF11);
            // Leaving full screen must restore the windowed size; the position is not compared.
            Assert.Equal((opened.width, opened.height), (windowedAgain.width, windowedAgain.height));
            Assert.True(fullAfterAltEnter);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);

            // Closed while full screen: the next start opens full screen, and leaving it returns to the windowed bounds.
            string saved = File.ReadAllText(config);
            Assert.Contains("<cellMax>1500</cellMax>", saved);
            Assert.Contains("<fullScreen>true</fullScreen>", saved);
            Assert.Contains($"<windowWidth>{opened.width}</windowWidth>", saved);
            // The windowed width equals the display width in this test, so the height is what
            // separates windowed bounds from full-screen ones.
            Assert.Contains("<windowHeight>700</windowHeight>", saved);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(folder, recursive: true);
        }

        IEnumerator Script(GameHost h)
        {
            yield return 5;
            opened = h.windowState;
            (displayWidth, displayHeight) = (Screen.width, Screen.height);
            var keys = new InputState();
            // The host keeps reading this object, so adding and clearing keys in it below acts as
            // pressing and releasing them.
            h.ScriptedInput = keys;
            keys.keysHeld.Add(KeyCode.F11);
            yield return 3;
            fullAfterF11 = h.isFullScreen;
            (displayWidth, displayHeight) = (Screen.width, Screen.height);
            // F11 is released before it is pressed again, so that the second press counts as a new
            // one.
            keys.keysHeld.Clear();
            yield return 2;
            keys.keysHeld.Add(KeyCode.F11);
            yield return 3;
            fullAfterSecondF11 = h.isFullScreen;
            windowedAgain = h.windowState;
            keys.keysHeld.Clear();
            yield return 2;
            keys.keysHeld.Add(KeyCode.LeftAlt);
            keys.keysHeld.Add(KeyCode.Return);
            yield return 3;
            // The script ends without leaving full screen, because the test also checks what is
            // saved when closing in that state.
            fullAfterAltEnter = h.isFullScreen;
            keys.keysHeld.Clear();
            yield return 2;
        }
    }
}
