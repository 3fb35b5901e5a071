using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Map;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Map;

/// <summary>
/// The world map panel: shows the map world in place of the level, scrolls it along the chain of islands by
/// drag (with inertia and an elastic edge), wheel, or the vertical stick and keys, and turns presses on the
/// islands' buttons into travel, cooldown skips or closing. Travel that is not allowed now is refused with
/// the reason in the panel's message line.
/// </summary>
public sealed class MapPanel : UIPanel, IPointerDownHandler, IPointerUpHandler, IScrollHandler
{
    public const string SwitchLevelLog = "SwitchLevelAnim";

    public float dragMoveRatio = 20f;
    public Vector2 cameraRangeZ = new(-30f, 100f);
    public float cameraRangeMaxOffset = 10f;
    public WorldMapScene? worldMapScene;
    public MovementType m_MovementType = MovementType.Elastic;
    public float m_Elasticity = 0.1f;
    public bool m_Inertia = true;
    public float m_DecelerationRate = 0.135f;
    public Button? exitBtn;
    public Button? teleportBtn;
    public float cameraPosZ;

    /// <summary>Speed the wheel gives the map per notch (units per second).</summary>
    public float wheelSpeed = 30f;

    /// <summary>Speed of the stick and the arrow keys (units per second).</summary>
    public float stickSpeed = 18f;

    /// <summary>The message line for refusals.</summary>
    public Text? messageText;
    public CanvasGroup? messageGroup;
    public float messageTime = 2.5f;

    private readonly MapScroll _scroll = new();
    private LevelManager? levelManager;
    private Transform? cameraPivot;
    private Vector2 lastMousePos;
    private float lastCameraPos;
    private bool willSwitchLevel;
    private int currAdResetLevel = -1;
    private bool _isOpen;
    private float _messageLeft;
    private Action<RewardType>? _onRewarded;

    public override PanelType Type => PanelType.Map;

    public override bool IsOpen => _isOpen && GameObject.ActiveSelf && !GameObject.IsDestroyPending;

    public bool IsDragging => _scroll.IsDragging;

    public float ScrollVelocity => _scroll.Velocity;

    /// <summary>The scroll range in use (the upper bound follows the furthest reached island).</summary>
    public Vector2 ScrollRange => _scroll.range;

    /// <summary>The level whose cooldown an ad is skipping, −1 for none.</summary>
    public int AdResetLevel => currAdResetLevel;

    /// <summary>The last refusal shown (empty when none).</summary>
    public string LastMessage { get; private set; } = string.Empty;

    /// <summary>Opens the map: the map world in place of the level, the camera on the boat.</summary>
    public void Init(bool switchLevel)
    {
        levelManager = LevelManager.TryGetInstance(out var levels) ? levels : null;
        willSwitchLevel = switchLevel;
        levelManager?.ClearLevelEnterCountsOnNewDay();
        worldMapScene ??= WorldMapScene.Live;
        if (worldMapScene == null && levelManager?.mapScenePrefab is { } prefab)
        {
            worldMapScene = Engine.Instantiate(prefab).GetComponent<WorldMapScene>();
        }

        worldMapScene?.Show();
        levelManager?.camera?.GameObject.SetActive(false);
        cameraPivot = worldMapScene?.cameraPivot;

        float top = cameraRangeZ.Y;
        if (worldMapScene != null)
        {
            top = worldMapScene.SlotPosition(Math.Max(0, PlayerPrefsManager.MaxReachedLevel)).Z + cameraRangeMaxOffset;
        }

        _scroll.movementType = m_MovementType;
        _scroll.elasticity = m_Elasticity;
        _scroll.inertia = m_Inertia;
        _scroll.decelerationRate = m_DecelerationRate;
        _scroll.range = new Vector2(cameraRangeZ.X, Math.Max(cameraRangeZ.X, top));
        _scroll.EndDrag();
        _scroll.Reset(cameraPivot?.Position.Z ?? 0f);
        cameraPosZ = _scroll.Position;

        exitBtn?.GameObject.SetActive(!switchLevel);
        if (switchLevel)
        {
            Log.Debug(SwitchLevelLog);
            levelManager?.PauseGame(false);
        }

        teleportBtn?.GameObject.SetActive(ShowsNextLevelButton());
        ShowMessage(string.Empty);
    }

    /// <summary>A press on the map: an island's button, or the start of a drag.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsOpen)
        {
            return;
        }

        var hit = ButtonUnder(eventData.Position);
        if (hit != null)
        {
            PressButton(hit.Name);
            return;
        }

