using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The world's history in one panel: a stacked chart of the species with the highest peaks (the rest summed) or the
/// species river, over world minutes, painted into one CPU texture. The pointer over the picture reads a species and
/// its count; a click opens the species in the lineage tree (a river band, or an extinct species) or the species pane. The census can be exported as a table into the world's
/// folder. Opened from the toolbar's world information and with C; it redraws at most a few times a second while the
/// world runs.
/// </summary>
public class ChartView : BaseView
{
    public const int PictureWidth = 760;
    public const int PictureHeight = 320;

    /// <summary>The legend: the top species and the others in two rows under the picture, so names have room.</summary>
    private const int LegendPerRow = (CensusChart.TopCount + 2) / 2;
    private const int LegendGap = 12;
    private const int LegendWidth = (PictureWidth - (LegendPerRow - 1) * LegendGap) / LegendPerRow;

    /// <summary>Frames between two redraws while world seconds pass.</summary>
    private const int RedrawFrames = 20;

    public enum Mode
    {
        Chart = 0,
        River = 1,
    }

    public Mode mode = Mode.Chart;

    public static readonly Color32 Background = SpeciesPalette.Ground;
    private static readonly Color32 GridColor = new(52, 60, 74, 255);

    /// <summary>The marks of the environment's changes: amber, unlike any band.</summary>
    public static readonly Color32 EnvironmentColor = new(240, 190, 70, 255);
    private const int NotchHeight = 6;
    private readonly List<(int column, Census.EnvironmentChange change)> marks = new();

    /// <summary>The columns of the environment's marks as last drawn.</summary>
    public IReadOnlyList<(int column, Census.EnvironmentChange change)> EnvironmentMarks => marks;

    /// <summary>The texts as last written (kept headless too, for tests).</summary>
    public string HoverText { get; private set; } = string.Empty;

    public string ScaleText { get; private set; } = string.Empty;

    /// <summary>The last export's message: where the table went, or why it did not.</summary>
    public string ExportText { get; private set; } = string.Empty;

    /// <summary>The picture's widget (for the window tests' pointer).</summary>
    internal Image? PictureWidget => image;

    public Texture2D Picture { get; } = new(PictureWidth, PictureHeight) { name = "Census", filterMode = FilterMode.Point };

    private readonly Color32[] pixels = new Color32[PictureWidth * PictureHeight];
    private readonly CensusChart chart = new();
    private readonly CensusRiver river = new();
    private int from, to;
    private bool dirty;
    private int framesToRedraw;
    private Task? export;

    // The point the hover line was last written for, and the redraw it was read from.
    private int hoverX = -1, hoverY = -1, drawn, hoverDrawn = -1;

    private Label? title, hover, scale;
    private Label? chartTab, riverTab, exportLabel, pictureLabel, closeLabel;
    private Image? image;
    private Panel? axis;
    private readonly List<Label> axisLabels = new();
    private readonly HorizontalStackPanel?[] legend = new HorizontalStackPanel?[2];
    private readonly List<Label> legendLabels = new();

    public static ChartView Create()
    {
        var obj = new SceneObject(nameof(ChartView));
        obj.SetActive(false);
        obj.AddComponent(new UIElement(new VerticalStackPanel
        {
            // Over the toolbar, under the species pane that a click opens beside it: at the left edge, the panel stays
            // clear of the unfolded pane on the narrowest surface (1200 UI pixels).
            ZIndex = 15,
            Spacing = 8,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(12, 12 + TimeBarView.BarHeight + 10, 0, 0),
        }));
        return obj.AddComponent<ChartView>();
    }

    private static LuangManager Luang => GameApp.Instance.LuangManager;

