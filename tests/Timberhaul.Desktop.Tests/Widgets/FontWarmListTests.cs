/*
 * Drives the stored font list through real files in a temp folder, either written by FontWarmList
 * itself or by hand to plant damaged lines. A face is a pair of bold flag and size: the line "bold
 * 48" reads as (true, 48) and "semibold 14" as (false, 14).
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime.Raylib.Widgets;

namespace Timberhaul.Desktop.Tests.Widgets;

/// <summary>The list of font faces a start rasterises ahead: the latest run's faces first, damaged lines passed over, a bounded size.</summary>
public sealed class FontWarmListTests
{
    [Fact]
    public void The_latest_run_comes_first_and_the_faces_of_earlier_runs_follow_once()
    {
        using var folder = new TempFolder();
        Assert.True(FontWarmList.Write(folder.Path, [(true, 48), (false, 32), (false, 24)]));
        Assert.True(FontWarmList.Write(folder.Path, [(false, 20), (true, 48)]));

        // (true, 48) is in both runs: it takes its place from the later one and is not repeated
        // among the earlier faces.
        Assert.Equal([(false, 20), (true, 48), (false, 32), (false, 24)], FontWarmList.Read(folder.Path));
        Assert.False(File.Exists(folder.File(FontWarmList.FileName + ".tmp")));
    }

    [Fact]
    public void Lines_that_name_no_face_of_the_ladder_are_passed_over()
    {
        using var folder = new TempFolder();
        File.WriteAllLines(folder.File(FontWarmList.FileName), ["bold 48", "italic 32", "semibold 33", "semibold -12", "bold", "", "semibold 1e3", "semibold 14", "bold 48"]);

        // Two faces survive the nine lines: the others have an unknown weight, a size off the
        // ladder, a negative, missing or exponent size, or no text, and the last repeats the
        // first.
        Assert.Equal([(true, 48), (false, 14)], FontWarmList.Read(folder.Path));
    }

    [Fact]
    public void Faces_past_the_budget_are_dropped_from_the_end()
    {
        using var folder = new TempFolder();
        var many = new[] { 128, 112, 96, 84, 72, 64, 56, 48, 40, 36, 32 }.Select(s => (true, s)).ToArray();

        FontWarmList.Write(folder.Path, many);
        var kept = FontWarmList.Read(folder.Path);

        // The kept faces must be an unbroken run from the front, however many fit. The squares of
        // all eleven sizes add up to 63,840, so the budget has to stay below that for the last
        // check to hold.
        Assert.Equal(many.Take(kept.Count), kept);
        Assert.InRange(kept.Sum(f => f.Size * f.Size), 1, FontWarmList.MaxSquaredSizes);
        Assert.True(kept.Count < many.Length);
    }

    [Fact]
    public void A_missing_folder_or_file_gives_an_empty_list()
    {
        using var folder = new TempFolder();
        Assert.Empty(FontWarmList.Read(folder.File("no-such-folder")));
    }
}
