namespace Timberhaul.Runtime.Logging;

/// <summary>Severity of a log line. Development traces are warnings, content and runtime faults are errors.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
