/*
 * Turns what a BalanceSampler collected into two CSV texts, a PNG chart and a list of name and
 * value pairs for the run's summary. Write drives it all: it makes the folder, saves the text from
 * SamplesCsv and StarsCsv, has DrawPlot render the chart, then builds the summary lines, taking
 * the wood line from WoodShares. No state is kept between calls, and the sampler is only read. It
 * reports what the sampler holds at that moment, so BalanceSampler.Finish has to run first if the
 * end of the run is to be included.
 */
using System.Globalization;
using System.Text;
using ScottPlot;
using Timberhaul.Game.Player;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// Writes the balancing report of a run into a folder: "report.csv" (one row per sample), "stars.csv"
/// (every star reached, with the minutes to it) and "report.png" (coins and wood on a log scale, felled
/// trees, and a marker at every star). The reading guide is in docs/CONTENT.md.
/// </summary>
public static class BalanceReportWriter
{
    /// <summary>The columns of report.csv, in order.</summary>
    public const string SampleHeader = "game_seconds,level,stars,coins,wood,felled_trees,felled_total,progress,machine_levels,stage,coins_spent,"
        + "wood_sold_truck,wood_sold_bomb_worker,wood_sold_factory_worker,wood_sold_captain,wood_sold_transport_worker";

    /// <summary>The columns of stars.csv, in order.</summary>
    public const string StarHeader = "level,star,game_seconds,minutes_from_start,minutes_on_level";

    /// <summary>
    /// The names are fixed, so a second report written into the same folder replaces the CSV files
    /// of the first.
    /// </summary>
    public const string SamplesFile = "report.csv";
    public const string StarsFile = "stars.csv";
    public const string PlotFile = "report.png";

    private const int PlotWidth = 1600;
    private const int PlotHeight = 900;

