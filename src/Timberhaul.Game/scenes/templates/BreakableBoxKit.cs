using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// What the islands' breakable boxes share: an enemy the saw breaks in three hits that stays when broken (its
/// model shrunk away, its collider off), a model that squashes on a hit, a trigger box and a health bar.
/// </summary>
internal static class BreakableBoxKit
{
    /// <summary>
    /// The box's root with its enemy and its "Model" child drawing <paramref name="mesh"/>; the caller adds what
    /// the box holds. <paramref name="deathPeak"/> is how far the model swells before it shrinks away.
    /// </summary>
    public static (GameObject Root, EnemyController Enemy, GameObject Model) Build(string name, Mesh mesh, Material material, Vector3 colliderSize, float deathPeak)
    {
        var root = new GameObject(name) { Layer = GameLayers.Enemy };
        var enemy = root.AddComponent<EnemyController>();
        enemy.useHitTimes = true;
        enemy.hitTimesToDie = 3;
        enemy.damageTextHeight = 1.6f;
        enemy.autoDestroy = false;

        var model = new GameObject("Model") { Layer = GameLayers.Enemy };
        model.Transform.SetParent(root.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.BlobShadowRadius = 0.9f;
        var clips = model.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip(enemy.behitAnimName)
            .AddTrack(ClipProperty.LocalScale, Squash(1.12f), Squash(0.86f), Squash(1.12f)));
        clips.AddClip(new AnimationClip(enemy.deathAnimName)
            .AddTrack(ClipProperty.LocalScale, Shrink(deathPeak), Shrink(deathPeak), Shrink(deathPeak)));
        enemy.model = model;

        // What the saw meets: a box as big as the model, on the enemy layer.
        var body = root.AddComponent<BoxCollider>();
        body.Size = colliderSize;
        body.Center = new Vector3(0f, 0.6f, 0f);
        body.IsTrigger = true;
        enemy.healthCanvas = HealthBar(root.Transform, 2.1f);
        return (root, enemy, model);
    }

    /// <summary>A world-space health bar over a damageable box, hidden until its first hit.</summary>
    private static GameObject HealthBar(Transform parent, float height)
    {
        var canvasObject = new GameObject("HealthCanvas");
        canvasObject.Transform.SetParent(parent, false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 18f);
        var bar = new GameObject("Slider");
        bar.Transform.SetParent(canvasObject.Transform, false);
        bar.AddComponent<RectTransform>().Stretch();
        var back = bar.AddComponent<Image>();
        back.Color = new Color(30, 40, 60, 200);
        back.CornerRadius = 8f;
        var fillObject = new GameObject("Fill");
        fillObject.Transform.SetParent(bar.Transform, false);
        fillObject.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6f, -6f));
        var fill = fillObject.AddComponent<Image>();
        fill.Color = Color.FromHex("#4FD1FF");
        fill.CornerRadius = 6f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return canvasObject;
    }

    private static AnimationCurve Squash(float peak) => new(new Keyframe(0f, 1f), new Keyframe(0.08f, peak), new Keyframe(0.2f, 1f));

    private static AnimationCurve Shrink(float peak) => new(new Keyframe(0f, 1f), new Keyframe(0.1f, peak), new Keyframe(0.35f, 0f));
}
