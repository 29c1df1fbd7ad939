using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Engine;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

namespace Cellarium.Pictures;

/// <summary>
/// Turns the pictures of a time-lapse into one animated GIF on a worker thread: the main thread only hands frames
/// over (never waiting: a frame that finds the queue full is dropped), the worker gathers them and, once the
/// recording is finished, encodes and writes the file. Frames of another size (the window was resized) are scaled to
/// the first one's.
/// </summary>
public sealed class TimeLapseWriter : IDisposable
{
    /// <summary>How long each picture shows, in hundredths of a second.</summary>
    public const int FrameDelay = 10;

    /// <summary>Frames waiting for the worker; more means the worker is far behind and the frame is dropped.</summary>
    private const int QueueBound = 8;

    private readonly BlockingCollection<(Color32[] pixels, int width, int height)> queue = new(QueueBound);
    private readonly Task<int> gathering;
    private Image<Rgba32>? movie;

    public TimeLapseWriter() => gathering = Task.Run(Gather);

    /// <summary>Frames handed over so far (dropped ones not counted).</summary>
    public int Frames { get; private set; }

    /// <summary>Hands a picture (rows top first) to the worker, which owns it from now on; false when it was dropped.</summary>
    public bool Add(Color32[] pixels, int width, int height)
    {
        if (queue.IsAddingCompleted || !queue.TryAdd((pixels, width, height)))
        {
            return false;
        }
        Frames++;
        return true;
    }

    /// <summary>
    /// Ends the recording: the worker finishes the frames it has, encodes them and writes <paramref name="path"/>.
    /// The task gives the number of frames written (0: nothing was recorded and the file is left alone).
    /// </summary>
    public Task<int> Finish(string path)
    {
        queue.CompleteAdding();
        return gathering.ContinueWith(gathered =>
        {
            int frames = gathered.Result;
            if (frames > 0 && movie != null)
            {
                movie.Metadata.GetGifMetadata().RepeatCount = 0;
                using var file = File.Create(path);
                movie.SaveAsGif(file, new GifEncoder { ColorTableMode = GifColorTableMode.Local });
            }
            movie?.Dispose();
            movie = null;
            return frames;
        }, TaskScheduler.Default);
    }

    private int Gather()
    {
        int frames = 0;
        foreach (var (pixels, width, height) in queue.GetConsumingEnumerable())
        {
            var frame = Image.LoadPixelData<Rgba32>(MemoryMarshal.AsBytes(pixels.AsSpan()), width, height);
            if (movie == null)
            {
                movie = frame;
                movie.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = FrameDelay;
            }
            else
            {
                if (width != movie.Width || height != movie.Height)
                {
                    frame.Mutate(c => c.Resize(movie.Width, movie.Height));
                }
                movie.Frames.AddFrame(frame.Frames.RootFrame).Metadata.GetGifMetadata().FrameDelay = FrameDelay;
                frame.Dispose();
            }
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        if (!queue.IsAddingCompleted)
        {
            queue.CompleteAdding();
        }
        gathering.Wait();
        movie?.Dispose();
        queue.Dispose();
    }
}
