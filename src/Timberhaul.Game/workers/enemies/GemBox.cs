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

    private bool _hit;

    public void OnDeath()
    {
        Log.Debug("GemBox OnDeath");

        // Placing the gem is a pickup event: the item is built now and wakes in the next frame.
        if (Economy.ItemManager.TryGetInstance(out var items))
        {
            items.NotePickupEvent();
        }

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

    // The first hit (its damage text is made) and the last (the box breaks) are pickup events of the box.
    private void NoteBreakingHit(EnemyController enemy)
    {
        bool first = !_hit;
        _hit = true;
        if ((first || enemy.IsDead || enemy.CurrentHealth <= new Core.BigFloat(0f, 0)) && Economy.ItemManager.TryGetInstance(out var items))
        {
            items.NotePickupEvent();
        }
    }

    protected override void Awake()
    {
        var enemy = GetComponent<EnemyController>();
        if (enemy != null)
        {
            enemy.OnDeath += OnDeath;
            enemy.OnTakeDamage += () => NoteBreakingHit(enemy);
        }
    }
}