        lastMousePos = eventData.Position;
        lastCameraPos = cameraPivot?.Position.Z ?? 0f;
        _scroll.BeginDrag();
    }

    public void OnPointerUp(PointerEventData eventData) => _scroll.EndDrag();

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsOpen && !willSwitchLevel && !_scroll.IsDragging)
        {
            _scroll.Velocity += eventData.ScrollDelta * wheelSpeed;
        }
    }

    /// <summary>Presses the button whose hit box has this name ("TeleportBtn-3"); other names only click.</summary>
    public void PressButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int dash = name.IndexOf("Btn-", StringComparison.Ordinal);
        if (dash < 0 || !int.TryParse(name.AsSpan(dash + 4), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            return;
        }

        AudioManager.Instance.PlayUI(AudioType.ClickBtn);
        string prefix = name[..(dash + 3)];
        switch (prefix)
        {
            case WorldMapIsland.TeleportPrefix:
                TryTravel(level);
                break;
            case WorldMapIsland.AdPrefix:
                Log.Debug("AdBtn");
                SkipByAdOrCoupon(level);
                break;
            case WorldMapIsland.VipPrefix:
                Log.Debug("VipBtn");
                if (PlayerPrefsManager.IsVipRemovedAd)
                {
                    ClearTimer(level);
                }

                break;
            case WorldMapIsland.HerePrefix:
                OnExitBtn();
                break;
            case WorldMapIsland.InfoPrefix:
                if (levelManager != null && level != PlayerPrefsManager.CurrentLevel && TravelRules.Refusal(levelManager, level) is { } reason)
                {
                    ShowMessage(reason);
                }

                break;
        }
    }

    /// <summary>Sails to <paramref name="level"/>, or shows why not.</summary>
    public bool TryTravel(int level)
    {
        if (levelManager == null || !IsOpen || Engine.Scenes.IsLoading)
        {
            return false;
        }

        if (level == PlayerPrefsManager.CurrentLevel)
        {
            return false;
        }

        if (TravelRules.Refusal(levelManager, level) is { } reason)
        {
            Log.Debug("[MapPanel] Travel refused: " + reason);
            ShowMessage(reason);
            return false;
        }

        willSwitchLevel = true;
        levelManager.LoadCertainLevel(level);
        return true;
    }

    /// <summary>The panel's own button: on to the next level from the last island slot.</summary>
    public void OnTeleportBtn()
    {
        if (levelManager == null || !ShowsNextLevelButton())
        {
            return;
        }

        if (TravelRules.BusyReason(levelManager) is { } reason)
        {
            ShowMessage(reason);
            return;
        }

        teleportBtn?.GameObject.SetActive(false);
        willSwitchLevel = true;
        levelManager.LoadNextLevel();
    }

    /// <summary>Closes the map: the level comes back on screen.</summary>
    public override void OnExitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        _isOpen = false;
        _scroll.EndDrag();
        worldMapScene?.Hide();
        levelManager?.camera?.GameObject.SetActive(true);
        if (willSwitchLevel && levelManager != null && !Engine.Scenes.IsLoading)
        {
            levelManager.ResumeGame();
        }

        GameObject.SetActive(false);
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ChangePanelType(PanelType.Main);
        }

        PlaceholderPanel.PlayNoClick();
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Map);
    }

    /// <summary>Where a map button's hit box appears on screen (window pixels), for the bot and tests; null when hidden or behind the camera.</summary>
    public Vector2? ScreenPointOf(GameObject? hit)
    {
        var camera = worldMapScene?.mapCamera;
        if (hit == null || camera == null || !hit.ActiveInHierarchy)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(hit.Transform.Position, Engine.Input.ScreenSize);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    protected override void OnShow()
    {
        _isOpen = true;
        _onRewarded ??= OnRewarded;
        ADManager.onADManagerRewardedEvent += _onRewarded;
    }

    protected override void OnDisable()
    {
        if (_onRewarded != null)
        {
            ADManager.onADManagerRewardedEvent -= _onRewarded;
        }

        // Leaving by any other way (the building, a scene load) still gives the level its camera back.
        if (_isOpen)
        {
            _isOpen = false;
            worldMapScene?.Hide();
            if (levelManager != null && IsAlive(levelManager))
            {
                levelManager.camera?.GameObject.SetActive(true);
            }
        }
    }

    protected override void Update()
    {
        StepMessage();
        if (!IsOpen || willSwitchLevel || cameraPivot == null)
        {
            return;
        }

        float dt = Engine.Clock.UnscaledDeltaTime;
        var pivot = cameraPivot.Position;
        _scroll.Position = pivot.Z;
        if (_scroll.IsDragging)
        {
            if (!Input.GetMouseButton())
            {
                _scroll.EndDrag();
            }
            else
            {
                _scroll.Position = lastCameraPos + ((Input.MousePosition.Y - lastMousePos.Y) / dragMoveRatio);
            }
        }
        else
        {
            float stick = Input.GetAxisRaw(InputState.Vertical);
            if (MathF.Abs(stick) > 0.2f)
            {
                _scroll.Velocity = stick * stickSpeed;
            }

            if (Input.GetKeyDown(KeyCode.Enter) || Engine.Input.GetButtonDown(GamepadButton.South))
            {
                PressNearestIsland();
            }
        }

        _scroll.Step(dt);
        cameraPosZ = _scroll.Position;
        cameraPivot.Position = new Vector3(pivot.X, pivot.Y, cameraPosZ);
    }

    // The topmost map button under a window pixel.
    private GameObject? ButtonUnder(Vector2 screen)
    {
        var camera = worldMapScene?.mapCamera;
        if (camera == null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(screen, Engine.Input.ScreenSize);
        if (Physics.Raycast(ray, camera.FarClip, 1 << GameLayers.MapButton, out var hit) && hit.Collider.GameObject.Name.Contains("Btn-", StringComparison.Ordinal))
        {
            return hit.Collider.GameObject;
        }

        return null;
    }

    // Enter or the gamepad's A presses the first shown button of the island nearest the middle of the view.
    private void PressNearestIsland()
    {
        if (worldMapScene == null || cameraPivot == null)
        {
            return;
        }

        float look = worldMapScene.LookZ;
        WorldMapIsland? best = null;
        float bestDistance = float.MaxValue;
        foreach (var island in worldMapScene.Islands)
        {
            float d = MathF.Abs(worldMapScene.SlotPosition(island.Level).Z - look);
            if (d < bestDistance)
            {
                best = island;
                bestDistance = d;
            }
        }

        if (best == null)
        {
            return;
        }

        foreach (var widget in new[] { best.teleportBtn, best.adBtn, best.vipBtn, best.youAreHereHint })
        {
            if (widget is { ActiveInHierarchy: true } && best.HitOf(widget) is { } hit && (!ReferenceEquals(widget, best.adBtn) || best.timerObj is { ActiveInHierarchy: true }))
            {
                PressButton(hit.Name);
                return;
            }
        }

        PressButton(string.Format(CultureInfo.InvariantCulture, "{0}-{1}", WorldMapIsland.InfoPrefix, best.Level));
    }

    private void SkipByAdOrCoupon(int level)
    {
        if (ItemManager.TryGetInstance(out var items) && items.GetItemAmount(ItemType.AdCoupons) > 0)
        {
            ClearTimer(level);
            items.ChangeAdCouponsAmount(-1);
            return;
        }

        if (ADManager.TryGetInstance(out var ads))
        {
            currAdResetLevel = level;
            ads.TryPlayRewardedAd(RewardType.ResetLevelTimer, -1, -1);
        }
    }

    private void OnRewarded(RewardType type)
    {
        if (type != RewardType.ResetLevelTimer || currAdResetLevel < 0)
        {
            return;
        }

        Log.Debug("RewardType.ResetLevelTimer");
        ClearTimer(currAdResetLevel);
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.RewardType = RewardType.None;
        }

        currAdResetLevel = -1;
    }

    private void ClearTimer(int level)
    {
        levelManager?.ClearLevelResetTimer(level);
        worldMapScene?.RefreshTimers();
    }

    // From the last island slot onwards a later unlocked level is reached by the panel's own button, but only
    // while that level still has an island.
    private bool ShowsNextLevelButton()
    {
        if (levelManager == null || willSwitchLevel)
        {
            return false;
        }

        int current = PlayerPrefsManager.CurrentLevel;
        int slots = worldMapScene?.islandGroup?.ChildCount ?? 0;
        return current >= slots - 1 && PlayerPrefsManager.MaxUnlockedLevel > current && current + 1 < levelManager.MaxLevel;
    }

    private void ShowMessage(string text)
    {
        LastMessage = text;
        if (messageText != null)
        {
            messageText.Value = text;
        }

        _messageLeft = text.Length > 0 ? messageTime : 0f;
        if (messageGroup != null)
        {
            messageGroup.Alpha = text.Length > 0 ? 1f : 0f;
        }
    }

    private void StepMessage()
    {
        if (_messageLeft <= 0f || messageGroup == null)
        {
            return;
        }

        _messageLeft -= Engine.Clock.UnscaledDeltaTime;
        messageGroup.Alpha = Math.Clamp(_messageLeft / 0.4f, 0f, 1f);
    }
}
