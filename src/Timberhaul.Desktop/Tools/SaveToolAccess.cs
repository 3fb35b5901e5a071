using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// How the command-line save tools (<c>--check-save</c>, <c>--export-save</c>, <c>--import-save</c>) find
/// the save and turn the faults of opening it into one line and an exit code.
/// </summary>
public static class SaveToolAccess
{
    /// <summary>The save file of the options' data folder; false after printing why the folder cannot be used.</summary>
    public static bool TryResolveSave(DesktopOptions options, TextWriter error, out string savePath)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            savePath = DataFolder.SavePath(options.SaveDir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The data folder {options.SaveDir ?? "(default)"} cannot be used: {ex.Message}");
            savePath = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the save; false, with the exit code, after printing why when a running
    /// game holds the save (<see cref="ExitCodes.SaveLocked"/>) or it cannot be opened (<see cref="ExitCodes.Failure"/>).
    /// </summary>
    public static bool TryOnSave<T>(string savePath, TextWriter error, Func<T> work, out T result, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(work);
        result = default!;
        try
        {
            result = work();
            exitCode = ExitCodes.Success;
            return true;
        }
        catch (SaveLockedException ex)
        {
            error.WriteLine(ex.Message);
            exitCode = ExitCodes.SaveLocked;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The save {savePath} cannot be opened: {ex.Message}");
            exitCode = ExitCodes.Failure;
        }

        return false;
    }
}
