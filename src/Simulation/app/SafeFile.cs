namespace Cellarium.App;

/// <summary>
/// Replaces a file all at once. The new content is written to a side file in the same folder, forced to the disk,
/// and only then moved over the old file, so a write that is cut off (a crash, a full disk, an error in the writer)
/// leaves the previous file exactly as it was. Every file of a save folder is written this way.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of the side file; a leftover one (from a crash mid-write) is simply overwritten next time.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream. Errors reach the
    /// caller; the old file is then untouched and the side file removed.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The side file is never read; a stale one is overwritten by the next save.
        }
    }
}
