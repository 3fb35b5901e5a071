using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player;

/// <summary>
/// The player's machine: a lumber truck with a driver, a saw machine in front and a load bed behind.
/// It reads the stick, drives over the island, pulses the saw every <see cref="attackInterval"/> seconds
/// against everything inside its trigger, slows while cutting, swaps machine and body models, plays the
/// motor, follows the ship's boarding line and drives into buildings. The load of packed trunks and the
/// sale of wood live in the same component (the load and sale files of this class).
/// </summary>
public sealed partial class PlayerController : Component
{
    private const float InputEpsilon = 0.001f;
    private const float DirectionEpsilon = 0.00001f;

    /// <summary>Start position (the level manager puts the truck here).</summary>
    public Vector3 playerInitPos;

    /// <summary>Height of the ground the truck drives on (the island's grass).</summary>
    public float groundHeight;

    /// <summary>Current state.</summary>
    public State state = State.Idle;

    /// <summary>A building panel is open; the stick is ignored.</summary>
    public bool isAtBuilding;

    /// <summary>Arrow over the truck that points to <see cref="guideTarget"/>.</summary>
    public Transform? guideArrow;

    /// <summary>Where the arrow points; set and cleared by the base ship.</summary>
    public Transform? guideTarget;

    /// <summary>Truck model parent (bodies are made under it).</summary>
    public Transform? carModel;

    /// <summary>The driver in the cab; it wears the look of the equipped driver skin from <see cref="manMeshList"/>.</summary>
    public Transform? manModel;

    /// <summary>The driver of each driver skin, by its sequence number.</summary>
    public List<Mesh> manMeshList = new();

    public Transform? chimneyModel;

    /// <summary>Speed factor regained per second after a slowing hit.</summary>
    public float speedUpRate = 0.5f;

    /// <summary>Strength of the slowdown when the saw hits.</summary>
    public float speedDownRate = 1f;

    /// <summary>Whether the speed factor applies to driving.</summary>
    public bool useSpeedFactor = true;

    /// <summary>Current speed factor, in (0, 1].</summary>
    public float currSpeedFactor = 1f;

    /// <summary>Delay before the bomb's camera shake.</summary>
    public float cameraShakeDelay;

    /// <summary>Camera shake of a heavy hit: position influence, rotation influence, then magnitude, roughness, fade in, fade out.</summary>
    public string attackShakeParams = "0.15 0.15 0.15 # 1 1 1 # 2.5 4 0.1 0.75";

    /// <summary>Velocity applied this frame (zero unless moving).</summary>
    public Vector3 currentVelocity;

    /// <summary>This frame's stick as (h, 0, v).</summary>
    public Vector3 currentJoystickMove;

    /// <summary>The truck is on the base ship.</summary>
    public bool isPlayerOnShip = true;

    /// <summary>World z of the ship's boarding line.</summary>
    public float aboardShipPosZ = -2f;

    /// <summary>A drive-in to a building is running.</summary>
    public bool isEntering;

    public float enterBuildingTime;

    public float enterBuildingTimer;

    /// <summary>Start pose of the drive-in (world).</summary>
    public Pose originPose;

    /// <summary>End pose of the drive-in (world).</summary>
    public Pose targetPose;

    /// <summary>
    /// What the stick is relative to: its heading turns "up" on the stick into a world direction. The
    /// scene gives it the camera, so the truck drives up the screen; without one the stick is world x/z.
    /// </summary>
    public Transform? moveReference;

    /// <summary>The on-screen joystick, read when the keyboard and gamepad axes are at rest.</summary>
    public OnScreenJoystick? joystick;

    /// <summary>Value of the interaction progress bar over the truck (building and transport waits).</summary>
    public float interactSliderValue = 1f;

    /// <summary>The interaction progress bar is shown.</summary>
    public bool isInteractSliderShown;

    private LevelManager? _levelManager;
    private PlayerProp? _prop;
    private Rigidbody? _body;

    /// <summary>The truck's properties (speed, damage, capacity, pickup range).</summary>
    public PlayerProp? Prop => _prop;

