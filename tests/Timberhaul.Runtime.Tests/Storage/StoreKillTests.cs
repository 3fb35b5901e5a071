using System.Diagnostics;
using System.Globalization;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

/// <summary>
/// Kills a process in the middle of its flushes and checks what the save holds afterwards: it opens,
/// no batch is torn, and nothing that a returned flush had committed is lost.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Rounds = 5;
    private const int BatchKeys = 50;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_writer_leaves_only_whole_flushes_and_loses_none_that_returned()
    {
        string writer = FindWriter();
        var random = new Random();
        var delays = new List<int>();
        int lastCounter = 0;

        for (int round = 0; round < Rounds; round++)
        {
            int delay = random.Next(0, 120);
            delays.Add(delay);
            var (lastSequence, printedCounter) = RunAndKill(writer, delay);
            string context = $"round {round}, delays {string.Join(",", delays)}";

            using var store = new SqliteKeyValueStore(Path.Combine(_folder.Path, DataFolder.DefaultSaveFileName));
            Assert.Null(store.MovedAsidePath);
            int counter = store.GetInt("batch_00");
            for (int i = 0; i < BatchKeys; i++)
            {
                Assert.True(counter == store.GetInt("batch_" + i.ToString("00", CultureInfo.InvariantCulture)), $"torn batch at key {i}, {context}");
            }

            // Same text as the writer builds for each batch.
            string expectedBlob = string.Concat(Enumerable.Repeat(counter.ToString(CultureInfo.InvariantCulture) + ";", 4000));
            Assert.True(expectedBlob == store.GetString("blob"), $"torn blob, {context}");

            // The flush under way when the kill came may or may not have landed; nothing older may be missing.
            Assert.InRange(counter, printedCounter, printedCounter + 1);
            Assert.InRange(store.LastFlushSequence, lastSequence, lastSequence + 1);
            Assert.True(counter > lastCounter, $"no progress, {context}");
            lastCounter = counter;
        }
    }

    /// <summary>Runs the writer until it has flushed once, lets it go on for a moment, kills it and returns its last report.</summary>
    private (long Sequence, int Counter) RunAndKill(string writerDll, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(_folder.Path);

        var gate = new object();
        string? lastLine = null;
        var firstFlush = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Only whole report lines count; a kill can cut the last one short.
            if (e.Data is { } line && line.Split(' ') is ["FLUSHED", var seq, var count]
                && long.TryParse(seq, NumberStyles.None, CultureInfo.InvariantCulture, out long _) && int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int _))
            {
                lock (gate)
                {
                    lastLine = line;
                }

                firstFlush.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (gate)
            {
                errors.AppendLine(e.Data);
            }
        };
        var started = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            while (!firstFlush.Wait(50))
            {
                Assert.False(process.HasExited, $"the writer stopped before its first flush: {errors}");
                Assert.True(started.Elapsed < TimeSpan.FromSeconds(30), "the writer did not flush");
            }

            Thread.Sleep(delayMs);
            Assert.False(process.HasExited, $"the writer stopped on its own: {errors}");
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }

        string[] parts;
        lock (gate)
        {
            parts = lastLine!.Split(' ');
        }

        return (long.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>The writer is built beside this test project (same configuration and framework), not copied into it.</summary>
    private static string FindWriter()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        var testsFolder = output.Parent.Parent!.Parent!.Parent!;
        string dll = Path.Combine(testsFolder.FullName, "Timberhaul.StoreWriter", "bin", configuration, framework, "Timberhaul.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"the store writer was not built: {dll}");
        return dll;
    }
}
