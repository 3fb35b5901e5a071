using System.Numerics;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The coin box of the islands: a round-lidded chest with gold bands that the saw breaks in a few hits, and
/// its sixteen coins, built with it and switched off, that ripple out around it when it breaks.
/// </summary>
public static class CoinBoxTemplate
{
    private static readonly Material Lit = new("CoinBoxLit", Color.White);
    private static readonly Material Glow = new("CoinBoxGlow", Color.White) { Unlit = true, Emission = 0.4f };
    private static readonly Lazy<Mesh> ChestMesh = new(BuildChest);
    private static readonly Lazy<Mesh> CoinMesh = new(BuildCoin);

    public static readonly Prefab CoinBox = new("CoinBox", Build);

    private static GameObject Build()
    {
        var (root, _, _) = BreakableBoxKit.Build("CoinBox", ChestMesh.Value, Lit, new Vector3(1.4f, 1.2f, 1.1f), deathPeak: 1.25f);
        var box = root.AddComponent<CoinBox>();
        box.coinAreaSize = new Vector2(5.2f, 5.2f);
        box.coinSpacing = new Vector2(1.3f, 1.3f);
        box.coinIntervalFactor = 0.12f;

        // The list layout: a spiral of sixteen coins out from the box.
        for (int i = 0; i < 16; i++)
        {
            float angle = i * 0.9f;
            float radius = 1.4f + (i * 0.16f);
            box.coinSpawnList.Add(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, i * 0.08f));
        }

        var coins = new GameObject("Coins");
        coins.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < 16; i++)
        {
            var coin = new GameObject("Coin");
            coin.Transform.SetParent(coins.Transform, false);
            var face = new GameObject("Face");
            face.Transform.SetParent(coin.Transform, false);
            face.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
            face.Transform.LocalRotation = Runtime.MathUtil.Euler(70f, 0f, 0f);
            var renderer = face.AddComponent<MeshRenderer>();
            renderer.Mesh = CoinMesh.Value;
            renderer.Material = Glow;
            renderer.BlobShadowRadius = 0.3f;
            box.coins.Add(coin.AddComponent<BoxCoin>());
            coin.SetActive(false);
        }

        return root;
    }

    // A chest of dark planks with gold bands and a rounded lid, with a coin showing on top.
    private static Mesh BuildChest() => new MeshBuilder()
        .AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(1.4f, 0.84f, 1.05f), Color.FromHex("#8B5A2B"))
        .AddBox(new Vector3(0f, 1.0f, 0f), new Vector3(1.44f, 0.32f, 1.1f), Color.FromHex("#A56A3A"))
        .AddBox(new Vector3(-0.45f, 0.6f, 0f), new Vector3(0.12f, 1.2f, 1.1f), Color.FromHex("#FFC93C"))
        .AddBox(new Vector3(0.45f, 0.6f, 0f), new Vector3(0.12f, 1.2f, 1.1f), Color.FromHex("#FFC93C"))
        .AddBox(new Vector3(0f, 0.62f, -0.54f), new Vector3(0.26f, 0.3f, 0.06f), Color.FromHex("#FFC93C"))
        .Build("CoinChest");

    // A coin, tilted up on its spot: a gold disc with a darker rim.
    private static Mesh BuildCoin() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, 0f, -0.06f), 0.36f, 0.36f, 0.12f, 12, Color.FromHex("#D9A21E"), Color.FromHex("#FFC93C"))
        .Build("BoxCoin");
}
