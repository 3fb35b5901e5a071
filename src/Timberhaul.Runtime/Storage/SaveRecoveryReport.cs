using System.Globalization;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// What the store did at start with a save it could not use as it was: the problem, where the file went,
/// where the restored progress came from, how much of it, and when it was saved. <see cref="ToNotice"/>
/// says it in the player's words.
/// </summary>
public sealed record SaveRecoveryReport(
    SaveProblem Problem,
    string Detail,
    string? MovedAsidePath,
    RecoverySource Source,
    string? BackupPath,
    int RestoredKeys,
    int UnreadableKeys,
    DateTime? ProgressUtc)
{
    /// <summary>The popup for the player; <paramref name="nowUtc"/> gives the age of the restored progress.</summary>
    public SaveNotice ToNotice(DateTime nowUtc)
    {
        string kept = MovedAsidePath == null ? string.Empty : $" The old file was kept as {Path.GetFileName(MovedAsidePath)}.";
        string age = ProgressUtc is { } at ? Age(nowUtc - at) : "an unknown time ago";
        string what = Problem switch
        {
            SaveProblem.Empty => "Your save file was empty",
            SaveProblem.WalLost => "Part of your save file was missing",
            _ => "Your save file was damaged",
        };

        if (Problem == SaveProblem.WalLost && Source == RecoverySource.DamagedFile)
        {
            return new SaveNotice(
                "Save rolled back",
                $"Part of your save file was missing (the game was stopped and a file beside the save was deleted), so the game goes on from the last complete save, made {age}. Progress made after it is lost.");
        }

        return Source switch
        {
            RecoverySource.Backup => new SaveNotice(
                "Save restored from a backup",
                $"{what}, so the game went back to the backup saved {age}. Progress made after it is lost.{kept}"),
            RecoverySource.DamagedFile when UnreadableKeys == 0 => new SaveNotice(
                "Save repaired",
                $"{what}, but all of it could be read back: your progress saved {age} is restored.{kept}"),
            RecoverySource.DamagedFile => new SaveNotice(
                "Save partly repaired",
                $"{what}. {RestoredKeys.ToString(CultureInfo.InvariantCulture)} saved values were read back and {UnreadableKeys.ToString(CultureInfo.InvariantCulture)} were lost; your progress saved {age} is restored where it could be read.{kept}"),
            _ => new SaveNotice(
                "A new game has started",
                $"{what} and there was no backup to go back to, so a new game has started.{kept}"),
        };
    }

    /// <summary>"5 minutes ago", "2 hours ago", "3 days ago", "moments ago", rounded to the nearest unit.</summary>
    public static string Age(TimeSpan span)
    {
        if (span < TimeSpan.FromSeconds(30))
        {
            return "moments ago";
        }

        static string Count(int n, string unit) => $"{n.ToString(CultureInfo.InvariantCulture)} {unit}{(n == 1 ? string.Empty : "s")} ago";
        // Rounded: a backup of 9 min 58 s ago is "10 minutes ago".
        static int Round(double value) => (int)Math.Min(int.MaxValue, Math.Round(value, MidpointRounding.AwayFromZero));
        if (span < TimeSpan.FromMinutes(59.5))
        {
            return Count(Round(span.TotalMinutes), "minute");
        }

        return span < TimeSpan.FromHours(23.5) ? Count(Round(span.TotalHours), "hour") : Count(Round(span.TotalDays), "day");
    }
}
