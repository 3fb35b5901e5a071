using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Terrain;

/// <summary>
/// Tiles the level's terrain pieces along its length before the first frame: each piece's container moves
/// to Z = <see cref="visibleRange"/>.x and gets ceil((y − x) ÷ distance) copies, the i-th at local Z = distance × i.
/// The pieces stand still afterwards, so the manager costs nothing in a frame. Copy i is turned by its
/// <see cref="copyTurns"/> entry (in turn), so a row of one piece does not read as stamped.
/// </summary>
public sealed class TerrainManager : Component
{
    /// <summary>The pieces to tile.</summary>
    public List<TerrainObject> terrainObjList = new();

    /// <summary>The stretch of the level (local Z) the copies cover.</summary>
    public Vector2 visibleRange = new(-10f, 20f);

    /// <summary>Turns about the vertical axis, in degrees, given to the copies in turn; none when empty.</summary>
    public List<float> copyTurns = new();

    private readonly List<GameObject> _copies = new();

    /// <summary>Every copy made, piece after piece.</summary>
    public IReadOnlyList<GameObject> Copies => _copies;

    /// <summary>How many copies of a piece spaced <paramref name="distance"/> cover <paramref name="range"/>; none for a bad spacing or range.</summary>
    public static int CopyCount(Vector2 range, float distance)
    {
        float length = range.Y - range.X;
        return distance > 0f && length > 0f && float.IsFinite(length / distance) ? (int)MathF.Ceiling(length / distance) : 0;
    }

    protected override void Start()
    {
        for (int p = 0; p < terrainObjList.Count; p++)
        {
            var piece = terrainObjList[p];
            if (piece.template == null || piece.container == null)
            {
                continue;
            }

            var at = piece.container.LocalPosition;
            piece.container.LocalPosition = new Vector3(at.X, at.Y, visibleRange.X);
            int count = CopyCount(visibleRange, piece.distance);
            for (int i = 0; i < count; i++)
            {
                var copy = Engine.Instantiate(piece.template, piece.container);
                float turn = copyTurns.Count > 0 ? copyTurns[i % copyTurns.Count] : 0f;
                copy.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, piece.distance * i), Runtime.MathUtil.Euler(0f, turn, 0f));
                copy.SetActive(true);
                _copies.Add(copy);
            }
        }
    }
}
