using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Cellarium.UI;

/// <summary>The toolbar's list of species files, reached from the species list; a click imports one.</summary>
public partial class CellView
{
    /// <summary>The files the import list shows, in its order (row k + 1 is file k).</summary>
    public string[] speciesFiles = Array.Empty<string>();

    /// <summary>"返回", then one row per file of the Species folder (or a row saying there is none).</summary>
    public void ImportListState()
    {
        pool.CloseAll();
        ShowTitle(SpeciesFileDialogs.ImportTitleKey);
        AddButton("Common.Back", ActiveEvent.ClickBack, ActiveEvent.None);
        speciesFiles = SpeciesFile.List();
        float width = ToolbarWidth - 40;
        foreach (string file in speciesFiles)
        {
            var row = pool.Get<MyButton>();
            row.text!.text = ViewStyle.Ellipsize(Path.GetFileNameWithoutExtension(file), ViewStyle.SmallSize, width);
            string path = file;
            row.onClick.AddListener(() => UpdateState(ActiveEvent.ClickImportFile, row, path));
            row.useEvent = true;
            ApplyLook(row);
            if (row.face != null)
            {
                row.face.Tooltip = Path.GetFileName(file);
            }
        }
        if (speciesFiles.Length == 0)
        {
            var none = AddButton(SpeciesFileDialogs.NoFilesKey, ActiveEvent.None, ActiveEvent.None);
            SetTip(none, static () => SpeciesFileDialogs.Text(SpeciesFileDialogs.NoFilesTipKey, SpeciesFile.Folder));
        }
        ListY = 0f;
    }

    /// <summary>
    /// Imports a file of the list. An imported species is shown in the species pane and at the end of the species
    /// list, locked; a refused file leaves the list as it is, with the dialog saying why.
    /// </summary>
    private void ImportFile(string path)
    {
        string? key = SpeciesFileDialogs.Import(path);
        if (key == null)
        {
            return;
        }
        SelectCellState();
        activeState = ActiveState.DisplayDNAArray;
        // The new species is the last but two rows ("返回", the species, "创建新基因", the import row): scrolled to
        // the end, the list shows it.
        ListY = MathF.Max(0f, buttonHeight * (DNAs.Length + 3) - ListHeight);
        OpenView(ViewKey.DNAView, new object[] { key });
        Log.Info("[View] 导入物种 " + key + " 自 " + path);
    }
}
