/*
 * Checks the quick read of the window's start values against a table of settings texts, then
 * checks that the full load of the same file agrees. Each case gets its own temp folder, writes
 * its text there unless it is null, runs the quick read and only then the full load. Comparing
 * with both the table and the full load means neither reader can change alone, nor both together,
 * without a failing row. A second test covers the disk: a file that is not JSON must survive the
 * quick read under its own name and with its own text.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop.Tests.Settings;

/// <summary>The window's few values read ahead of the full settings: always what the full read makes of the same file.</summary>
public sealed class WindowStartSettingsTests
{
    // Each file: width, height, full screen, full-screen kind and frame-rate cap the window must open with.
    public static TheoryData<string?, int, int, bool, string, int> Files => new()
    {
        { null, 1280, 720, false, "borderless", 60 },
        { """{"windowWidth": 1600, "windowHeight": 900, "fullscreen": true, "fullscreenMode": "EXCLUSIVE", "frameRateCap": 30}""", 1600, 900, true, "exclusive", 30 },
        { """{"windowWidth": "1600", "windowHeight": 900.5, "fullscreen": 1, "fullscreenMode": 5, "frameRateCap": 45}""", 1280, 720, false, "borderless", 60 },
        { """{"windowWidth": 100, "windowHeight": 20000, "fullscreenMode": "windowed", "frameRateCap": -1}""", 1280, 720, false, "borderless", -1 },
        { """{"windowWidth": 1600, "windowWidth": "wide", "WINDOWHEIGHT": 1000, "windowHeight": 800, "fullscreenMode": null}""", 1600, 800, false, "borderless", 60 },
        { """{"other": {"windowWidth": 500, "list": [1, {"fullscreen": true}]}, "windowWidth": 1700,}  // a note""", 1700, 720, false, "borderless", 60 },
        { "\uFEFF{/* saved by hand */ \"windowHeight\": 1000, \"frameRateCap\": 0}", 1280, 1000, false, "borderless", 0 },
        { """{"windowWidth": 1600, "broken": [1,}""", 1280, 720, false, "borderless", 60 },
        { """{"windowWidth": 1600} and more""", 1280, 720, false, "borderless", 60 },
        { """[{"windowWidth": 1600}]""", 1280, 720, false, "borderless", 60 },
        { "", 1280, 720, false, "borderless", 60 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_window_opens_with_what_the_full_read_of_the_same_file_gives(string? text, int width, int height, bool fullscreen, string mode, int cap)
    {
        using var folder = new TempFolder();
        if (text != null)
        {
            // A null row leaves the folder empty and so tests a missing file, while the "" row
            // writes an empty one; both expect the defaults.
            File.WriteAllText(folder.File(SettingsFile.FileName), text);
        }

        var (desktop, player) = WindowStartSettings.Read(folder.Path);
        // Each value falls back by itself: a width of 100 and a height of 20000 give 1280 and 720,
        // yet the cap of -1 in the same file is kept. A file broken as a whole gives defaults
        // throughout, even for a good width read before the damage.
        Assert.Equal((width, height, fullscreen, mode, cap), (desktop.WindowWidth, desktop.WindowHeight, desktop.Fullscreen, player.FullscreenMode, player.FrameRateCap));

        using var quiet = Log.Capture();
        var file = new SettingsFile(folder.Path);
        var full = file.Load();
        Assert.Equal((full.WindowWidth, full.WindowHeight, full.Fullscreen, file.Player.FullscreenMode, file.Player.FrameRateCap), (desktop.WindowWidth, desktop.WindowHeight, desktop.Fullscreen, player.FullscreenMode, player.FrameRateCap));
    }

    [Fact]
    public void Reading_changes_nothing_on_disk()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SettingsFile.FileName), "not json");

        WindowStartSettings.Read(folder.Path);

        // Comparing the full list of names also catches a backup, a temporary file or a renamed
        // original left in the folder.
        Assert.Equal(new[] { SettingsFile.FileName }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Equal("not json", File.ReadAllText(folder.File(SettingsFile.FileName)));
    }
}
