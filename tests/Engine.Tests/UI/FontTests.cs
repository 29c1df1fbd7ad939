/*
 * Checks how one font is taken out of a font collection and how the UI font chain is built from
 * font files. A small collection is assembled byte by byte, and the extracted font's table
 * directory is then read back and compared with what went in. The later tests use fonts installed
 * on the machine and the process-wide UIFonts chain, which must be rebuilt after a test changes
 * it.
 */
using System.Buffers.Binary;
using System.Text;
using FontStashSharp;

namespace Engine.Tests.UI;

public sealed class FontTests
{
    /// <summary>
    /// A collection of two fonts with two tables each; table offsets are from the start of the file, as in real
    /// collections. Font i's table j holds the text "f{i}t{j}" repeated (odd lengths, to check the padding).
    /// </summary>
    private static byte[] Collection()
    {
        var tables = new byte[2, 2][];
        for (int f = 0; f < 2; f++)
        {
            for (int t = 0; t < 2; t++)
            {
                // Lengths are 4 × (3 + f + t) + 1, that is 13, 17, 17 and 21 bytes. Each table has
                // its own text, so picking the wrong font or table shows up.
                tables[f, t] = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat($"f{f}t{t}", 3 + f + t)) + "!");
            }
        }
        // Twelve fixed bytes, then one 4-byte directory offset for each of the two fonts: 20 in
        // all.
        int headerSize = 12 + 2 * 4;
        // Each font's directory is 12 bytes plus a 16-byte record per table, 44 in all.
        int directory = 12 + 2 * 16;
        // Zeroed room for header and directories, 20 + 2 × 44 = 108 bytes; the first table
        // therefore starts at 108, the second at 121.
        var file = new List<byte>(new byte[headerSize + 2 * directory]);
        var offsets = new int[2, 2];
        for (int f = 0; f < 2; f++)
        {
            for (int t = 0; t < 2; t++)
            {
                // The offset must be taken before the table is appended, while file.Count is still
                // its start.
                offsets[f, t] = file.Count;
                file.AddRange(tables[f, t]);
            }
        }
        var data = file.ToArray();
        var s = data.AsSpan();
        "ttcf"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 2);
        for (int f = 0; f < 2; f++)
        {
            int at = headerSize + f * directory;
            BinaryPrimitives.WriteUInt32BigEndian(s[(12 + f * 4)..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(s[at..], 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(s[(at + 4)..], 2);
            for (int t = 0; t < 2; t++)
            {
                // A record holds the tag at 0, the offset at 8 and the length at 12. Bytes 4 to 7,
                // the checksum, stay zero.
                var record = s[(at + 12 + t * 16)..];
                Encoding.ASCII.GetBytes($"tb{t}{f}").CopyTo(record);
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offsets[f, t]);
                BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[f, t].Length);
            }
        }
        return data;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFontOfACollectionBecomesAPlainFontWithItsOwnTables(int index)
    {
        var font = FontCollection.ExtractFont(Collection(), index);

        Assert.False(FontCollection.IsCollection(font));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)));
        for (int t = 0; t < 2; t++)
        {
            var record = font.AsSpan(12 + t * 16);
            Assert.Equal($"tb{t}{index}", Encoding.ASCII.GetString(record[..4]));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Source tables lie back to back at offsets such as 121, so extraction has to realign
            // them to 4 bytes and rewrite the offsets.
            Assert.Equal(0, offset % 4);
            // Reading exactly the recorded length shows that padding is not counted as table data.
            string text = Encoding.ASCII.GetString(font, offset, length);
            Assert.Equal(string.Concat(Enumerable.Repeat($"f{index}t{t}", 3 + index + t)) + "!", text);
        }
    }

    [Fact]
    public void BrokenCollectionsAreRefusedAndPlainFontsPassThrough()
    {
        var data = Collection();
        // Two fonts have indices 0 and 1, so 2 is just past the end.
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFont(data, 2));
        // The first font's directory spans bytes 20 to 63, so a cut at 60 ends inside its last
        // table record.
        Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFont(data[..60]));
        var plain = FontCollection.ExtractFont(data, 0);
        // A font that is no collection comes back as the same array, not a copy.
        Assert.Same(plain, FontCollection.ExtractFont(plain));
    }

    [Fact]
    public void TheSystemChineseFontLoadsOnlyAfterExtraction()
    {
        // The test machines install a Chinese font packaged as a collection (see .ci/run).
        string? chinese = FontFiles.FindChinese();
        Assert.NotNull(chinese);
        var bytes = File.ReadAllBytes(chinese);
        // The installed file may also be a plain font, for which there is no refusal to check.
        if (FontCollection.IsCollection(bytes))
        {
            Assert.ThrowsAny<Exception>(() => new FontSystem().AddFont(bytes));
        }
        new FontSystem().AddFont(FontCollection.ExtractFont(bytes));
    }

    [Fact]
    public void WithoutAChineseFontTheChainIsLatinOnlyWithOneLogLine()
    {
        using var log = Log.Capture();
        string? latin = FontFiles.FindLatin();
        Assert.NotNull(latin);
        try
        {
            UIFonts.Build(latin, null);
            Assert.False(UIFonts.HasChinese);
            Assert.Equal(new[] { latin }, UIFonts.Files);
            Assert.Single(log.Lines);

            // An unreadable font file is reported and skipped; the chain still works without it.
            log.Clear();
            UIFonts.Build(latin, "/nonexistent/font.ttc");
            // The error is for the unreadable file, the info line is the one a Latin-only chain
            // writes.
            Assert.Equal(new[] { LogLevel.Error, LogLevel.Info }, log.Lines.Select(l => l.Level));
            Assert.False(UIFonts.HasChinese);
            Assert.Equal(new[] { latin }, UIFonts.Files);
        }
        finally
        {
            // The chain is shared by the whole process, so it is rebuilt even when an assertion
            // fails.
            UIFonts.Build(latin, FontFiles.FindChinese());
        }
    }
}
