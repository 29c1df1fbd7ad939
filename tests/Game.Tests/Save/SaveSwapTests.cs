using Cellarium.World;

namespace Game.Tests.Save;

/// <summary>The folder swap behind a whole save: every state a crash can leave comes back as one whole save.</summary>
public sealed class SaveSwapTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "cellarium-swap-" + Guid.NewGuid().ToString("N"));
    private readonly string folder;

    public SaveSwapTests()
    {
        Directory.CreateDirectory(root);
        folder = Path.Combine(root, "8DE000000000001");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // which of the three folders a crash left (F, F.saving, F.old) -> which save F then holds
    [InlineData(true, true, false, "old")]   // killed while writing the new save: it is dropped
    [InlineData(false, true, true, "new")]   // killed after F stepped aside: the complete new save takes its place
    [InlineData(false, false, true, "old")]  // no new save to put in: the old one goes back
    [InlineData(true, false, true, "new")]   // killed before the old one was removed
    [InlineData(true, false, false, "old")]  // nothing happened
    public void ASwapCutOffAnywhereIsFinishedOrUndone(bool hasFolder, bool hasStaging, bool hasOld, string holds)
    {
        // In each state the folder that is or was F holds what the swap had made of it by then.
        if (hasFolder)
        {
            Make(folder, hasOld && !hasStaging ? "new" : "old");
        }
        if (hasStaging)
        {
            Make(folder + SaveSwap.StagingSuffix, "new");
        }
        if (hasOld)
        {
            Make(folder + SaveSwap.OldSuffix, "old");
        }

        SaveSwap.RecoverAll(root);

        Assert.Equal(holds, File.ReadAllText(folder + SaveFolder.InfoFile));
        Assert.Equal(new[] { folder }, Directory.GetDirectories(root));
    }

    [Fact]
    public void AFailedSaveLeavesTheFolderAsItWasAndNothingBesideIt()
    {
        Make(folder, "old");
        File.WriteAllText(folder + "/notes.txt", "mine");

        string? failure = SaveSwap.Replace(folder, staging =>
        {
            File.WriteAllText(staging + SaveFolder.InfoFile, "half");
            return "磁盘已满";
        });
        Assert.Equal("磁盘已满", failure);
        Assert.Equal("old", File.ReadAllText(folder + SaveFolder.InfoFile));
        Assert.Equal(new[] { folder }, Directory.GetDirectories(root));

        Assert.Null(SaveSwap.Replace(folder, staging =>
        {
            File.WriteAllText(staging + SaveFolder.InfoFile, "new");
            return null;
        }));
        Assert.Equal("new", File.ReadAllText(folder + SaveFolder.InfoFile));
        // A file the save does not write is carried over.
        Assert.Equal("mine", File.ReadAllText(folder + "/notes.txt"));
        Assert.Equal(new[] { folder }, Directory.GetDirectories(root));
    }

    private static void Make(string path, string save)
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(path + SaveFolder.InfoFile, save);
    }
}
