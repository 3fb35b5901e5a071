/*
 * Starts the game executable as a child process on the virtual display and judges it by its exit
 * code, screenshot, log and settings file. Each test gives the process its own temp folder as save
 * directory, so it reads only the settings written there. The display reaches the child through
 * the DISPLAY variable, and nothing is drawn in the test process itself.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>Window runs on a virtual display: the window the settings file asks for, and the saw showcase.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests
{
    private readonly VirtualDisplay _display;

    public SettingsWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    // The virtual screen is 1280 × 720, so full screen shows as a picture of that size.
    [SkippableTheory]
    [InlineData("{\"windowWidth\": 800, \"windowHeight\": 600}", "", 800, 600)]
    [InlineData("{\"windowWidth\": 800, \"windowHeight\": 600}", "--width 1000", 1000, 600)]
    [InlineData("{\"fullscreen\": true, \"windowWidth\": 800, \"windowHeight\": 600}", "", 1280, 720)]
    [InlineData("{\"fullscreen\": true, \"windowWidth\": 800, \"windowHeight\": 600}", "--height 500", 800, 500)]
    [InlineData("{\"windowWidth\": 16384, \"windowHeight\": 16384}", "", 1280, 720)]
    [InlineData("{\"windowWidth\": 800, \"windowHeight\": 600}", "--width 4000", 1280, 600)]
    public void The_window_opens_as_the_settings_file_says_unless_the_command_line_gives_a_size(string settings, string extra, int width, int height)
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        using var folder = new TempFolder();
        // The file must exist before the process starts, in the same folder that --save-dir names.
        File.WriteAllText(folder.File("settings.json"), settings);
        string shot = folder.File("out.png");
        var args = new List<string> { "--showcase", "saws", "--frames", "5", "--screenshot", shot, "--save-dir", folder.Path };
        // An empty extra adds no argument at all, because empty entries are removed.
        args.AddRange(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = _display.Name });

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The file must stay as written, so neither a command line size nor a cut size is stored
        // as the player's choice.
        Assert.Equal(settings, File.ReadAllText(folder.File("settings.json")));
    }

    [SkippableFact]
    public void The_saw_showcase_is_drawn_instead_of_the_game()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        using var folder = new TempFolder();
        string shot = folder.File("saws.png");

        var run = GameProcess.Run(
            new[] { "--showcase", "saws", "--frames", "30", "--screenshot", shot, "--save-dir", folder.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Name });

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A picture of one flat colour has a deviation of 0, so this catches a window that opened
        // but drew nothing.
        Assert.True(image.GreyStandardDeviation() > 8, "the picture has content, not one flat colour");
        string log = File.ReadAllText(Path.Combine(folder.Path, "logs", "timberhaul.log"));
        Assert.Contains("[Desktop] Showing SawShowcase instead of the game", log, StringComparison.Ordinal);
        // No line from the level manager shows that the showcase replaced the game instead of
        // running on top of it.
        Assert.DoesNotContain("[LevelManager]", log, StringComparison.Ordinal);
        Assert.DoesNotContain(" ERROR ", log, StringComparison.Ordinal);
    }
}
