/*
 * Moves a whole save between the data folder's store and a single text file. Both directions
 * resolve the save path through SaveToolAccess and do their store work inside TryOnSave, which
 * turns a locked or unopenable save into a message and an exit code. Export reads everything into
 * memory, closes the store and only then writes the file; Import reads the file first, then checks
 * and applies it while one store stays open. Errors go to the error writer, and the result lines
 * are printed only after the work has succeeded.
 */
using System.Globalization;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// <c>--export-save FILE</c> and <c>--import-save FILE [--force]</c>: the whole save of the data folder as
/// one file holding the copyable save text, and back. An import checks the text, refuses to replace newer
/// progress with older unless forced (printing what would be lost), backs the current save up into
/// "&lt;data&gt;/backups/" and replaces the whole state. Bad input exits with <see cref="ExitCodes.Usage"/>.
/// </summary>
public static class SaveTransferTool
{
    /// <summary>Name the backups made before an import start with.</summary>
    public const string BackupName = "before-import";

    /// <summary>
    /// Returns Failure when the save is missing or the file cannot be written, Usage when the
    /// target path is unsuitable, and otherwise whatever TryOnSave reports. ExportSave must be set
    /// by the caller.
    /// </summary>
    public static int Export(DesktopOptions options, string appVersion, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!SaveToolAccess.TryResolveSave(options, error, out string savePath))
        {
            return ExitCodes.Failure;
        }

        if (!File.Exists(savePath))
        {
            error.WriteLine($"There is no save at {savePath} to export.");
            return ExitCodes.Failure;
        }

        string file = Path.GetFullPath(options.ExportSave!);
        string? folder = Path.GetDirectoryName(file);
        // GetDirectoryName gives null for a root such as "/", which cannot name a file. The folder
        // is not created here, so a mistyped path is reported before the store is opened.
        if (Directory.Exists(file) || folder == null || !Directory.Exists(folder))
        {
            error.WriteLine($"--export-save must name a file in a folder that exists: {options.ExportSave}");
            return ExitCodes.Usage;
        }

        if (!SaveToolAccess.TryOnSave(savePath, error, () => ReadForExport(savePath, appVersion), out var read, out int failed))
        {
            return failed;
        }

        var (text, progress, values) = read;

        try
        {
            // Written whole or not at all: an interrupted export never leaves half a text behind.
            string temporary = file + ".partial";
            // The temporary file sits beside the target, so the move stays within one folder and
            // replaces an earlier export only once the new text is complete.
            File.WriteAllText(temporary, text + Environment.NewLine);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The export file {file} cannot be written: {ex.Message}");
            return ExitCodes.Failure;
        }

        output.WriteLine($"exported: {file}");
        output.WriteLine($"values: {values.ToString(CultureInfo.InvariantCulture)}");
        WriteProgress(output, progress);
        output.Flush();
        return ExitCodes.Success;
    }

    /// <summary>
    /// ImportSave must be set by the caller. Unlike Export, this does not require an existing save,
    /// so a text can be imported into an empty data folder.
    /// </summary>
    public static int Import(DesktopOptions options, string appVersion, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string file = options.ImportSave!;
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                error.WriteLine($"--import-save: there is no file {file}.");
                return ExitCodes.Usage;
            }

            // The size is compared before reading, so an oversized file is turned away without
            // being loaded into memory.
            if (info.Length > SaveTransfer.MaxTextLength)
            {
                error.WriteLine($"--import-save: {file} is too large to be an exported save.");
                return ExitCodes.Usage;
            }

            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"--import-save: {file} cannot be read: {ex.Message}");
            return ExitCodes.Usage;
        }

        if (!SaveToolAccess.TryResolveSave(options, error, out string savePath))
        {
            return ExitCodes.Failure;
        }

        // When the work ran, its own exit code counts, even if it refused the import; the other
        // code applies only when TryOnSave caught an exception.
        return SaveToolAccess.TryOnSave(savePath, error, () => ImportInto(savePath, text, file, options, appVersion, output, error), out int exit, out int failed) ? exit : failed;
    }

    private static (string Text, SaveProgress Progress, int Values) ReadForExport(string savePath, string appVersion)
    {
        using var store = new SqliteKeyValueStore(savePath);
        // The version stored in the save wins, with appVersion used only when the key is absent.
        // All three values are taken before the store is disposed.
        return (SaveTransfer.Export(store, store.GetString(UserData.VERSION, appVersion), DateTime.UtcNow), SaveProgress.Of(store), store.Count);
    }

    private static int ImportInto(string savePath, string text, string file, DesktopOptions options, string appVersion, TextWriter output, TextWriter error)
    {
        using var store = new SqliteKeyValueStore(savePath);
        // The backup is passed as a delegate, so a text refused by the checks below returns
        // without this method having asked for one.
        var import = new SaveImport(store, appVersion, () => new SaveBackups(savePath).Create(BackupName).PathOrThrow());
        var check = import.Check(text);
        if (!check.IsReadable)
        {
            error.WriteLine($"--import-save: {check.Error} Nothing was changed.");
            return ExitCodes.Usage;
        }

        if (check.Warnings.Count > 0 && !options.Force)
        {
            error.WriteLine("--import-save: the import would replace the current save with older progress; nothing was changed. It would lose:");
            foreach (string warning in check.Warnings)
            {
                error.WriteLine("  " + warning);
            }

            error.WriteLine("Add --force to import it anyway (the current save is backed up first).");
            return ExitCodes.Usage;
        }

        // The text has been accepted by now, so a problem here exits with Failure, not Usage.
        if (!import.Apply(check, options.Force, out string? backup, out string problem))
        {
            error.WriteLine($"--import-save: {problem}");
            return ExitCodes.Failure;
        }

        output.WriteLine($"imported: {Path.GetFullPath(file)}");
        output.WriteLine($"backup: {backup ?? "none (there was no save)"}");
        output.WriteLine($"values: {check.Content!.entries.Count.ToString(CultureInfo.InvariantCulture)}");
        WriteProgress(output, check.Content.Progress);
        output.Flush();
        return ExitCodes.Success;
    }

    private static void WriteProgress(TextWriter output, SaveProgress progress)
    {
        // Levels count from zero but are shown from one: a HighestLevel of 4 prints 5 here, while
        // SaveCheck prints the raw 4.
        output.WriteLine($"highest island: {(progress.HighestLevel + 1).ToString(CultureInfo.InvariantCulture)}");
        output.WriteLine($"stars: {progress.Stars.ToString(CultureInfo.InvariantCulture)}");
        output.WriteLine($"coins: {progress.Coins}");
    }
}
