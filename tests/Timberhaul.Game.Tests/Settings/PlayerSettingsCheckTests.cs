/*
 * Feeds PlayerSettings values to PlayerSettingsCheck.Checked and compares the whole result, so a
 * change to any unrelated setting fails the test too. The theory covers one refused value at a
 * time along with its log line. The two facts cover key bindings that clash even after a reset,
 * and accepted values that are only respelled.
 */
using Timberhaul.Game.Services.Settings;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Settings;

/// <summary>Each player setting out of range falls back to its default alone, with an error line naming it.</summary>
public sealed class PlayerSettingsCheckTests
{
    /// <summary>
    /// Each row gives the settings read, the start of the expected error line, and the settings
    /// expected back. The last two rows fix who wins a key clash: the binding checked earlier keeps
    /// the key and the later one is reset. With Q on both KeyDriveUp and KeyScreenshot, KeyDriveUp
    /// stays Q and only the screenshot key returns to its default.
    /// </summary>
    public static TheoryData<PlayerSettings, string, PlayerSettings> BadValues => new()
    {
        { new PlayerSettings { UiScale = 5000, MusicVolume = 40 }, "[Settings] uiScale 5000 is outside 75 to 300", new PlayerSettings { MusicVolume = 40 } },
        { new PlayerSettings { MasterVolume = -5, UiScale = 200 }, "[Settings] masterVolume -5 is outside 0 to 100", new PlayerSettings { UiScale = 200 } },
        { new PlayerSettings { TextSize = 10 }, "[Settings] textSize 10", new PlayerSettings() },
        { new PlayerSettings { FrameRateCap = 45 }, "[Settings] frameRateCap 45 is not one of", new PlayerSettings() },
        { new PlayerSettings { NumberFormat = "roman" }, "[Settings] numberFormat must be one of", new PlayerSettings() },
        { new PlayerSettings { KeyDriveUp = "Escape" }, "[Settings] keyDriveUp names no key", new PlayerSettings() },
        { new PlayerSettings { KeyDriveLeft = "W" }, "[Settings] keyDriveLeft repeats a key bound above", new PlayerSettings() },
        { new PlayerSettings { KeyDriveUp = "Q", KeyScreenshot = "Q" }, "[Settings] keyScreenshot repeats", new PlayerSettings { KeyDriveUp = "Q" } },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_takes_its_default_and_the_others_are_kept(PlayerSettings read, string error, PlayerSettings expected)
    {
        using var cap = Log.Capture();

        var checkedSettings = PlayerSettingsCheck.Checked(read);

        Assert.Equal(expected, checkedSettings);
        // Exactly one error is allowed, so resetting a value must not set off a second complaint
        // about another setting.
        Assert.Single(cap.Errors);
        Assert.StartsWith(error, cap.Errors.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Bindings_that_cannot_be_kept_apart_all_go_back_to_their_defaults()
    {
        // Up takes S, so down's default S is taken too.
        var read = new PlayerSettings { KeyDriveUp = "S", KeyDriveDown = "S" };

        var checkedSettings = PlayerSettingsCheck.Checked(read);

        Assert.Equal(new PlayerSettings(), checkedSettings);
    }

    [Fact]
    public void Good_values_pass_unchanged_and_key_names_are_written_in_one_spelling()
    {
        // 300 is the top of the UiScale range and must pass, so the bound is inclusive. A
        // FrameRateCap of -1 is accepted although 45 is refused.
        var read = new PlayerSettings { UiScale = 300, TextSize = 150, FrameRateCap = -1, KeyDriveUp = "i", GraphicsQuality = "LOW" };

        var checkedSettings = PlayerSettingsCheck.Checked(read);

        Assert.Equal(read with { KeyDriveUp = "I", GraphicsQuality = "low" }, checkedSettings);
    }
}
