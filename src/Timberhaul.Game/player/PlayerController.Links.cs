using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Player.Props;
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

    private void LinkSetInfinitePackUI(bool on) => _ = on;

    private void LinkResetJoystick()
    {
    }

    private void LinkCheckPermanentBuffs()
    {
    }

    private void LinkInitBuffs()
    {
    }

    private void LinkSetCameraTargetLerp(float value) => _ = value;

    private void LinkNotifyExitShip()
    {
    }

    private void LinkNotifyEnterShip()
    {
    }

    private void LinkNotifyPackFull()
    {
    }

    private void LinkNotifyPackNotFull()
    {
    }

    private void LinkNotifyTransportEndSell()
    {
    }

    private static void LinkPlaySound(AudioType type) => AudioManager.Instance.Play(type);

    private float LinkStrongTreeThresholdPercent() => strongTreeThresholdPercent;

    private bool LinkHitEnemy(Collider other, BigFloat damage)
    {
        _ = other;
        _ = damage;
        return false;
    }

    private static int LinkCurrentTruckSeqId() => SkinManager.Instance.GetCurrSeqId(UpgradeType.Truck);

    private bool LinkHasBuff(BuffType type) => _prop != null && _prop.itemBuffPairs.TryGetValue(type, out float value) && value > 0f;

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
