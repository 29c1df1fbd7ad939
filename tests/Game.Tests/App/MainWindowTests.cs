/*
 * Starts the game through Program.CreateHost in a real window and checks the scene, the log and a
 * screenshot once it has run. The script advances inside host.Run, each yielded number being the
 * frames to wait, so all checks come after Run returns. No AppHarness is used, so the test resets
 * time and input and picks its own folder first.
 */
using System.Collections;
using Cellarium;
using Cellarium.App;
using Engine;
using Game.Tests.UI;

namespace Game.Tests.App;

public class MainWindowTests
{
    [WindowFact]
    public void TheGameOpensItsWindowOnTheDarkSceneWithWorldTimeStoppedAndNoError()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-game-window-" + Guid.NewGuid().ToString("N"));
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        string screenshot = WindowKit.ScreenshotFile("game-start.png");
        try
        {
            using var log = Log.Capture();
            using var host = Program.CreateHost();
            // A fixed step makes the 120 frames of the script the same game time on a slow and a
            // fast machine.
            host.FixedFrameTime = 1f / 60f;
            host.Script = Script;
            host.Run();

            Assert.Null(host.Failure);
            Assert.Equal("Cellarium", host.title);
            var driver = Assert.Single(host.Scene.FindAll<GameScene>());
            Assert.True(driver.IsStarted);
            Assert.False(driver.timeActive);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.True(File.Exists(screenshot));
            var shot = Assert.IsType<Texture2D>(host.LastScreenshot);
            // The start menu covers the middle; the corners show the scene's dark background.
            var corner = shot.GetPixel(2, 2);
            Assert.True(corner.r + corner.g + corner.b < 0.3f, $"the screen corner should be the dark background, got {corner}");
        }
        finally
        {
            // The log is closed before the delete, since Windows can refuse to remove a folder
            // with an open file in it.
            Log.CloseFile();
            Directory.Delete(folder, recursive: true);
        }

        IEnumerator Script(GameHost h)
        {
            // About two seconds of frames: the start menu opens on the first one, world time stays stopped.
            yield return 120;
            h.RequestScreenshot(screenshot);
            // The host needs further frames to carry out the request before the script ends.
            yield return 2;
        }
    }
}
