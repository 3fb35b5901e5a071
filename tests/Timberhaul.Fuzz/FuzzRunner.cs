using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Fuzz;

/// <summary>Runs targets for a number of inputs each, from one seed, and collects crashes.</summary>
public static class FuzzRunner
{
    public static FuzzResult Run(FuzzTarget target, long inputs, int seed)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mutator = new Mutator(HashCode.Combine(seed, StableHash(target.Name)));
        long crashes = 0;
        string? first = null;
        for (long i = 0; i < inputs; i++)
        {
            string input = target.Next(mutator);

            // Each input's log lines stay with its capture, so a long run keeps no memory and writes no file.
            using var capture = Log.Capture();
            try
            {
                target.Consume(input);
            }
            catch (Exception ex)
            {
                crashes++;
                first ??= $"{ex.GetType().Name}: {ex.Message} on input {Quote(input)}\n{ex.StackTrace}";
            }
        }

        return new FuzzResult(target.Name, inputs, crashes, first);
    }

    public static string Quote(string input)
    {
        string shown = input.Length > 300 ? input[..300] + "…" : input;
        return "\"" + string.Concat(shown.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString())) + "\"";
    }

    private static int StableHash(string text)
    {
        int hash = 17;
        foreach (char c in text)
        {
            hash = unchecked((hash * 31) + c);
        }

        return hash;
    }
}
