using System.Collections;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Workers.Boxes;

/// <summary>
/// A game box of the map, a gem mine or a cash box: it spins and glows until the truck drives up (ground
/// distance |Δx| + |Δz| below <see cref="triggerRadius"/>), then offers its wheel game in an item popup, which
/// closes again when the truck drives off. Once the game is played it breaks apart with the one-time or the
/// double reward effect and goes; the map remembers it as played.
/// </summary>
public sealed class ItemBox : Component, IMapGameBox
{
    public ItemData itemData = new();

    /// <summary>The box's entry in its map's list of this kind, set by the map.</summary>
    public int id;

    public RewardType rewardType = RewardType.DoubleGemGame;
    public float triggerRadius = 2f;

    /// <summary>Seconds after the start before the box reacts to the truck.</summary>
    public float checkDistDelay = 5f;
    public float checkDistInterval = 0.5f;

    public GameObject? lastingVFX;
    public GameObject? oneRewardVFX;
    public GameObject? doubleRewardVFX;
    public ClipPlayer? modelAnim;
    public string oneAnimName = "game_one_anim";
    public string doubleAnimName = "game_double_anim";

    /// <summary>Where the camera goes while the wheel plays, and what it looks at.</summary>
    public Transform? cameraPos;
    public Transform? lookAtPos;

    public float effectDelay;
    public float zoomOutDelay = 1f;

    /// <summary>Seconds after the break before the box goes (0 or less: it stays).</summary>
    public float destroyDelay = 1f;

    /// <summary>Degrees per second of <see cref="rotateRig"/>.</summary>
    public Vector3 rotateSpeed = new(0f, 60f, 0f);
    public Transform? rotateRig;
    public Transform? modelPos;

    /// <summary>A gem mine shows one of these at random; its first child holds the pieces it breaks into.</summary>
    public List<GameObject> models = new();

    public float explosionPower1 = 10f;
    public float explosionPower2 = 10f;

    /// <summary>Where the pieces are pushed away from, relative to the box.</summary>
    public Vector3 explosionPos = new(0f, 0.5f, 0f);

    private WaitForSeconds? _firstCheck;
    private WaitForSeconds? _nextCheck;
    private BreakStage _breakStage;
    private float _breakTimer;
    private bool _breakOne;
    private GameObject? _model;
    private ItemPopup? _popup;
    private bool _triggered;
    private bool _played;

    /// <summary>The box still takes part: it spins and offers its game.</summary>
    public bool canInteract { get; private set; } = true;

    /// <summary>The truck is near and the offer was opened.</summary>
    public bool IsTriggered => _triggered;

    /// <summary>The open offer, if any.</summary>
    public ItemPopup? Popup => _popup != null && IsAlive(_popup) && !_popup.IsClosing ? _popup : null;

    /// <summary>The wheel asked for the camera to come to the box and has not let it go yet.</summary>
    public bool IsCameraOnBox { get; private set; }

    /// <summary>The model a gem mine chose.</summary>
    public GameObject? ChosenModel => _model;

    /// <summary>The game was played: the box breaks or has broken.</summary>
    public bool IsPlayed => _played;

    /// <summary>The reward was multiplied (the double effect played).</summary>
    public bool PlayedDouble { get; private set; }

    public Vector3 Position => Transform.Position;

    public int Id
    {
        get => id;
        set => id = value;
    }

    public ItemType Kind => itemData.type;

    public void SetShown(bool shown) => GameObject.SetActive(shown);

    public void OnPlayerEnter()
    {
        if (Popup != null || !canInteract || !UIManager.TryGetInstance(out var ui))
        {
            return;
        }

        NoteEvent();
        _popup = ui.OpenItemPopup(itemData, rewardType, id);
    }

    public void OnPlayerExit()
    {
        if (Popup is { } popup)
        {
            NoteEvent();
            popup.Close(false);
        }

        _popup = null;
    }

    /// <summary>The wheel opened: the camera moves to this box's anchor, looking at it, and the truck is hidden.</summary>
    public void ZoomInCamera()
    {
        IsCameraOnBox = true;
        if (LevelManager.TryGetInstance(out var level))
        {
            level.camera?.BeginZoomIn(cameraPos, lookAtPos);
            level.player?.SetModelVisible(false);
        }
    }

    /// <summary>Back to following the truck, which shows again.</summary>
    public void ZoomOutCamera()
    {
        if (!IsCameraOnBox)
        {
            return;
        }

        IsCameraOnBox = false;
        if (LevelManager.TryGetInstance(out var level))
        {
            level.camera?.BeginZoomOut();
            level.player?.SetModelVisible(true);
        }
    }

    /// <summary>The wheel paid out at <paramref name="multiple"/>: the box breaks apart, once.</summary>
    public void OnGamePlayed(int multiple)
    {
        if (_played)
        {
            return;
        }

        _played = true;
        PlayedDouble = multiple >= 2;
        canInteract = false;
        OnPlayerExit();
        if (GameObject.ActiveInHierarchy)
        {
            BeginBreak(!PlayedDouble);
        }
    }

