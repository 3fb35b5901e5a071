using System.Globalization;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The map template of each level: an object with the map manager, the island mesh built from the
/// level's description, the walkable surface of its land and the tree field's manager, set up from the
/// level's tree field layout.
/// </summary>
public static class MapTemplates
{
    private static readonly Material IslandMaterial = new("Island", Color.White);

    // The stations stand on the grass where the island's description puts them; the map reports more than it keeps.
    private static void AddStations(GameObject root, MapManager map, IslandDescription island, IslandShape shape)
    {
        for (int i = 0; i < island.stations.Count; i++)
        {
            var uv = island.stations[i];
            var at = shape.FromIsland(uv[0], uv[1]);
            var station = Runtime.Engine.Require().Instantiate(Templates.TransportTemplate.Station, root.Transform);
            station.Name = string.Format(CultureInfo.InvariantCulture, "Transport_{0}", i);
            station.Transform.LocalPosition = new System.Numerics.Vector3(at.X, IslandModel.GrassHeight, at.Y);
            map.transportList.Add(station.GetComponent<Workers.TransportController>()!);
        }
    }

    // The island's gem boxes stand on the grass where its description puts them; trees keep clear of them.
    private static void AddGemBoxes(GameObject root, MapManager map, IslandDescription island, IslandShape shape)
    {
        for (int i = 0; i < island.gemBoxes.Count; i++)
        {
            var uv = island.gemBoxes[i];
            var at = shape.FromIsland(uv[0], uv[1]);
            var spot = new System.Numerics.Vector3(at.X, IslandModel.GrassHeight, at.Y);
            var box = Runtime.Engine.Require().Instantiate(Templates.GemBoxTemplate.GemBox, root.Transform);
            box.Name = string.Format(CultureInfo.InvariantCulture, "GemBox_{0}", i);
            box.Transform.LocalPosition = spot;
            box.GetComponent<Workers.Enemies.GemBox>()!.id = i;
            map.reservedLocalPositions.Add(spot);
        }
    }

    // The wheel games stand where the description puts them; the map places them and keeps trees clear.
    private static void AddGameBoxes(GameObject root, List<IMapGameBox> list, List<float[]> spots, Prefab template, string name, IslandShape shape)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            var at = shape.FromIsland(spots[i][0], spots[i][1]);
            var box = Runtime.Engine.Require().Instantiate(template, root.Transform);
            box.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, i);
            box.Transform.LocalPosition = new System.Numerics.Vector3(at.X, IslandModel.GrassHeight, at.Y);
            list.Add(box.GetComponent<Workers.Boxes.ItemBox>()!);
        }
    }

    // The coin boxes stand on reserved spots like the gem boxes.
    private static void AddCoinBoxes(GameObject root, MapManager map, IslandDescription island, IslandShape shape)
    {
        for (int i = 0; i < island.coinBoxes.Count; i++)
        {
            var at = shape.FromIsland(island.coinBoxes[i][0], island.coinBoxes[i][1]);
            var spot = new System.Numerics.Vector3(at.X, IslandModel.GrassHeight, at.Y);
            var box = Runtime.Engine.Require().Instantiate(Templates.CoinBoxTemplate.CoinBox, root.Transform);
            box.Name = string.Format(CultureInfo.InvariantCulture, "CoinBox_{0}", i);
            box.Transform.LocalPosition = spot;
            map.reservedLocalPositions.Add(spot);
        }
    }

    /// <summary>The template of one island; its tree field grows the kinds of <paramref name="treeKinds"/>.</summary>
    public static Prefab Create(IslandDescription island, string descriptionText, List<TreeData> treeKinds)
    {
        var mesh = IslandModel.GetOrBuild(island, descriptionText);
        var shape = IslandShape.Create(island);
        var coast = shape.Coast;
        string name = string.Format(CultureInfo.InvariantCulture, "Map_{0:000}", island.level);
        return new Prefab(name, () =>
        {
            var root = new GameObject(name);
            var map = root.AddComponent<MapManager>();

            // The land inside the coastline is ground; the map's surface joins it with the base ship's deck.
            root.AddComponent<NavSource>().shapes.Add(NavShape.Polygon(coast, NavArea.Walkable));
            map.navSurface = root.AddComponent<NavSurface>();

            var ground = new GameObject("Island");
            ground.Transform.SetParent(root.Transform, false);
            var renderer = ground.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = IslandMaterial;

            var field = new GameObject("TreeField");
            field.Transform.SetParent(root.Transform, false);

            // Trees stand on the grass top.
            field.Transform.LocalPosition = new System.Numerics.Vector3(0f, IslandModel.GrassHeight, 0f);
            map.treeManager = field.AddComponent<TreeManager>();
            map.treeManager.treeList = treeKinds;
            TreeFieldLayouts.Configure(map, map.treeManager, island.level);
            AddStations(root, map, island, shape);
            AddGemBoxes(root, map, island, shape);
            AddCoinBoxes(root, map, island, shape);
            AddGameBoxes(root, map.gemGameList, island.gemMines, Templates.GameBoxTemplates.GemMine, "GemMine", shape);
            AddGameBoxes(root, map.cashGameList, island.cashBoxes, Templates.GameBoxTemplates.CashBox, "CashBox", shape);
            TerrainTemplates.AddTo(root.Transform, shape, island.shoreWidth);
            return root;
        });
    }
}
