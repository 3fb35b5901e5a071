using System.Numerics;
using Timberhaul.Runtime;

namespace Timberhaul.Game.Player;

/// <summary>
/// One of the drop motions ("Item_Drop_0" to "Item_Drop_2"): the item tumbles out of the tree in an arc and
/// comes to rest flat on the ground. Offsets are local to the pooled drop object, which gets a random turn,
/// so three motions are enough for a natural scatter.
/// </summary>
public readonly record struct DropClip(string Name, Vector3 StartOffset, Vector3 EndOffset, float PeakHeight, float Turns, float Yaw, float Length)
{
    public static readonly DropClip[] All =
    {
        new("Item_Drop_0", new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 0f, 0.5f), 1.6f, 1f, 15f, 0.55f),
        new("Item_Drop_1", new Vector3(0f, 1.1f, 0f), new Vector3(-1.3f, 0f, 1.5f), 2.0f, 1f, -40f, 0.65f),
        new("Item_Drop_2", new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 0f, -1.9f), 1.3f, 2f, 80f, 0.5f),
    };

    /// <summary>The clip with this number, clamped to the three there are.</summary>
    public static DropClip Get(int id) => All[Math.Clamp(id, 0, All.Length - 1)];

    /// <summary>The local pose at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(float time, out Vector3 position, out Quaternion rotation)
    {
        float t = Length <= 0f ? 1f : Math.Clamp(time / Length, 0f, 1f);
        var flat = Vector3.Lerp(StartOffset, EndOffset, t);
        float arc = 4f * PeakHeight * t * (1f - t);
        position = flat + new Vector3(0f, arc, 0f);

        // Spin fast at first and slow into the rest pose (whole turns end flat).
        float eased = 1f - ((1f - t) * (1f - t));
        rotation = MathUtil.Euler(0f, Yaw, -360f * Turns * eased);
    }
}
