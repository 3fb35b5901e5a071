/*
 * Follows the window's size and full screen state from the running window to the settings file and
 * back to the next start. WindowSettingsKeeper takes each layout with its time and writes once the
 * layout has rested, or at once on Finish; the times are passed in, so no test has to wait.
 * GameRunner.WindowStart then combines the saved settings, the command line and, when given, the
 * screen size into width, height and full screen.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime.Raylib;

namespace Timberhaul.Desktop.Tests.Settings;

/// <summary>The window's size and full screen: remembered in the settings file, and where the next window opens.</summary>
public sealed class WindowSettingsTests
{
    [Fact]
    public void A_resize_is_written_once_the_window_has_held_its_size_and_the_next_window_opens_there()
    {
        using var folder = new TempFolder();
        var file = new SettingsFile(folder.Path);
        var keeper = new WindowSettingsKeeper(file, file.Load());

        // A drag: a new size every frame, then it rests.
        keeper.LayoutChanged(new WindowLayout(1100, 650, false), now: 10.0);
        keeper.LayoutChanged(new WindowLayout(1000, 600, false), now: 10.1);
        // The last change came at 10.1, so at 10.5 the size has rested for 0.4 s and is not
        // written yet; at 10.6 it has rested for 0.5 s and is.
        Assert.False(keeper.WriteIfSettled(10.5));
        // Read from the disk by a new object: the height is still the default 720 and no size from
        // the middle of the drag was written.
        Assert.Equal(720, new SettingsFile(folder.Path).Load().WindowHeight);
        Assert.True(keeper.WriteIfSettled(10.6));
        // Nothing has changed since the write, so waiting longer must not write the file again.
        Assert.False(keeper.WriteIfSettled(20.0));

        var saved = new SettingsFile(folder.Path).Load();
        Assert.Equal((1000, 600, false), (saved.WindowWidth, saved.WindowHeight, saved.Fullscreen));
        Assert.Equal((1000, 600, false), GameRunner.WindowStart(new DesktopOptions(), saved));
    }

    [Fact]
    public void Full_screen_keeps_the_window_size_and_leaving_it_remembers_the_size_it_returns_to()
    {
        using var folder = new TempFolder();
        var file = new SettingsFile(folder.Path);
        file.Save(new DesktopSettings { WindowWidth = 1000, WindowHeight = 600 });
        var keeper = new WindowSettingsKeeper(file, file.Load());

        keeper.LayoutChanged(new WindowLayout(1000, 600, true), now: 1.0);
        // Writes the pending layout without waiting for it to rest, so a change made just before
        // the game closes is kept.
        keeper.Finish();
        var inFullScreen = new SettingsFile(folder.Path).Load();
        Assert.Equal((1000, 600, true), (inFullScreen.WindowWidth, inFullScreen.WindowHeight, inFullScreen.Fullscreen));
        Assert.Equal((1000, 600, true), GameRunner.WindowStart(new DesktopOptions(), inFullScreen));

        // Leaving: one frame may still show the monitor's size before the window is back to its own.
        keeper.LayoutChanged(new WindowLayout(1920, 1080, false), now: 5.0);
        keeper.LayoutChanged(new WindowLayout(1000, 600, false), now: 5.02);
        // The monitor's size was replaced after 0.02 s and never rested long enough to be written;
        // the real size has rested for 0.98 s by now.
        keeper.WriteIfSettled(6.0);
        var left = new SettingsFile(folder.Path).Load();
        Assert.Equal((1000, 600, false), (left.WindowWidth, left.WindowHeight, left.Fullscreen));
    }

    [Fact]
    public void A_size_the_settings_would_refuse_is_not_remembered()
    {
        using var folder = new TempFolder();
        var file = new SettingsFile(folder.Path);
        var keeper = new WindowSettingsKeeper(file, file.Load());

        keeper.LayoutChanged(new WindowLayout(0, 0, false), now: 1.0);

        // Four seconds have passed, so the size is turned down for its value and not because it is
        // still settling.
        Assert.False(keeper.WriteIfSettled(5.0));
        Assert.Equal(new DesktopSettings(), new SettingsFile(folder.Path).Load());
    }

    /// <summary>
    /// A side given on the command line takes 1024 or 768, the other keeps the saved 900 or 500,
    /// and giving either one turns off the saved full screen. Both option values are filled in on
    /// each row, so the Given flags must decide and not the numbers.
    /// </summary>
    [Theory]
    [InlineData(false, false, 900, 500, true)]
    [InlineData(true, false, 1024, 500, false)]
    [InlineData(false, true, 900, 768, false)]
    [InlineData(true, true, 1024, 768, false)]
    public void The_command_line_size_wins_side_by_side_and_asks_for_a_window(bool widthGiven, bool heightGiven, int width, int height, bool fullscreen)
    {
        var saved = new DesktopSettings { WindowWidth = 900, WindowHeight = 500, Fullscreen = true };
        var options = new DesktopOptions { Width = 1024, Height = 768, WidthGiven = widthGiven, HeightGiven = heightGiven };

        Assert.Equal((width, height, fullscreen), GameRunner.WindowStart(options, saved));
    }

    /// <summary>
    /// Sizes are cut to the 1280 × 720 screen, and the smallest window follows the shape. 320 × 180
    /// grows to 640 × 360, and the square 400 × 400 counts as landscape and becomes 640 × 400. 360
    /// × 640 is upright and stays, and 500 × 2000 is only cut to 500 × 720. Command line sizes are
    /// cut too: 2000 becomes 1280.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 0, 0, 1280, 720)]
    [InlineData(320, 180, 0, 0, 640, 360)]
    [InlineData(360, 640, 0, 0, 360, 640)] // portrait
    [InlineData(400, 400, 0, 0, 640, 400)]
    [InlineData(500, 2000, 0, 0, 500, 720)]
    [InlineData(900, 500, 2000, 0, 1280, 500)]
    [InlineData(900, 500, 0, 400, 900, 400)]
    public void The_window_fits_the_screen_and_is_never_smaller_than_the_smallest_window(int savedWidth, int savedHeight, int optionWidth, int optionHeight, int width, int height)
    {
        var saved = new DesktopSettings { WindowWidth = savedWidth, WindowHeight = savedHeight };
        // A 0 in the rows above means the option was not given, so the saved side is used.
        var options = new DesktopOptions { Width = optionWidth, Height = optionHeight, WidthGiven = optionWidth > 0, HeightGiven = optionHeight > 0 };

        Assert.Equal((width, height, false), GameRunner.WindowStart(options, saved, screen: (1280, 720)));
    }
}
