/*
 * Exercises SettingsFile on real files in a temporary folder, with the log captured where errors
 * or warnings matter. Load has three outcomes here: a missing file is written with defaults, a
 * file that does not parse is renamed with a time stamp, and a file that parses stays in place
 * while its bad values fall back singly. Results are often read back through a second
 * SettingsFile, so they come from the disk and not from the first object's memory. Load still
 * returns usable settings when the folder cannot be written.
 */
using System.Text.Json;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Desktop.Tests.Settings;

/// <summary>settings.json: created when missing, a broken one moved aside, bad values replaced one by one, writes that replace the file whole.</summary>
public sealed class SettingsFileTests
{
    /// <summary>
    /// Passed in as the clock, so the name of a file moved aside is known beforehand: 2031-03-04
    /// 12:30:15 becomes 20310304-123015.
    /// </summary>
    private static readonly DateTime Noon = new(2031, 3, 4, 12, 30, 15, DateTimeKind.Utc);

    [Fact]
    public void A_missing_file_is_created_with_the_defaults()
    {
        using var folder = new TempFolder();
        var file = new SettingsFile(folder.Path);

        var settings = file.Load();

        Assert.Equal(new DesktopSettings(), settings);
        // Pins the default values themselves; the comparison above would still pass if a default
        // changed, since both sides would change together.
        Assert.Equal(("pool.ntp.org", false, 1280, 720, false), (settings.NtpServer, settings.Fullscreen, settings.WindowWidth, settings.WindowHeight, settings.ReduceMotion));
        using var written = JsonDocument.Parse(File.ReadAllText(folder.File("settings.json")));
        // The order of the first nine keys in the file counts too, so moving or renaming one of
        // them fails here.
        Assert.Equal(
            new[] { "ntpServer", "fullscreen", "windowWidth", "windowHeight", "reduceMotion", "adLoadDelay", "adFillRate", "adSeconds", "adBanner" },
            written.RootElement.EnumerateObject().Select(p => p.Name).Take(9));
        Assert.Contains(written.RootElement.EnumerateObject(), p => p.Name == "uiScale" && p.Value.GetInt32() == 100);
        Assert.Equal(settings, new SettingsFile(folder.Path).Load());
    }

