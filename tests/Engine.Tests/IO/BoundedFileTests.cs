/*
 * Puts files, links, pipes and folders at paths in a temporary folder and checks what BoundedFile
 * returns or throws for them. Each Hostile row names a situation in words; the test's switch
 * builds it, reads it with a bound of 10 bytes through HostileFiles.WithoutWaiting, and compares
 * the recorded exception with the row's refusal.
 */
using Engine;
using Tests.Shared;

namespace Engine.Tests.IO;

/// <summary>Whole-file reads: only regular files, never past the bound, and never waiting on a pipe.</summary>
public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, so the fixed names used below cannot collide between
    /// cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cellarium-bounded-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The bound is inclusive: 10 bytes with a bound of 10 are read, and an empty file gives an
    /// empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(100_000, 200_000)]
    public void ARegularFileWithinTheBoundIsReadWhole(int length, int bound)
    {
        string path = Path.Combine(folder, "f");
        // The cast wraps at 256, so index 37 gives 259 and is stored as 3. Neighbouring bytes
        // differ, which makes a small shift show in the comparison.
        byte[] bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, bound));
    }

    [Fact]
    public void TextKeepsItsByteOrderMarkOut()
    {
        string path = Path.Combine(folder, "t.txt");
        // The first three bytes are the UTF-8 mark; if kept, it would decode to an extra leading
        // character and the strings would differ.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "键=文字"u8]);
        Assert.Equal("键=文字", BoundedFile.ReadAllText(path, 100));
    }

    public static TheoryData<string, FileRefusal?> Hostile => new()
    {
        // what the path is, and the refusal (null: not found)
        { "one byte over the bound", FileRefusal.TooLarge },
        { "a link to an endless device", FileRefusal.NotRegular },
        { "a device", FileRefusal.NotRegular },
        { "a pipe", FileRefusal.NotRegular },
        { "a link to a pipe", FileRefusal.NotRegular },
        { "a folder", FileRefusal.NotRegular },
        { "a link to nothing", null },
        { "nothing", null },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void WhatIsNoRegularFileOrTooLargeIsRefusedBeforeAnythingIsRead(string what, FileRefusal? refusal)
    {
        string path = Path.Combine(folder, "f");
        string fifo = Path.Combine(folder, "pipe");
        // "nothing" has no case on purpose: path then names a file that was never created. A
        // mistyped row would end up the same way.
        switch (what)
        {
            case "one byte over the bound":
                File.WriteAllBytes(path, new byte[11]);
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a device":
                path = "/dev/zero";
                break;
            case "a pipe":
                HostileFiles.MakeFifo(fifo);
                path = fifo;
                break;
            case "a link to a pipe":
                HostileFiles.MakeFifo(fifo);
                File.CreateSymbolicLink(path, fifo);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to nothing":
                // The link itself exists but its target does not, and the read must still report
                // the file as not found.
                File.CreateSymbolicLink(path, Path.Combine(folder, "gone"));
                break;
        }
        // Record.Exception returns null when the read succeeds, and both type checks below then
        // fail.
        Exception? thrown = HostileFiles.WithoutWaiting(folder, () => Record.Exception(() => BoundedFile.ReadAllBytes(path, 10)));

        if (refusal is { } expected)
        {
            var refused = Assert.IsType<FileRefusedException>(thrown);
            Assert.Equal(expected, refused.Refusal);
            Assert.Contains(Path.GetFileName(path), refused.Message);
        }
        else
        {
            Assert.IsType<FileNotFoundException>(thrown);
        }
    }
}
