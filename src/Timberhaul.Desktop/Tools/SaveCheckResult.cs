namespace Timberhaul.Desktop.Tools;

/// <summary>What <see cref="SaveCheck"/> found: the reopened store's keys, last flush and digest, and the records that did not parse.</summary>
public sealed record SaveCheckResult(
    int Keys,
    long Sequence,
    string Digest,
    int RecordsParsed,
    IReadOnlyList<string> Failures,
    string? MovedAsidePath)
{
    /// <summary>The progress the save holds: the highest reached island, the coins in storage form and the trees felled there.</summary>
    public (int Level, string Coins, int TreesFelled) Progress { get; init; } = (0, "0", 0);

    /// <summary>Every record parsed and the file was usable as it was.</summary>
    public bool Healthy => Failures.Count == 0 && MovedAsidePath == null;
}
