/*
 * Checks the options that export a save to a file or import one from it, using the exit code,
 * options and error text from CommandLineRun.Invoke. Accepted file names must arrive unchanged in
 * the options. Refused lines must give the usage code, no options and a message with the row's
 * text.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.CommandLine;

/// <summary>
/// Export and import exclude each other and any other tool or run mode tried here, and --force is
/// tied to import.
/// </summary>
public sealed class SaveTransferOptionTests
{
    [Fact]
    public void Export_and_import_reach_the_run_with_their_files()
    {
        var (code, export, _) = CommandLineRun.Invoke("--export-save", "out.txt", "--save-dir", "/tmp/a");
        Assert.Equal(0, code);
        Assert.Equal("out.txt", export!.ExportSave);

        // No exit code is looked at here; a refused line would leave the options null and fail on
        // the next lines.
        var (_, import, _) = CommandLineRun.Invoke("--import-save", "in.txt", "--force");
        Assert.Equal("in.txt", import!.ImportSave);
        Assert.True(import.Force);
    }

    [Theory]
    [InlineData("--export-save must name a file", "--export-save", " ")]
    [InlineData("--import-save must name a file", "--import-save", "")]
    [InlineData("cannot be used together", "--export-save", "a", "--import-save", "b")]
    [InlineData("only move the save", "--import-save", "a", "--headless")]
    [InlineData("only move the save", "--export-save", "a", "--autoplay")]
    [InlineData("only move the save", "--export-save", "a", "--check-save")]
    [InlineData("--force only goes with --import-save", "--force")]
    [InlineData("--force only goes with --import-save", "--export-save", "a", "--force")]
    [InlineData("@bad\u0000name", "@bad\u0000name")]
    public void Bad_save_transfer_options_exit_with_the_usage_code(string message, params string[] args)
    {
        // Blank and empty file names are both refused. In the last row the argument starts with @
        // and contains a null character, and the error must repeat it whole.
        var (code, options, error) = CommandLineRun.Invoke(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