    /// <summary>
    /// The last three texts are valid JSON, but their root is an array, null or a string. They are
    /// treated like broken syntax, because settings can only be read from an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"windowWidth\": 900,")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"a text\"")]
    public void A_file_that_does_not_parse_is_moved_aside_and_the_defaults_are_used(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), text);
        using var cap = Log.Capture();

        var settings = new SettingsFile(folder.Path, () => Noon).Load();

        Assert.Equal(new DesktopSettings(), settings);
        Assert.Equal(text, File.ReadAllText(folder.File("settings.json.bad-20310304-123015")));
        Assert.Single(cap.Errors, e => e.StartsWith("[Settings] ", StringComparison.Ordinal) && e.Contains("settings.json.bad-20310304-123015", StringComparison.Ordinal));
        Assert.Equal(new DesktopSettings(), new SettingsFile(folder.Path).Load());
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_keeps_the_first_one_moved_aside()
    {
        using var folder = new TempFolder();
        var file = new SettingsFile(folder.Path, () => Noon);
        File.WriteAllText(folder.File("settings.json"), "first");
        file.Load();
        // The first load moved "first" away, so a broken file has to be written again. The fixed
        // clock gives it the same stamp, and the suffix -2 keeps it from replacing the earlier
        // one.
        File.WriteAllText(folder.File("settings.json"), "second");

        file.Load();

        Assert.Equal("first", File.ReadAllText(folder.File("settings.json.bad-20310304-123015")));
        Assert.Equal("second", File.ReadAllText(folder.File("settings.json.bad-20310304-123015-2")));
    }

    [Fact]
    public void Values_out_of_range_fall_back_one_by_one_and_the_rest_is_kept()
    {
        using var folder = new TempFolder();
        // The comment, the trailing comma and the unknown key must not make the file count as
        // broken; only the four bad values are to be replaced.
        File.WriteAllText(folder.File("settings.json"), """
            {
              // edited by hand
              "ntpServer": "time.example.org; rm -rf /",
              "fullscreen": true,
              "windowWidth": 12,
              "windowHeight": 600,
              "reduceMotion": true,
              "adLoadDelay": -3,
              "adFillRate": 0.25,
              "adSeconds": 9999,
              "adBanner": false,
              "somethingNew": 1,
            }
            """);
        using var cap = Log.Capture();

        var settings = new SettingsFile(folder.Path).Load();

        // ntpServer, windowWidth, adLoadDelay and adSeconds are not set here, so they must equal
        // their defaults, while the five other known values come from the file.
        Assert.Equal(new DesktopSettings { Fullscreen = true, WindowHeight = 600, ReduceMotion = true, AdFillRate = 0.25f, AdBanner = false }, settings);
        Assert.Contains(cap.Errors, e => e.StartsWith("[Settings] adLoadDelay -3", StringComparison.Ordinal));
        Assert.Contains(cap.Errors, e => e.StartsWith("[Settings] adSeconds 9999", StringComparison.Ordinal));
        // Bad numbers are repeated in the log, but a bad server name is not, so arbitrary text
        // from the file stays out of it.
        Assert.Contains(cap.Errors, e => e.StartsWith("[Settings] ntpServer must be", StringComparison.Ordinal) && !e.Contains("rm -rf", StringComparison.Ordinal));
        Assert.Contains(cap.Errors, e => e.StartsWith("[Settings] windowWidth 12", StringComparison.Ordinal));
        Assert.True(File.Exists(folder.File("settings.json")), "a file that parses stays where it is");
        Assert.Empty(Directory.GetFiles(folder.Path, "settings.json.bad-*"));
    }

    /// <summary>
    /// 12 is a whole number and fails on the range, so its error names the limits. 900.5 and
    /// 99999999999 fail earlier: one has a fraction, the other is beyond a 32-bit integer, and both
    /// get the whole number message.
    /// </summary>
    [Theory]
    [InlineData("\"ntpServer\": \"time.example.org; rm -rf /\"", "[Settings] ntpServer must be")]
    [InlineData("\"ntpServer\": 42", "[Settings] ntpServer must be")]
    [InlineData("\"fullscreen\": \"yes\"", "[Settings] fullscreen must be true or false")]
    [InlineData("\"reduceMotion\": 1", "[Settings] reduceMotion must be true or false")]
    [InlineData("\"windowWidth\": 12", "[Settings] windowWidth 12 is outside 360 to 16384")]
    [InlineData("\"windowWidth\": 900.5", "[Settings] windowWidth must be a whole number")]
    [InlineData("\"windowWidth\": \"wide\"", "[Settings] windowWidth must be a whole number")]
    [InlineData("\"windowHeight\": 99999999999", "[Settings] windowHeight must be a whole number")]
    [InlineData("\"windowHeight\": [600]", "[Settings] windowHeight must be a whole number")]
    public void One_bad_value_falls_back_alone_and_the_rest_of_the_file_is_kept(string bad, string error)
    {
        using var folder = new TempFolder();
        // These values all differ from the defaults, so a good value that wrongly fell back would
        // be noticed.
        var good = new Dictionary<string, string>
        {
            ["ntpServer"] = "\"time.example.org\"",
            ["fullscreen"] = "true",
            ["windowWidth"] = "1000",
            ["windowHeight"] = "600",
            ["reduceMotion"] = "true",
        };
        // Takes the text between the first two quotes: in "windowWidth": 12 the second quote is at
        // index 12, so the range 1..12 gives windowWidth.
        string badKey = bad[1..bad.IndexOf('"', 1)];
        // Without this the key would stand twice in the file, once with a good value and once with
        // the bad one.
        good.Remove(badKey);
        string text = "{\n  // edited by hand\n  " + string.Join(",\n  ", good.Select(p => $"\"{p.Key}\": {p.Value}").Append(bad).Append("\"somethingNew\": 1")) + ",\n}";
        File.WriteAllText(folder.File("settings.json"), text);
        using var cap = Log.Capture();

        var settings = new SettingsFile(folder.Path).Load();

        var expected = new DesktopSettings { NtpServer = "time.example.org", Fullscreen = true, WindowWidth = 1000, WindowHeight = 600, ReduceMotion = true };
        var fallback = new DesktopSettings();
        // Puts the default back for the one bad key. The last arm serves windowHeight, the only
        // other key in the cases above.
        expected = badKey switch
        {
            "ntpServer" => expected with { NtpServer = fallback.NtpServer },
            "fullscreen" => expected with { Fullscreen = fallback.Fullscreen },
            "reduceMotion" => expected with { ReduceMotion = fallback.ReduceMotion },
            "windowWidth" => expected with { WindowWidth = fallback.WindowWidth },
            _ => expected with { WindowHeight = fallback.WindowHeight },
        };
        Assert.Equal(expected, settings);
        Assert.Single(cap.Errors);
        Assert.StartsWith(error, cap.Errors.Single(), StringComparison.Ordinal);
        Assert.DoesNotContain("rm -rf", cap.Errors.Single(), StringComparison.Ordinal);
        // Load must not rewrite a file that parses, so the player's comment, unknown key and even
        // the bad value are still there to edit.
        Assert.Equal(text, File.ReadAllText(folder.File("settings.json")));
        Assert.Empty(Directory.GetFiles(folder.Path, "settings.json.bad-*"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var file = new SettingsFile(folder.Path);
        // This creates the file with defaults first, so the save below has to replace an existing
        // file and not just create one.
        file.Load();
        var changed = new DesktopSettings { NtpServer = "time.example.org", Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, ReduceMotion = true };

        Assert.True(file.Save(changed));

        Assert.Equal(changed, new SettingsFile(folder.Path).Load());
        // Compares the whole folder listing, so a leftover temporary file of any name fails the
        // test.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_a_warning_and_the_defaults_still_serve()
    {
        using var folder = new TempFolder();
        // A plain file where the folder should be makes writing fail without touching permissions,
        // which an administrator account could bypass.
        File.WriteAllText(folder.File("blocker"), "a file where the data folder should be");
        using var cap = Log.Capture();

        var settings = new SettingsFile(folder.File("blocker")).Load();

        Assert.Equal(new DesktopSettings(), settings);
        // This is logged as a warning and not as an error, since the game can go on with the
        // defaults.
        Assert.Contains(cap.Warnings, w => w.StartsWith("[Settings] ", StringComparison.Ordinal) && w.Contains("could not be written", StringComparison.Ordinal));
        Assert.Empty(cap.Errors);
    }
}
