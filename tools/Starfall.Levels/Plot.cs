using System.Globalization;

namespace Starfall.Levels;

/// <summary>Pass rate per bot profile against level number, with the planned curve.</summary>
public static class Plot
{
    public static void Save(Table levels, string path)
    {
        var plt = new ScottPlot.Plot();
        double[] x = levels.Rows.Select(r => double.Parse(r["level"], CultureInfo.InvariantCulture)).ToArray();
        double[] Col(string c) => levels.Rows.Select(r => 100 * double.Parse(r[c], CultureInfo.InvariantCulture)).ToArray();

        foreach (var (name, color) in new[] { ("novice", ScottPlot.Colors.OrangeRed), ("skilled", ScottPlot.Colors.SeaGreen), ("casual", ScottPlot.Colors.RoyalBlue) })
        {
            var s = plt.Add.Scatter(x, Col(name));
            s.LegendText = name;
            s.Color = color;
            s.LineWidth = name == "casual" ? 1.5f : 1;
            s.MarkerSize = name == "casual" ? 4 : 3;
        }
        // the plan on top, so the measured points show against it
        var plan = plt.Add.ScatterLine(x, levels.Rows.Select(r => 100 * double.Parse(r["target"], CultureInfo.InvariantCulture)).ToArray());
        plan.LegendText = "planned (casual)";
        plan.Color = ScottPlot.Colors.Black.WithAlpha(0.7);
        plan.LineWidth = 2.5f;
        plan.LinePattern = ScottPlot.LinePattern.Dashed;

        foreach (int edge in new[] { 99, 198 })
        {
            var v = plt.Add.VerticalLine(edge + 0.5);
            v.Color = ScottPlot.Colors.Black.WithAlpha(0.35);
            v.LinePattern = ScottPlot.LinePattern.Dotted;
        }
        plt.Title("Starfall levels: bot pass rate per level (20 rounds per profile, 200 s each)");
        plt.XLabel("level (world 1: 1-99, world 2: 100-198, world 3: 199-297)");
        plt.YLabel("rounds won (%)");
        plt.Axes.SetLimits(0, 298, 0, 102);
        plt.ShowLegend(ScottPlot.Alignment.LowerLeft);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        plt.SavePng(path, 1400, 560);
    }
}
