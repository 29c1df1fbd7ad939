using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Font collections (.ttc) hold several fonts sharing one file; the glyph rasteriser takes one plain font. This
/// rebuilds a font of the collection as a stand-alone font file: its table directory with the tables copied after it.
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The font at <paramref name="index"/> as a plain font file; data that is not a collection is returned as it is.</summary>
    /// <exception cref="InvalidDataException">The collection is truncated or has no such font.</exception>
    public static byte[] ExtractFont(byte[] data, int index = 0)
    {
        if (!IsCollection(data))
        {
            return data;
        }
        var span = data.AsSpan();
        uint count = BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        if (index < 0 || index >= count || 12 + (index + 1) * 4 > data.Length)
        {
            throw new InvalidDataException($"The font collection has no font {index}.");
        }
        int header = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + index * 4)..]));
        Require(data, header, 12);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(header + 4)..]);
        int directorySize = 12 + tables * 16;
        Require(data, header, directorySize);

        var records = new (int offset, int length)[tables];
        long total = directorySize;
        for (int i = 0; i < tables; i++)
        {
            var record = span[(header + 12 + i * 16)..];
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            Require(data, offset, length);
            records[i] = (offset, length);
            total += Align4(length);
        }

        var font = new byte[total];
        span.Slice(header, directorySize).CopyTo(font);
        int write = directorySize;
        for (int i = 0; i < tables; i++)
        {
            var (offset, length) = records[i];
            span.Slice(offset, length).CopyTo(font.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + i * 16 + 8), (uint)write);
            write += Align4(length);
        }
        return font;
    }

    private static int Align4(int n) => (n + 3) & ~3;

    private static void Require(byte[] data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw new InvalidDataException("The font collection is truncated.");
        }
    }
}
