namespace Timberhaul.Desktop;

/// <summary>The executable: reads the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine(GameRunner.Run).Invoke(args, Console.Error);
}
