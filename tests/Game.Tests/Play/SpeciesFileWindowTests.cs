using System.Collections;
using System.Text;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// Species travelling as files, through the real window and the mouse: the species pane exports a species (and asks
/// before a file of another species of that name is touched), the toolbar's species list imports it back as a new,
/// locked species that is then placed in the dish; a spoiled file is refused with its reason and one out of range is
/// imported with a note. Screenshots: TestResults/screenshots/speciesfile-*.png.
/// </summary>
public sealed class SpeciesFileWindowTests() : WindowSession("speciesfile")
{
    [WindowFact]
    public void ASpeciesIsExportedFromThePaneImportedFromTheToolbarAndPlaced() => PlaySession(Session);

    private IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var camera = Camera.main!;
        var view = Assert.Single(h.Scene.FindAll<CellView>());
        var pane = Assert.Single(h.Scene.FindAll<DNAView>());

        yield return StartNewWorld(h, root);

        float fitted = camera.orthographicSize;

        // Choosing a species in the toolbar shows it in the pane, which exports it.
        yield return Click(h, ToolbarRow(view, "添加细胞").face!);
        string species = view.DNAs[0];
        CellDNA dna = manager.GetCellDNA(species)!;
        string name = dna.TextName!;
        yield return Click(h, ToolbarRow(view, name).face!);
        yield return 3;
        Assert.Equal(species, pane.dnaKey);
        string exportText = SpeciesFileDialogs.Text(SpeciesFileDialogs.ExportKey);
        // The pane's buttons are below the species' rules: the wheel scrolls the pane down to them.
        var paneAt = new Vector2(Engine.Screen.width - 150f, Engine.Screen.height / 2f);
        yield return Wheel(h, paneAt, -1f, notches: 30);
        yield return 2;
        yield return Shot(h, "00-pane-scrolled");
        yield return Click(h, FindButton(root, exportText));
        yield return 3;
        string path = SpeciesFile.PathOf(name);
        Assert.Equal(SpeciesFile.Document(dna), File.ReadAllBytes(path));
        Assert.True(HasVisibleText(root, path), "the message says where the file went");
        yield return Shot(h, "01-exported");

        // Another world's species of the same name is in the file now: the export asks, and keeps that file.
        CellDNA other = SystemDNA.CellDNA5();
        other.TextName = name;
        byte[] theirs = SpeciesFile.Document(other);
        File.WriteAllBytes(path, theirs);
        // The message fades before the button under it is pressed again.
        yield return 150;
        yield return Click(h, FindButton(root, exportText));
        yield return 3;
        string second = SpeciesFile.FreePath(name);
        string saveAs = SpeciesFileDialogs.Text(SpeciesFileDialogs.SaveAsKey);
        Assert.True(HasVisibleText(root, SpeciesFileDialogs.Text(SpeciesFileDialogs.TakenTitleKey)), "the export asks before touching the file");
        Assert.True(HasVisibleText(root, Path.GetFileName(second)), "and names the new file");
        yield return Shot(h, "02-name-taken");
        yield return Click(h, FindButton(root, saveAs));
        yield return 3;
        Assert.Equal(theirs, File.ReadAllBytes(path));
        Assert.Equal(SpeciesFile.Document(dna), File.ReadAllBytes(second));

        // Files from elsewhere: one spoiled, one out of the editor's ranges.
        string good = Encoding.UTF8.GetString(SpeciesFile.Document(dna));
        File.WriteAllText(Path.Combine(SpeciesFile.Folder, "坏文件.xml"), good.Replace("xsi:type=\"Cilium\"", "xsi:type=\"Teleporter\"", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(SpeciesFile.Folder, "超范围.xml"), good.Replace("<hpmax>3</hpmax>", "<hpmax>900</hpmax>", StringComparison.Ordinal));

        // The import list, at the end of the species list.
        yield return Click(h, ToolbarRow(view, "返回").face!);
        yield return Click(h, ToolbarRow(view, "添加细胞").face!);
        yield return ScrollListDown(h, view);
        yield return Click(h, ToolbarRow(view, SpeciesFileDialogs.Text(SpeciesFileDialogs.ImportRowKey)).face!);
        Assert.Equal(CellView.ActiveState.ImportList, view.activeState);
        Assert.Equal(SpeciesFile.List(), view.speciesFiles);
        Assert.Equal(4, view.speciesFiles.Length);
        yield return Shot(h, "03-import-list");

        string[] before = manager.GetDNAList();
        yield return Click(h, ToolbarRow(view, "坏文件").face!);
        yield return 3;
        Assert.True(HasVisibleText(root, "Teleporter"), "the refusal names the unknown organelle");
        Assert.Equal(before, manager.GetDNAList());
        yield return Shot(h, "04-refused");
        yield return Click(h, FindButton(root, MessageView.ConfirmText));
        Assert.Equal(CellView.ActiveState.ImportList, view.activeState);

        yield return Click(h, ToolbarRow(view, "超范围").face!);
        yield return 3;
        string clamped = view.DNAs[^1];
        Assert.Equal(CellDNA.Config.HpMax.y, manager.GetCellDNA(clamped)!.hpmax);
        Assert.True(HasVisibleText(root, SpeciesFileDialogs.Text("SpeciesFile.Field.hpmax")), "the note names the clamped value");
        yield return Shot(h, "05-clamped");
        yield return Click(h, FindButton(root, MessageView.ConfirmText));

        // Our species comes back under a new key, locked, at the end of the list and in the pane.
        yield return ScrollListDown(h, view);
        yield return Click(h, ToolbarRow(view, SpeciesFileDialogs.Text(SpeciesFileDialogs.ImportRowKey)).face!);
        yield return Click(h, ToolbarRow(view, Path.GetFileNameWithoutExtension(second)).face!);
        yield return 3;
        string imported = view.DNAs[^1];
        Assert.DoesNotContain(imported, before);
        CellDNA copy = manager.GetCellDNA(imported)!;
        // The species itself and the clamped copy bear the name already: this one is told apart by its number.
        string numbered = name + " (3)";
        Assert.Equal((numbered, dna.complexity, true), (copy.TextName, copy.complexity, copy.lockDNA));
        Assert.Equal(CellView.ActiveState.DisplayDNAArray, view.activeState);
        var row = view.buttonsParent.GetChild(view.DNAs.Length).GetComponent<MyButton>()!;
        Assert.Equal(numbered, row.text!.text);
        Assert.True(row.gameObject.GetChild(0).activeSelf, "the imported species' row carries the lock icon");
        Assert.Equal(imported, pane.dnaKey);
        yield return Shot(h, "06-imported-locked");

        // And it can be placed.
        yield return Click(h, row.face!);
        Assert.Equal((CellView.ActiveState.AddCell, imported), (view.activeState, view.selectDNA));
        yield return ClickAt(h, OnScreen(camera, new Vector2(5f, 5f)));
        yield return 10;
        Assert.Contains(manager.Cells.Values, c => c.config == imported);
        Assert.Equal(fitted, camera.orthographicSize);
        yield return Shot(h, "07-placed");
        done();
    }

    /// <summary>The species list ends with the import row, below the list's fold: the wheel brings it up.</summary>
    private static IEnumerator ScrollListDown(GameHost h, CellView view)
    {
        yield return Wheel(h, ToolbarListMiddle(), -1f, notches: 20);
        yield return 2;
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("speciesfile-" + name + ".png"));
        yield return 2;
    }
}
