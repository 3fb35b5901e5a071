/*
 * Carries what one finished run left behind, with its output cut into lines for checks and a full
 * dump for failure messages.
 */
namespace Timberhaul.Desktop.Tests.Support;

/// <summary>The outcome of one game process.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>
    /// Trimming also removes the '\r' of Windows line ends; blank lines are dropped.
    /// </summary>
    public IReadOnlyList<string> StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}
