namespace Timberhaul.Runtime.Logging;

/// <summary>
/// Severity of a log line. Debug lines are development traces ("[ClassName] ..."): the log file keeps
/// them, the console shows them only when asked. Warnings and errors are what a player should see.
/// </summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