    /// <summary>The physics body of the truck.</summary>
    public Rigidbody? Body => _body;

    /// <summary>True when |x| &lt; 0.001.</summary>
    public static bool FloatIsZero(float x) => MathF.Abs(x) < InputEpsilon;

    /// <summary>Detaches the truck from the ship and shows the trail; turns on the infinite-pack display when that booster is owned.</summary>
    public void OnGameStart()
    {
        Transform.SetParent(null, true);
        EnableEffect(EffectType.Trail);
        if (PlayerPrefsManager.GetIsRemoveBuffAd(2))
        {
            LinkSetInfinitePackUI(true);
        }
    }

    /// <summary>Places the truck on the ground at (pos.x, pos.z).</summary>
    public void SetPosition(Vector3 pos) => Transform.Position = new Vector3(pos.X, groundHeight, pos.Z);

    /// <summary>Puts the truck at its start position.</summary>
    public void ResetPos() => Transform.Position = playerInitPos;

    /// <summary>Puts the truck at a given position.</summary>
    public void SetPos(Vector3 position) => Transform.Position = position;

    /// <summary>Shows or hides the car model, the saw machine and the load.</summary>
    public void SetModelVisible(bool show)
    {
        carModel?.GameObject.SetActive(show);
        sawMachineGroup?.GameObject.SetActive(show);
        packTrans?.GameObject.SetActive(show);
    }

    /// <summary>Starts driving into a building: from the current pose to <paramref name="target"/>'s pose in <paramref name="enterTime"/> seconds.</summary>
    public void OnEnterBuilding(Transform target, float enterTime)
    {
        ArgumentNullException.ThrowIfNull(target);
        state = State.AtBuilding;
        targetPose = new Pose(target.Position, target.Rotation);
        originPose = new Pose(Transform.Position, Transform.Rotation);
        enterBuildingTimer = 0f;
        isEntering = true;
        enterBuildingTime = enterTime;
    }

    /// <summary>The building's panel closed the visit: back to standing.</summary>
    public void OnExitBuilding()
    {
        isEntering = false;
        state = State.Idle;
    }

    /// <summary>A building panel opened: the stick is ignored and the truck stands still.</summary>
    public void OnBuildingPanelOpen()
    {
        isAtBuilding = true;
        if (_body != null)
        {
            _body.IsKinematic = true;
        }

        currentVelocity = Vector3.Zero;
        joystick?.ResetInput();
    }

    /// <summary>The building panel closed: the stick drives again.</summary>
    public void OnBuildingPanelClose()
    {
        isAtBuilding = false;
        LinkCheckPermanentBuffs();
    }

    public void ChangeState(State newState) => state = newState;

    /// <summary>
    /// Opens the next machine stage and rebuilds the saw machine: what the upgrade panel's stage upgrade and
    /// the developer key B do. The stage never goes past the last machine there is, so the upgrade tables
    /// stay in range.
    /// </summary>
    public void RaiseMachineStage()
    {
        int last = Math.Max(machineDataList.Count - 1, 0);
        int stage = PlayerPrefsManager.MachineUpgradeStage;
        PlayerPrefsManager.MachineUpgradeStage = Math.Max(stage, Math.Min(stage + 1, last));
        UpdateSawMachine();
    }

    /// <summary>Debug: doubles the truck's speed while on.</summary>
    public void ToggleMoveSpeed(bool isOn) => DebugManager.Instance.extraMoveSpeed = isOn ? 2f : 1f;

    /// <summary>Sets the interaction progress bar; it shows only while the value is below 1.</summary>
    public void UpdateInteractSlilder(float value)
    {
        interactSliderValue = value;
        isInteractSliderShown = value < 1f;
    }

    /// <summary>Kept for callers; the truck has no levels of its own.</summary>
    public void OnLevelUp()
    {
    }

    /// <summary>Kept for callers; the pulse interval does not change.</summary>
    public void UpdateAttackSpeed()
    {
    }

