/*
 * Command-line entry to the fuzz targets. Main checks the arguments, picks the targets, runs them
 * one after another through FuzzRunner and adds up their crashes. Bad arguments end with exit code
 * 2 before anything runs, which keeps them apart from the 1 that reports crashes.
 */
using System.Globalization;

namespace Timberhaul.Fuzz;

/// <summary>
/// Long fuzz runs: <c>Timberhaul.Fuzz N [SEED] [TARGET]</c> feeds N inputs to every parser (or the one
/// named) and prints the inputs and crashes per parser; exit code 1 when anything crashed. <c>--list</c> names the parsers.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--list"])
        {
            Console.WriteLine(string.Join(' ', FuzzTargets.All.Select(t => t.Name)));
            return 0;
        }

        // NumberStyles.None accepts digits alone, so "+5", "1,000" and "1e6" all lead to the usage
        // text, as does 0.
        if (args.Length < 1 || !long.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out long inputs) || inputs < 1)
        {
            Console.Error.WriteLine("usage: Timberhaul.Fuzz INPUTS_PER_PARSER [SEED] [TARGET]");
            return 2;
        }

        // A seed that is missing or not an int becomes 1; the header line prints the one in use.
        int seed = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 1;
        var targets = FuzzTargets.All.Where(t => args.Length < 3 || t.Name == args[2]).ToList();
        if (targets.Count == 0)
        {
            // With fewer than three arguments the filter keeps every target, so an empty list here
            // points to an unmatched name in args[2].
            Console.Error.WriteLine("no parser is called " + args[2] + "; the parsers are: " + string.Join(", ", FuzzTargets.All.Select(t => t.Name)));
            return 2;
        }

        long crashes = 0;
        Console.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}, {inputs.ToString(CultureInfo.InvariantCulture)} inputs per parser");
        foreach (var target in targets)
        {
            var started = DateTime.UtcNow;
            var result = FuzzRunner.Run(target, inputs, seed);
            crashes += result.Crashes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Name}: {result.Inputs} inputs, {result.Crashes} crashes ({(DateTime.UtcNow - started).TotalSeconds:0.0} s)"));
            if (result.FirstCrash != null)
            {
                Console.WriteLine("  first crash: " + result.FirstCrash);
            }
        }

        Console.WriteLine($"total crashes: {crashes.ToString(CultureInfo.InvariantCulture)}");
        return crashes == 0 ? 0 : 1;
    }
}
