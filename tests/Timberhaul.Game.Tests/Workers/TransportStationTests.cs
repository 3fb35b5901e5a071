/*
 * Follows transport stations through their states by way of StationWorld, which supplies the
 * running island and the truck's controls. The first test takes a station from Locked through
 * Idle, ToSell and Return back to Idle by driving a loaded truck onto its pad. The second edits
 * the saved record during a relaunch and checks what the station resumes with. The third swaps in
 * an island with six stations before the scene starts and checks the log, the placement and the
 * saved list.
 */
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>The hot-air transport stations: unlocking one, unloading into it, its flight and its saved state.</summary>
public sealed class TransportStationTests : IDisposable
{
    /// <summary>
    /// Each test assigns this itself, since one of them needs its own scene configuration; Dispose
    /// relies on it being set.
    /// </summary>
    private StationWorld _world = null!;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_player_unlocks_a_station_unloads_up_to_its_capacity_and_watches_it_fly_to_the_sale_and_back()
    {
        _world = new StationWorld();
        var station = _world.Station(0);
        Assert.Equal(TransportState.Locked, station.state);

        // Without trunks the locked pad offers nothing.
        _world.DriveOntoPad(station);
        _world.World.Step(0.5f);
        Assert.Null(station.OpenPopup);
        _world.DriveOffPad(station);

        int capacity = station.capacity;
        // The 15 trunks beyond the capacity must still be on the truck when the balloon leaves,
        // which shows that unloading stops at the limit.
        _world.Load(capacity + 15);
        _world.DriveOntoPad(station);
        Assert.True(_world.World.Game.StepUntil(() => station.OpenPopup != null, 1f), "the locked station offered no unlock");
        var popup = station.OpenPopup!;
        Assert.True(popup.IsFree, "the first island's unlock should be free");

        var coins = PlayerPrefsManager.CoinValue;
        _world.Click(popup.freeButton!);
        Assert.Equal(TransportState.Idle, station.state);
        // The unlock must reach the saved list straight away, not just the live station.
        Assert.Equal((int)TransportState.Idle, _world.World.Level.GetSavedTransportList()[0].state);
        Assert.True(_world.World.Game.StepUntil(() => _world.Truck.isSelling, 0.5f), "the unlocked station took no trunks");
        // The trigger goes off once unloading starts and is checked to be on again only when the
        // balloon is back at Idle.
        Assert.False(station.IsTriggerOn);

        Assert.True(_world.World.Game.StepUntil(() => station.state == TransportState.ToSell, 15f), "the balloon never set off");
        Assert.Equal(15, _world.Truck.packedTrunkAmount);
        Assert.True(PlayerPrefsManager.CoinValue > coins, "the unloaded trunks earned nothing");
        Assert.InRange(station.PileCount, 1, station.MaxPackSize);

        // Kept before the flight, both to measure the movement halfway and to check that the
        // balloon ends exactly where it began.
        var origin = station.OriginPos;
        _world.World.Step(station.MoveTime * 0.5f);
        Assert.True((station.Transform.Position - origin).Length() > 1f, "the balloon did not move towards the ship");
        Assert.True(_world.World.Game.StepUntil(() => station.state == TransportState.Return, station.MoveTime + 1f));
        // The basket is already empty when the return leg begins.
        Assert.Equal(0, station.PileCount);
        Assert.True(_world.World.Game.StepUntil(() => station.state == TransportState.Idle, station.MoveTime + 1f));
        Assert.Equal(origin, station.Transform.Position);
        Assert.True(station.IsTriggerOn);
    }

