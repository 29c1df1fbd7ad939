using System.Collections;
using Cellarium;
using Cellarium.App;
using Engine;

namespace Game.Tests.App;

public class MainWindowTests
{
    [WindowFact]
    public void TheGameOpensItsWindowOnTheDarkSceneWithWorldTimeStopped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-game-window-" + Guid.NewGuid().ToString("N"));
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        try
        {
            using var host = Program.CreateHost();
            host.FixedFrameTime = 1f / 60f;
            host.Script = Script;
            host.Run();

            Assert.Null(host.Failure);
            Assert.Equal("Cellarium", host.title);
            var driver = Assert.Single(host.Scene.FindAll<GameScene>());
            Assert.True(driver.IsStarted);
            Assert.False(driver.timeActive);
            var shot = Assert.IsType<Texture2D>(host.LastScreenshot);
            var centre = shot.GetPixel(shot.width / 2, shot.height / 2);
            Assert.True(centre.r + centre.g + centre.b < 0.3f, $"the screen centre should be the dark background, got {centre}");
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(folder, recursive: true);
        }

        static IEnumerator Script(GameHost h)
        {
            yield return 3;
            h.RequestScreenshot();
            yield return 2;
        }
    }
}
