namespace Timberhaul.Desktop.Tests.Support;

/// <summary>Parses a command line the way the game does, without running anything.</summary>
internal static class CommandLineRun
{
    /// <summary>The exit code, the options the game would have run with (null when refused) and what went to stderr.</summary>
    public static (int Code, DesktopOptions? Options, string Error) Invoke(params string[] args)
    {
        DesktopOptions? seen = null;
        var commandLine = new DesktopCommandLine(o =>
        {
            seen = o;
            return 0;
        });
        var error = new StringWriter();
        int code = commandLine.Invoke(args, error);
        return (code, seen, error.ToString());
    }
}