    /// <summary>
    /// The saved timer is in hundredths, so 325 resumes at 3.25. State 7 matches no known state and
    /// reads as Locked while its timer is kept; a timer of -40 becomes 0 while its state is kept.
    /// </summary>
    [Theory]
    [InlineData((int)TransportState.ToSell, 325, TransportState.ToSell, 3.25f, true)]
    [InlineData((int)TransportState.Return, 325, TransportState.Return, 3.25f, false)]
    [InlineData(7, 325, TransportState.Locked, 3.25f, false)]
    [InlineData((int)TransportState.ToSell, -40, TransportState.ToSell, 0f, true)]
    public void A_restart_resumes_a_flight_at_the_saved_time_and_an_out_of_range_slot_reads_as_locked_or_zero(int savedState, int savedTimer, TransportState state, float timer, bool fullBasket)
    {
        _world = new StationWorld();

        // Past the start-up, so the restart is not taken for a run cut short.
        _world.World.Step(1f);
        using var log = Log.Capture();
        _world.World.Game.Relaunch(store =>
        {
            var game = JsonRecords.FromJson<SavedGameData>(store.GetString(UserData.GAME_DATA, string.Empty))!;
            // Both the current and the furthest map record get the edited slot, so the restart
            // meets the same values whichever one it loads.
            foreach (var map in new[] { game.currMapData, game.maxMapData })
            {
                map.transportDataList[1].state = savedState;
                map.transportDataList[1].timer = savedTimer;
            }

            store.SetString(UserData.GAME_DATA, JsonRecords.ToJson(game));
        });
        _world.World.Game.Engine.InputSource = _world.Hands;
        // Waiting for initialisation rather than for the start of play keeps the resumed timer
        // close to its saved value; the 0.05 allowed below covers the time that passes meanwhile.
        Assert.True(_world.World.Game.StepUntil(() => _world.World.Level.isInitReady, 5f));
        var station = _world.Station(1);

        Assert.Equal(state, station.state);
        Assert.InRange(station.MoveTimer, timer, timer + 0.05f);
        Assert.Equal(state == TransportState.Locked, station.IsTriggerOn);
        // A balloon on its way to the sale resumes with a full basket, while a returning or locked
        // one has none.
        Assert.Equal(fullBasket ? station.MaxPackSize : 0, station.PileCount);
        // An error is expected exactly when a value was replaced: the state read differs from the
        // saved one, or the timer was negative. The first two rows must therefore log none for
        // this slot.
        Assert.Equal(savedState != (int)state || savedTimer < 0, log.Errors.Any(e => e.Contains("transportDataList[1]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_map_with_six_stations_is_reported_and_a_station_off_the_ground_is_moved_onto_it()
    {
        // Opened before the world is built, because both reports are logged during its start-up.
        using var log = Log.Capture();
        _world = new StationWorld(scene =>
        {
            var level = Harness.GameHarness.FindIn<LevelManager>(scene)!;
            var first = IslandDescriptions.LoadAll()[0];
            var island = first.Island;
            // Station 0 lies off the ground at (-3, -0.5); the loop adds five more at X from -0.6
            // to 0.6 in steps of 0.3, making six.
            island.stations = new List<float[]> { new[] { -3f, -0.5f } };
            for (int i = 0; i < 5; i++)
            {
                island.stations.Add(new[] { -0.6f + (0.3f * i), 0.1f });
            }

            level.mapPrefabList[0] = MapTemplates.Create(island, first.Text + " ", level.treeList);
        });

        Assert.Equal(6, _world.Map.transportList.Count);
        Assert.Contains(log.Errors, e => e.Contains("transportList.Count > 5", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("[TransportController] station 0", StringComparison.Ordinal));
        var grid = _world.Map.navSurface!.Grid!;
        // The whole pad radius has to be walkable, not just the pad's centre.
        Assert.True(grid.IsWalkable(_world.Station(0).trigger!.Position, TransportController.PadRadius));

        // The sixth runs, but from a fresh state that is never stored.
        Assert.Equal(TransportState.Locked, _world.Station(5).state);
        Assert.Equal(MapData.DefaultEntryCount, _world.World.Level.GetSavedTransportList().Count);
    }
}
