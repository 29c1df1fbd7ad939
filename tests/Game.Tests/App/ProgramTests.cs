/*
 * Checks start-up along its good and its failing path. The first test builds the real main scene
 * over a new temporary data folder and expects a started driver, stopped world time and nothing
 * but Info lines in the log. The second gives AppHarness an empty resource folder and expects one
 * error line and a driver that stays unstarted. Both remove their folder in a finally block.
 */
using Cellarium;
using Engine;

namespace Game.Tests.App;

public class ProgramTests
{
    [Fact]
    public void TheMainSceneHasACameraAndStartsWithWorldTimeStopped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-main-" + Guid.NewGuid().ToString("N"));
        // Scene, clock, input and data folder are static state, so they are set before the build
        // to keep out what another test left behind.
        var scene = Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        using var log = Log.Capture();
        try
        {
            var driver = Program.BuildMainScene();
            scene.RunFrame(0.02f);
            // Even a frame of two seconds must leave driver.time at zero while world time is
            // stopped.
            scene.RunFrame(2f);

            Assert.True(driver.IsStarted);
            Assert.NotNull(Camera.main);
            Assert.False(driver.timeActive);
            Assert.Equal(0f, driver.time);
            Assert.Equal(SimulationMode2D.Script, scene.Physics.simulationMode);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            // Players' settings, saves and log stay where earlier versions put them, and the world's layers exist.
            Assert.Equal("Cellarium", Path.GetFileName(PersistentData.DefaultPath));
            Assert.Equal("Cellarium.log", Log.FileName);
            Assert.True(PhysicsLayers.NameToLayer("Food") > 0 && PhysicsLayers.NameToLayer("Projectile") > 0);
        }
        finally
        {
            Camera.main?.gameObject.SetActive(false);
            // Windows refuses to delete a folder that holds an open file, so the log is closed
            // first.
            Log.CloseFile();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AMissingLanguageTableStopsStartUpWithOneClearLine()
    {
        string empty = Path.Combine(Path.GetTempPath(), "cellarium-noresources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var app = new AppHarness(resourceFolder: empty);

            var line = Assert.Single(app.Log.Lines, l => l.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("zhCN", line.Text);
            // Stack trace lines in .NET begin this way, so the message must come without a trace.
            Assert.DoesNotContain("   at ", line.Text);
            Assert.False(app.Driver.IsStarted);

            app.StartWorldTime();
            app.Frame(2f);
            Assert.False(app.Driver.timeActive);
        }
        finally
        {
            // This delete is not recursive, so it also fails if start-up wrote anything into the
            // resource folder.
            Directory.Delete(empty);
        }
    }
}
