using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World;

/// <summary>
/// A place on the ground where the truck sells its load: a flat golden pad with a sign. Driving onto
/// the pad starts the sale of the whole load; the trunks fly to <see cref="receivePoint"/>, the sign.
/// </summary>
public sealed class SellingPoint : Component
{
    /// <summary>Side of the square pad in world units.</summary>
    public const float PadSize = 4f;

    private static readonly Material PadMaterial = new("SellingPoint", Color.White);
    private static readonly Lazy<Mesh> PadMesh = new(BuildPadMesh);
    private static readonly Lazy<Mesh> SignMesh = new(BuildSignMesh);

    /// <summary>Where sold trunks fly to.</summary>
    public Transform? receivePoint;

    /// <summary>Sales started here.</summary>
    public int SalesStarted { get; private set; }

    /// <summary>Makes a selling point standing at <paramref name="position"/> (the pad's centre on the ground).</summary>
    public static SellingPoint Create(Vector3 position, string name = "SellingPoint")
    {
        var go = new GameObject(name) { Layer = GameLayers.Building };
        go.Transform.Position = position;
        var pad = go.AddComponent<MeshRenderer>();
        pad.Mesh = PadMesh.Value;
        pad.Material = PadMaterial;

        var sign = new GameObject("Sign");
        sign.Transform.SetParent(go.Transform, false);
        // Beside the pad, so it never hides the truck on the pad from the camera behind it.
        sign.Transform.LocalPosition = new Vector3((PadSize / 2f) + 0.6f, 0f, 0f);
        var signRenderer = sign.AddComponent<MeshRenderer>();
        signRenderer.Mesh = SignMesh.Value;
        signRenderer.Material = PadMaterial;
        signRenderer.BlobShadowRadius = 0.8f;

        var receive = new GameObject("ReceivePoint");
        receive.Transform.SetParent(sign.Transform, false);
        receive.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);

        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(PadSize, 2f, PadSize);

        var point = go.AddComponent<SellingPoint>();
        point.receivePoint = receive.Transform;
        return point;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.AttachedRigidbody?.GetComponent<PlayerController>() ?? other.GetComponentInParent<PlayerController>();
        if (player == null)
        {
            return;
        }

        SalesStarted++;
        player.BeginSell((receivePoint ?? Transform).Position, -1);
    }

    private static Mesh BuildPadMesh()
    {
        var gold = Color.FromHex("#F2B632");
        var rim = Color.FromHex("#C98F1A");
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(PadSize, 0.08f, PadSize), rim);
        mb.AddBox(new Vector3(0f, 0.06f, 0f), new Vector3(PadSize - 0.4f, 0.08f, PadSize - 0.4f), gold);

        // A coin in the middle so it reads as the place where wood turns into money.
        mb.AddCylinder(new Vector3(0f, 0.08f, 0f), 0.8f, 0.8f, 0.06f, 12, Color.FromHex("#FFC93C"), Color.FromHex("#FFE08A"));
        return mb.Build("SellingPad");
    }

    private static Mesh BuildSignMesh()
    {
        var post = Color.FromHex("#8B5A2B");
        var board = Color.FromHex("#F4F1EA");
        var coin = Color.FromHex("#FFC93C");
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(-0.7f, 1.1f, 0f), new Vector3(0.14f, 2.2f, 0.14f), post);
        mb.AddBox(new Vector3(0.7f, 1.1f, 0f), new Vector3(0.14f, 2.2f, 0.14f), post);
        mb.AddBox(new Vector3(0f, 2.0f, 0f), new Vector3(1.9f, 0.9f, 0.12f), board);
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.0f, -0.07f);
        mb.AddCylinder(new Vector3(0f, -0.03f, 0f), 0.32f, 0.32f, 0.06f, 12, coin, Color.FromHex("#FFE08A"));
        mb.Transform = saved;
        return mb.Build("SellingSign");
    }
}
