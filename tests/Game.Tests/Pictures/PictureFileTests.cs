using Cellarium.Pictures;
using Engine;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;

namespace Game.Tests.Pictures;

/// <summary>The pictures' files: names that never collide, and the time-lapse's GIF as the worker writes it.</summary>
public sealed class PictureFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-picture-files-" + Guid.NewGuid().ToString("N"));

    public PictureFileTests() => PersistentData.UseFolder(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void PicturesTakenInTheSameSecondGetFilesOfTheirOwn()
    {
        string[] paths = Enumerable.Range(0, 3).Select(_ => PictureFiles.Reserve("screenshot", ".png")).ToArray();
        Assert.Equal(3, paths.Distinct().Count());
        Assert.All(paths, p => Assert.Equal(PictureFiles.Folder, Path.GetDirectoryName(p)));
        Assert.All(paths, p => Assert.True(File.Exists(p)));
    }

    [Fact]
    public void TheTimeLapseIsALoopingGifOfEveryFrameAtTheFirstFramesSize()
    {
        string path = Path.Combine(folder, "film.gif");
        Directory.CreateDirectory(folder);
        using var writer = new TimeLapseWriter();
        // Three pictures, the second of another size (the window was resized while recording).
        Assert.True(writer.Add(Solid(40, 20, new Color32(255, 0, 0, 255)), 40, 20));
        Assert.True(writer.Add(Solid(60, 40, new Color32(0, 255, 0, 255)), 60, 40));
        Assert.True(writer.Add(Solid(40, 20, new Color32(0, 0, 255, 255)), 40, 20));
        Assert.Equal(3, Finished(writer.Finish(path)));

        using var movie = Image.Load<SixLabors.ImageSharp.PixelFormats.Rgba32>(path);
        Assert.Equal((40, 20, 3), (movie.Width, movie.Height, movie.Frames.Count));
        Assert.Equal(0, movie.Metadata.GetGifMetadata().RepeatCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(TimeLapseWriter.FrameDelay, movie.Frames[i].Metadata.GetGifMetadata().FrameDelay));
        var green = movie.Frames.CloneFrame(1)[20, 10];
        Assert.True(green.G > 200 && green.R < 50, $"the resized frame keeps its picture, got {green}");
    }

    [Fact]
    public void AFilmWithoutPicturesWritesNothing()
    {
        string path = Path.Combine(folder, "empty.gif");
        using var writer = new TimeLapseWriter();
        Assert.Equal(0, Finished(writer.Finish(path)));
        Assert.False(File.Exists(path));
        Assert.False(writer.Add(Solid(4, 4, default), 4, 4), "a finished film takes no more pictures");
    }

    /// <summary>
    /// Waits for the worker on this thread: every test runs on the thread that made the engine's facades and windows,
    /// which an await would leave.
    /// </summary>
    private static int Finished(Task<int> writing)
    {
        writing.Wait();
        return writing.Result;
    }

    private static Color32[] Solid(int w, int h, Color32 c) => Enumerable.Repeat(c, w * h).ToArray();
}
