/*
 * Runs the executable for 30 frames on the virtual display, with no showcase or settings file, and
 * checks what it leaves behind. The run must exit with 0, write a full size picture with visible
 * content and create its save database.
 */
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>The executable in window mode on a virtual display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowProcessTests
{
    private readonly VirtualDisplay _display;

    public WindowProcessTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void A_screenshot_run_writes_a_full_size_picture_that_is_not_blank()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        using var folder = new TempFolder();
        string shot = folder.File("out.png");
        // Saves go to a data path apart from the screenshot, so the save.db checked below can only
        // come from this run.
        var run = GameProcess.Run(
            new[] { "--frames", "30", "--screenshot", shot, "--save-dir", folder.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Name });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "the screenshot exists");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.GreyStandardDeviation() > 8, "the picture has content, not one flat colour");
        Assert.True(File.Exists(Path.Combine(folder.File("data"), "save.db")), "the window run saved");
    }
}
