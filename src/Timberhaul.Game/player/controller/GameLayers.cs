using Timberhaul.Runtime;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// The physics layers of the game world and which of them meet. The saw only ever meets trees and
/// enemies, so switching it off and on each pulse costs only the trees in front of the truck.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Tree = 9;
    public const int Saw = 10;
    public const int Building = 11;
    public const int Drop = 12;
    public const int Enemy = 13;

    /// <summary>The world map's button hit boxes: only ray casts from the map camera find them.</summary>
    public const int MapButton = 14;

    public const string PlayerName = "Player";
    public const string TreeName = "Tree";
    public const string SawName = "Saw";
    public const string BuildingName = "Building";
    public const string DropName = "Drop";
    public const string EnemyName = "Enemy";
    public const string MapButtonName = "MapButton";

    /// <summary>Layers the saw's trigger forwards: trees and enemies.</summary>
    public static int SawTargetMask => (1 << Tree) | (1 << Enemy);

    private static readonly int[] All = { 0, Player, Tree, Saw, Building, Drop, Enemy };

    /// <summary>Names the layers and sets the engine's collision matrix. Safe to call more than once.</summary>
    public static void Setup(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PhysicsLayers.Define(Player, PlayerName);
        PhysicsLayers.Define(Tree, TreeName);
        PhysicsLayers.Define(Saw, SawName);
        PhysicsLayers.Define(Building, BuildingName);
        PhysicsLayers.Define(Drop, DropName);
        PhysicsLayers.Define(Enemy, EnemyName);
        PhysicsLayers.Define(MapButton, MapButtonName);

        var world = PhysicsWorld.For(engine);
        foreach (int other in All)
        {
            world.IgnoreLayerCollision(Saw, other, other != Tree && other != Enemy);
        }

        // Buildings and pads react to the truck's body only; drops are moved by the pickup check, not by contacts.
        foreach (int other in All)
        {
            world.IgnoreLayerCollision(Building, other, other != Player);
            world.IgnoreLayerCollision(Drop, other, true);
            world.IgnoreLayerCollision(MapButton, other, true);
        }
    }
}
