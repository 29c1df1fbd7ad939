using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// The one way the game reads a whole file: only a regular file, and never more than the caller's bound. A file
/// name can be a link to an endless device or a pipe that never answers; both are refused by their type before the
/// file is opened, so nothing is read from them and nothing waits on them. A file that grows past the bound while
/// it is read is refused at the bound, whatever its size said before.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes. Throws <see cref="FileRefusedException"/> (an <see cref="IOException"/>) for what is
    /// not a regular file or holds more than <paramref name="maxBytes"/>, and the usual I/O errors otherwise.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        long length = RegularLength(path);
        if (length > maxBytes)
        {
            throw new FileRefusedException(path, FileRefusal.TooLarge, FileKind.Regular, maxBytes, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0}: {1} bytes, more than the {2} allowed", Path.GetFileName(path), length, maxBytes));
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // One byte past the bound tells a file that grew since it was measured from one that fits exactly.
        var buffer = new byte[(int)Math.Min((long)maxBytes + 1, Math.Max(length, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new FileRefusedException(path, FileRefusal.TooLarge, FileKind.Regular, maxBytes, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "{0}: more than the {1} bytes allowed", Path.GetFileName(path), maxBytes));
                }
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The file's text (UTF-8 unless a byte-order mark says otherwise), bounded as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The size of the regular file the path leads to (links followed); throws <see cref="FileRefusedException"/>
    /// for a directory, device, pipe or socket and <see cref="FileNotFoundException"/> when nothing is there.
    /// </summary>
    public static long RegularLength(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path))
            {
                throw new FileRefusedException(path, FileRefusal.NotRegular, FileKind.Directory, 0, Path.GetFileName(path) + ": a folder, not a file");
            }
            throw new FileNotFoundException(Path.GetFileName(path) + ": no such file", path);
        }
        if (OperatingSystem.IsWindows())
        {
            return info.Length;
        }
        FileKind kind = UnixKind(path, out long size);
        if (kind == FileKind.Missing)
        {
            // A link whose target is gone.
            throw new FileNotFoundException(Path.GetFileName(path) + ": no such file", path);
        }
        if (kind != FileKind.Regular)
        {
            throw new FileRefusedException(path, FileRefusal.NotRegular, kind, 0, Path.GetFileName(path) + ": " + Describe(kind) + ", not a regular file");
        }
        return size;
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Fifo => "a pipe",
        FileKind.CharDevice or FileKind.BlockDevice => "a device",
        FileKind.Directory => "a folder",
        FileKind.Socket => "a socket",
        _ => "of an unknown kind",
    };

    /// <summary>
    /// What the path leads to, from the runtime's own status call (its file-type bits are the same on every Unix the
    /// runtime supports). The public file API cannot tell a pipe or a device from an empty file.
    /// </summary>
    internal static FileKind UnixKind(string path, out long size)
    {
        var status = new byte[StatusBytes];
        if (Stat(path, status) != 0)
        {
            size = 0;
            return FileKind.Missing;
        }
        int mode = BitConverter.ToInt32(status, ModeOffset);
        size = BitConverter.ToInt64(status, SizeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    // The runtime's status record: flags, mode, uid, gid (four ints), then the size; room to spare for later fields.
    private const int StatusBytes = 512;
    private const int ModeOffset = 4;
    private const int SizeOffset = 16;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
