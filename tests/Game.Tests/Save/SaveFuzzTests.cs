/*
 * Opens 300 randomly damaged copies of one good save through the start menu and checks each
 * outcome. Spoil picks a file and a kind of damage, passing number damage on to SpoilNumber or
 * SpoilFood, and returns a description that failure messages can quote. One OpenedSave serves the
 * whole loop, so each accepted world has to be left before the next case opens. All draws come
 * from one seeded Random, so adding, removing or reordering a draw changes every case after it.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Save;

/// <summary>
/// A good save spoiled a few hundred ways by a fixed seed (flipped bytes, cut files, removed files, numbers replaced
/// by extremes), each opened from the start menu: nothing escapes, the load is quick, an accepted world runs five
/// world seconds sound, and the folder is never touched.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SaveFuzzTests
{
    private const int Cases = 300;

    /// <summary>Slower than this and a load would stall the frame it happens in.</summary>
    private static readonly TimeSpan LoadBound = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Holds XML's spellings of the non-finite values, both ends of int and float, an integer too
    /// large for int, and a float so small that it sits next to zero.
    /// </summary>
    private static readonly string[] Extremes =
    {
        "NaN", "INF", "-INF", "2147483647", "-2147483648", "1E+30", "-1E+30", "3.4028235E+38", "-3.4028235E+38",
        "0", "-1", "99999999999", "1E-45",
    };

    /// <summary>
    /// Matches a number that is the whole text of an element. Group 1 leaves out the angle
    /// brackets, so in &lt;time&gt;12&lt;/time&gt; only the 12 is replaced and the tags stay
    /// intact.
    /// </summary>
    private static readonly Regex XmlNumber = new(@">(-?[0-9][0-9.E+-]*)<", RegexOptions.Compiled);

    private readonly ITestOutputHelper output;

    public SaveFuzzTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void HundredsOfSpoiledSavesAreRefusedOrRunSoundAndNeverChangeTheirFolder()
    {
        using var save = new OpenedSave();
        var random = new Random(20261225);
        int accepted = 0, refused = 0;
        TimeSpan slowest = TimeSpan.Zero;
        for (int n = 0; n < Cases; n++)
        {
            (string how, Dictionary<string, byte[]> files) = Spoil(save.Good, random);
            string folder = save.Write(files);
            Dictionary<string, byte[]> before = OpenedSave.Snapshot(folder);
            using LogCapture log = Log.Capture();

            OpenedSave.Outcome outcome = save.Open(folder);
            if (outcome.Accepted)
            {
                accepted++;
                // Steps of 0.1 s make about 50 frames, each followed by a check of every body.
                save.RunChecked(5f, 0.1f);
                save.Leave();
            }
            else
            {
                refused++;
            }

            slowest = outcome.LoadTime > slowest ? outcome.LoadTime : slowest;
            Assert.True(outcome.LoadTime < LoadBound, $"case {n} ({how}) took {outcome.LoadTime.TotalMilliseconds:0} ms to load");
            Assert.DoesNotContain(log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal) || t.StartsWith("[Physics]", StringComparison.Ordinal));
            // Compared after the world has run and been left, so a write at any of those stages
            // would show.
            Assert.Equal(before, OpenedSave.Snapshot(folder));
            Directory.Delete(folder, recursive: true);
        }
        output.WriteLine($"{Cases} spoiled saves: {accepted} accepted and run, {refused} refused; slowest load {slowest.TotalMilliseconds:0} ms");
        // Guards against an empty pass: if every case were refused, no world would have been run
        // at all.
        Assert.True(accepted > 0 && refused > 0, "the spoils reach both outcomes");
    }

    private static (string how, Dictionary<string, byte[]> files) Spoil(IReadOnlyDictionary<string, byte[]> good, Random random)
    {
        var files = new Dictionary<string, byte[]>(good);
        // Info.xml stays a candidate in one draw of four. With the seven files of the good save it
        // is then hit in about 1 case of 28.
        string[] names = files.Keys.Where(k => k != "Info.xml" || random.Next(4) == 0).ToArray();
        string file = names[random.Next(names.Length)];
        // Copying the dictionary shares its arrays with the good save, so the chosen one is cloned
        // before its bytes are changed.
        byte[] bytes = (byte[])files[file].Clone();
        switch (random.Next(4))
        {
            case 0:
                int flips = 1 + random.Next(4);
                for (int i = 0; i < flips && bytes.Length > 0; i++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                files[file] = bytes;
                return ($"{flips} flips in {file}", files);
            case 1:
                // Next excludes its upper bound, so the file always gets shorter, and a length of
                // 0 leaves it empty.
                int length = random.Next(bytes.Length);
                files[file] = bytes[..length];
                return ($"{file} cut at {length}", files);
            // Info.xml is never removed: for it this draw falls through to the default and spoils
            // a number instead.
            case 2 when file != "Info.xml":
                files.Remove(file);
                return ($"{file} removed", files);
            default:
                return file == "Food" ? SpoilFood(files, bytes, random) : SpoilNumber(files, file, bytes, random);
        }
    }

    private static (string, Dictionary<string, byte[]>) SpoilNumber(Dictionary<string, byte[]> files, string file, byte[] bytes, Random random)
    {
        // Binary files such as Census have no element text to search, so they are cut in half.
        if (!file.EndsWith(".xml", StringComparison.Ordinal))
        {
            files[file] = bytes[..(bytes.Length / 2)];
            return ($"{file} halved", files);
        }
        string text = Encoding.UTF8.GetString(bytes);
        MatchCollection numbers = XmlNumber.Matches(text);
        // Needs at least one number in the file, since indexing an empty match collection throws.
        Group number = numbers[random.Next(numbers.Count)].Groups[1];
        string extreme = Extremes[random.Next(Extremes.Length)];
        // The match index counts characters, not bytes, so the splice is done on the decoded text;
        // the Chinese world name takes several bytes per character.
        files[file] = Encoding.UTF8.GetBytes(text[..number.Index] + extreme + text[(number.Index + number.Length)..]);
        return ($"{file}: {number.Value} at {number.Index} -> {extreme}", files);
    }

    private static (string, Dictionary<string, byte[]>) SpoilFood(Dictionary<string, byte[]> files, byte[] bytes, Random random)
    {
        int record = random.Next(bytes.Length / 12);
        int field = random.Next(3);
        // A record is x, y and energy, 4 bytes each. Record 2, field 1 starts at 2 * 12 + 4 = 28.
        // The span writes through into bytes.
        Span<byte> at = bytes.AsSpan(record * 12 + field * 4, 4);
        if (field < 2)
        {
            // 25 is an ordinary number that lies just outside the dish of side 20, unlike the
            // extremes around it.
            float[] floats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e6f, 25f, float.MaxValue };
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(at, floats[random.Next(floats.Length)]);
        }
        else
        {
            int[] ints = { int.MaxValue, int.MinValue, 0, -5 };
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(at, ints[random.Next(ints.Length)]);
        }
        files["Food"] = bytes;
        return (string.Format(CultureInfo.InvariantCulture, "Food record {0} field {1}", record, field), files);
    }
}
