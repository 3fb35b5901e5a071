/*
 * Starts the game as a separate process with the autoplay bot and judges it by its exit code, its
 * console lines and the files in its report folder. One test checks the shape of a single run's
 * output: the figures, the sample table, the star table and the plot. The other plays one seed
 * twice and compares the two runs, with GameFigures first dropping the lines named in
 * MachineFigures. Save and report folders are fresh for each run, so nothing carries over from one
 * to the next.
 */
using System.Globalization;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Desktop.Tools;

namespace Timberhaul.Desktop.Tests.Autoplay;

/// <summary>The executable's headless runs with the bot, the speed figures and the balancing report, as the tools run them.</summary>
public sealed class HeadlessToolRunTests
{
    // Figures that depend on the machine and the moment, not on the game.
    private static readonly string[] MachineFigures =
    {
        "wall seconds", "frames per wall second", "game seconds per wall second", "gc collections",
        "allocated bytes per frame", "allocation frames", "working set", "resident memory", "managed heap", "longest frame", "report",
    };

    [Fact]
    public void An_autoplay_run_prints_its_speed_figures_and_writes_the_report_with_the_columns_over_rising_time()
    {
        using var folder = new TempFolder();
        string report = folder.File("report");
        var run = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "90", "--fixed-dt", "0.0166", "--seed", "3", "--save-dir", folder.File("save"), "--report", report });

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string figure in new[] { "wall seconds", "frames per wall second", "gc collections", "allocated bytes per frame", "working set", "longest frame", "bot sales", "wood sold" })
        {
            Assert.Contains(run.StdoutLines, l => l.StartsWith(figure + ": ", StringComparison.Ordinal));
        }

        // A line passes as a lower-case name, a colon, a space and a visible character, such as
        // "frames: 300"; a capital, a digit in the name or a missing value fails.
        Assert.All(run.StdoutLines, line => Assert.Matches("^[a-z][a-z ]*: \\S", line));

        var rows = File.ReadAllLines(Path.Combine(report, BalanceReportWriter.SamplesFile));
        Assert.Equal(
            "game_seconds,level,stars,coins,wood,felled_trees,felled_total,progress,machine_levels,stage,coins_spent,"
            + "wood_sold_truck,wood_sold_bomb_worker,wood_sold_factory_worker,wood_sold_captain,wood_sold_transport_worker",
            rows[0]);
        // Row 0 is the header, so times start at row 1. The invariant culture reads "0.5" the same
        // on a machine whose locale writes a decimal comma.
        var times = rows.Skip(1).Select(r => double.Parse(r.Split(',')[0], CultureInfo.InvariantCulture)).ToList();
        Assert.True(times.Count >= 15, $"only {times.Count} samples in 90 s");
        // Zipping the list with itself shifted by one pairs each sample with its successor. The
        // comparison is strict, so a repeated time fails too.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} follows {pair.First}"));
        // The header above has 11 general columns and 5 wood_sold columns, 16 together.
        Assert.All(rows.Skip(1), r => Assert.Equal(16, r.Split(',').Length));
        // The steps do not land on 90 exactly: 5421 steps of 0.0166 make 89.99 and 5422 make
        // 90.005, so the upper bound leaves room for one step past the limit.
        Assert.InRange(times[^1], 85, 90.01);

        Assert.Equal(BalanceReportWriter.StarHeader, File.ReadLines(Path.Combine(report, BalanceReportWriter.StarsFile)).First());
        var png = File.ReadAllBytes(Path.Combine(report, BalanceReportWriter.PlotFile));
        Assert.True(png.Length > 10_000, "the plot is nearly empty");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [Fact]
    public void Two_autoplay_runs_with_the_same_seed_play_the_same_game()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        string[] Args(TempFolder f) => new[] { "--headless", "--autoplay", "--seconds", "120", "--seed", "11", "--save-dir", f.File("save"), "--report", f.File("report") };

        var a = GameProcess.Run(Args(first));
        var b = GameProcess.Run(Args(second));

        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a + "\n" + b);
        Assert.Equal(GameFigures(a), GameFigures(b));
        // Raw text is compared, so a different digit or one extra row is enough to fail.
        Assert.Equal(
            File.ReadAllText(Path.Combine(first.File("report"), BalanceReportWriter.SamplesFile)),
            File.ReadAllText(Path.Combine(second.File("report"), BalanceReportWriter.SamplesFile)));
    }

    /// <summary>
    /// The name is matched together with its ": ", so "report" drops the line "report: ..." but not
    /// a longer name that starts the same. The remaining lines keep their printed order, which the
    /// comparison relies on.
    /// </summary>
    private static List<string> GameFigures(GameRun run) =>
        run.StdoutLines.Where(l => !MachineFigures.Any(m => l.StartsWith(m + ": ", StringComparison.Ordinal))).ToList();
}
