using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Enemies;

/// <summary>
/// A box the saw breaks open: when its damageable object dies it leaves a gem item on the ground. The item
/// is built with the box (beside it, switched off), so breaking the box builds nothing.
/// </summary>
public sealed class GemBox : Component
{
    public int id;

    /// <summary>The gem item pickup left behind.</summary>
    public Prefab? gemItemPrefab;

    private GameObject? _gem;

    /// <summary>The gem item it left, once broken.</summary>
    public GameObject? DroppedGem { get; private set; }

    public void OnDeath()
    {
        Log.Debug("GemBox OnDeath");
        if (_gem == null || DroppedGem != null)
        {
            return;
        }

        var at = Transform.Position;
        _gem.Transform.Position = new Vector3(at.X, _gem.Transform.Position.Y, at.Z);
        float angle = Core.GameServices.Random.Range(0f, 360f) * MathUtil.Deg2Rad;
        _gem.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        _gem.SetActive(true);
        DroppedGem = _gem;
    }

    protected override void Awake()
    {
        var enemy = GetComponent<EnemyController>();
        if (enemy != null)
        {
            enemy.OnDeath += OnDeath;
        }

        if (gemItemPrefab != null)
        {
            // Beside the box rather than under it: the broken box may go while its gem still lies there.
            _gem = Engine.Instantiate(gemItemPrefab, Transform.Parent);
            _gem.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // An unbroken box takes its waiting gem with it.
        if (DroppedGem == null && _gem != null && GameObject.IsAlive(_gem))
        {
            GameObject.Destroy(_gem);
        }
    }
}
