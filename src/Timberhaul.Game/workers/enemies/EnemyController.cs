/*
 * Keeps the health of a damageable object and turns hits into clips, effects, damage text and
 * events. ApplyDamage filters hits by death and cooldown, lowers the health and raises
 * OnTakeDamage; at zero it calls HandleDeath and queues the death event, which LateUpdate raises.
 * Start must have run first, since it finds the collider, clips and slider and sets the health
 * from its text. CoinBox and GemBox subscribe to OnDeath in their Awake to release their rewards.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Workers.Enemies;

/// <summary>
/// Anything with health that the saw damages besides trees: a spawn, hit and death clip, a health bar, a
/// hit cooldown, and three hooks the level content wires to reward components (on damage, on death, on
/// spawn end). The death hook fires once, after the frame's updates.
/// </summary>
public sealed class EnemyController : Component
{
    public const string EnemyTag = "Enemy";

    public int m_id = -1;

    /// <summary>Maximum health, a big-number text; one that does not parse counts as 100.</summary>
    public string maxHealthStr = "100";
    public float modelRadius = 0.5f;
    public bool autoDestroy = true;

    /// <summary>The first hit fixes the health so that the object dies after <see cref="hitTimesToDie"/> equal hits.</summary>
    public bool useHitTimes;
    public int hitTimesToDie = 5;
    public string spawnAnimName = "enemy_spawn";
    public string behitAnimName = "enemy_behit";
    public string deathAnimName = "enemy_death";
    public float damageCD = 0.1f;
    public float damageTextHeight = 1f;
    public EffectData hitEffect = new();
    public EffectData deathEffect = new();

    /// <summary>Its first child holds the health slider's fill.</summary>
    public GameObject? healthCanvas;
    public GameObject? model;

    public event Action? OnTakeDamage;
    public event Action? OnDeath;
    public event Action? OnSpawnEnd;

    private static readonly BigFloat Nothing = new(0f, 0);

    /// <summary>
    /// Callbacks held back until LateUpdate, so death handlers run after the frame's Update calls
    /// and not in the middle of a hit.
    /// </summary>
    private readonly List<Action> _schedule = new();
    private Action? _fireDeath;
    private bool _healthFixed;
    /// <summary>
    /// Seconds since the last accepted hit; it starts huge so that the first hit is not held back
    /// by the cooldown.
    /// </summary>
    private float _damageTimer = float.MaxValue;
    private Collider? _collider;
    private ClipPlayer? _clips;
    private Image? _healthSlider;

    public bool IsDead { get; private set; }

    /// <summary>
    /// Hides the inherited member of the same name: here it tells only whether the health has run
    /// out, not whether the object still exists.
    /// </summary>
    public new bool IsAlive => !IsDead;

    public BigFloat MaxHealth { get; private set; } = new(100f, 0);

    public BigFloat CurrentHealth { get; private set; } = new(100f, 0);

    /// <summary>The health bar's fill, 0 … 1.</summary>
    public float HealthFraction => _healthSlider?.FillAmount ?? 1f;

    /// <summary>Plays the clip player's clip of that name; false when there is none.</summary>
    public bool PlayAnim(string name) => _clips != null && _clips.HasClip(name) && _clips.Play(name);

    /// <summary>
    /// Ends the spawn phase: the object can be touched again and OnSpawnEnd is raised, even when
    /// there is no collider. Start schedules it for the end of the spawn clip.
    /// </summary>
    public void EnableCollider()
    {
        if (_collider != null)
        {
            _collider.Enabled = true;
        }

        OnSpawnEnd?.Invoke();
    }

    public void ApplyDamage(DamageMessage message)
    {
        // Hits on a dead object or within the cooldown are dropped whole, without restarting the
        // timer, so a saw in steady contact hurts once per damageCD.
        if (IsDead || _damageTimer < damageCD)
        {
            return;
        }

        _damageTimer = 0f;
        if (AudioManager.TryGetInstance(out var audio))
        {
            audio.VibrationHit();
        }

        // The debug switch kills at once and skips the health bar, damage text, hit effect and
        // OnTakeDamage, but still queues the death event.
        if (DebugManager.TryGetInstance(out var debug) && debug.oneChopMan)
        {
            HandleDeath();
            _schedule.Add(_fireDeath ??= FireDeath);
            return;
        }

        if (useHitTimes && !_healthFixed)
        {
            _healthFixed = true;
            // The 0.1 taken off keeps rounding from asking for one more hit: 5 hits of 10 give a
            // health of 49, four hits leave 9, and the fifth kills.
            MaxHealth = message.amount * new BigFloat(hitTimesToDie - 0.1f, 0);
            CurrentHealth = MaxHealth;
        }

        healthCanvas?.SetActive(true);
        FaceCamera();
        // Held at zero, so a hit larger than the remaining health does not leave it negative.
        CurrentHealth = BigFloat.Max(CurrentHealth - message.amount, Nothing);
        if (_healthSlider != null)
        {
            _healthSlider.FillAmount = Math.Clamp(BigFloat.SpecialDivide(CurrentHealth, MaxHealth), 0f, 1f);
        }

        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowDamageText(message.amount, Transform.Position + new Vector3(0f, damageTextHeight, 0f), message.isCritical);
        }

        SpawnEffect(hitEffect);
        // Raised for the killing hit too, while IsDead is still false; OnDeath follows later in
        // LateUpdate.
        OnTakeDamage?.Invoke();
        if (CurrentHealth > Nothing)
        {
            PlayAnim(behitAnimName);
            return;
        }

        HandleDeath();
        // The delegate is created once and reused. IsDead is already set, so later hits return
        // early and cannot queue it again.
        _schedule.Add(_fireDeath ??= FireDeath);
    }

    /// <summary>
    /// Puts the object into its dead state and arranges its removal. It does not raise OnDeath
    /// itself; ApplyDamage queues that, so a direct call here leaves the reward components
    /// uninformed.
    /// </summary>
    public void HandleDeath()
    {
        if (IsDead)
        {
            return;
        }

        // Set first, so a repeated call returns at the guard and schedules no second effect or
        // destruction.
        IsDead = true;
        healthCanvas?.SetActive(false);
        if (_collider != null)
        {
            _collider.Enabled = false;
        }

        // Without a death clip to play, the model is simply hidden.
        if (!PlayAnim(deathAnimName))
        {
            model?.SetActive(false);
        }

        if (deathEffect.prefab != null)
        {
            // The object must outlast the delay to spawn its effect, and then the effect's
            // lifetime, because the effect hangs under it unless another transform is set.
            Invoke(
                () =>
                {
                    SpawnEffect(deathEffect);
                    if (autoDestroy)
                    {
                        Engine.Destroy(GameObject, deathEffect.lifetime);
                    }
                },
                deathEffect.delay);
        }
        else if (autoDestroy)
        {
            Engine.Destroy(GameObject, 1f);
        }
    }

    protected override void Start()
    {
        model?.SetActive(true);
        _collider = GetComponentInChildren<Collider>();
        _clips = GetComponentInChildren<ClipPlayer>();
        if (healthCanvas != null && healthCanvas.Transform.ChildCount > 0)
        {
            _healthSlider = healthCanvas.Transform.GetChild(0).GameObject.GetComponentInChildren<Image>();
        }

        if (_clips != null && _clips.HasClip(spawnAnimName) && PlayAnim(spawnAnimName))
        {
            // The object cannot be hit through its collider while the spawn clip plays;
            // EnableCollider switches it back on after the clip's length.
            if (_collider != null)
            {
                _collider.Enabled = false;
            }

            Invoke(EnableCollider, _clips.GetClip(spawnAnimName)!.Length);
        }
        else
        {
            PlayAnim(spawnAnimName);
        }

        if (!BigFloat.TryParse(maxHealthStr, out var health))
        {
            Log.Error($"[EnemyController] {GameObject.Name}: health \"{maxHealthStr}\" is not a number, 100 is used");
            health = new BigFloat(100f, 0);
        }

        MaxHealth = health;
        CurrentHealth = health;
        if (_healthSlider != null)
        {
            _healthSlider.FillAmount = 1f;
        }

        FaceCamera();
        healthCanvas?.SetActive(false);
        GameObject.Tag = EnemyTag;
        if (model != null)
        {
            model.Tag = EnemyTag;
        }
    }

    /// <summary>
    /// The cap keeps the huge starting value within float range as time is added.
    /// </summary>
    protected override void Update() => _damageTimer = Math.Min(_damageTimer, float.MaxValue / 2f) + Engine.Clock.DeltaTime;

    protected override void LateUpdate()
    {
        if (_schedule.Count == 0)
        {
            return;
        }

        // The count is read on each pass, so a callback added by a handler during the loop still
        // runs before the list is cleared.
        for (int i = 0; i < _schedule.Count; i++)
        {
            _schedule[i]();
        }

        _schedule.Clear();
    }

    private void FireDeath() => OnDeath?.Invoke();

    private void FaceCamera()
    {
        var camera = Camera.Main;
        if (healthCanvas != null && camera != null)
        {
            // Takes the camera's own forward direction rather than the direction towards it, so
            // the bar lies parallel to the screen. It is set in Start and on each hit, not every
            // frame.
            healthCanvas.Transform.Rotation = MathUtil.LookRotation(camera.Transform.Forward, Vector3.UnitY);
        }
    }

    private void SpawnEffect(EffectData effect)
    {
        if (effect.prefab == null)
        {
            return;
        }

        // Without a transform of its own the effect becomes a child of this object, moves with it
        // and is destroyed with it if that comes before its lifetime ends.
        var go = Engine.Instantiate(effect.prefab, effect.transform ?? Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        Engine.Destroy(go, effect.lifetime);
    }
}