    protected override void Awake()
    {
        GameLayers.Setup(Engine);
        _levelManager = LevelManager.Instance;
        _prop = GetComponent<PlayerProp>();
        _body = GetComponent<Rigidbody>();
        joystick ??= GameObject.FindObjectOfType<OnScreenJoystick>();
        var ship = _levelManager.baseShip;
        if (ship != null && Component.IsAlive(ship))
        {
            Transform.SetParent(ship.Transform, true);
        }
    }

    protected override void Start()
    {
        UpdateInteractSlilder(1f);
        InitTrunkPack(_levelManager?.PlayerPackedTrunkAmount ?? 0);
        UpdateSawMachine();
        UpdateTruckBody();
        UpdateManModel();
        UpdateAttackRange();

        // The saw's hit effects for a cut through a thick stand are made with the truck.
        _hitEffects.Reserve(Engine, hitEffect, TruckHitEffects);
        LinkInitBuffs();
        if (IsPackFull)
        {
            EnableEffect(EffectType.FullPack);
        }

        guideArrow?.GameObject.SetActive(false);
        DisableEffect(EffectType.Trail);
        StartCoroutine(MotorSoundRoutine());
        LinkCheckPermanentBuffs();
    }

    protected override void OnEnable() => EnsureBuffSlotRoutines();

    // Routines stop with the component; the booster slots start theirs again when it is switched back on.
    protected override void OnDisable() => _buffSlotRoutinesRunning = false;

    protected override void Update()
    {
        ReadDeveloperKeys();
        StepBomb();
        if (_levelManager == null || !_levelManager.isGameStart)
        {
            return;
        }

        LinkRegisterCollector();
        float dt = Engine.Clock.DeltaTime;
        Selling(dt);
        UpdateGuideArrow();
        pickupAudioTimer += dt;
        _hitEffects.Tick(Engine, hitEffect, Engine.Clock.Time);

        ReadInput(out float h, out float v);
        if (FloatIsZero(h) && FloatIsZero(v))
        {
            if (state == State.Move)
            {
                state = State.Idle;
            }
        }
        else if (state != State.Move && state != State.Skill)
        {
            state = State.Move;
        }

        currentJoystickMove = new Vector3(h, 0f, v);
        currentVelocity = Vector3.Zero;
        float truckSpeed = TruckSpeed;
        switch (state)
        {
            case State.Idle:
                SetKinematic(true);
                break;
            case State.Move:
                Drive(h, v, truckSpeed, dt);
                break;
            case State.Skill:
                SetKinematic(false);
                break;
            case State.AtBuilding:
                DriveIn(dt);
                break;
        }

        LinkRotateWheel((currentJoystickMove * truckSpeed * dt).Length());
        StepAttackPulse(dt);
        if (currSpeedFactor < 1f)
        {
            currSpeedFactor = MathF.Min(currSpeedFactor + (dt * speedUpRate), 1f);
        }

        CheckBoardingLine();
        StepSuperBuffScale(dt);
    }

    protected override void OnDestroy()
    {
        LinkUnregisterCollector();
        _hitEffects.Clear();
    }

    private float TruckSpeed => _prop?.TruckSpeed ?? 0f;

    private void ReadInput(out float h, out float v)
    {
        var input = Engine.Input;
        h = input.GetAxis(InputState.Horizontal);
        v = input.GetAxis(InputState.Vertical);
        if (FloatIsZero(h) && FloatIsZero(v) && joystick != null)
        {
            h = joystick.Horizontal;
            v = joystick.Vertical;
        }

        // A modal popup (the settings, the review question, a trial offer, the wheel game ...) keeps the keys and
        // the stick to itself: most leave the game clock running, so the truck would drive on behind them.
        // Building panels and the offers at pickups still close by driving away.
        // Nor does the truck drive while the camera is away at an anchor (an unlock show, a game box).
        if (isAtBuilding || (UI.UIManager.TryGetInstance(out var ui) && ui.IsModalUp)
            || _levelManager?.camera is { HoldsInput: true })
        {
            h = 0f;
            v = 0f;
        }
    }

