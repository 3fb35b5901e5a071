using Timberhaul.Game.Core;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Player;

// The saw: the attack pulse, the hits, the slowdown while cutting and the width of the cut.
public sealed partial class PlayerController
{
    /// <summary>Tag of the colliders the saw fells.</summary>
    public const string TreeTag = "Tree";

    /// <summary>The saw's trigger volume; its x scale is the width of the cut.</summary>
    public Transform? attackTrigger;

    /// <summary>Seconds between attack pulses.</summary>
    public float attackInterval = 0.5f;

    /// <summary>Seconds since the last pulse.</summary>
    public float attackTimer;

    /// <summary>The effect shown at a hit tree.</summary>
    public EffectData hitEffect = new();

    /// <summary>Share of a tree's health the last hit removed (−1 when the tree refused it).</summary>
    public float damageHealthRatio = 1f;

    /// <summary>The cutting animation is playing.</summary>
    public bool isAttacking;

    /// <summary>The saw has hit a tree at least once.</summary>
    public bool hasAttacked;

    /// <summary>A pulse happened and its first hit has not been handled yet.</summary>
    public bool attackActionFlag;

    /// <summary>Pulses since the last tree hit.</summary>
    public int attackCount;

    private readonly HitEffectPlayer _hitEffects = new();

    // Hit effects the truck's saw can have on screen at once (a wide cut hits several trees together).
    private const int TruckHitEffects = 12;

    /// <summary>Pulses so far (for tests and the debug panel).</summary>
    public int PulseCount { get; private set; }

    /// <summary>The hit effects waiting or on screen.</summary>
    public HitEffectPlayer HitEffects => _hitEffects;

    /// <summary>Recomputes the player's properties that the truck shows: the width of the cut.</summary>
    public void ApplyPlayerProp() => UpdateAttackRange();

    /// <summary>Sets the width of the cut from the attack-range factor and lays out the machine copies to match.</summary>
    public void UpdateAttackRange()
    {
        float factor = _prop?.GetBuffFactor(BuffType.AttackRange) ?? 1f;
        Log.Debug(stackalloc char[48], $"UpdateAttackRange {factor}");
        int width = (int)MathF.Round(factor, MidpointRounding.ToEven);
        if (attackTrigger != null)
        {
            attackTrigger.LocalScale = new System.Numerics.Vector3(width, 1f, 1f);
        }

        LinkClearSawBuff();
        if (width == 1)
        {
            SetBuffEffectActive(1, false);
            LinkActivateMachine();
        }
        else if (width >= 2)
        {
            SetBuffEffectActive(1, true);
            LinkAddSawBuff(width);
            LinkSetSawBuffColor(LinkHasBuff(BuffType.AttackDamage));
        }
    }

    /// <summary>One collider entered the saw's trigger: a tree is cut, anything else is treated as an enemy.</summary>
    public void OnAttackTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GameObject.CompareTag(TreeTag))
        {
            HitTree(other);
            return;
        }

        if (!LinkHitEnemy(other, AttackDamage))
        {
            Log.Error("enemy == null");
        }
    }

    private BigFloat AttackDamage => _prop?.AttackDamage ?? new BigFloat(1f, 0);

    private void HitTree(Collider other)
    {
        attackCount = 0;
        if (!isAttacking)
        {
            isAttacking = true;
            PlayAnim(false);
        }

        hasAttacked = true;
        var tree = other.GameObject.GetComponent<TreeController>() ?? other.Transform.Parent?.GameObject.GetComponent<TreeController>();
        if (tree == null)
        {
            Log.Error("tree == null");
        }
        else
        {
            float ratio = tree.OnHit(AttackDamage, false);
            damageHealthRatio = ratio;
            if (attackActionFlag)
            {
                // Only the pulse's first hit slows the truck and bites audibly, however many trees the saw is in.
                attackActionFlag = false;
                if (ratio >= 0f)
                {
                    LinkPlaySound(AudioType.SawHit);
                }

                if (ratio > 0f && ratio < 1f)
                {
                    currSpeedFactor *= ratio * speedDownRate;
                }

                // A refused hit (−1) is no bite into a strong tree, so it makes no smoke.
                if (ratio >= 0f && ratio * 100f < LinkStrongTreeThresholdPercent())
                {
                    EnableEffect(EffectType.ChimneySmoke);
                }
            }
        }

        if (GameObject.IsAlive(other.GameObject))
        {
            _hitEffects.Schedule(hitEffect, other.Transform.Position, Transform.Forward, Engine.Clock.Time);
        }
    }

    private void StepAttackPulse(float dt)
    {
        attackTimer += dt;
        if (attackTimer <= attackInterval)
        {
            return;
        }

        attackTimer = 0f;
        attackActionFlag = true;
        PulseCount++;

        // Off and on again: every collider still inside the trigger enters anew and is hit once.
        if (attackTrigger != null)
        {
            var trigger = attackTrigger.GameObject;
            trigger.SetActive(false);
            trigger.SetActive(true);
        }

        attackCount++;
        if (attackCount >= 2 && isAttacking)
        {
            isAttacking = false;
            PlayAnim(true);
            DisableEffect(EffectType.ChimneySmoke);
        }
    }

    private void SetBuffEffectActive(int index, bool active)
    {
        if (index >= 0 && index < buffEffectList.Count && buffEffectList[index] is { } effect && GameObject.IsAlive(effect))
        {
            effect.SetActive(active);
        }
    }
}
