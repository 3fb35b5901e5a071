using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Timberhaul.Desktop;

/// <summary>
/// How an option declares its value and its check, so that every value that does not parse or is out of
/// range is refused the same way: "--name must be RULE; 'text' is not.", exit code <see cref="ExitCodes.Usage"/>.
/// The option's own parser turns the text into the value or adds the error; nothing reads a value back
/// to check it later (reading back a text that did not parse throws). A new option picks one of these,
/// for example <c>OptionValues.Number("--volume", "Sound volume.", "a number from 0 to 1", v => v is >= 0 and <= 1)</c>,
/// and adds one row to the command-line refusal test. Defaults are applied where the options are read.
/// </summary>
public static class OptionValues
{
    private delegate bool TryParse<T>(string text, out T value);

    // Longer or unprintable texts are not echoed back to the terminal.
    private const int MaxShownLength = 40;

    /// <summary>A finite decimal number (invariant culture) that <paramref name="inRange"/> accepts.</summary>
    public static Option<double?> Number(string name, string description, string rule, Func<double, bool> inRange, string helpName = "N") =>
        Make<double>(name, description, helpName, rule, (string t, out double v) => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v), inRange);

    /// <summary>A whole number within int that <paramref name="inRange"/> accepts.</summary>
    public static Option<int?> WholeNumber(string name, string description, string rule, Func<int, bool> inRange, string helpName = "N") =>
        Make<int>(name, description, helpName, rule, (string t, out int v) => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v), inRange);

    /// <summary>A whole number within long that <paramref name="inRange"/> accepts.</summary>
    public static Option<long?> LongNumber(string name, string description, string rule, Func<long, bool> inRange, string helpName = "N") =>
        Make<long>(name, description, helpName, rule, (string t, out long v) => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v), inRange);

    /// <summary>A folder to read or write: a non-blank path that is not an existing file.</summary>
    public static Option<string?> Folder(string name, string description) =>
        Text(name, description, "a folder (not a file)", path => path.Trim().Length > 0 && !File.Exists(path), "DIR");

    /// <summary>A file to write: a non-blank path that is not an existing folder.</summary>
    public static Option<string?> OutputFile(string name, string description) =>
        Text(name, description, "a file (not a folder)", path => path.Trim().Length > 0 && !Directory.Exists(path), "FILE");

    /// <summary>A text that <paramref name="ok"/> accepts.</summary>
    public static Option<string?> Text(string name, string description, string rule, Func<string, bool> ok, string helpName = "TEXT") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string text = Single(result);
                if (ok(text))
                {
                    return text;
                }

                result.AddError(Refusal(name, rule, text));
                return null;
            },
        };

    /// <summary>A text that <paramref name="problem"/> accepts (null); otherwise its message is the refusal.</summary>
    public static Option<string?> Checked(string name, string description, Func<string, string?> problem, string helpName = "TEXT") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string text = Single(result);
                if (problem(text) is not string message)
                {
                    return text;
                }

                result.AddError(message);
                return null;
            },
        };

    /// <summary>An option that may be given many times, each text accepted by <paramref name="problem"/> (null); otherwise its message is the refusal.</summary>
    public static Option<string[]> CheckedList(string name, string description, Func<string, string?> problem, string helpName = "TEXT") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                var texts = result.Tokens.Select(t => t.Value).ToArray();
                foreach (string text in texts)
                {
                    if (problem(text) is string message)
                    {
                        result.AddError(message);
                        return Array.Empty<string>();
                    }
                }

                return texts;
            },
        };

    /// <summary>The refusal message for <paramref name="text"/> given to <paramref name="name"/>.</summary>
    private static string Refusal(string name, string rule, string text)
    {
        bool printable = text.Length <= MaxShownLength && text.All(c => c is >= ' ' and <= '~');
        return printable ? $"{name} must be {rule}; '{text}' is not." : $"{name} must be {rule}.";
    }

    private static Option<T?> Make<T>(string name, string description, string helpName, string rule, TryParse<T> parse, Func<T, bool> inRange)
        where T : struct =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string text = Single(result);
                if (parse(text.Trim(), out T value) && inRange(value))
                {
                    return value;
                }

                result.AddError(Refusal(name, rule, text));
                return null;
            },
        };

    // An option given twice counts with its last value, as the parser does for the others.
    private static string Single(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
}
