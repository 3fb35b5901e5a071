/*
 * Tests loading CSV tables into lists of typed rows. Each test writes a small file into the tables
 * folder of a temporary content root and loads it by name, then checks the rows, the cached list
 * or the logged errors. The root and the table cache are shared by the process, so the constructor
 * swaps and clears them and Dispose puts them back. The nested row classes stand for the shapes a
 * table can fill.
 */
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Tests.Storage;

namespace Timberhaul.Runtime.Tests.Data;

/// <summary>Tables under a temporary content root; the collection keeps the shared root from being switched mid-test.</summary>
[Collection(nameof(ContentRootCollection))]
public sealed class DataTablesTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly string _previousRoot;

    public DataTablesTests()
    {
        _previousRoot = ContentPaths.Root;
        // The root is switched before TablesFolder is used, so that the folder is created under
        // the temporary root.
        ContentPaths.Root = _content.Path;
        Directory.CreateDirectory(ContentPaths.TablesFolder);
        // Tests reuse names such as "Trees", and a cached list would hide the file just written.
        DataTables.ClearCache();
    }

    public enum Kind
    {
        Pine = 1,
        Oak = 2,
    }

    public sealed class TreeRow
    {
        public int id;
        public string name = "";
        public float health = 1f;
        public Kind kind;
        public bool rare;
        /// <summary>
        /// No table has this column, so it must keep its initial value of 77.
        /// </summary>
        public int notInFile = 77;
    }

    public sealed class Amount
    {
        public Amount(string text) => Text = text;

        public string Text { get; }
    }

    public sealed class PriceRow
    {
        public int id;
        public Amount? price;
    }

    public void Dispose()
    {
        ContentPaths.Root = _previousRoot;
        // Rows read from the temporary folder must not outlive it in the cache.
        DataTables.ClearCache();
        _content.Dispose();
    }

    private void WriteTable(string name, string text) =>
        File.WriteAllText(Path.Combine(ContentPaths.TablesFolder, name + ".csv"), text);

    [Fact]
    public void Rows_fill_the_public_fields_named_by_the_header()
    {
        // One file covers several cell rules: "ID" matches id despite its case, a quoted cell
        // keeps its comma while the spaces around the quotes go, and an enum is read by name or
        // number. Empty cells in row 3 leave the field defaults, so health stays 1, and the unused
        // column is ignored.
        WriteTable("Trees", "ID,Name,health,kind,rare,unused\n1,Pine tree,12.5,Pine,true,x\n2, \"Oak, old\" ,1e3,2,false,y\n3,,,,,\n");

        var rows = DataTables.Load<TreeRow>("Trees");

        Assert.Equal(3, rows.Count);
        Assert.Equal((1, "Pine tree", 12.5f, Kind.Pine, true, 77), (rows[0].id, rows[0].name, rows[0].health, rows[0].kind, rows[0].rare, rows[0].notInFile));
        Assert.Equal((2, "Oak, old", 1000f, Kind.Oak, false), (rows[1].id, rows[1].name, rows[1].health, rows[1].kind, rows[1].rare));
        Assert.Equal((3, "", 1f), (rows[2].id, rows[2].name, rows[2].health));
        // A second load returns the same list instance, so callers share the rows.
        Assert.Same(rows, DataTables.Load<TreeRow>("Trees"));
    }

    [Fact]
    public async Task Loads_racing_a_prefetch_share_its_one_read()
    {
        // One bad row: each read of the file logs it once.
        WriteTable("Many", "id\n" + string.Join("\n", Enumerable.Range(1, 5000)) + "\nnot a number\n");
        using var cap = Log.Capture();

        var prefetch = DataTables.Prefetch<TreeRow>("Many");
        // Eight loads start without waiting for the prefetch, so they may arrive before, during or
        // after its read; all must receive one list.
        var loads = Enumerable.Range(0, 8).Select(_ => Task.Run(() => DataTables.Load<TreeRow>("Many"))).ToArray();
        await prefetch;
        var read = await Task.WhenAll(loads);

        var first = read[0];
        Assert.Equal(5000, first.Count);
        Assert.All(read, rows => Assert.Same(first, rows));
        Assert.Same(first, DataTables.Load<TreeRow>("Many"));
        // A second read would have logged the bad row again, so one error proves a single read.
        Assert.Single(cap.Errors);
    }

    [Fact]
    public void An_exact_header_match_wins_over_one_that_differs_in_case()
    {
        // Both columns match the field when case is ignored, and the exact one stands second, so
        // column order alone does not decide.
        WriteTable("Case", "Name,name\nupper,lower\n");
        Assert.Equal("lower", DataTables.Load<TreeRow>("Case")[0].name);
    }

    [Fact]
    public void Malformed_rows_are_skipped_with_the_file_and_line_and_the_others_kept()
    {
        WriteTable("Bad", "id,health,kind\n1,2.5,Pine\n2,abc,Pine\n3,1,Birch\n4\n5,1.5,Oak\n");
        using var cap = Log.Capture();

        var rows = DataTables.Load<TreeRow>("Bad");

        Assert.Equal(new[] { 1, 5 }, rows.Select(r => r.id));
        string file = Path.Combine(ContentPaths.TablesFolder, "Bad.csv");
        Assert.True(cap.Contains(LogLevel.Error, $"{file}:3: \"abc\" is not a valid Single for column health"));
        Assert.True(cap.Contains(LogLevel.Error, $"{file}:4:"));
        Assert.True(cap.Contains(LogLevel.Error, $"{file}:5:"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../tables/Trees")]
    [InlineData("")]
    public void A_missing_or_unsafe_table_name_gives_an_empty_list_and_an_error(string name)
    {
        // A real Trees table is on disk, and the name that climbs out with "../" must still yield
        // nothing.
        WriteTable("Trees", "id\n1\n");
        using var cap = Log.Capture();

        Assert.Empty(DataTables.Load<TreeRow>(name));
        Assert.Single(cap.Errors);
    }

    [Fact]
    public void A_registered_parser_reads_cells_of_game_types()
    {
        // The parser's return type tells which fields it serves. A FormatException from it is
        // treated like any malformed cell: the row is skipped and one error logged.
        DataTables.RegisterParser(text => text == "bad" ? throw new FormatException("bad amount") : new Amount(text));
        WriteTable("Prices", "id,price\n1,1.5E+3\n2,bad\n");
        using var cap = Log.Capture();

        var rows = DataTables.Load<PriceRow>("Prices");

        // The parser receives the cell's text as written, with no number conversion on the way.
        Assert.Equal("1.5E+3", Assert.Single(rows).price!.Text);
        Assert.Single(cap.Errors);
    }
}
