/*
 * Writes a configuration file into a temporary folder, loads it into a started game, and checks
 * the result of Load, the stored values and the warnings. The game must be started before Load,
 * since the store and the level are read afterwards. A file is taken as a whole: one bad value
 * rejects the good ones beside it.
 */
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Services.Analytics;

/// <summary>The remote configuration file: good values are stored and applied; anything doubtful changes nothing with one warning.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberhaul-remote-").FullName;
    private readonly GameHarness _game = new();

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Good_values_are_stored_and_the_next_coin_factor_uses_the_new_column()
    {
        _game.Start();
        // The unknown key "other" holds an array, yet the load succeeds, so keys the game does not
        // use are passed over.
        Write("{\"insert_ad\": 45.5, \"coin_id\": 2, \"other\": [1, 2]}");
        Assert.True(RemoteConfig.Load(_folder));
        Assert.Equal(45.5f, PlayerPrefsManager.Store.GetFloat(UserData.insert_ad, 0f));
        Assert.Equal(2, PlayerPrefsManager.Store.GetInt(UserData.coin_id, 0));
        // The running level already reports the new column, with no restart after the load.
        Assert.Equal(2, _game.Level.coinOutputId);
    }

    /// <summary>
    /// The cases cover text that is no JSON, a root that is no object, a number given as a string,
    /// a column out of range, a fraction, a negative number and a boolean. In the third, insert_ad
    /// is valid but must still not be stored.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coin_id\": \"2\", \"insert_ad\": 30}")]
    [InlineData("{\"coin_id\": 3}")]
    [InlineData("{\"coin_id\": 1.5}")]
    [InlineData("{\"insert_ad\": -4}")]
    [InlineData("{\"insert_ad\": true}")]
    public void A_bad_file_changes_nothing_and_logs_one_warning(string text)
    {
        _game.Start();
        // A known value other than the rejected ones shows that the load neither overwrote nor
        // cleared it.
        PlayerPrefsManager.Store.SetInt(UserData.coin_id, 1);
        Write(text);
        using var cap = Log.Capture();
        Assert.False(RemoteConfig.Load(_folder));
        Assert.Single(cap.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(1, PlayerPrefsManager.Store.GetInt(UserData.coin_id, 0));
        Assert.False(PlayerPrefsManager.Store.HasKey(UserData.insert_ad));
    }

    [Theory]
    [InlineData("{\"coin_id\": \"abc\"}", "[GAManager] get value failed: (coin_id, abc)")]
    [InlineData("{\"insert_ad\": [30]}", "[GAManager] get value failed: (insert_ad, [30])")]
    public void A_bad_value_is_named_with_its_key_and_text_in_the_warning(string text, string failure)
    {
        _game.Start();
        Write(text);
        using var cap = Log.Capture();
        Assert.False(RemoteConfig.Load(_folder));
        Assert.True(cap.Contains(LogLevel.Warning, failure), string.Join(" | ", cap.Lines.Select(l => l.Message)));
        // The same single warning names the bad value and says that the file was ignored, so one
        // line is enough to find the cause.
        Assert.Single(cap.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(failure + "; remote-config.json ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_over_64_kilobytes_is_not_read()
    {
        _game.Start();
        // The padding alone is 70 * 1024 = 71680 characters, above 64 * 1024 = 65536. The coin_id
        // is valid, so the size is the reason for the refusal.
        Write("{\"coin_id\": 2, \"pad\": \"" + new string('x', 70 * 1024) + "\"}");
        using var cap = Log.Capture();
        Assert.False(RemoteConfig.Load(_folder));
        Assert.Single(cap.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("64 KB", StringComparison.Ordinal));
        Assert.False(PlayerPrefsManager.Store.HasKey(UserData.coin_id));
    }

    [Fact]
    public void Without_a_file_the_defaults_stay_silently()
    {
        _game.Start();
        using var cap = Log.Capture();
        // A missing file also returns false, but it is a normal state and logs no warning.
        Assert.False(RemoteConfig.Load(_folder));
        Assert.DoesNotContain(cap.Lines, l => l.Level == LogLevel.Warning);
    }

    private void Write(string text) => File.WriteAllText(Path.Combine(_folder, RemoteConfig.FileName), text);
}
