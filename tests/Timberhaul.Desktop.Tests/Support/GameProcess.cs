/*
 * Starts the game's assembly through the dotnet host, gathers both output streams while it runs,
 * and returns them with the exit code as a GameRun. The call blocks until the game ends or the
 * time limit passes, in which case the process is killed and an exception is thrown instead of a
 * result.
 */
using System.Diagnostics;

namespace Timberhaul.Desktop.Tests.Support;

/// <summary>Runs the built game (Timberhaul.dll next to this test assembly) as a child process.</summary>
public static class GameProcess
{
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Timberhaul.dll");

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static GameRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The assembly path has to come first: dotnet runs it and hands the arguments after it to
        // the game.
        info.ArgumentList.Add(GamePath);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        if (environment != null)
        {
            foreach (var (name, value) in environment)
            {
                if (value == null)
                {
                    // The child starts with a copy of this process's environment, so an inherited
                    // variable has to be taken out to be unset.
                    info.Environment.Remove(name);
                }
                else
                {
                    info.Environment[name] = value;
                }
            }
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        // Both reads start before the wait, because a child that fills a pipe nobody drains would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeoutSeconds} s: {string.Join(' ', info.ArgumentList)}");
        }

        process.WaitForExit();
        return new GameRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
