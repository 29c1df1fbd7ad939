using Engine;

namespace Cellarium.Pictures;

/// <summary>
/// A time-lapse of the dish: while recording, one small picture of the scene (as the camera sees it, without the
/// interface) every <see cref="WorldSecondsPerFrame"/> world seconds, handed to a <see cref="TimeLapseWriter"/> that
/// makes the GIF on a worker. Bounded: pictures at most <see cref="MaxSide"/> pixels on a side and
/// <see cref="MaxFrames"/> of them; the recording ends by itself at that length. Paused worlds record nothing, and a
/// faster world fills the film faster, as a time-lapse should.
/// </summary>
public sealed class TimeLapse
{
    public const int WorldSecondsPerFrame = 2;
    public const int MaxSide = 400;
    public const int MaxFrames = 180;

    private TimeLapseWriter? writer;
    private long nextTick;
    private bool waitingForPicture;
    private readonly Action<Color32[], int, int> onPicture;

    public TimeLapse() => onPicture = OnPicture;

    public bool IsRecording => writer != null;

    /// <summary>Pictures recorded so far in this recording.</summary>
    public int Frames => writer?.Frames ?? 0;

    public bool IsFull => Frames >= MaxFrames;

    /// <summary>Starts a recording whose first picture is the next frame's; false where no window can be read.</summary>
    public bool Start(long worldTicks)
    {
        if (writer != null || !ScreenCapture.isAvailable)
        {
            return writer != null;
        }
        writer = new TimeLapseWriter();
        nextTick = worldTicks;
        waitingForPicture = false;
        return true;
    }

    /// <summary>Called every frame while recording, with the world's tick count: asks for a picture when one is due.</summary>
    public void Tick(long worldTicks)
    {
        if (writer == null || waitingForPicture || worldTicks < nextTick || IsFull)
        {
            return;
        }
        if (ScreenCapture.CaptureSceneSmall(MaxSide, MaxSide, onPicture))
        {
            waitingForPicture = true;
            nextTick = worldTicks + WorldSecondsPerFrame * WorldClock.TicksPerSecond;
        }
    }

    private void OnPicture(Color32[] pixels, int width, int height)
    {
        waitingForPicture = false;
        writer?.Add(pixels, width, height);
    }

    /// <summary>
    /// Ends the recording; the GIF is encoded and written on a worker into a reserved file of the pictures folder.
    /// The task gives the file's path, or null when nothing was recorded or it could not be written (logged).
    /// </summary>
    public Task<string?> Stop()
    {
        var finishing = writer;
        writer = null;
        waitingForPicture = false;
        if (finishing == null)
        {
            return Task.FromResult<string?>(null);
        }
        if (finishing.Frames == 0)
        {
            finishing.Dispose();
            return Task.FromResult<string?>(null);
        }
        string path;
        try
        {
            path = PictureFiles.Reserve("timelapse", ".gif");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[IO] 延时动画无法保存到 {PictureFiles.Folder}: {e.Message}");
            finishing.Dispose();
            return Task.FromResult<string?>(null);
        }
        return finishing.Finish(path).ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully && done.Result > 0)
            {
                return (string?)path;
            }
            Log.Error($"[IO] 延时动画无法保存到 {path}: {done.Exception?.InnerException?.Message ?? "no pictures"}");
            PictureFiles.Discard(path);
            return null;
        }, TaskScheduler.Default);
    }
}
