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
    private static readonly byte[] EnvironmentMagic = "ENV1"u8.ToArray();

    /// <summary>Far above what a census within its budget takes: a bigger file was not written by this game.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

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
            // Optional, after everything a reader of the first files expects: the environment's changes.
            if (snapshot.Environment.Length > 0)
            {
                writer.Write(EnvironmentMagic);
                writer.Write(snapshot.Environment.Length);
                foreach (Census.EnvironmentChange change in snapshot.Environment)
                {
                    writer.Write(change.Second);
                    writer.Write(change.Value.SunStrength);
                    writer.Write(change.Value.FoodRain);
                    writer.Write(change.Value.MutationRate);
                }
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
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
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
                // A key is a species key of the save; what no text can hold is replaced as it is there.
                string key = UnicodeText.Clean(reader.ReadString());
                if (key.Length == 0 || !keys.Add(key))
                {
                    throw Fault(key.Length == 0 ? "一个物种没有键" : "物种 " + key + " 出现了两次");
                }
                species.Add(ReadSeries(reader, key, values, SaveValues.MaxCells, "count"));
            }
            List<Census.EnvironmentChange>? changes = null;
            if (reader.BaseStream.Position != bytes.Length)
            {
                changes = ReadEnvironment(reader, values);
            }
            if (reader.BaseStream.Position != bytes.Length)
            {
                throw Fault("文件末尾有多余的数据");
            }
            values.Report();
            var census = new Census(species, food, sun, step, changes);
            if (census.RunCount > Census.RunBudget)
            {
                // The game thins its census as it records; one over the budget would cost far more memory and
                // drawing time than any the game keeps.
                long read = census.RunCount;
                census.Thin();
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[IO] Census: {0} 段超过上限 {1}，已改为每 {2} 秒取样（{3} 段）",
                    read, Census.RunBudget, census.Step, census.RunCount));
            }
            return census;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            throw Fault("文件不完整");
        }
        catch (IOException e)
        {
            // The reader's own refusal of what it cannot be (a text of negative length).
            throw Fault("数据无效：" + e.Message);
        }
    }

    /// <summary>The environment's changes, in time order; values the game never writes are clamped and counted.</summary>
    private static List<Census.EnvironmentChange> ReadEnvironment(BinaryReader reader, SaveValues values)
    {
        if (!reader.ReadBytes(4).AsSpan().SequenceEqual(EnvironmentMagic))
        {
            throw Fault("文件末尾有多余的数据");
        }
        int count = reader.ReadInt32();
        // 16 bytes a change.
        if (count < 0 || count > (reader.BaseStream.Length - reader.BaseStream.Position) / 16)
        {
            throw Fault("环境变化数 " + count.ToString(CultureInfo.InvariantCulture) + " 与文件长度不符");
        }
        var changes = new List<Census.EnvironmentChange>(count);
        int previous = -1;
        for (int i = 0; i < count; i++)
        {
            int second = reader.ReadInt32();
            if (second <= previous)
            {
                throw Fault("环境变化的时间没有递增（第 " + i.ToString(CultureInfo.InvariantCulture) + " 个）");
            }
            previous = second;
            var read = new WorldEnvironment(reader.ReadSingle(), reader.ReadInt32(), reader.ReadSingle());
            WorldEnvironment value = read.Clamped(out string fields);
            if (fields.Length > 0)
            {
                values.Mended("environment");
            }
            changes.Add(new Census.EnvironmentChange(second, value));
        }
        return changes;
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