    /// <summary>Writes the three files; returns the summary lines the run prints ("star: island 1 star 1 at 2.9 min").</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Write(string folder, BalanceSampler sampler, string? fontFile = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(sampler);
        // Must come before the writes, because File.WriteAllText does not create missing folders;
        // a folder that already exists is left as it is.
        Directory.CreateDirectory(folder);
        // UTF8Encoding(false) leaves out the byte order mark, which some CSV readers would take as
        // part of the first column name.
        File.WriteAllText(Path.Combine(folder, SamplesFile), SamplesCsv(sampler.Samples), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, StarsFile), StarsCsv(sampler.Stars), new UTF8Encoding(false));
        DrawPlot(Path.Combine(folder, PlotFile), sampler, fontFile);

        var inv = CultureInfo.InvariantCulture;
        var lines = new List<KeyValuePair<string, string>>();
        foreach (var star in sampler.Stars)
        {
            // Levels count from zero in the data and from one in text for people: level 0 prints
            // as "island 1", while both CSV files keep the 0.
            lines.Add(new("star", string.Create(inv, $"island {star.Level + 1} star {star.Star} at {star.MinutesFromStart:0.00} min ({star.MinutesOnLevel:0.00} min on the island)")));
        }

        if (sampler.Samples.Count > 0)
        {
            // Level count, stage and coins spent are running values, so the last sample alone
            // gives the figures for the run.
            var last = sampler.Samples[^1];
            lines.Add(new("upgrades", string.Create(inv, $"{last.MachineLevels} machine levels, stage {last.Stage + 1}, {last.CoinsSpent:0} coins spent")));
        }

        // The ledger is null until the first sample is taken, and with no wood sold there is
        // nothing to take shares of, so the line is left out.
        if (sampler.Ledger is { } ledger && ledger.TotalWood > default(Timberhaul.Game.Core.BigFloat))
        {
            lines.Add(new("wood sold", WoodShares(ledger)));
        }

        if (sampler.UpgradesExist)
        {
            // The sampler checks prices only when it takes a sample, so a wait begins and ends on
            // sample times; one still open counts up to the last frame seen.
            lines.Add(new("longest wait for an upgrade", string.Create(inv, $"{sampler.LongestSecondsWithoutAffordableUpgrade / 60.0:0.00} min")));
        }

        lines.Add(new("report", Path.GetFullPath(folder)));
        return lines;
    }

    /// <summary>"truck 82.5%, transport worker 17.5%": each source that sold any wood, with its share of all wood sold.</summary>
    public static string WoodShares(WoodSoldLedger ledger)
    {
        ArgumentNullException.ThrowIfNull(ledger);
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        foreach (int source in WoodSoldLedger.Sources)
        {
            // Each share is rounded by itself, so the printed figures may miss 100 slightly: three
            // equal sources give 33.3% each. With no sales the result is an empty string.
            if (ledger.SaleCount(source) > 0)
            {
                parts.Add(string.Create(inv, $"{WoodSoldLedger.SourceName(source)} {ledger.ShareOf(source) * 100:0.0}%"));
            }
        }

        return string.Join(", ", parts);
    }

    public static string SamplesCsv(IReadOnlyList<BalanceSample> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(SampleHeader).Append('\n');
        foreach (var s in samples)
        {
            // These twelve values must keep the order of the first twelve names in SampleHeader.
            // The invariant culture matters, since a decimal comma would split a number into two
            // columns. "R" keeps the full precision of the doubles.
            text.Append(string.Create(inv, $"{s.GameSeconds:0.###},{s.Level},{s.Stars},{s.Coins:R},{s.Wood:R},{s.FelledTrees},{s.FelledTotal},{s.Progress:0.####},{s.MachineLevels},{s.Stage},{s.CoinsSpent:0},{s.WoodSoldTruck:R}"));
            // One column per worker id, in id order; SampleHeader spells these columns out by
            // hand, so a change to the worker sources needs a change there too.
            for (int id = 0; id < WoodSoldLedger.WorkerSources; id++)
            {
                // A sample without a worker list, or with a short one, gets zeros, so the row
                // keeps its width.
                double sold = s.WoodSoldByWorker != null && id < s.WoodSoldByWorker.Count ? s.WoodSoldByWorker[id] : 0;
                text.Append(',').Append(sold.ToString("R", inv));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    public static string StarsCsv(IReadOnlyList<StarReached> stars)
    {
        ArgumentNullException.ThrowIfNull(stars);
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(StarHeader).Append('\n');
        foreach (var s in stars)
        {
            text.Append(string.Create(inv, $"{s.Level},{s.Star},{s.GameSeconds:0.###},{s.MinutesFromStart:0.###},{s.MinutesOnLevel:0.###}")).Append('\n');
        }

        return text.ToString();
    }

    private static void DrawPlot(string path, BalanceSampler sampler, string? fontFile)
    {
        var samples = sampler.Samples;
        var plot = new Plot();
        if (fontFile != null && File.Exists(fontFile))
        {
            // The plot's text comes from the game's own font, so it draws the same on a machine without system fonts.
            Fonts.AddFontFile("Timberhaul Sans", fontFile);
            plot.Font.Set("Timberhaul Sans");
        }

        // The arrays run in parallel: index i in each belongs to sample i. Coins and wood become
        // exponents here, since the left axis itself is linear.
        double[] minutes = samples.Select(s => s.GameSeconds / 60.0).ToArray();
        double[] coins = samples.Select(s => Log10OrZero(s.Coins)).ToArray();
        double[] wood = samples.Select(s => Log10OrZero(s.Wood)).ToArray();
        double[] felled = samples.Select(s => (double)s.FelledTotal).ToArray();

        // Without samples the curves are skipped, but the axes, any star markers and the PNG still
        // come out.
        if (minutes.Length > 0)
        {
            var coinLine = plot.Add.ScatterLine(minutes, coins);
            coinLine.LegendText = "coins (log scale, left)";
            coinLine.LineWidth = 2.5f;
            coinLine.Color = Color.FromHex("#D4A017");

            var woodLine = plot.Add.ScatterLine(minutes, wood);
            woodLine.LegendText = "wood (log scale, left)";
            woodLine.LineWidth = 2f;
            woodLine.Color = Color.FromHex("#8B5A2B");

            var felledLine = plot.Add.ScatterLine(minutes, felled);
            felledLine.LegendText = "trees felled in the run (right)";
            felledLine.LineWidth = 2f;
            felledLine.Color = Color.FromHex("#2E8B57");
            // Tree counts are plain numbers, not exponents, so they need the right axis; 500 trees
            // beside an exponent of 6 would not fit one scale.
            felledLine.Axes.YAxis = plot.Axes.Right;

            var spentLine = plot.Add.ScatterLine(minutes, samples.Select(s => Log10OrZero(s.CoinsSpent)).ToArray());
            spentLine.LegendText = "coins spent on upgrades (log scale, left)";
            spentLine.LineWidth = 2f;
            spentLine.LinePattern = LinePattern.Dotted;
            spentLine.Color = Color.FromHex("#D4A017");

            // A null list gives a null sum, and null > 0 is false, so samples without worker data
            // never bring up this curve.
            if (samples.Any(s => s.WoodSoldByWorker?.Sum() > 0))
            {
                var workerLine = plot.Add.ScatterLine(minutes, samples.Select(s => Log10OrZero(s.WoodSoldByWorker?.Sum() ?? 0)).ToArray());
                workerLine.LegendText = "wood sold by the workers (log scale, left)";
                workerLine.LineWidth = 2f;
                workerLine.LinePattern = LinePattern.Dashed;
                workerLine.Color = Color.FromHex("#F08A24");
            }

            var levelLine = plot.Add.ScatterLine(minutes, samples.Select(s => (double)s.MachineLevels).ToArray());
            levelLine.LegendText = "machine levels bought (right)";
            levelLine.LineWidth = 2f;
            levelLine.Color = Color.FromHex("#3D7BD9");
            levelLine.Axes.YAxis = plot.Axes.Right;
        }

        var inv = CultureInfo.InvariantCulture;
        foreach (var star in sampler.Stars)
        {
            var line = plot.Add.VerticalLine(star.MinutesFromStart);
            line.LineWidth = 1.5f;
            line.LinePattern = LinePattern.Dashed;
            // Red marks the first star of an island, grey the later ones.
            line.Color = star.Star == 1 ? Color.FromHex("#C0392B") : Color.FromHex("#7F8C8D");
            line.Text = string.Create(inv, $"{star.Level + 1}-{star.Star}");
        }

        // The minutes to every star, island by island, in one box (the lines carry "island-star").
        if (sampler.Stars.Count > 0)
        {
            var table = new StringBuilder("minutes on the island to each star");
            // GroupBy keeps the order of first appearance, so islands are listed in the order
            // their first star was reached in the run.
            foreach (var island in sampler.Stars.GroupBy(s => s.Level))
            {
                table.Append('\n').Append(string.Create(inv, $"island {island.Key + 1}: "));
                table.AppendJoin(", ", island.Select(s => string.Create(inv, $"star {s.Star} {s.MinutesOnLevel:0.0}")));
            }

            var box = plot.Add.Annotation(table.ToString(), Alignment.LowerRight);
            box.LabelFontSize = 15;
        }

        plot.Title("Balancing run: coins, wood, felled trees and upgrades over play time");
        plot.XLabel("game minutes");
        plot.Axes.Left.Label.Text = "coins and wood (powers of ten)";
        plot.Axes.Right.Label.Text = "trees felled";
        // Ticks sit on whole exponents, so each label is an exact power of ten: a tick at 4 reads
        // "10K".
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            IntegerTicksOnly = true,
            LabelFormatter = y => PowerLabel(y),
        };
        plot.Axes.Margins(bottom: 0);
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // Leaves 8% of headroom over the highest count, with a floor of 10: 500 trees give 540, 5
        // trees give 10. The length check is needed because Max throws on an empty array.
        double felledTop = felled.Length > 0 ? Math.Max(10, felled.Max() * 1.08) : 10;
        plot.Axes.SetLimitsY(0, felledTop, plot.Axes.Right);
        // Half a power of ten of headroom: a peak of 1,000,000 is exponent 6, so the axis ends at
        // 6.5. DefaultIfEmpty covers a run without samples.
        double coinTop = Math.Max(1, Math.Max(coins.DefaultIfEmpty(0).Max(), wood.DefaultIfEmpty(0).Max()) + 0.5);
        plot.Axes.SetLimitsY(0, coinTop, plot.Axes.Left);
        if (minutes.Length > 0)
        {
            // Samples are stored in time order, so the last one sets the right edge, but never
            // below one minute.
            plot.Axes.SetLimitsX(0, Math.Max(1, minutes[^1]));
        }
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, PlotWidth, PlotHeight);
    }

    /// <summary>
    /// Values under 1 go to 0, which keeps the minus infinity of log10(0) and negative exponents
    /// off the chart; 0 and 1 therefore draw at the same height.
    /// </summary>
    private static double Log10OrZero(double value) => value >= 1 ? Math.Log10(value) : 0;

    private static string PowerLabel(double exponent)
    {
        double value = Math.Pow(10, exponent);
        // The first matching arm wins, so the limits must rise: exponent 5 gives "100K", 7 gives
        // "10M", and from 12 on the exponent itself is shown, as in "1e12".
        return value switch
        {
            < 1e3 => value.ToString("0", CultureInfo.InvariantCulture),
            < 1e6 => (value / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "K",
            < 1e9 => (value / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M",
            < 1e12 => (value / 1e9).ToString("0.#", CultureInfo.InvariantCulture) + "B",
            _ => "1e" + exponent.ToString("0", CultureInfo.InvariantCulture),
        };
    }
}
