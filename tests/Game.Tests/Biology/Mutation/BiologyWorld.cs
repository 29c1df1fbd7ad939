using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Game.Tests.Biology.Mutation;

/// <summary>A headless new world with the built-in species and fresh managers, for what the biology asks of the world.</summary>
internal static class BiologyWorld
{
    public static CellManager Start(bool mutationLock = false)
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        // One folder for the whole run: these worlds write nothing but the log.
        PersistentData.UseFolder(Path.Combine(Path.GetTempPath(), "cellarium-biology-world"));
        GameApp app = GameApp.Instance;
        app.MessageManager = new MessageManager();
        app.DecisionManager = new DecisionManager();
        app.DecisionManager.Init();
        app.SurviveManager = new SurviveManager();
        app.CellManager = new CellManager();
        app.CellManager.Init();
        app.CellManager.Start(new WorldInfo { createNew = true, size = new Vector2Int(10, 10), MutationLock = mutationLock });
        return app.CellManager;
    }

    /// <summary>A newborn of the species, not yet in the world.</summary>
    public static BaseCell Newborn(CellManager world, string species)
    {
        CellDNA dna = world.GetCellDNA(species)!;
        return new BaseCell { config = species, data = dna.GetCellData(dna.sizeAdult, Vector2.one) };
    }
}
