using System.Numerics;

namespace Timberhaul.Game.Economy;

// The pickups placed at felled trees.
public sealed partial class ItemManager
{
    /// <summary>A tree that died from damage may leave a pickup at <paramref name="pos"/>.</summary>
    public void CheckSpawnItem(Vector3 pos)
    {
        _ = pos;
    }

    private void InitSpawning()
    {
    }
}
