namespace Timberhaul.Runtime.Logging;

/// <summary>One written log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);
