using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using CsvHelper;
using CsvHelper.Configuration;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Data;

/// <summary>
/// Authored data tables: content/tables/{name}.csv read into records whose public fields are named like
/// the header columns (exact match first, then ignoring case). A column the file lacks leaves its field
/// at the value the record starts with, and so does an empty cell. Numbers use the invariant culture. A missing
/// file gives an empty list; a malformed row is skipped; each with an error line naming the file and
/// line, and the rows that did parse are kept. Loaded tables are cached by type and file; each is read once,
/// and a load asked for while another thread reads that table waits for its rows (see <see cref="Prefetch{T}"/>).
/// </summary>
public static class DataTables
{
    private static readonly ConcurrentDictionary<(Type Type, string Path), Lazy<object>> Cache = new();
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Parsers = new();

    /// <summary>The rows of the named table, read once and then served from the cache.</summary>
    public static IReadOnlyList<T> Load<T>(string name)
        where T : new()
    {
        if (!IsPlainName(name))
        {
            Log.Error($"[DataTables] \"{name}\" is not a table name.");
            return Array.Empty<T>();
        }

        string path = Path.Combine(ContentPaths.TablesFolder, name + ".csv");
        return (IReadOnlyList<T>)Cache.GetOrAdd((typeof(T), path), static key => new Lazy<object>(() => Read<T>(key.Path))).Value;
    }

    /// <summary>
    /// Reads the named table on a worker thread, so a later <see cref="Load{T}"/> finds it ready (or waits for
    /// the read under way): reading a table the first time costs milliseconds that a level start should not.
    /// </summary>
    public static Task Prefetch<T>(string name)
        where T : new() => Task.Run(() => Load<T>(name));

    /// <summary>Teaches the tables to read cells of a type CsvHelper does not know (big numbers, lists ...).</summary>
    public static void RegisterParser<TValue>(Func<string, TValue> parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        Parsers[typeof(TValue)] = text => parse(text);
    }

    /// <summary>Forgets every loaded table, so the next load reads the files again.</summary>
    public static void ClearCache() => Cache.Clear();

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(new[] { '/', '\\' }) < 0
        && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// The rows of a table's CSV text, checked as a table file is (<paramref name="source"/> names it in
    /// the error lines); nothing is cached.
    /// </summary>
    public static IReadOnlyList<T> Parse<T>(TextReader text, string source)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<T>();
        try
        {
            ReadRows(text, source, rows);
        }
        catch (Exception ex) when (ex is IOException or CsvHelperException)
        {
            Log.Error($"[DataTables] {source}: {ex.Message}; {rows.Count.ToString(CultureInfo.InvariantCulture)} rows were read.");
        }

        return rows.AsReadOnly();
    }

    private static IReadOnlyList<T> Read<T>(string path)
        where T : new()
    {
        var rows = new List<T>();
        if (!File.Exists(path))
        {
            Log.Error($"[DataTables] Table file not found: {path}");
            return rows.AsReadOnly();
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var text = new StreamReader(stream);
            ReadRows(text, path, rows);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CsvHelperException)
        {
            Log.Error($"[DataTables] {path}: {ex.Message}; {rows.Count.ToString(CultureInfo.InvariantCulture)} rows were read.");
        }

        return rows.AsReadOnly();
    }

    private static void ReadRows<T>(TextReader text, string path, List<T> rows)
        where T : new()
    {
        int badLine = 0;
        string? badField = null;
        var config = new CsvConfiguration(CultureInfo.InvariantCulture)
        {
            TrimOptions = TrimOptions.Trim,
            HeaderValidated = null,
            BadDataFound = args =>
            {
                badLine = args.Context.Parser?.RawRow ?? 0;
                badField = args.Field;
            },
        };

        using var csv = new CsvReader(text, config, leaveOpen: true);
        if (!csv.Read() || !csv.ReadHeader() || csv.HeaderRecord is not { Length: > 0 } header)
        {
            Log.Error($"[DataTables] {path}:1: the table has no header row.");
            return;
        }

        if (!TryBuildMap<T>(header, out var map))
        {
            Log.Error($"[DataTables] {path}:1: no column matches a field of {typeof(T).Name}.");
            return;
        }

        csv.Context.RegisterClassMap(map);
        while (csv.Read())
        {
            int line = csv.Parser.RawRow;
            if (badLine != 0)
            {
                Log.Error($"[DataTables] {path}:{line.ToString(CultureInfo.InvariantCulture)}: malformed field {badField}; the row was skipped.");
                badLine = 0;
                continue;
            }

            try
            {
                rows.Add(csv.GetRecord<T>());
            }
            catch (CsvHelperException ex)
            {
                Log.Error($"[DataTables] {path}:{line.ToString(CultureInfo.InvariantCulture)}: {Describe(ex)}; the row was skipped.");
            }
        }
    }

    private static bool TryBuildMap<T>(string[] header, out ClassMap<T> map)
        where T : new()
    {
        map = new DefaultClassMap<T>();
        object template = new T();
        int mapped = 0;
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly)
            {
                continue;
            }

            int index = Array.IndexOf(header, field.Name);
            if (index < 0)
            {
                index = Array.FindIndex(header, h => string.Equals(h, field.Name, StringComparison.OrdinalIgnoreCase));
            }

            if (index < 0)
            {
                continue;
            }

            Parsers.TryGetValue(field.FieldType, out var parser);
            var member = map.Map(typeof(T), field)
                .Index(index)
                .TypeConverter(new TableCellConverter(field.FieldType, parser));

            // An empty cell keeps what the record starts with.
            if (field.GetValue(template) is { } initial)
            {
                member.Default(initial);
            }

            mapped++;
        }

        return mapped > 0;
    }

    private static string Describe(CsvHelperException ex) => ex switch
    {
        CsvHelper.TypeConversion.TypeConverterException conversion =>
            $"\"{conversion.Text}\" is not a valid {conversion.MemberMapData?.Type?.Name ?? "value"} for column {conversion.MemberMapData?.Member?.Name}",
        CsvHelper.MissingFieldException => "the row has fewer cells than the header",
        _ => ex.Message.Split('\n')[0].Trim(),
    };
}