    private void Drive(float h, float v, float truckSpeed, float dt)
    {
        SetKinematic(false);
        var direction = ToWorld(new Vector3(h, 0f, v));
        if (direction.Length() > DirectionEpsilon)
        {
            Transform.Forward = Vector3.Normalize(direction);
        }

        // The stick is not normalised: half a push drives at half speed.
        currentVelocity = direction * truckSpeed;
        if (useSpeedFactor)
        {
            currentVelocity *= currSpeedFactor;
        }

        Transform.Position = MoveOnGround(currentVelocity * dt);
    }

    // The stick's "up" is the reference's heading on the ground.
    private Vector3 ToWorld(Vector3 stick)
    {
        if (moveReference == null)
        {
            return stick;
        }

        var forward = moveReference.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            return stick;
        }

        float yaw = MathF.Atan2(forward.X, forward.Z);
        return Vector3.Transform(stick, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    private void DriveIn(float dt)
    {
        if (!isEntering)
        {
            return;
        }

        enterBuildingTimer += dt;
        if (enterBuildingTimer < enterBuildingTime)
        {
            float t = enterBuildingTimer / enterBuildingTime;
            var position = originPose.Position + ((targetPose.Position - originPose.Position) * Math.Clamp(t, 0f, 1f));
            Transform.SetPositionAndRotation(position, Quaternion.Slerp(originPose.Rotation, targetPose.Rotation, t));
            return;
        }

        isEntering = false;
        Transform.SetPositionAndRotation(targetPose.Position, targetPose.Rotation);
    }

    private void SetKinematic(bool kinematic)
    {
        if (_body != null)
        {
            _body.IsKinematic = kinematic;
        }
    }

    private void CheckBoardingLine()
    {
        float z = Transform.Position.Z;
        if (isPlayerOnShip)
        {
            if (z > aboardShipPosZ)
            {
                isPlayerOnShip = false;
                LinkSetCameraTargetLerp(0f);
                LinkNotifyExitShip();
            }

            return;
        }

        if (z < aboardShipPosZ)
        {
            isPlayerOnShip = true;
            LinkSetCameraTargetLerp(1f);
            LinkNotifyEnterShip();
        }
    }

    private void UpdateGuideArrow()
    {
        if (guideArrow == null)
        {
            return;
        }

        if (guideTarget == null || !GameObject.IsAlive(guideTarget.GameObject))
        {
            guideArrow.GameObject.SetActive(false);
            return;
        }

        guideArrow.GameObject.SetActive(true);
        var offset = guideTarget.Position - Transform.Position;
        offset.Y = 0f;
        float length = offset.Length();
        guideArrow.Forward = length > DirectionEpsilon ? offset / length : Vector3.Zero;
    }

    private void ReadDeveloperKeys()
    {
        if (!DebugManager.DevKeysOn)
        {
            return;
        }

        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.B))
        {
            RaiseMachineStage();
            PlayerPrefsManager.MachineLevel_1 += 10;
            PlayerPrefsManager.MachineLevel_2 += 10;
            PlayerPrefsManager.MachineLevel_3 += 10;
            PlayerPrefsManager.MachineLevel_4 += 10;
            UpdateSawMachine();
        }

        if (RaiseMachineLevelOnKey(input, KeyCode.Z, 1) | RaiseMachineLevelOnKey(input, KeyCode.X, 2)
            | RaiseMachineLevelOnKey(input, KeyCode.C, 3) | RaiseMachineLevelOnKey(input, KeyCode.V, 4))
        {
            UpdateSawMachine();
        }
    }

    private static bool RaiseMachineLevelOnKey(InputState input, KeyCode key, int machine)
    {
        if (!input.GetKeyDown(key))
        {
            return false;
        }

        switch (machine)
        {
            case 1:
                PlayerPrefsManager.MachineLevel_1 += 1;
                break;
            case 2:
                PlayerPrefsManager.MachineLevel_2 += 1;
                break;
            case 3:
                PlayerPrefsManager.MachineLevel_3 += 1;
                break;
            default:
                PlayerPrefsManager.MachineLevel_4 += 1;
                break;
        }

        return true;
    }
}
