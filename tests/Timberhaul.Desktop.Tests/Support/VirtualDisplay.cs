using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Timberhaul.Desktop.Tests.Support;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, else a private Xvfb started
/// on a free display number (and stopped afterwards). <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }

        if (!OperatingSystem.IsLinux())
        {
            SkipReason = "window tests need an X display (Linux with Xvfb)";
            return;
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }

        for (int number = 90 + (Environment.ProcessId % 50); number < 400; number++)
        {
            if (IsTaken(number))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
            {
                info.ArgumentList.Add(arg);
            }

            var server = Process.Start(info);
            if (server == null)
            {
                continue;
            }

            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Thread.Sleep(50);
            }

            // Another server may own that number (a race with a parallel xvfb-run): ours then exits
            // shortly after the socket shows up, so give it a moment before trusting the display.
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}") && !server.WaitForExit(300))
            {
                _server = server;
                Name = ":" + number.ToString(CultureInfo.InvariantCulture);
                return;
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        SkipReason = "Xvfb could not be started on a free display";
    }

    // A display number is taken while its lock file names a live server. Servers killed by a timeout leave
    // their lock and socket behind, and a machine that ran many window runs fills every number with them;
    // Xvfb itself clears such leftovers when it starts on the number.
    private static bool IsTaken(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }

        try
        {
            string text = File.ReadAllText(lockFile).Trim();
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) || pid <= 0)
            {
                return true;
            }

            return Directory.Exists($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The DISPLAY value to use; null when there is none.</summary>
    public string? Name { get; }

    public string? SkipReason { get; }

    /// <summary>Points this process's native environment (what GLFW reads) at the display.</summary>
    public void UseInThisProcess()
    {
        if (Name == null)
        {
            return;
        }

        Environment.SetEnvironmentVariable("DISPLAY", Name);
        _ = setenv("DISPLAY", Name, 1);
    }

    public void Dispose()
    {
        if (_server != null)
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }

            _server.Dispose();
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
