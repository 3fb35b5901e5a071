using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Workers;

/// <summary>
/// How the transport worker and its carts look under one transport skin: the carts' bed and wheels, the small
/// balloon or flag on the lead cart, and the worker's head with its hat.
/// </summary>
public sealed class TransportTrainLook
{
    public TransportTrainLook(Mesh bed, Mesh wheel, Mesh topper, Mesh head)
    {
        Bed = bed;
        Wheel = wheel;
        Topper = topper;
        Head = head;
    }

    public Mesh Bed { get; }

    public Mesh Wheel { get; }

    /// <summary>What flies over the lead cart only.</summary>
    public Mesh Topper { get; }

    public Mesh Head { get; }
}
