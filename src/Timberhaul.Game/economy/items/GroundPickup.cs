using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Services;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Economy.Items;

/// <summary>
/// An item lying on the island: it spins, opens its offer popup while the truck stands near (ground distance
/// |Δx| + |Δz| below <see cref="triggerRadius"/>) and closes it when the truck drives off; left alone it
/// vanishes after <see cref="lifeTime"/> seconds. Its life does not run while the truck is near. A used-up
/// pickup goes back to the item manager's idle pickups and is placed again from there, so a pickup event
/// builds nothing.
/// </summary>
public abstract class GroundPickup : Component
{
    public const string DropClip = "Pickup_drop";

    public float lifeTime = 60f;
    public float rotateSpeed = 60f;
    public string animName = DropClip;
    public float triggerRadius = 2f;
    public float checkDistDelay = 1f;
    public float checkDistInterval = 0.1f;
    public bool isFirstOpen = true;

    private bool isTriggered;
    private ItemPopup? _popup;
    private int _popupId;
    private bool _dead;
    private float _checkTimer;
    private float _fullLifeTime;
    private bool _firstOpenTuning;

    /// <summary>The item this pickup is.</summary>
    public abstract ItemType ItemType { get; }

    /// <summary>The truck is near and the offer is open.</summary>
    public bool IsTriggered => isTriggered;

    /// <summary>The used-up pickup waits among the idle ones.</summary>
    public bool IsDead => _dead;

    /// <summary>The open offer, if any (a popup closed and opened again for another offer is no longer this one's).</summary>
    public ItemPopup? Popup => _popup != null && Component.IsAlive(_popup) && _popup.popupId == _popupId ? _popup : null;

    /// <summary>The pickup is used up: the item manager counts it gone and takes the object back.</summary>
    public void HandleDeath()
    {
        if (_dead)
        {
            return;
        }

        _dead = true;
        if (ItemManager.TryGetInstance(out var items))
        {
            items.OnItemDeath(ItemType);
            items.RecyclePickup(this);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Taken back at the end of its last frame: an offer still open closes declined, as when the object went.</summary>
    internal void Retire()
    {
        ClosePopup();
        GameObject.SetActive(false);
    }

    /// <summary>Placed again from the idle pickups: a fresh life, no offer open, then as a new pickup's first frame.</summary>
    internal void Reuse()
    {
        _dead = false;
        isTriggered = false;
        _popup = null;
        lifeTime = _fullLifeTime;
        isFirstOpen = _firstOpenTuning;
        Begin();
    }

    /// <summary>Opens the popup for this pickup's offer.</summary>
    protected abstract ItemPopup? OpenOffer(UIManager ui);

    protected override void Awake()
    {
        _fullLifeTime = lifeTime;
        _firstOpenTuning = isFirstOpen;
    }

    protected override void OnEnable()
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.AddPickup(this);
        }
    }

    protected override void OnDisable()
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.RemovePickup(this);
        }
    }

    protected override void Start() => Begin();

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (Transform.ChildCount > 0)
        {
            var model = Transform.GetChild(0);
            model.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * dt * MathUtil.Deg2Rad);
        }

        if (!isTriggered)
        {
            lifeTime -= dt;
            if (lifeTime <= 0f)
            {
                HandleDeath();
                return;
            }
        }

        // The truck's distance is checked first after a short delay, then every few frames.
        _checkTimer -= dt;
        if (_checkTimer <= 0f && !_dead)
        {
            _checkTimer = checkDistInterval;
            CheckTruckDistance();
        }
    }

    protected override void OnDestroy() => ClosePopup();

    private void Begin()
    {
        NoteEvent();
        _checkTimer = checkDistDelay;
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.GetComponent<ClipPlayer>()?.Play(animName);
        }

        if (AudioManager.TryGetInstance(out var audio) && audio.IsConfigured(AudioType.ItemDrop))
        {
            audio.Play(AudioType.ItemDrop);
        }
    }

    private void CheckTruckDistance()
    {
        var truck = LevelManager.TryGetInstance(out var level) ? level.player : null;
        if (truck == null || !Component.IsAlive(truck))
        {
            return;
        }

        var a = Transform.Position;
        var b = truck.Transform.Position;
        float d = MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);
        if (!isTriggered && d < triggerRadius)
        {
            NoteEvent();
            isTriggered = true;
            Open();
        }
        else if (isTriggered && d > triggerRadius)
        {
            NoteEvent();
            isTriggered = false;
            ClosePopup();
        }
    }

    private void ClosePopup()
    {
        if (Popup is { } popup)
        {
            popup.Close(false);
        }

        _popup = null;
    }

    private static void NoteEvent()
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.NotePickupEvent();
        }
    }

    private void Open()
    {
        if (Popup != null || !UIManager.TryGetInstance(out var ui))
        {
            return;
        }

        _popup = OpenOffer(ui);
        _popupId = _popup?.popupId ?? 0;
        if (_popup != null && isFirstOpen)
        {
            isFirstOpen = false;
            GAManager.EventDesign("Item_{0:0000}_Open", (int)ItemType);
        }
    }
}
