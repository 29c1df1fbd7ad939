using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using CellSkills;
using Engine;
using Game.Tests.WorldScene;

namespace Game.Tests.Save;

/// <summary>
/// A headless world with its scene (pools of bodies, food and shots) started as a new world of side 20, saving into
/// a given folder outside the persistent folder, so one test can save in one world and load in the next.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    public const string Budder = "0000B0D0";

    public readonly SceneFixture Scene;
    public readonly string SaveFolderPath;
    private readonly bool mutationLock = BaseCell.Data.MutationLock;

    public SaveWorld(string folder)
    {
        Scene = new SceneFixture();
        SaveFolderPath = folder;
        Manager.Start(new WorldInfo { size = new Vector2Int(20, 20), level = "0.1.0", createNew = true, sun = true });
    }

    public CellManager Manager => Scene.Manager;

    public MessageManager Bus => Scene.Bus;

    /// <summary>A species that is not built in: budding and cilia, one rule, unlocked, descended from SystemDNA1.</summary>
    public static CellDNA BudderGenome() => TestSpecies.Make(
        "00BB00", hpmax: 4, hpRecover: 1, energyMax: 40, sizeAdult: 12, sizeMax: 30, armoMax: 2, armoRecover: 1, range: 3, deathProbability: 3,
        mutationBase: 250, name: "芽殖者", parent: "SystemDNA1", locked: false, color: new Color(0.25f, 0.5f, 0.75f, 1f),
        rules: new[] { new Decision(DecisionKeys.Allway, DecisionKeys.RandomMoving) },
        skills: new CellSkill[] { new Gemmation { childSize = 3, splitSpeed = 7 }, new Cilium { ciliumMoveRate = 2 } });

    /// <summary>Saves through the bus, as the game menu does; the save's listeners must not fail.</summary>
    public void Save()
    {
        using LogCapture log = Log.Capture();
        Bus.PostEvent(MsgEvent.SaveFile, SaveFolderPath);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal));
    }

    /// <summary>The descriptor the start menu hands on for this folder.</summary>
    public WorldInfo SavedInfo()
    {
        Assert.True(SaveFolder.TryReadInfo(SaveFolderPath, out WorldInfo info, out string reason), reason);
        info.path = SaveFolderPath;
        info.createNew = false;
        return info;
    }

    /// <summary>Opens the saved world the way the game menu does: the food first, then the world manager.</summary>
    public void Open(WorldInfo info)
    {
        Scene.Foods.GameStart(info);
        Manager.Start(info);
    }

    public string Text(string file) => File.ReadAllText(SaveFolderPath + file).Replace("\r\n", "\n");

    /// <summary>Every file of the folder with its bytes, to show that a failed load changed nothing.</summary>
    public Dictionary<string, byte[]> Snapshot()
        => Directory.GetFiles(SaveFolderPath).ToDictionary(f => Path.GetFileName(f), f => File.ReadAllBytes(f));

    public void Dispose()
    {
        BaseCell.Data.MutationLock = mutationLock;
        Scene.Dispose();
    }

    /// <summary>A fresh folder for one test's save; the test deletes it.</summary>
    public static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
