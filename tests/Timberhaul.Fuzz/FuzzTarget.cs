namespace Timberhaul.Fuzz;

/// <summary>
/// One parser of outside text under fuzzing: <see cref="Next"/> makes an input from the mutator,
/// <see cref="Consume"/> parses it and feeds the result on into what uses it. Any exception that
/// escapes <see cref="Consume"/> is a crash (the documented errors are caught inside).
/// <see cref="ShortRun"/> is its share of the short run in the normal test command (a few seconds in all).
/// </summary>
public sealed record FuzzTarget(string Name, Func<Mutator, string> Next, Action<string> Consume, int ShortRun = 3000);
