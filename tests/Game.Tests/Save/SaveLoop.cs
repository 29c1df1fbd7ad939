using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.WorldScene;

namespace Game.Tests.Save;

/// <summary>
/// The child process of the kill test: a world of side 20 saved into one folder again and again, each save told
/// apart by its generation g, which every file carries its own way: Info.xml's world time is g, Cells.xml holds
/// <see cref="BaseCells"/> + g cells and the Food file g records. A folder mixing two saves breaks that sum.
/// Prints "saved g" after each save.
/// </summary>
internal static class SaveLoop
{
    public const string Verb = "save-loop";
    public const int BaseCells = 600;
    public const int Side = 20;

    public static int Run(string folder)
    {
        Log.ToConsole = false;
        using var world = new SceneFixture(Side, camera: false);
        CellManager manager = world.Manager;
        manager.Start(new WorldInfo { name = "kill", size = new Vector2Int(Side, Side), level = "0.1.0", createNew = true });
        var random = new Random(folder.GetHashCode());
        // Cells waiting to be born are saved like the others, without bodies to step.
        for (int i = 0; i < BaseCells; i++)
        {
            manager.AddCell("SystemDNA1", new Vector2(2f + 16f * random.NextSingle(), 2f + 16f * random.NextSingle()));
        }
        for (int generation = 1; ; generation++)
        {
            world.Bus.PostEvent(MsgEvent.SecondTime);
            manager.AddCell("SystemDNA2", new Vector2(10f, 10f));
            if (world.Foods.count <= world.Foods.countMax)
            {
                world.Food(10, 2f + (generation % 16), 2f + (generation / 16 % 16));
            }
            string? failure = SaveSwap.Replace(folder, staging =>
            {
                using LogCapture log = Log.Capture();
                world.Bus.PostEvent(MsgEvent.SaveFile, staging);
                return log.Texts.FirstOrDefault(t => t.StartsWith("[Event]", StringComparison.Ordinal));
            });
            if (failure != null)
            {
                Console.Error.WriteLine(failure);
                return 1;
            }
            Console.WriteLine("saved " + generation);
            Console.Out.Flush();
        }
    }
}
