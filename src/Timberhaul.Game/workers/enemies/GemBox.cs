using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Enemies;

/// <summary>A box the saw breaks open: when its damageable object dies it leaves a gem item on the ground.</summary>
public sealed class GemBox : Component
{
    public int id;

    /// <summary>The gem item pickup left behind.</summary>
    public Prefab? gemItemPrefab;

    /// <summary>The gem item it left, once broken.</summary>
    public GameObject? DroppedGem { get; private set; }

    public void OnDeath()
    {
        Log.Debug("GemBox OnDeath");
        if (gemItemPrefab == null)
        {
            return;
        }

        var gem = Engine.Instantiate(gemItemPrefab);
        var at = Transform.Position;
        gem.Transform.Position = new Vector3(at.X, gem.Transform.Position.Y, at.Z);
        float angle = Core.GameServices.Random.Range(0f, 360f) * MathUtil.Deg2Rad;
        gem.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        DroppedGem = gem;
    }

    protected override void Awake()
    {
        var enemy = GetComponent<EnemyController>();
        if (enemy != null)
        {
            enemy.OnDeath += OnDeath;
        }
    }
}
