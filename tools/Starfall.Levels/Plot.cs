/*
 * Reads a table of levels and draws it as one PNG of two stacked panels, with the level number
 * along both. Save does the whole job: it pulls columns out of the table by name, fills the upper
 * panel with pass rates in percent and the lower one with rebuild counts, then gives both the same
 * world borders and left margin before stacking them. The limit lines come from Select's
 * constants, so they move when those change.
 */
using System.Globalization;
using ScottPlot;

namespace Starfall.Levels;

/// <summary>
/// Pass rate per bot profile against level number, with the planned curve; under it, how often each profile's
/// rounds ran out of moves, with the limits a level and a world are held to.
/// </summary>
public static class Plot
{
    /// <summary>
    /// Each name is also a column key: casual holds the pass rate and casual_rebuilds the rebuilds,
    /// so a plotted table must carry both for each entry. Casual stands last and so is drawn over
    /// the other two.
    /// </summary>
    static readonly (string name, ScottPlot.Color color)[] Profiles =
        { ("novice", ScottPlot.Colors.OrangeRed), ("skilled", ScottPlot.Colors.SeaGreen), ("casual", ScottPlot.Colors.RoyalBlue) };

    public static void Save(Table levels, string path)
    {
        double[] x = levels.Rows.Select(r => double.Parse(r["level"], CultureInfo.InvariantCulture)).ToArray();
        // Scale 100 turns a stored rate of 0.85 into 85 percent; the rebuild counts keep scale 1.
        double[] Col(string c, double scale = 1) => levels.Rows.Select(r => scale * double.Parse(r[c], CultureInfo.InvariantCulture)).ToArray();

        var pass = new ScottPlot.Plot();
        foreach (var (name, color) in Profiles)
        {
            var s = pass.Add.Scatter(x, Col(name, 100));
            s.LegendText = name;
            s.Color = color;
            s.LineWidth = name == "casual" ? 1.5f : 1;
            s.MarkerSize = name == "casual" ? 4 : 3;
        }
        // the plan on top, so the measured points show against it
        var plan = pass.Add.ScatterLine(x, Col("target", 100));
        plan.LegendText = "planned (casual)";
        plan.Color = ScottPlot.Colors.Black.WithAlpha(0.7);
        plan.LineWidth = 2.5f;
        plan.LinePattern = ScottPlot.LinePattern.Dashed;
        pass.Title("Starfall levels: bot pass rate per level (20 rounds per profile, 200 s each)");
        pass.YLabel("rounds won (%)");
        pass.Axes.SetLimits(0, 298, 0, 102);
        pass.ShowLegend(ScottPlot.Alignment.LowerLeft);

        var dry = new ScottPlot.Plot();
        double top = 3;
        foreach (var (name, color) in Profiles)
        {
            var y = Col(name + "_rebuilds");
            top = Math.Max(top, y.Max());
            var s = dry.Add.Scatter(x, y);
            s.LegendText = name;
            s.Color = color;
            s.LineWidth = name == "casual" ? 1.5f : 1;
            s.MarkerSize = name == "casual" ? 4 : 3;
        }
        foreach (var (limit, text, color, pattern) in new[]
                 {
                     (Select.MaxLevelRebuilds, "a level's casual mean at most", ScottPlot.Colors.DarkRed, ScottPlot.LinePattern.Dashed),
                     (Select.MaxWorldRebuilds, "a world's casual mean at most", ScottPlot.Colors.Black, ScottPlot.LinePattern.Dotted),
                 })
        {
            var h = dry.Add.HorizontalLine(limit);
            h.Color = color.WithAlpha(0.7);
            h.LinePattern = pattern;
            h.LineWidth = 2;
            h.LegendText = text;
        }
        dry.Title("no more moves: the board rebuilt, times a round (each stops play about 5 s)");
        dry.XLabel("level (world 1: 1-99, world 2: 100-198, world 3: 199-297)");
        dry.YLabel("rebuilds a round");
        // The 5 percent of headroom is rounded up to a whole number: the starting top of 3 gives
        // 3.15 and so an axis to 4, a highest mean of 5.2 gives 5.46 and so 6.
        dry.Axes.SetLimits(0, 298, 0, Math.Ceiling(top * 1.05));
        dry.ShowLegend(ScottPlot.Alignment.UpperLeft);

        foreach (var p in new[] { pass, dry })
        {
            foreach (int edge in new[] { 99, 198 })
            {
                // Half a level past the edge puts the line at 99.5, between the last level of one
                // world and the first of the next.
                var v = p.Add.VerticalLine(edge + 0.5);
                v.Color = ScottPlot.Colors.Black.WithAlpha(0.35);
                v.LinePattern = ScottPlot.LinePattern.Dotted;
            }
            // the same margin on the left, so a level sits at the same x in both panels
            p.Axes.Left.MinimumSize = 70;
        }
        var both = new ScottPlot.Multiplot();
        both.Reset(pass);
        both.AddPlot(dry);
        both.Layout = new ScottPlot.MultiplotLayouts.DraggableRows();
        ((ScottPlot.MultiplotLayouts.DraggableRows)both.Layout).SetHeights(new[] { 560f, 360f });
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The height of 920 is the sum of the row heights 560 and 360, so change them together.
        both.SavePng(path, 1400, 920);
    }
}
