using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Game.Tests.UI;

/// <summary>Save folders made on disk the way the game lays them out: Info.xml and, optionally, MiniMap.png.</summary>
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
        if (mapColor is Color c)
        {
            var map = new Texture2D(256, 256);
            map.Fill(c);
            File.WriteAllBytes(folder + "/MiniMap.png", map.EncodeToPNG());
        }
        return folder;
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
