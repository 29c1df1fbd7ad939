/*
 * Starts the program's main scene and checks what it carries and how it comes up. One test reads
 * the embedded icon byte by byte and compares versions; another builds the real scene against a
 * throwaway data folder and steps it by hand; the last starts the app on an empty resource folder
 * and expects a single logged error. Engine state such as the active scene, time, input and log is
 * global, so the scene test resets it first and cleans up in a finally block.
 */
using Cellarium;
using Engine;

namespace Game.Tests.App;

public class ProgramTests
{
    /// <summary>
    /// The window library shows the bitmap the program carries as its window's and taskbar's icon: it must be there,
    /// 32 bits with an alpha channel (the corners see-through, the cell opaque).
    /// </summary>
    [Fact]
    public void TheProgramCarriesItsWindowIconWithItsVersion()
    {
        using var stream = typeof(Program).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        using var reader = new BinaryReader(stream);
        byte[] bmp = reader.ReadBytes((int)stream.Length);
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(bmp, 0, 2));
        // Offsets into the bitmap's headers: 10 holds where the pixels start, 18 the width, 22 the
        // height and 28 the bits per pixel.
        int data = BitConverter.ToInt32(bmp, 10), width = BitConverter.ToInt32(bmp, 18), height = BitConverter.ToInt32(bmp, 22);
        Assert.Equal((64, 64, 32), (width, height, (int)BitConverter.ToUInt16(bmp, 28)));
        // The alpha mask, 52 bytes into the header that follows the 14-byte file header. It puts
        // alpha in the top byte, hence the + 3 below.
        Assert.Equal(0xFF000000u, BitConverter.ToUInt32(bmp, 14 + 52));
        Assert.Equal(0, bmp[data + 3]);
        // Row 32, column 24: (32 * 64 + 24) * 4 + 3 = 8291 bytes after the first pixel's start.
        Assert.Equal(255, bmp[data + (32 * 64 + 24) * 4 + 3]);
        // The version is the game's own, not the test host's that runs it.
        Assert.Equal(typeof(Program).Assembly.GetName().Version!.ToString(3), Program.Version);
        Assert.Contains(" " + Program.Version + " ", Program.StartLine);
    }

    [Fact]
    public void TheMainSceneHasACameraAndStartsWithWorldTimeStopped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-main-" + Guid.NewGuid().ToString("N"));
        var scene = Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        using var log = Log.Capture();
        try
        {
            var driver = Program.BuildMainScene();
            scene.RunFrame(0.02f);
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
            // A stack trace would contain this frame prefix.
            Assert.DoesNotContain("   at ", line.Text);
            Assert.False(app.Driver.IsStarted);

            app.StartWorldTime();
            app.Frame(2f);
            Assert.False(app.Driver.timeActive);
        }
        finally
        {
            // Not recursive, so this also throws if the start left anything in the folder.
            Directory.Delete(empty);
        }
    }
}
