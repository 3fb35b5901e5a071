using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player.Truck;

/// <summary>
/// One truck body model (a skin): the anchors the player moves the driver, chimney, smoke and load to, the
/// wheels that roll with the distance driven and the caterpillar belts whose stripes scroll with it.
/// </summary>
public sealed class TruckBody : Component
{
    /// <summary>Driver seat.</summary>
    public Transform? manPos;

    /// <summary>Foot of the chimney.</summary>
    public Transform? chimneyPos;

    /// <summary>Where the chimney smoke comes out.</summary>
    public Transform? chimneySmokePos;

    /// <summary>Front of the load bed floor, where the first row of trunks sits.</summary>
    public Transform? packPos;

    public List<Transform> wheelList = new();

    /// <summary>Wheel turn in degrees per unit of distance driven.</summary>
    public float rotateSpeedRatio = 40f;

    /// <summary>Belt stripe speed per unit of distance driven in a frame.</summary>
    public float rotateSpeedRatio2 = 0.1f;

    /// <summary>Wheel axle in each wheel's own space.</summary>
    public Vector3 wheelRotateAxis = Vector3.UnitX;

    /// <summary>Renderers of the caterpillar belts; each has its own material.</summary>
    public List<MeshRenderer> beltRendererList = new();

    public bool isMoving;

    /// <summary>Rolls the wheels and scrolls the belts by <paramref name="currSpeed"/>, the distance driven this frame.</summary>
    public void RotateWheel(float currSpeed)
    {
        var turn = wheelRotateAxis * (rotateSpeedRatio * currSpeed);
        for (int i = 0; i < wheelList.Count; i++)
        {
            wheelList[i].Rotate(turn);
        }

        var scroll = new Vector2(0f, rotateSpeedRatio2 * currSpeed);
        for (int i = 0; i < beltRendererList.Count; i++)
        {
            var material = beltRendererList[i].Material;
            if (material != null)
            {
                material.SpeedUV = scroll;
            }
        }
    }
}