    protected override void Start()
    {
        _firstCheck = new WaitForSeconds(checkDistDelay);
        _nextCheck = new WaitForSeconds(checkDistInterval);
        ItemPopup.PrepareTexts(itemData.descData);
        cameraPos?.GameObject.SetActive(false);
        lookAtPos?.GameObject.SetActive(false);
        oneRewardVFX?.SetActive(false);
        doubleRewardVFX?.SetActive(false);
        if (models.Count > 0)
        {
            for (int i = 0; i < models.Count; i++)
            {
                models[i].SetActive(false);
                if (models[i].Transform.ChildCount > 0)
                {
                    models[i].Transform.GetChild(0).GameObject.SetActive(false);
                }
            }

            // A cosmetic choice: it draws from the interface's own random stream, so it never shifts play.
            var random = UIManager.TryGetInstance(out var ui) ? ui.CosmeticRandom : GameServices.Random;
            _model = models[random.Next(0, models.Count)];
            _model.SetActive(true);
            _model.Transform.LocalRotation = MathUtil.Euler(0f, random.Range(0f, 360f), 0f);
        }

        StartCoroutine(DistanceRoutine());
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (canInteract && rotateRig != null)
        {
            var turn = rotateSpeed * dt;
            rotateRig.LocalRotation *= MathUtil.Euler(turn.X, turn.Y, turn.Z);
        }

        if (_breakStage != BreakStage.None)
        {
            StepBreak(dt);
        }
    }

    protected override void OnDisable()
    {
        // A box hidden or unloaded with its offer open takes the offer with it.
        if (Popup is { } popup)
        {
            popup.Close(false);
        }

        _popup = null;
        _triggered = false;
    }

    private static void NoteEvent()
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.NotePickupEvent();
        }
    }

    private IEnumerator DistanceRoutine()
    {
        yield return _firstCheck;
        while (canInteract)
        {
            var truck = LevelManager.TryGetInstance(out var level) ? level.player : null;
            if (truck != null && IsAlive(truck))
            {
                var a = Transform.Position;
                var b = truck.Transform.Position;
                float d = MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);
                if (!_triggered && d < triggerRadius)
                {
                    _triggered = true;
                    OnPlayerEnter();
                }
                else if (_triggered && d > triggerRadius)
                {
                    _triggered = false;
                    OnPlayerExit();
                }
            }

            yield return _nextCheck;
        }
    }

    // The break runs on the frame clock rather than a routine, so playing a box builds nothing.
    private void BeginBreak(bool one)
    {
        _breakOne = one;
        _breakTimer = 0f;
        _breakStage = BreakStage.Burst;
        if (_model != null && _model.Transform.ChildCount > 0)
        {
            // The whole model gives way to its pieces, which burst away from the blast point.
            var pieces = _model.Transform.GetChild(0).GameObject;
            var renderer = _model.GetComponent<Runtime.Rendering.MeshRenderer>();
            if (renderer != null)
            {
                renderer.Enabled = false;
            }

            var burst = pieces.GetComponent<BurstEffect>();
            if (burst != null)
            {
                burst.speed = one ? explosionPower1 : explosionPower2;
                pieces.Transform.LocalPosition = explosionPos;
            }

            pieces.SetActive(false);
            pieces.SetActive(true);
        }

        string clip = one ? oneAnimName : doubleAnimName;
        if (modelAnim != null && !string.IsNullOrEmpty(clip) && modelAnim.HasClip(clip))
        {
            modelAnim.Play(clip);
        }

        if (AudioManager.TryGetInstance(out var audio) && audio.IsConfigured(AudioType.Bomb))
        {
            audio.Play(AudioType.Bomb);
        }
    }

    private void StepBreak(float dt)
    {
        _breakTimer += dt;
        switch (_breakStage)
        {
            case BreakStage.Burst when _breakTimer >= effectDelay:
                var vfx = _breakOne ? oneRewardVFX : doubleRewardVFX;
                vfx?.SetActive(false);
                vfx?.SetActive(true);
                lastingVFX?.SetActive(false);
                Next(BreakStage.Sparks);
                break;
            case BreakStage.Sparks when _breakTimer >= zoomOutDelay:
                ZoomOutCamera();
                Next(destroyDelay > 0f ? BreakStage.Going : BreakStage.None);
                break;
            case BreakStage.Going when _breakTimer >= destroyDelay:
                // Put away rather than destroyed: the map still lists it, hidden as a played box is.
                Next(BreakStage.None);
                GameObject.SetActive(false);
                break;
        }
    }

    private void Next(BreakStage stage)
    {
        _breakStage = stage;
        _breakTimer = 0f;
    }

    private enum BreakStage
    {
        None,
        Burst,
        Sparks,
        Going,
    }
}
