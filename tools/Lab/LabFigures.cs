using System.Globalization;
using Engine;
using ScottPlot;

namespace Lab;

/// <summary>
/// The pictures of an experiment, drawn headless: per run its cells and species over world minutes, and for the sweep
/// the species each run founded against the swept value, one line (the mean over seeds) per combination of the other
/// values, every run a dot. Text is drawn with the font with Chinese glyphs the game finds, so any label shows.
/// </summary>
internal static class LabFigures
{
    public const string RunFile = "run.png";
    public const string SweepFile = "sweep.png";
    public const int Width = 1000;
    public const int Height = 600;

    private const string FontName = "CellariumLab";
    private static bool fontAdded;

    public static void Run(string path, LabPoint point, double[] seconds, double[] cells, double[] species)
    {
        Plot plot = NewPlot();
        double[] minutes = seconds.Select(s => s / 60.0).ToArray();
        var cellLine = plot.Add.Scatter(minutes, cells);
        cellLine.LegendText = "cells";
        cellLine.MarkerSize = 0;
        var speciesLine = plot.Add.Scatter(minutes, species);
        speciesLine.LegendText = "species alive";
        speciesLine.MarkerSize = 0;
        speciesLine.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "species alive";
        plot.Axes.Left.Label.Text = "cells";
        plot.Axes.Bottom.Label.Text = "world minutes";
        plot.Title(string.Format(CultureInfo.InvariantCulture, "run {0}: seed {1}, sun x{2}, mutation x{3}, food rain {4}/min",
            point.index, point.seed, point.sun, point.mutation, point.rain));
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    public static void Sweep(string path, IReadOnlyList<LabSummary.Row> rows)
    {
        Plot plot = NewPlot();
        // The value the sweep varies most along goes across; each combination of the others is a line.
        var axes = new (string name, string shortName, Func<LabPoint, double> value)[]
        {
            ("sun strength", "sun x", p => p.sun), ("mutation multiplier", "mutation x", p => p.mutation),
            ("food rain per world minute", "rain ", p => p.rain),
        };
        int across = Enumerable.Range(0, axes.Length).OrderByDescending(a => rows.Select(r => axes[a].value(r.point)).Distinct().Count()).First();
        var others = Enumerable.Range(0, axes.Length).Where(a => a != across).ToArray();
        foreach (var line in rows.GroupBy(r => string.Join(", ", others.Select(a => axes[a].shortName + axes[a].value(r.point).ToString(CultureInfo.InvariantCulture)))))
        {
            var byX = line.GroupBy(r => axes[across].value(r.point)).OrderBy(g => g.Key).ToArray();
            var mean = plot.Add.Scatter(byX.Select(g => g.Key).ToArray(), byX.Select(g => g.Average(r => (double)r.founded)).ToArray());
            mean.LegendText = line.Key.Length > 0 ? line.Key : "mean";
            mean.LineWidth = 2;
            var dots = plot.Add.ScatterPoints(line.Select(r => axes[across].value(r.point)).ToArray(), line.Select(r => (double)r.founded).ToArray());
            dots.Color = mean.Color.WithAlpha(0.45);
            dots.MarkerSize = 6;
        }
        plot.Axes.Bottom.Label.Text = axes[across].name;
        plot.Axes.Left.Label.Text = "species founded";
        plot.Title(string.Format(CultureInfo.InvariantCulture, "{0} runs, {1} seeds", rows.Count, rows.Select(r => r.point.seed).Distinct().Count()));
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    private static Plot NewPlot()
    {
        var plot = new Plot();
        if (!fontAdded && FontFiles.FindChinese() is { } file)
        {
            Fonts.AddFontFile(FontName, file);
            fontAdded = true;
        }
        if (fontAdded)
        {
            plot.Font.Set(FontName);
        }
        return plot;
    }
}
