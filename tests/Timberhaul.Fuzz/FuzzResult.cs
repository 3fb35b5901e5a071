namespace Timberhaul.Fuzz;

/// <summary>What one target's run found: inputs tried, crashes, and the first crash with its input.</summary>
public sealed record FuzzResult(string Name, long Inputs, long Crashes, string? FirstCrash);
