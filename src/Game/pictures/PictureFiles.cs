using System.Globalization;
using Engine;

namespace Cellarium.Pictures;

/// <summary>
/// Where the pictures a player takes go: the data folder's "Screenshots" folder, one file per picture, named after
/// what it shows and the local time it was taken, so a folder of them sorts by time and nothing is overwritten.
/// </summary>
public static class PictureFiles
{
    public const string FolderName = "Screenshots";

    public static string Folder => Path.Combine(PersistentData.path, FolderName);

    /// <summary>
    /// Claims a new file for a picture of <paramref name="kind"/> ("screenshot", "chart" ...): the file is made empty
    /// at once, so two pictures of the same second, written by different workers, never pick the same name.
    /// </summary>
    public static string Reserve(string kind, string extension)
    {
        string folder = Folder;
        Directory.CreateDirectory(folder);
        string stem = kind + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, n == 1 ? stem + extension : $"{stem}-{n}{extension}");
            try
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                }
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken within the same second: the next number.
            }
        }
    }

    /// <summary>
    /// Writes a picture on a worker: <paramref name="encode"/> runs there (it must not touch what the main thread
    /// changes) and its bytes go into a newly reserved file. <paramref name="report"/> gets, on the worker, the
    /// path written or null; a failure is logged and the reserved file removed.
    /// </summary>
    public static Task Write(string kind, string extension, Func<byte[]> encode, Action<string?> report)
    {
        string path;
        try
        {
            path = Reserve(kind, extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[IO] 图片无法保存到 {Folder}: {e.Message}");
            report(null);
            return Task.CompletedTask;
        }
        return Task.Run(() => report(WriteReserved(path, encode)));
    }

    /// <summary>Fills a reserved file; on failure logs, removes it and returns null.</summary>
    public static string? WriteReserved(string path, Func<byte[]> encode)
    {
        try
        {
            File.WriteAllBytes(path, encode());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[IO] 图片无法保存到 {path}: {e.Message}");
            Discard(path);
            return null;
        }
    }

    /// <summary>Removes a reserved file that was not filled; one that cannot be removed is left empty.</summary>
    public static void Discard(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message already said the picture was lost.
        }
    }
}
