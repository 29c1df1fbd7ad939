using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Game.Tests.UI;

/// <summary>Save folders made on disk the way the game lays them out: Info.xml, an empty Cells.xml and, optionally, MiniMap.png.</summary>
internal static class SaveFixture
{
    public static WorldInfo Info(string name, int size = 10, int time = 125) => new()
    {
        name = name,
        size = new Vector2Int(size, size),
        level = "0.1.0",
        time = time,
        sun = true,
        wordType = WorldInfo.WorldType.SandBox,
        datatime = new DateTime(2026, 3, 14, 15, 9, 26).Ticks,
        CameraPosition = new Vector2(3f, 4f),
    };

    /// <summary>A save folder with its Info.xml and a mini-map of one colour (when given); returns the folder.</summary>
    public static string Add(string root, string folderName, WorldInfo info, Color? mapColor = null)
    {
        string folder = Path.Combine(root, folderName);
        Directory.CreateDirectory(folder);
        XmlDocuments.Write(folder + "/Info.xml", info);
        XmlDocuments.Write(folder + "/Cells.xml", new CellManagerData());
        if (mapColor is Color c)
        {
            File.WriteAllBytes(folder + "/MiniMap.png", MiniMap(c).EncodeToPNG());
        }
        return folder;
    }

    /// <summary>
    /// A mini-map like the world draws one: a dark dish with scattered cells, and a block of <paramref name="centre"/>
    /// in the middle (64 pixels square) for tests to look for.
    /// </summary>
    public static Texture2D MiniMap(Color centre)
    {
        var map = new Texture2D(256, 256);
        map.Fill(new Color(0.05f, 0.07f, 0.09f, 1f));
        var random = new Random(3);
        var colours = new[] { new Color(0.3f, 0.8f, 0.4f, 1f), new Color(0.9f, 0.7f, 0.2f, 1f), new Color(0.4f, 0.6f, 0.95f, 1f) };
        for (int i = 0; i < 90; i++)
        {
            int x = random.Next(8, 240), y = random.Next(8, 240);
            var colour = colours[i % colours.Length];
            for (int dy = 0; dy < 6; dy++)
            {
                for (int dx = 0; dx < 6; dx++)
                {
                    map.SetPixel(x + dx, y + dy, colour);
                }
            }
        }
        for (int y = 96; y < 160; y++)
        {
            for (int x = 96; x < 160; x++)
            {
                map.SetPixel(x, y, centre);
            }
        }
        return map;
    }

    /// <summary>A listed save whose Info.xml is not a world descriptor.</summary>
    public static string AddBroken(string root, string folderName)
    {
        string folder = Path.Combine(root, folderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "/Info.xml", "<WorldInfo><time>not a number</time>");
        return folder;
    }
}
