using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>Small shape helpers for the placeholder models built with <see cref="MeshBuilder"/>.</summary>
internal static class ModelKit
{
    /// <summary>A cylinder lying along x (a wheel, a disc), centred on <paramref name="center"/>.</summary>
    public static void AddDiscX(MeshBuilder mb, Vector3 center, float radius, float width, int sides, Color color, Color? capColor = null)
    {
        var saved = mb.Transform;
        // Stand the +Y cylinder on its side: its axis becomes −X, then move it into place.
        mb.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center + new Vector3(width * 0.5f, 0f, 0f)) * saved;
        mb.AddCylinder(Vector3.Zero, radius, radius, width, sides, color, capColor);
        mb.Transform = saved;
    }

    /// <summary>A box turned about y by <paramref name="yawDegrees"/>.</summary>
    public static void AddBoxYaw(MeshBuilder mb, Vector3 center, Vector3 size, float yawDegrees, Color color, Color? top = null)
    {
        var saved = mb.Transform;
        mb.Transform = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center) * saved;
        mb.AddBox(Vector3.Zero, size, color, top);
        mb.Transform = saved;
    }

    /// <summary>A four-sided pyramid roof over a square of <paramref name="width"/> × <paramref name="depth"/>.</summary>
    public static void AddHipRoof(MeshBuilder mb, Vector3 baseCenter, float width, float depth, float height, Color color)
    {
        var saved = mb.Transform;
        // A 4-sided cone turned 45° is a square pyramid; scale it to the footprint.
        mb.Transform = Matrix4x4.CreateScale(width / MathF.Sqrt(2f), 1f, depth / MathF.Sqrt(2f)) * Matrix4x4.CreateTranslation(baseCenter) * saved;
        mb.AddCylinder(Vector3.Zero, 1f, 0f, height, 4, color, color.Scaled(0.85f), 45f);
        mb.Transform = saved;
    }

    /// <summary>An empty child object placed at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
