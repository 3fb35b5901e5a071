/*
 * Checks the saved buff record by running a game, relaunching it on the same store and reading
 * what BuffManager made of the record. One test follows a selection through a restart; the other
 * plants damaged text between two runs and expects an error in the log and usable lists.
 */
using Timberhaul.Game.Economy.Buffs;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>The level buff record "BUFF_DATA": saved in its form, and a damaged record read as its valid part.</summary>
public sealed class BuffRecordTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_level_saves_every_buff_unoffered_and_a_restart_keeps_the_selection()
    {
        _game.Start();
        var buffs = BuffManager.Instance;
        // The exact text is compared, so renaming or reordering a field of the record fails here.
        Assert.Equal("{\"levelBuffIdList\":[0,1,2],\"levelBuffIdListAd\":[0,1,2],\"levelBuffCountList\":[0,0,0,0,0,0],\"currSelectBuffIds\":[]}", PlayerPrefsManager.BuffData);
        var offered = buffs.GetRandomBuffs();
        Assert.Equal(3, offered.Count);
        buffs.ApplyLevelBuff(offered[0]);

        _game.Step(4f);
        _game.Relaunch();
        Assert.False(_game.Level.isNewLevel);
        // All three offered buffs stay in the selection, while the counts add up to 1 because only
        // one was applied.
        Assert.Equal(3, BuffManager.Instance.currSelectBuffIds.Count);
        Assert.Equal(1, BuffManager.Instance.levelBuffCountList.Sum());
    }

    /// <summary>
    /// Text that is not JSON gives the full list. In the second row ids 9 and -1 are dropped,
    /// leaving [0,2], and the counts 1,-3,0 become six entries with the sum 1. In the third a text
    /// in place of a list gives an empty one, and the two sevens beyond the sixth count are cut
    /// off, so the sum is 0 and not 14.
    /// </summary>
    [Theory]
    [InlineData("not json", "[0,1,2]", 0)]
    [InlineData("{\"levelBuffIdList\":[0,9,-1,2],\"levelBuffIdListAd\":[1],\"levelBuffCountList\":[1,-3,0],\"currSelectBuffIds\":[]}", "[0,2]", 1)]
    [InlineData("{\"levelBuffIdList\":\"x\",\"levelBuffCountList\":[0,0,0,0,0,0,7,7]}", "[]", 0)]
    public void A_damaged_record_logs_an_error_and_reads_as_its_valid_part(string saved, string ids, int applied)
    {
        _game.Start();
        _game.Step(4f);
        // Capture starts after the first run, so the errors found come from the relaunch.
        using var log = Log.Capture();
        _game.Relaunch(store => store.SetString(UserData.BUFF_DATA, saved));

        Assert.Contains(log.Errors, e => e.Contains("BUFF_DATA", StringComparison.Ordinal));
        Assert.Equal(ids, "[" + string.Join(",", BuffManager.Instance.levelBuffIdList) + "]");
        Assert.Equal(6, BuffManager.Instance.levelBuffCountList.Count);
        Assert.Equal(applied, BuffManager.Instance.levelBuffCountList.Sum());
        Assert.All(BuffManager.Instance.levelBuffCountList, c => Assert.True(c >= 0));
    }
}
