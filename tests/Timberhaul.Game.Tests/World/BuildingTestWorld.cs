using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// The game scene with its base ship, started with a chosen highest reached level and, when asked,
/// building unlock levels changed as a designer would. The truck is moved onto and off the pads directly.
/// </summary>
internal sealed class BuildingTestWorld : IDisposable
{
    public BuildingTestWorld(int maxReachedLevel = 0, Action<BaseShip>? tune = null, InMemoryKeyValueStore? store = null)
    {
        MaxReachedLevel = maxReachedLevel;
        Tune = tune;
        Game = new GameHarness(store).AfterBuild(scene =>
        {
            PlayerPrefsManager.MaxReachedLevel = MaxReachedLevel;
            tune?.Invoke(GameHarness.FindIn<BaseShip>(scene)!);
        });
        Game.Start();
    }

    public GameHarness Game { get; }

    public int MaxReachedLevel { get; set; }

    public Action<BaseShip>? Tune { get; }

    public BaseShip Ship => Game.Level.baseShip!;

    public PlayerController Player => Game.Level.player!;

    public BuildingController Building(BuildingType type) => Ship.GetBuilding(type)!;

    /// <summary>Puts the truck on a building's pad and runs the frame in which it enters.</summary>
    public void DriveOnto(BuildingType type)
    {
        var pad = Building(type).trigger!.Position;
        Player.Transform.Position = new Vector3(pad.X, Player.Transform.Position.Y, pad.Z);
        Game.Step(GameHarness.FrameTime);
    }

    /// <summary>Moves the truck <paramref name="distance"/> straight back from a building's pad and runs two frames.</summary>
    public void DriveAway(BuildingType type, float distance)
    {
        var pad = Building(type).trigger!.Position;
        Player.Transform.Position = new Vector3(pad.X, Player.Transform.Position.Y, pad.Z - distance);
        Game.Step(2 * GameHarness.FrameTime);
    }

    public void Dispose() => Game.Dispose();
}
