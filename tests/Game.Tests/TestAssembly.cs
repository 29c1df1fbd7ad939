using System.Runtime.CompilerServices;
using Engine;

// The engine's facades (active scene, time, input, log, persistent folder) and the game's root are process-wide,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class TestAssembly
{
    /// <summary>
    /// Keeps every test away from the player's own data folder: tests that do not pick a folder of their own still
    /// write their log lines and settings into a fresh temporary one.
    /// </summary>
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder()
        => PersistentData.UseFolder(Path.Combine(Path.GetTempPath(), "cellarium-tests-" + Environment.ProcessId));
}