    public override void Init()
    {
        base.Init();
        AddEvent(MsgEvent.SecondTime, () => dirty = true);
        if (!ViewStyle.HasUI)
        {
            return;
        }
        var panel = gameObject.GetComponent<UIElement>()!.As<VerticalStackPanel>();
        ViewStyle.Frame(panel, padding: 14);

        var header = new HorizontalStackPanel { Spacing = 8 };
        title = ViewStyle.Label(string.Empty, ViewStyle.HeadingSize, ViewStyle.Accent);
        title.Width = 170;
        title.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(title);
        header.Widgets.Add(HeaderButton(() => Show(Mode.Chart), 130, out chartTab));
        header.Widgets.Add(HeaderButton(() => Show(Mode.River), 130, out riverTab));
        header.Widgets.Add(HeaderButton(() => CloseView(ViewKey.ChartView), 100, out closeLabel));
        panel.Widgets.Add(header);

        image = new Image
        {
            Width = PictureWidth,
            Height = PictureHeight,
            ResizeMode = ImageResizeMode.Stretch,
            Renderable = new TextureImage(Picture),
        };
        panel.Widgets.Add(image);
        axis = new Panel { Width = PictureWidth, Height = ViewStyle.SmallSize + 4 };
        panel.Widgets.Add(axis);
        hover = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.TextColor);
        hover.Width = PictureWidth;
        panel.Widgets.Add(hover);
        for (int row = 0; row < legend.Length; row++)
        {
            legend[row] = new HorizontalStackPanel { Spacing = LegendGap, Width = PictureWidth, Height = ViewStyle.SmallSize + 4 };
            panel.Widgets.Add(legend[row]);
        }
        scale = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.MutedText);
        scale.Width = PictureWidth;
        panel.Widgets.Add(scale);
        var exports = new HorizontalStackPanel { Spacing = 8 };
        exports.Widgets.Add(HeaderButton(Export, 160, out exportLabel));
        exports.Widgets.Add(HeaderButton(ExportPicture, 160, out pictureLabel));
        panel.Widgets.Add(exports);
    }

    private static Button HeaderButton(Action onClick, int width, out Label label)
    {
        Button button = ViewStyle.Button(string.Empty, onClick, width, ViewStyle.SmallSize);
        label = (Label)button.Content;
        return button;
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        HoverText = string.Empty;
        Redraw();
    }

    /// <summary>Shows the chart or the river.</summary>
    public void Show(Mode shown)
    {
        mode = shown;
        HoverText = string.Empty;
        Redraw();
    }

    /// <summary>The lineage tree is up (over the chart): it takes the pointer and, before the chart, the back key.</summary>
    private static bool LineageShown => Pane is { DisplayHistoryDNA.Shown: true };

    private static DNAView? Pane => GameApp.Instance.ViewManager.Get<DNAView>(ViewKey.DNAView);

    protected override void Update()
    {
        if (BackKeyDown && !LineageShown)
        {
            Input.UseKey(KeyCode.Escape);
            CloseView(ViewKey.ChartView);
            return;
        }
        if (dirty && --framesToRedraw <= 0)
        {
            Redraw();
        }
        if (image == null || LineageShown)
        {
            // The tree a band opened lies over the picture: its pointer is not the chart's.
            return;
        }
        int legendHover = mode == Mode.Chart && !DialogShown ? LegendAt(Input.mousePosition) : -1;
        if (legendHover != chart.Highlight)
        {
            chart.Highlight = legendHover;
            Redraw();
        }
        var local = image.ToLocal(UIRoot.ScreenToUI(Input.mousePosition));
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < image.Width && local.Y < image.Height;
        if (!inside || DialogShown)
        {
            return;
        }
        int x = local.X * PictureWidth / image.Width!.Value;
        int y = PictureHeight - 1 - local.Y * PictureHeight / image.Height!.Value;
        bool click = Input.GetMouseButtonDown(0);
        if (!click && x == hoverX && y == hoverY && drawn == hoverDrawn)
        {
            // The same point of the same picture: the line already says it.
            return;
        }
        (hoverX, hoverY, hoverDrawn) = (x, y, drawn);
        string? key = Hover(x, y);
        if (key != null && click)
        {
            OpenSpecies(key);
        }
    }

    /// <summary>The legend entry (its band) under a screen point, or −1.</summary>
    public int LegendAt(Vector2 screen)
    {
        var at = UIRoot.ScreenToUI(screen);
        for (int i = 0; i < legendLabels.Count; i++)
        {
            Label label = legendLabels[i];
            if (!label.Visible)
            {
                continue;
            }
            var local = label.ToLocal(at);
            if (local.X >= 0 && local.Y >= 0 && local.X < label.Bounds.Width && local.Y < label.Bounds.Height)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The stacked chart as last painted (its shown colours and highlighted band, for tests).</summary>
    internal CensusChart Chart => chart;

    /// <summary>The legend's entries, in band order (for the window tests' pointer).</summary>
    internal IReadOnlyList<Label> LegendLabels => legendLabels;

    /// <summary>
    /// Reads the picture at (<paramref name="x"/>, <paramref name="y"/>), pixels from the bottom-left: writes the hover
    /// line and returns the species key under the point, or null.
    /// </summary>
    public string? Hover(int x, int y)
    {
        var manager = GameApp.Instance.CellManager;
        if (EnvironmentAt(x) is { } change)
        {
            HoverText = string.Format(CultureInfo.InvariantCulture, Luang.GetText("Chart.EnvironmentHover"),
                (change.Second / 60.0).ToString("0.0", CultureInfo.InvariantCulture), WorldInfo.EnvironmentText(change.Value));
            WriteHover();
            return null;
        }
        int second = CensusAxis.SecondAt(x, PictureWidth, from, to);
        double fraction = (y + 0.5) / PictureHeight;
        string? key = null;
        int count;
        if (mode == Mode.Chart)
        {
            CensusSeries? series = chart.At(second, fraction, out count);
            key = series?.key;
            if (series == null && count >= 0)
            {
                HoverText = Format(Luang.GetText("Chart.Hover"), Luang.GetText("Chart.Others"), count, second);
                WriteHover();
                return null;
            }
        }
        else
        {
            river.LayOut(second);
            int node = river.NodeAt(fraction);
            key = node >= 0 ? river.KeyOf(node) : null;
            count = node >= 0 ? river.CountOf(node) : -1;
        }
        HoverText = key == null ? string.Empty : Format(Luang.GetText("Chart.Hover"), NameOf(key, manager), count, second);
        WriteHover();
        return key;
    }

    private static string Format(string text, string name, int count, int second)
        => string.Format(CultureInfo.InvariantCulture, text, name, count, (second / 60.0).ToString("0.0", CultureInfo.InvariantCulture));

    private void WriteHover()
    {
        if (hover != null)
        {
            hover.Text = HoverText;
        }
    }

    /// <summary>A species' name: the registered genome's, else the lineage's, marked when it died out.</summary>
    /// <paramref name="lineage"/>, when given, holds the lineage's names by key (for many look-ups at once).
    public static string NameOf(string key, CellManager manager, IReadOnlyDictionary<string, string?>? lineage = null)
    {
        if (manager.GetCellDNA(key) is { } dna)
        {
            return dna.TextName ?? key;
        }
        string? name = lineage != null ? lineage.GetValueOrDefault(key) : manager.History.NameOf(key);
        return string.Format(CultureInfo.InvariantCulture, Luang.GetText("Chart.Extinct"), name ?? key);
    }

    /// <summary>
    /// A click on a band. The river is the lineage over time, so its band opens the lineage tree with the species
    /// chosen; a living one is shown in the species pane under it too, where the back key that closes the tree leaves
    /// the player, beside the chart. A band of the stacked chart opens the pane for a living species and the tree for
    /// an extinct one, the only place it can still be read.
    /// </summary>
    public void OpenSpecies(string key)
    {
        bool living = GameApp.Instance.CellManager.GetCellDNA(key) != null;
        if (living)
        {
            OpenView(ViewKey.DNAView, new object[] { key });
        }
        if (mode == Mode.River || !living)
        {
            Pane?.OpenLineage(key);
        }
    }

    /// <summary>Whether any cell was ever counted: a world of seconds without cells draws a blank picture otherwise.</summary>
    private static bool HasLivedCells(Census census) => census.Last >= 1 && LivedSpecies(census) > 0;

    /// <summary>How many species of the census ever had a living cell.</summary>
    private static int LivedSpecies(Census census)
    {
        int lived = 0;
        foreach (CensusSeries series in census.Species)
        {
            if (series.Peak > 0)
            {
                lived++;
            }
        }
        return lived;
    }

    /// <summary>Paints the picture from the census as it stands and writes the texts (fetched anew, in the current language).</summary>
    public void Redraw()
    {
        dirty = false;
        drawn++;
        framesToRedraw = RedrawFrames;
        var manager = GameApp.Instance.CellManager;
        Census census = manager.Census;
        from = 0;
        to = Math.Max(1, census.Last);
        if (mode == Mode.Chart)
        {
            chart.Build(census);
            chart.Paint(pixels, PictureWidth, PictureHeight, from, to, Background);
            ScaleText = string.Format(CultureInfo.InvariantCulture, Luang.GetText("Chart.Scale"), chart.Highest);
        }
        else
        {
            river.Build(census, manager.History);
            river.Paint(pixels, PictureWidth, PictureHeight, from, to, Background);
            ScaleText = Luang.GetText("Chart.RiverScale");
        }
        if (!HasLivedCells(census))
        {
            ScaleText = Luang.GetText("Chart.Empty");
        }
        int minutes = CensusAxis.MinuteStep(from, to, 8);
        for (int m = minutes; m * 60 < to; m += minutes)
        {
            int x = CensusAxis.ColumnOf(m * 60, PictureWidth, from, to);
            for (int y = 0; y < PictureHeight; y++)
            {
                if (pixels[y * PictureWidth + x] == Background)
                {
                    pixels[y * PictureWidth + x] = GridColor;
                }
            }
        }
        MarkEnvironment(census.Environment);
        Picture.SetPixels32(pixels);
        Picture.Apply();
        WriteTexts(minutes);
    }

    /// <summary>
    /// Each change of the environment is a dashed line over the picture with a notch on the time axis; the pointer
    /// near one reads what the environment became.
    /// </summary>
    private void MarkEnvironment(IReadOnlyList<Census.EnvironmentChange> changes)
    {
        marks.Clear();
        foreach (Census.EnvironmentChange change in changes)
        {
            if (change.Second < from || change.Second > to)
            {
                continue;
            }
            int x = CensusAxis.ColumnOf(change.Second, PictureWidth, from, to);
            marks.Add((x, change));
            for (int y = 0; y < PictureHeight; y += 8)
            {
                for (int dash = y; dash < Math.Min(y + 4, PictureHeight); dash++)
                {
                    pixels[dash * PictureWidth + x] = EnvironmentColor;
                }
            }
            // Row 0 is the picture's bottom: the notch stands on the time axis.
            for (int h = 0; h < NotchHeight; h++)
            {
                for (int dx = h - NotchHeight; dx <= NotchHeight - h; dx++)
                {
                    if (x + dx >= 0 && x + dx < PictureWidth)
                    {
                        pixels[h * PictureWidth + x + dx] = EnvironmentColor;
                    }
                }
            }
        }
    }

    /// <summary>The environment change whose mark is at column <paramref name="x"/> (within a few pixels), if any.</summary>
    public Census.EnvironmentChange? EnvironmentAt(int x)
    {
        foreach (var (column, change) in marks)
        {
            if (Math.Abs(column - x) <= NotchHeight)
            {
                return change;
            }
        }
        return null;
    }

    private void WriteTexts(int minutes)
    {
        if (title == null)
        {
            return;
        }
        title.Text = Luang.GetText("Chart.Title");
        chartTab!.Text = Luang.GetText("Chart.Lines");
        riverTab!.Text = Luang.GetText("Chart.River");
        chartTab.TextColor = (mode == Mode.Chart ? ViewStyle.Accent : ViewStyle.TextColor).ToUI();
        riverTab.TextColor = (mode == Mode.River ? ViewStyle.Accent : ViewStyle.TextColor).ToUI();
        exportLabel!.Text = Luang.GetText(export is { IsCompleted: false } ? "Chart.Exporting" : "Chart.Export");
        pictureLabel!.Text = Luang.GetText("Chart.ExportPng");
        closeLabel!.Text = Luang.GetText("Chart.Close");
        scale!.Text = ScaleText;
        hover!.Text = HoverText;

        int mark = 0;
        for (int m = 0; m * 60 <= to; m += minutes, mark++)
        {
            if (mark == axisLabels.Count)
            {
                Label label = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.MutedText);
                axisLabels.Add(label);
                axis!.Widgets.Add(label);
            }
            Label at = axisLabels[mark];
            at.Text = m == 0 ? "0 " + Luang.GetText("Chart.Minutes") : m.ToString(CultureInfo.InvariantCulture);
            at.Left = Math.Min(CensusAxis.ColumnOf(m * 60, PictureWidth, from, to), PictureWidth - 40);
            at.Visible = true;
        }
        for (; mark < axisLabels.Count; mark++)
        {
            axisLabels[mark].Visible = false;
        }

        var manager = GameApp.Instance.CellManager;
        // The grey entry stands for the species beyond the top ones, so it is listed only when there are some.
        int shown = mode != Mode.Chart ? 0 : chart.Top.Count + (LivedSpecies(manager.Census) > chart.Top.Count ? 1 : 0);
        for (int i = 0; i < Math.Max(shown, legendLabels.Count); i++)
        {
            if (i == legendLabels.Count)
            {
                Label label = ViewStyle.Label(string.Empty, ViewStyle.SmallSize);
                label.Width = LegendWidth;
                legend[legendLabels.Count / LegendPerRow]!.Widgets.Add(label);
                legendLabels.Add(label);
            }
            Label entry = legendLabels[i];
            entry.Visible = i < shown;
            if (i >= shown)
            {
                continue;
            }
            bool others = i == chart.Top.Count;
            string name = others ? Luang.GetText("Chart.Others") : NameOf(chart.Top[i].key, manager);
            entry.Text = ViewStyle.Ellipsize("■ " + name, ViewStyle.SmallSize, LegendWidth);
            entry.TextColor = ((Color)chart.ColorOf(i)).ToUI();
        }
    }

    /// <summary>
    /// Writes the census as a table and the lineage as a Newick tree beside it into the world's folder on a worker (the snapshot is taken here, cheaply); the
    /// message saying where it went comes back on the main thread.
    /// </summary>
    public void Export()
    {
        if (export is { IsCompleted: false })
        {
            return;
        }
        var manager = GameApp.Instance.CellManager;
        WorldInfo info = manager.WorldInfo;
        if (info.createNew || string.IsNullOrEmpty(info.path))
        {
            Report(Luang.GetText("Chart.NotSaved"), "Chart.Export");
            return;
        }
        string folder = info.path;
        Census.Snapshot snapshot = manager.Census.TakeSnapshot();
        // Names as the legend shows them, the lineage read once for the extinct ones.
        var lineage = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (HistoryDNA.DNAInfo entry in manager.History.dNAInfos)
        {
            lineage.TryAdd(entry.Name ?? string.Empty, entry.TextName);
        }
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (CensusSeries.Part part in snapshot.species)
        {
            names[part.key] = NameOf(part.key, manager, lineage);
        }
        HistoryDNA lineageCopy = manager.History.SaveCopy();
        string done = Luang.GetText("Chart.Exported");
        string failed = Luang.GetText("Chart.ExportFailed");
        MessageManager bus = GameApp.Instance.MessageManager;
        export = Task.Run(() =>
        {
            string message;
            try
            {
                string table = CensusCsv.Export(folder, snapshot, names);
                message = string.Format(CultureInfo.InvariantCulture, done, table, LineageNewick.Export(folder, lineageCopy));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                message = string.Format(CultureInfo.InvariantCulture, failed, e.Message);
                Log.Error("[IO] " + message);
            }
            bus.AddTemEvent(MsgEvent.MainThreadEvent, () => Report(message, "Chart.Export"));
        });
        if (exportLabel != null)
        {
            exportLabel.Text = Luang.GetText("Chart.Exporting");
        }
    }

    /// <summary>Waits for an export still writing (tests, and leaving the world).</summary>
    public void WaitForExport() => export?.Wait();

    /// <summary>
    /// Saves the picture as shown (the chart or the river) as a PNG among the player's pictures; the copy is taken
    /// here and encoded on a worker, and the message comes back on the main thread.
    /// </summary>
    public void ExportPicture()
    {
        if (export is { IsCompleted: false })
        {
            return;
        }
        string done = Luang.GetText("Chart.PngSaved");
        string failed = Luang.GetText("Picture.Failed");
        MessageManager bus = GameApp.Instance.MessageManager;
        export = Pictures.PictureFiles.Write(mode == Mode.Chart ? "chart" : "river", ".png", Picture.PngOfCopy(), path =>
        {
            string message = path == null ? failed : string.Format(CultureInfo.InvariantCulture, done, path);
            bus.AddTemEvent(MsgEvent.MainThreadEvent, () => Report(message, "Chart.ExportPng"));
        });
    }

    private void Report(string message, string titleKey)
    {
        ExportText = message;
        Log.Info("[Info] " + message);
        if (exportLabel != null)
        {
            exportLabel.Text = Luang.GetText("Chart.Export");
        }
        OpenView(ViewKey.MessageView, new object[] { Luang.GetText(titleKey), message });
    }
}
