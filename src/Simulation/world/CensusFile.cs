using System.Globalization;
using Engine;

namespace Cellarium.World;

/// <summary>
/// The census in its own file of the save folder: little-endian, a header ("CNS1", version, step), the food and sun
/// series, then every species (key, colour, last second, peak, runs). Reading checks the whole file before a census is
/// made of it; a file the game could not have written is refused with the reason, and counts out of range are clamped
/// (one log line says how many).
/// </summary>
public static class CensusFile
{
    private static readonly byte[] Magic = "CNS1"u8.ToArray();
    private const int Version = 1;

    /// <summary>Far above what a census within its budget takes: a bigger file was not written by this game.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The file's bytes; made on a worker from a snapshot while the world runs on.</summary>
    public static byte[] ToBytes(Census.Snapshot snapshot)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            writer.Write(snapshot.step);
            Write(writer, snapshot.food);
            Write(writer, snapshot.sun);
            writer.Write(snapshot.species.Length);
            foreach (CensusSeries.Part part in snapshot.species)
            {
                writer.Write(part.key);
                Write(writer, part);
            }
        }
        return stream.ToArray();
    }

    private static void Write(BinaryWriter writer, in CensusSeries.Part part)
    {
        writer.Write(part.color.r);
        writer.Write(part.color.g);
        writer.Write(part.color.b);
        writer.Write(part.color.a);
        writer.Write(part.last);
        writer.Write(part.peak);
        writer.Write(part.runCount);
        for (int i = 0; i < part.runCount * 2; i++)
        {
            writer.Write(part.runs[i]);
        }
    }

    /// <summary>Reads and checks a census file; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static Census Read(string path)
    {
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxBytes)
            {
                throw Fault(string.Format(CultureInfo.InvariantCulture, "文件有 {0} 字节，超过上限 {1}", length, MaxBytes));
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fault("无法读取：" + e.Message);
        }
        return FromBytes(bytes);
    }

    public static Census FromBytes(byte[] bytes)
    {
        var values = new SaveValues("Census", SaveValues.MinWorldSize);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), System.Text.Encoding.UTF8);
            if (bytes.Length < 12 || !reader.ReadBytes(4).AsSpan().SequenceEqual(Magic))
            {
                throw Fault("不是种群记录文件");
            }
            int version = reader.ReadInt32();
            if (version != Version)
            {
                throw Fault("版本 " + version.ToString(CultureInfo.InvariantCulture) + " 无法识别");
            }
            int step = reader.ReadInt32();
            if (step < 1)
            {
                throw Fault("采样间隔 " + step.ToString(CultureInfo.InvariantCulture) + " 无效");
            }
            CensusSeries food = ReadSeries(reader, string.Empty, values, int.MaxValue, "food");
            CensusSeries sun = ReadSeries(reader, string.Empty, values, int.MaxValue, "sun");
            int count = reader.ReadInt32();
            // Each species takes at least 23 bytes: a bigger count cannot be in the file.
            if (count < 0 || count > (bytes.Length - reader.BaseStream.Position) / 23)
            {
                throw Fault("物种数 " + count.ToString(CultureInfo.InvariantCulture) + " 与文件长度不符");
            }
            var species = new List<CensusSeries>(count);
            var keys = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                if (key.Length == 0 || !keys.Add(key))
                {
                    throw Fault(key.Length == 0 ? "一个物种没有键" : "物种 " + key + " 出现了两次");
                }
                species.Add(ReadSeries(reader, key, values, SaveValues.MaxCells, "count"));
            }
            if (reader.BaseStream.Position != bytes.Length)
            {
                throw Fault("文件末尾有多余的数据");
            }
            values.Report();
            return new Census(species, food, sun, step);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            throw Fault("文件不完整");
        }
    }

    private static CensusSeries ReadSeries(BinaryReader reader, string key, SaveValues values, int max, string field)
    {
        var color = new Color32(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());
        int last = reader.ReadInt32();
        int peak = reader.ReadInt32();
        int runCount = reader.ReadInt32();
        long left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (runCount < 0 || runCount > left / 8)
        {
            throw Fault(Owner(key) + " 的段数 " + runCount.ToString(CultureInfo.InvariantCulture) + " 与文件长度不符");
        }
        var runs = new int[Math.Max(8, runCount * 2)];
        int previous = -1;
        int highest = 0;
        for (int r = 0; r < runCount; r++)
        {
            int start = reader.ReadInt32();
            if (start <= previous)
            {
                throw Fault(Owner(key) + " 的时间没有递增（第 " + r.ToString(CultureInfo.InvariantCulture) + " 段）");
            }
            previous = start;
            int value = values.CheckAmount(reader.ReadInt32(), max, field);
            runs[r * 2] = start;
            runs[r * 2 + 1] = value;
            highest = Math.Max(highest, value);
        }
        if (runCount > 0 && last < previous)
        {
            throw Fault(Owner(key) + " 的结束时间早于最后一段");
        }
        peak = Math.Max(highest, values.CheckAmount(peak, max, field));
        return CensusSeries.FromRuns(key, color, runs, runCount, last, peak);
    }

    private static string Owner(string key) => key.Length == 0 ? "世界记录" : "物种 " + key;

    private static InvalidDataException Fault(string message) => new("Census: " + message);
}
