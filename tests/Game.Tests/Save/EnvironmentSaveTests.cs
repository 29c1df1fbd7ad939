/*
 * Changes a world's environment while it runs, saves it and opens it again, then edits Info.xml as
 * text to imitate a save without the elements and one with impossible numbers. The current values
 * come from Info.xml, while the dated list of changes comes from the census, so the first test
 * checks both. Opening mends bad values instead of refusing the world, and the mended values
 * replace the bad ones in WorldInfo.
 */
using System.Text.RegularExpressions;
using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Game.Tests.Save;

/// <summary>A world's environment travels in Info.xml as optional elements and its changes in the census.</summary>
public sealed class EnvironmentSaveTests : IDisposable
{
    private readonly string folder = SaveWorld.NewFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Seconds(SaveWorld world, int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Manager.Updata();
            world.Bus.PostEvent(MsgEvent.SecondTime);
        }
    }

    [Fact]
    public void TheEnvironmentAndItsChangesOpenAgainAsSavedAndASaveWithoutThemOpensWithTheDefaults()
    {
        // A mutation rate of 0 is a real setting and must come back as 0, not be taken for a
        // missing value.
        var changed = new WorldEnvironment(2.5f, 90, 0f);
        using (var world = new SaveWorld(folder))
        {
            Seconds(world, 3);
            world.Manager.SetEnvironment(WorldEnvironment.Default with { FoodRain = 30 });
            Seconds(world, 2);
            world.Manager.SetEnvironment(changed);
            world.Save();
        }
        using (var opened = new SaveWorld(folder))
        {
            opened.Open(opened.SavedInfo());
            Assert.Equal(changed, opened.Manager.Environment);
            // Each change carries the second it was made: the first after three seconds, the
            // second after two more, hence 3 and 5.
            Assert.Equal(new[] { (3, WorldEnvironment.Default with { FoodRain = 30 }), (5, changed) },
                opened.Manager.Census.Environment.Select(c => (c.Second, c.Value)));
        }

        // An Info.xml from before the environment: no elements, and the world runs at the defaults.
        string info = folder + SaveFolder.InfoFile;
        // The backreference makes the closing tag match the opening one, and the leading
        // whitespace goes with the element. The census file is left alone, so its last recorded
        // change must not stand in for the missing values.
        string old = Regex.Replace(File.ReadAllText(info), @"\s*<(sunStrength|foodRain|mutationRate)>[^<]*</\1>", string.Empty);
        Assert.DoesNotContain("foodRain", old);
        File.WriteAllText(info, old);
        using var older = new SaveWorld(folder);
        WorldInfo read = older.SavedInfo();
        // XmlSerializer sets a Specified flag only when it meets the element, which is how an
        // absent value is told from a zero.
        Assert.False(read.sunStrengthSpecified || read.foodRainSpecified || read.mutationRateSpecified);
        older.Open(read);
        Assert.Equal(WorldEnvironment.Default, older.Manager.Environment);
    }

    [Fact]
    public void ValuesOutOfRangeAreClampedWithOneLine()
    {
        using (var world = new SaveWorld(folder))
        {
            world.Save();
        }
        string info = folder + SaveFolder.InfoFile;
        string text = File.ReadAllText(info);
        text = Regex.Replace(text, "<sunStrength>[^<]*<", "<sunStrength>40<");
        text = Regex.Replace(text, "<foodRain>[^<]*<", "<foodRain>-3<");
        // NaN compares false with both ends of a range, so it cannot be clamped to either; it
        // comes back as 1. The sun's 40 falls to MaxSun and the food's -3 rises to 0.
        text = Regex.Replace(text, "<mutationRate>[^<]*<", "<mutationRate>NaN<");
        File.WriteAllText(info, text);

        using var opened = new SaveWorld(folder);
        using LogCapture log = Log.Capture();
        opened.Open(opened.SavedInfo());
        Assert.Equal(new WorldEnvironment(WorldEnvironment.MaxSun, 0, 1f), opened.Manager.Environment);
        // The whole line is compared, so all three fields must share one message, in this order.
        Assert.Equal("[IO] Info.xml: 环境数值超出范围，已修正（sunStrength, foodRain, mutationRate）",
            Assert.Single(log.Texts, t => t.Contains("环境", StringComparison.Ordinal)));
        // The mended values are what the world saves from now on.
        Assert.Equal(WorldEnvironment.MaxSun, opened.Manager.WorldInfo.sunStrength);
    }
}
