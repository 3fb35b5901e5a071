using System.Collections;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Services;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Economy.Items;

/// <summary>
/// An item lying on the island: it spins, opens its offer popup while the truck stands near (ground distance
/// |Δx| + |Δz| below <see cref="triggerRadius"/>) and closes it when the truck drives off; left alone it
/// vanishes after <see cref="lifeTime"/> seconds. Its life does not run while the truck is near.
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
    private bool _dead;
    private WaitForSeconds? _firstCheck;
    private WaitForSeconds? _nextCheck;

    /// <summary>The item this pickup is.</summary>
    public abstract ItemType ItemType { get; }

    /// <summary>The truck is near and the offer is open.</summary>
    public bool IsTriggered => isTriggered;

    /// <summary>The open offer, if any.</summary>
    public ItemPopup? Popup => _popup != null && Component.IsAlive(_popup) ? _popup : null;

    /// <summary>The pickup is used up: the item manager counts it gone and the object goes.</summary>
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
        }

        GameObject.Destroy(GameObject);
    }

    /// <summary>Opens the popup for this pickup's offer.</summary>
    protected abstract ItemPopup? OpenOffer(UIManager ui);

    protected override void OnEnable()
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.NotePickupEvent();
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

    protected override void Start()
    {
        NoteEvent();
        _firstCheck = new WaitForSeconds(checkDistDelay);
        _nextCheck = new WaitForSeconds(checkDistInterval);
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.GetComponent<ClipPlayer>()?.Play(animName);
        }

        StartCoroutine(DistanceRoutine());
        if (AudioManager.TryGetInstance(out var audio) && audio.IsConfigured(AudioType.ItemDrop))
        {
            audio.Play(AudioType.ItemDrop);
        }
    }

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
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Popup is { } popup)
        {
            popup.Close(false);
        }
    }

    private IEnumerator DistanceRoutine()
    {
        yield return _firstCheck;
        while (!_dead)
        {
            var truck = LevelManager.TryGetInstance(out var level) ? level.player : null;
            if (truck != null && Component.IsAlive(truck))
            {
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
                    if (Popup is { } popup)
                    {
                        popup.Close(false);
                    }

                    _popup = null;
                }
            }

            yield return _nextCheck;
        }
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
        if (_popup != null && isFirstOpen)
        {
            isFirstOpen = false;
            GAManager.EventDesign(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Item_{0:0000}_Open", (int)ItemType));
        }
    }
}
