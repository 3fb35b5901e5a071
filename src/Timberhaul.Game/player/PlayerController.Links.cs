using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.UI;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Player;

// Where the truck meets the other parts of the game: panels, workers, camera, sound, skins and buffs.
public sealed partial class PlayerController
{
    /// <summary>Hit share below which (in percent) a tree counts as strong for the saw and the chimney smokes.</summary>
    public float strongTreeThresholdPercent = 50f;

    private TreeManager? _collectorOf;

    // The tree field hands lying drops to its collectors; the truck joins the field of the loaded map.
    private void LinkRegisterCollector()
    {
        var trees = _levelManager?.treeManager;
        if (ReferenceEquals(trees, _collectorOf))
        {
            return;
        }

        _collectorOf?.RemoveCollector(this);
        _collectorOf = trees;
        if (trees != null)
        {
            trees.AddCollector(this);
            trees.player ??= Transform;
        }
    }

    private void LinkUnregisterCollector()
    {
        if (_collectorOf != null && Component.IsAlive(_collectorOf))
        {
            _collectorOf.RemoveCollector(this);
        }

        _collectorOf = null;
    }

    private static UIManager? Panels => UIManager.HasInstance ? UIManager.Instance : null;

    private static void LinkSetInfinitePackUI(bool on) => Panels?.SetInfinitePackUI(on);

    private void LinkCheckPermanentBuffs() => CheckAddEternalBuff();

    private void LinkInitBuffs() => InitBuffSlots();

    // The camera rig blends between its ship and land views.
    private void LinkSetCameraTargetLerp(float value) => _levelManager?.camera?.SetTargetLerp(value);

    // The panels drop their building windows; the roster hands the captain over to the truck team and back.
    private static void LinkNotifyExitShip()
    {
        Panels?.OnPlayerExitShip();
        if (Workers.WorkerManager.TryGetInstance(out var workers))
        {
            workers.OnPlayerExitShip();
        }
    }

    private static void LinkNotifyEnterShip()
    {
        if (Workers.WorkerManager.TryGetInstance(out var workers))
        {
            workers.OnPlayerEnterShip();
        }
    }

    private static void LinkNotifyPackFull() => Panels?.OnPlayerPackFull();

    private static void LinkNotifyPackNotFull() => Panels?.OnPlayerPackNotFull();

    // The transport station that started a sale is told when it ends.
    private void LinkNotifyTransportEndSell()
    {
        var station = transport;
        if (station != null && Component.IsAlive(station))
        {
            station.OnPlayerEndSell();
        }

        transport = null;
    }

    private static void LinkPlaySound(AudioType type) => AudioManager.Instance.Play(type);

    // The item manager's damage parameters decide which trees are strong for the saw.
    private float LinkStrongTreeThresholdPercent() =>
        ItemManager.TryGetInstance(out var items) ? items.damageItemParams.X : strongTreeThresholdPercent;

    // Enemies are still to come: nothing else in the saw is hit yet.
    // The collider or one of its parents carries the damageable object.
    private bool LinkHitEnemy(Collider other, BigFloat damage)
    {
        var enemy = other.GetComponentInParent<Workers.Enemies.EnemyController>();
        if (enemy == null)
        {
            return false;
        }

        enemy.ApplyDamage(new Workers.Enemies.DamageMessage(this, damage, false));
        return true;
    }

    private static int LinkCurrentTruckSeqId() => SkinManager.Instance.GetCurrSeqId(UpgradeType.Truck);

    private static int LinkCurrentManSeqId() => SkinManager.Instance.GetCurrSeqId(UpgradeType.Man);

    private bool LinkHasBuff(BuffType type) => HasBuff(type);

    private void LinkRotateWheel(float distance)
    {
        if (currTruckBody != null)
        {
            currTruckBody.RotateWheel(distance);
        }
    }

    private void LinkClearSawBuff() => currSawMachine?.ClearSawBuff();

    private void LinkActivateMachine() => currSawMachine?.GameObject.SetActive(true);

    private void LinkAddSawBuff(int count) => currSawMachine?.AddSawBuff(count);

    private void LinkSetSawBuffColor(bool damageColor) => currSawMachine?.SetSawBuffColor(damageColor);
}
