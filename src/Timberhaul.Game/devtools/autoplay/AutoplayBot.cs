using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.DevTools.Autoplay;

/// <summary>
/// A bot that plays the game through the player's own input: it writes the virtual stick axes (the ones
/// the on-screen joystick uses), presses Escape to close a panel it drove into and clicks a panel's button
/// with the pointer, as a person would. It reads the game's state to decide (where the truck, trees, drops and the sell shop are, how full
/// the load is, whether the next island is open) and never changes it. It leaves the ship, drives to the
/// best standing tree near the truck, holds still while the saw cuts, drives over the fallen trunks, takes a
/// full load to the sell shop (or a nearer transport station, unlocking a locked one through its offer: free, or
/// for an ad or a coupon while ad offers show) and waits there until it is sold, closes popups it did not ask
/// for with Escape, and once the next island is unlocked drives
/// into the map building and sails on with the map panel's button. Its own choices (between trees at about the same distance, the way out when stuck) come from its seed,
/// so a headless run with the same seed plays the same game.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private const float StuckCheckSeconds = 1.5f;
    private const float StuckDistance = 0.4f;
    private const float EscapeSeconds = 1.2f;
    private const float TargetRethinkSeconds = 3f;
    private const float ArriveDistance = 1.2f;
    private const float CollectRadius = 14f;
    private const float ShunSeconds = 25f;
    private const float StrongTreeSeconds = 8f;
    private const float TieDistance = 1.5f;
    private const float PanelCloseSeconds = 1.5f;
    private const float SlotLookSeconds = 2f;
    private const float SellRetrySeconds = 3f;
    private const float ArrivedGiveUpSeconds = 3f;
    private const float PurchaseSeconds = 0.4f;
    private const float PickupRadius = 22f;
    private const float OfferSeconds = 0.6f;
    private const float OfferSettleSeconds = 0.6f;
    private const float StationAdWaitSeconds = 6f;

    // Ship-local lanes (the ship's +z faces the island): the deck lane behind the building pads, and the
    // gangway in the middle of the island side.
    private const float DeckLaneZ = -2.5f;
    private const float GangwayHalfWidth = 2f;

    private readonly Engine _engine;
    private readonly IInputSource? _inner;
    private readonly SeededRandom _random;
    // Room for the many goals a busy field gives up at once (a truck team felling around the truck), so shunning never grows them in a frame.
    private readonly Dictionary<object, double> _shunned = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<object> _expired = new(64);
    private TreeController? _target;
    private object? _goal;
    private double _targetSince;
    private double _targetHitSince = double.NaN;
    private BigFloat _targetHealth;
    private Vector3 _stuckAnchor;
    private double _stuckSince;
    private Vector2 _escape;
    private double _escapeUntil = double.NaN;
    private Vector2 _wander;
    private double _wanderUntil = double.NaN;
    private int _travelRequestedFrom = -1;
    private bool _wasSelling;
    private bool _pressTravel;
    private SavedTree? _slot;
    private double _slotLookAgain;
    private bool _pressEscape;
    private double _startupEscapeAt = double.NegativeInfinity;
    private double _atBuildingSince = double.NaN;
    private double _onSellPadSince = double.NaN;
    private double _workerPopupSince = double.NaN;
    private Vector2 _pointerAt;
    private int _pointerFrames;
    private BigFloat _lastCoins;
    private BigFloat _shopAgainAt;
    private GroundPickup? _pickup;
    private double _offerSince = double.NaN;
    private object? _seenOffer;
    private double _offerClickAt;
    private double _offerSeenAt;
    private double _coverEscapeAt = double.NegativeInfinity;
    private readonly UiRaycaster _raycaster = new();

    public AutoplayBot(Engine engine, AutoplaySettings settings, IInputSource? inner = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        _engine = engine;
        Settings = settings;
        _inner = inner;
        _random = new SeededRandom(settings.Seed);
    }

    public AutoplaySettings Settings { get; }

    /// <summary>What the bot did last frame.</summary>
    public AutoplayActivity Activity { get; private set; } = AutoplayActivity.Waiting;

    /// <summary>Sales the bot saw start.</summary>
    public int Sales { get; private set; }

    /// <summary>Times the bot pressed the map panel's sail button.</summary>
    public int Travels { get; private set; }

    /// <summary>Times the bot backed out of a spot where it did not move.</summary>
    public int Escapes { get; private set; }

    /// <summary>Building panels the bot closed after driving onto their pad on the way.</summary>
    public int PanelsClosed { get; private set; }

    /// <summary>Popups the bot closed unanswered: ones covering a button it meant to press, ones it never asked for, and station unlocks it turned down.</summary>
    public int PopupsClosed { get; private set; }

    /// <summary>Upgrade buttons the bot pressed in the upgrade panel.</summary>
    public int UpgradesBought { get; private set; }

    /// <summary>Coins the bot's purchases took.</summary>
    public double CoinsSpent { get; private set; }

    /// <summary>Booster offers the bot took.</summary>
    public int BoostersTaken { get; private set; }

    /// <summary>Workers' free trials the bot took on their popups.</summary>
    public int WorkerTrialsTaken { get; private set; }

    /// <summary>Trees the bot chose to drive to.</summary>
    public int TreesTargeted { get; private set; }

    /// <summary>Rewarded ads the bot started from a station's unlock offer (an ad coupon, when it has one, pays instead and is not counted).</summary>
    public int StationAdsWatched { get; private set; }

    /// <summary>Transport stations unlocked: for free, or for an ad or a coupon through their offer.</summary>
    public int StationsUnlocked => LevelManager.TryGetInstance(out var level) && level.mapManager != null ? level.mapManager.transportList.Count(static l => l is Workers.TransportController { state: not Persistence.TransportState.Locked }) : 0;

    /// <summary>The stick the bot holds this frame (in stick space: x right, y up).</summary>
    public Vector2 Stick { get; private set; }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _inner?.Poll(state);
        bool pressTravel = false;
        bool pressEscape = false;
        Stick = Decide(ref pressTravel, ref pressEscape);
        state.VirtualAxes = Stick;

        // One frame down, then up again: a key press as GetKeyDown sees it. A person's own keys still count.
        state.SetKey(KeyCode.Escape, pressEscape || (_inner != null && state.GetKey(KeyCode.Escape)));

        // A click: the pointer goes down on the widget for one frame and comes up there the next.
        // (Also the bot's presses on panel and popup buttons.)
        if (pressTravel)
        {
            _pointerFrames = 2;
        }

        if (_pointerFrames > 0)
        {
            state.PointerPosition = _pointerAt;
            state.PointerHeld = _pointerFrames == 2;
            _pointerFrames--;
        }
    }

    /// <summary>The bot's figures for a run summary, one per line.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Figures()
    {
        var inv = CultureInfo.InvariantCulture;
        return new List<KeyValuePair<string, string>>
        {
            new("bot trees targeted", TreesTargeted.ToString(inv)),
            new("bot sales", Sales.ToString(inv)),
            new("bot travels", Travels.ToString(inv)),
            new("bot escapes", Escapes.ToString(inv)),
            new("bot panels closed", PanelsClosed.ToString(inv)),
            new("bot popups closed", PopupsClosed.ToString(inv)),
            new("bot upgrades bought", UpgradesBought.ToString(inv)),
            new("bot coins spent", CoinsSpent.ToString("0", inv)),
            new("bot boosters taken", BoostersTaken.ToString(inv)),
            new("bot stations unlocked", StationsUnlocked.ToString(inv)),
            new("bot station ads watched", StationAdsWatched.ToString(inv)),
            new("bot worker trials taken", WorkerTrialsTaken.ToString(inv)),
        };
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private Vector2 Decide(ref bool pressTravel, ref bool pressEscape)
    {
        // A key goes down for one frame only.
        if (_pressTravel)
        {
            _pressTravel = false;
            pressTravel = true;
        }

        if (_pressEscape)
        {
            _pressEscape = false;
            pressEscape = true;
        }

        if (_engine.Scenes.IsLoading || !LevelManager.TryGetInstance(out var levels) || !levels.isGameStart)
        {
            // The daily reward and the ad coupon pack before play are closed as a player would, with Escape.
            double waitingNow = _engine.Clock.UnscaledTimeExact;
            if (UI.UIManager.TryGetInstance(out var ui) && (ui.IsDailyRewardPopupOpen || ui.IsOpenedPanel(UI.PanelType.AdCoupons)) && waitingNow - _startupEscapeAt >= EscapeSeconds)
            {
                _startupEscapeAt = waitingNow;
                _pressEscape = true;
                Escapes++;
            }

            AnswerWorkerPopup(waitingNow);
            Activity = AutoplayActivity.Waiting;
            return Vector2.Zero;
        }

        if (AnswerWorkerPopup(_engine.Clock.UnscaledTimeExact))
        {
            Activity = AutoplayActivity.Waiting;
            return Vector2.Zero;
        }

        var truck = levels.player;
        if (truck == null || !Runtime.Objects.Component.IsAlive(truck))
        {
            Activity = AutoplayActivity.Waiting;
            return Vector2.Zero;
        }

        double now = _engine.Clock.UnscaledTimeExact;
        TrackSales(truck);
        TrackSpending();
        if (ADManager.TryGetInstance(out var ads) && ads.presenter is { IsShowing: true })
        {
            // A rewarded ad plays (the game is paused): watch it to the end.
            Activity = AutoplayActivity.WatchingAd;
            return Vector2.Zero;
        }

        if (CloseStrayModal(now))
        {
            Activity = AutoplayActivity.Waiting;
            return Vector2.Zero;
        }

        if (TakeOffer(now))
        {
            Activity = AutoplayActivity.TakingBooster;
            return Vector2.Zero;
        }
        if (truck.isSelling)
        {
            Activity = AutoplayActivity.Selling;
            ResetStuck(truck, now);
            _atBuildingSince = double.NaN;
            return Vector2.Zero;
        }

        if (truck.isAtBuilding || truck.isEntering || truck.state == PlayerController.State.AtBuilding)
        {
            // A building's panel opened on the way (the bot buys nothing there): close it the way a player
            // would, with its Escape shortcut, once the drive-in has settled.
            Activity = AutoplayActivity.AtBuilding;
            ResetStuck(truck, now);
            if (double.IsNaN(_atBuildingSince))
            {
                _atBuildingSince = now;
            }
            else if (AutoplayShopper.OpenPanel() is { } upgrades)
            {
                // The upgrade panel: press the cheapest affordable button, one press at a time, then leave.
                Activity = AutoplayActivity.Upgrading;
                if (now - _atBuildingSince >= PurchaseSeconds)
                {
                    _atBuildingSince = now;
                    if (AutoplayShopper.NextPurchase(upgrades) is { } buy)
                    {
                        UpgradesBought += Click(buy, now) ? 1 : 0;
                    }
                    else
                    {
                        _pressEscape = true;
                        PanelsClosed++;
                        _shopAgainAt = AutoplayShopper.Coins + (AutoplayShopper.CheapestOffer() ?? new BigFloat(0f, 0));
                    }
                }
            }
            else if (now - _atBuildingSince >= PanelCloseSeconds && ShouldTravel(levels) && SailPoint(levels.CurrentLevel + 1) is Vector2 sail)
            {
                // The map panel is up (and has settled): click the next island's sail button.
                _atBuildingSince = now;
                _pointerAt = sail;
                _travelRequestedFrom = levels.CurrentLevel;
                _pressTravel = true;
                Travels++;
                Activity = AutoplayActivity.Travelling;
            }
            else if (now - _atBuildingSince >= PanelCloseSeconds)
            {
                _atBuildingSince = now;
                _pressEscape = true;
                PanelsClosed++;
            }

            return Vector2.Zero;
        }

        _atBuildingSince = double.NaN;

        if (!double.IsNaN(_escapeUntil))
        {
            if (now < _escapeUntil)
            {
                Activity = AutoplayActivity.Escaping;
                return ToStick(truck, new Vector3(_escape.X, 0f, _escape.Y));
            }

            _escapeUntil = double.NaN;
            ResetStuck(truck, now);
        }

        var position = truck.Transform.Position;
        _goal = null;
        if (ShouldTravel(levels) && MapPoint(levels) is Vector3 map)
        {
            // To the map building, whose panel sails on.
            _target = null;
            Activity = AutoplayActivity.Travelling;
            return DriveVia(levels, truck, position, map, now, arrive: 0.3f);
        }

        if (OpenStationOffer(levels) is { } offer)
        {
            // A station's unlock is offered: taken for free, or through its ad button (a coupon when there
            // is one, else the ad plays) unless the player's settings hide ad offers.
            Activity = AutoplayActivity.DrivingToStation;
            ResetStuck(truck, now);
            if (!ReferenceEquals(offer, _seenOffer))
            {
                // Its pop-in settles before the button is pressed.
                _seenOffer = offer;
                _offerSeenAt = now;
                _offerClickAt = now + OfferSettleSeconds;
            }

            if (_pointerFrames == 0 && now >= _offerClickAt)
            {
                _offerClickAt = now + OfferSettleSeconds;
                AnswerStationOffer(offer, now);
            }

            return Vector2.Zero;
        }

        if (WantsToSell(truck) && StationPoint(levels, position, SellPoint(levels)) is Vector3 pad)
        {
            // A transport station nearer than the ship takes the load.
            _target = null;
            Activity = AutoplayActivity.DrivingToStation;
            return DriveVia(levels, truck, position, pad, now, arrive: 0.3f);
        }

        if (WantsToSell(truck) && SellPoint(levels) is Vector3 shop)
        {
            _target = null;
            Activity = AutoplayActivity.DrivingToSell;
            if (Vector2.Distance(Flat(position), Flat(shop)) < 0.6f)
            {
                // On the pad and no sale: drive off and back on, so the pad sees the truck arrive again.
                if (double.IsNaN(_onSellPadSince))
                {
                    _onSellPadSince = now;
                }
                else if (now - _onSellPadSince > SellRetrySeconds)
                {
                    _onSellPadSince = double.NaN;
                    StartEscape(new Vector3(0f, 0f, 1f), now);
                    return ToStick(truck, new Vector3(_escape.X, 0f, _escape.Y));
                }
            }
            else
            {
                _onSellPadSince = double.NaN;
            }

            return DriveVia(levels, truck, position, shop, now, arrive: 0.3f);
        }

        if (WantsToUpgrade() && AutoplayShopper.UpgradePoint(levels) is Vector3 upgradePad)
        {
            _target = null;
            Activity = AutoplayActivity.Upgrading;
            return DriveVia(levels, truck, position, upgradePad, now, arrive: 0.3f);
        }

        ForgetShunned(now);
        if (!truck.isPlayerOnShip && AutoplayShopper.NearestPickup(position, PickupRadius, _shunned) is { } pickup)
        {
            _pickup = pickup;
            _goal = pickup;
            Activity = AutoplayActivity.TakingBooster;
            return DriveVia(levels, truck, position, pickup.Transform.Position, now, 0.3f);
        }

        if (truck.isAttacking && _target != null && !WatchForStrongTree(now))
        {
            Activity = AutoplayActivity.Cutting;
            ResetStuck(truck, now);
            return Vector2.Zero;
        }

        if (truck.CanCollectWood && NearestLyingDrop(levels.treeManager, position) is { } drop)
        {
            Activity = AutoplayActivity.Collecting;
            _goal = drop;
            return DriveVia(levels, truck, position, drop.Transform.Position, now, ArriveDistance * 0.5f);
        }

        if (truck.IsPackFull && !truck.isInfinitePack)
        {
            // A full load with no shop to sell at: nothing useful to do.
            Activity = AutoplayActivity.Waiting;
            return Vector2.Zero;
        }

        var tree = ChooseTree(levels.treeManager, position, now);
        if (tree != null)
        {
            // Right up to the trunk: the saw sits in front, and the truck stops once it bites.
            Activity = AutoplayActivity.DrivingToTree;
            _goal = tree;
            return DriveVia(levels, truck, position, tree.Transform.Position, now, 0.3f);
        }

        Activity = AutoplayActivity.Searching;
        if (StandingSlot(levels.treeManager, position, now) is { } slot)
        {
            // A standing tree the field has not shown yet: driving near it makes it appear.
            _goal = slot;
            return DriveVia(levels, truck, position, slot.Position, now, ArriveDistance);
        }

        return Wander(truck, levels, position, now);
    }

    // Coins only go down by purchases.
    private void TrackSpending()
    {
        var coins = AutoplayShopper.Coins;
        if (coins < _lastCoins)
        {
            var spent = _lastCoins - coins;
            CoinsSpent += spent.value * Math.Pow(BigFloat.DELTA, spent.nID);
        }

        _lastCoins = coins;
    }

    // Worth a trip: the cheapest thing on sale is affordable, and since the last visit enough came in for it.
    private bool WantsToUpgrade()
    {
        if (AutoplayShopper.CheapestOffer() is not { } cheapest)
        {
            return false;
        }

        var coins = AutoplayShopper.Coins;
        return coins >= cheapest && coins >= _shopAgainAt;
    }

    // The offer of the pickup the truck stands at: take it once it has popped in; one the bot cannot take is left.
    private bool TakeOffer(double now)
    {
        if (_pickup == null || !Runtime.Objects.Component.IsAlive(_pickup) || _pickup.Popup is not { IsClosing: false } popup)
        {
            _offerSince = double.NaN;
            return false;
        }

        if (double.IsNaN(_offerSince))
        {
            _offerSince = now;
            return true;
        }

        if (now - _offerSince < OfferSeconds)
        {
            return true;
        }

        _offerSince = double.NaN;
        Shun(_pickup, now);
        if (AutoplayShopper.OfferButton(popup) is { } take && Click(take, now))
        {
            BoostersTaken++;
        }

        _pickup = null;
        return true;
    }

    // A worker's trial popup: its free trial is taken, as a player would (the popup's one offer), and its later
    // purchase offer closed; each once it has settled.
    private bool AnswerWorkerPopup(double now)
    {
        if (!UI.UIManager.TryGetInstance(out var ui))
        {
            return false;
        }

        if (ui.workerPopup is not { IsDestroyed: false } go || go.GetComponent<UI.Popups.WorkerTrialPopup>() is not { } popup)
        {
            _workerPopupSince = double.NaN;
            return false;
        }

        if (double.IsNaN(_workerPopupSince))
        {
            _workerPopupSince = now;
            return true;
        }

        if (now - _workerPopupSince >= OfferSeconds && _pointerFrames == 0)
        {
            var button = popup.IsTrialOffer ? popup.tryBtn : popup.exitBtn;
            if (button != null && button.GameObject.ActiveInHierarchy && Click(button, now))
            {
                WorkerTrialsTaken += popup.IsTrialOffer ? 1 : 0;
            }

            _workerPopupSince = now;
        }

        return true;
    }

    private void TrackSales(PlayerController truck)
    {
        if (truck.isSelling && !_wasSelling)
        {
            Sales++;
        }

        _wasSelling = truck.isSelling;
    }

    private bool ShouldTravel(LevelManager levels)
    {
        if (!Settings.TravelOn || _travelRequestedFrom == levels.CurrentLevel)
        {
            return false;
        }

        int level = levels.CurrentLevel;
        if (level + 1 >= levels.MaxLevel)
        {
            return false;
        }

        int star = Math.Clamp(Settings.TravelAtStar, 1, 3);
        return levels.GetLevelStar(level) >= star || (star == 1 && PlayerPrefsManager.MaxUnlockedLevel > level);
    }

    private bool WantsToSell(PlayerController truck)
    {
        if (truck.isInfinitePack || truck.TruckCapacity <= 0 || truck.packedTrunkAmount <= 0)
        {
            return false;
        }

        return truck.packedTrunkAmount >= MathF.Ceiling(truck.TruckCapacity * Math.Clamp(Settings.SellAtLoadShare, 0.05f, 1f));
    }

    // Where the bot sails on from: the map building's pad, once the building is open.
    private static Vector3? MapPoint(LevelManager levels)
    {
        var ship = levels.baseShip;
        if (ship != null && Runtime.Objects.Component.IsAlive(ship) && ship.mapBuilding is { } map && map.CheckOpensForTravel() && map.trigger is { } trigger)
        {
            return trigger.Position;
        }

        return null;
    }

    // Where the sail button of an island shows on screen while the map panel is open and shows it.
    private static Vector2? SailPoint(int level)
    {
        if (!UIManager.TryGetInstance(out var ui) || !ui.IsOpenedPanel(PanelType.Map)
            || ui.GetPanelInstance(PanelType.Map)?.GetComponent<UI.Map.MapPanel>() is not { } map
            || map.worldMapScene?.IslandOf(level) is not { } island)
        {
            return null;
        }

        return map.ScreenPointOf(island.HitOf(island.teleportBtn));
    }

    /// <summary>
    /// Clicks <paramref name="button"/> with the pointer when nothing lies over it; when a popup covers it (a
    /// question the bot never asked for, such as the review question on entering an island), closes that popup
    /// with Escape instead, as a player would, and the click waits for a later frame.
    /// </summary>
    private bool Click(Button button, double now)
    {
        var rect = button.GameObject.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
        {
            return false;
        }

        var screen = _engine.Input.ScreenSize;
        var centre = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        var hit = _raycaster.Raycast(_engine, centre, screen, out _, out _);
        if (hit != null && hit.Transform.IsChildOf(button.Transform))
        {
            _pointerAt = centre;
            _pressTravel = true;
            return true;
        }

        CloseCover(now);
        return false;
    }

    // Escape clicks the topmost close button: the popup's, not that of a panel below it.
    private void CloseCover(double now)
    {
        if (now - _coverEscapeAt < EscapeSeconds)
        {
            return;
        }

        _coverEscapeAt = now;
        _pressEscape = true;
        PopupsClosed++;
    }

    private void AnswerStationOffer(UI.Popups.ItemPopup offer, double now)
    {
        if (offer.IsFree && offer.freeButton is { } free)
        {
            Click(free, now);
            return;
        }

        if (offer.doubleButton is { } watch && watch.GameObject.ActiveInHierarchy && now - _offerSeenAt < StationAdWaitSeconds)
        {
            // As a player would, wait while the button shows its loading sign, then press it once.
            bool coupon = AdReward.CanSkipAd;
            if ((coupon || (ADManager.TryGetInstance(out var ads) && ads.RewardedAdIsReady())) && Click(watch, now))
            {
                StationAdsWatched += coupon ? 0 : 1;
            }

            return;
        }

        // Turned down (ads hidden, or no ad came): the bot drives on and leaves the station for a while.
        if (offer.transport is { } station)
        {
            Shun(station, now);
        }

        CloseCover(now);
    }

    // A popup that wants an answer and that the bot did not ask for (the review question on a new island, a
    // notice of the save): the truck waits while it is up, so it is closed with Escape, as a player would.
    private bool CloseStrayModal(double now)
    {
        if (!UIManager.TryGetInstance(out var ui) || !ui.IsModalUp)
        {
            return false;
        }

        CloseCover(now);
        return true;
    }

    // The pad of the nearest station that would take the load now, when it is nearer than the sell shop; a
    // locked station the bot would unlock by its ad counts too while ad offers show.
    private Vector3? StationPoint(LevelManager levels, Vector3 position, Vector3? shop)
    {
        var map = levels.mapManager;
        if (map == null || !Runtime.Objects.Component.IsAlive(map))
        {
            return null;
        }

        float best = shop is Vector3 s ? Vector2.Distance(Flat(position), Flat(s)) : float.MaxValue;
        Vector3? found = null;
        foreach (var line in map.transportList)
        {
            if (line is Workers.TransportController { trigger: { } pad } station && (station.CanTakeLoad || WouldPayFor(station))
                && Vector2.Distance(Flat(position), Flat(pad.Position)) < best)
            {
                best = Vector2.Distance(Flat(position), Flat(pad.Position));
                found = pad.Position;
            }
        }

        return found;
    }

    private bool WouldPayFor(Workers.TransportController station) =>
        station.OffersUnlock && AdOffers.Shown && !_shunned.ContainsKey(station);

    private static UI.Popups.ItemPopup? OpenStationOffer(LevelManager levels)
    {
        var map = levels.mapManager;
        if (map == null || !Runtime.Objects.Component.IsAlive(map))
        {
            return null;
        }

        foreach (var line in map.transportList)
        {
            if (line is Workers.TransportController { OpenPopup: { } popup })
            {
                return popup;
            }
        }

        return null;
    }

    // Where the load is sold: the base ship's sell shop.
    private static Vector3? SellPoint(LevelManager levels)
    {
        var ship = levels.baseShip;
        if (ship != null && Runtime.Objects.Component.IsAlive(ship) && ship.SellTrigger is { } trigger
            && ship.sellShop is { isUnlocked: true })
        {
            return trigger.Position;
        }

        return null;
    }

    // A saw that keeps biting a tree without taking its health down is up against a tree too strong for it.
    private bool WatchForStrongTree(double now)
    {
        if (_target == null || !Runtime.Objects.Component.IsAlive(_target) || _target.isDead)
        {
            return false;
        }

        var health = _target.currentHealth;
        if (health != _targetHealth || double.IsNaN(_targetHitSince))
        {
            _targetHealth = health;
            _targetHitSince = now;
            return false;
        }

        if (now - _targetHitSince < StrongTreeSeconds)
        {
            return false;
        }

        Shun(_target, now);
        _target = null;
        return true;
    }

    private DropItemController? NearestLyingDrop(TreeManager? trees, Vector3 position)
    {
        if (trees == null)
        {
            return null;
        }

        DropItemController? best = null;
        float bestSq = CollectRadius * CollectRadius;
        var drops = trees.dropItemList;
        for (int i = 0; i < drops.Count; i++)
        {
            var drop = drops[i];
            if (!Runtime.Objects.Component.IsAlive(drop) || !drop.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (drop.Phase is not (DropItemPhase.Lying or DropItemPhase.Settling) || _shunned.ContainsKey(drop))
            {
                continue;
            }

            var p = drop.Transform.Position;
            float dSq = Vector2.DistanceSquared(Flat(p), Flat(position));
            if (dSq < bestSq)
            {
                bestSq = dSq;
                best = drop;
            }
        }

        return best;
    }

    private TreeController? ChooseTree(TreeManager? trees, Vector3 position, double now)
    {
        ForgetShunned(now);
        if (_target != null && Usable(_target) && now - _targetSince < TargetRethinkSeconds * 4)
        {
            return _target;
        }

        if (trees == null)
        {
            return null;
        }

        // The nearest standing tree, and among those about as near, one picked by the seed.
        TreeController? best = null;
        float bestDistance = float.MaxValue;
        int ties = 0;
        var cache = trees.treeCacheList;
        float limit = Settings.SearchRadius;
        for (int i = 0; i < cache.Count; i++)
        {
            var tree = cache[i];
            if (!Usable(tree))
            {
                continue;
            }

            float distance = Vector2.Distance(Flat(tree.Transform.Position), Flat(position));
            if (distance > limit)
            {
                continue;
            }

            if (distance < bestDistance - TieDistance)
            {
                best = tree;
                bestDistance = distance;
                ties = 1;
            }
            else if (distance < bestDistance + TieDistance)
            {
                ties++;
                if (_random.Next(0, ties) == 0)
                {
                    best = tree;
                }

                bestDistance = MathF.Min(bestDistance, distance);
            }
        }

        if (!ReferenceEquals(best, _target))
        {
            _target = best;
            _targetSince = now;
            _targetHitSince = double.NaN;
            _targetHealth = default;
            if (best != null)
            {
                TreesTargeted++;
            }
        }

        return best;
    }

    // The nearest slot of the tree field whose tree still stands (shown or not), looked up now and then.
    private SavedTree? StandingSlot(TreeManager? trees, Vector3 position, double now)
    {
        if (trees == null)
        {
            return null;
        }

        if (now < _slotLookAgain && _slot is { } known && !_shunned.ContainsKey(known) && Vector2.Distance(Flat(known.Position), Flat(position)) > ArriveDistance * 2f)
        {
            return known;
        }

        _slotLookAgain = now + SlotLookSeconds;
        _slot = null;
        float bestSq = float.MaxValue;
        var slots = trees.treeDataList;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!StillStands(slot) || _shunned.ContainsKey(slot))
            {
                continue;
            }

            var p = slot.Position;
            float dSq = Vector2.DistanceSquared(Flat(p), Flat(position));
            if (dSq < bestSq && dSq > ArriveDistance * ArriveDistance * 4f)
            {
                bestSq = dSq;
                _slot = slot;
            }
        }

        return _slot;
    }

    // A slot keeps the state Loaded once its tree has grown, also after the tree fell and its trunks were
    // collected (the object is then gone): only a slot never grown, or one whose tree object still stands, has a tree to find.
    private static bool StillStands(SavedTree slot) => slot.State switch
    {
        SavedTreeState.NotLoad => true,
        SavedTreeState.Loaded => slot.spawnedObject is { IsDestroyed: false } go && go.GetComponent<TreeController>() is { isDead: false },
        _ => false,
    };

    private bool Usable(TreeController tree) =>
        Runtime.Objects.Component.IsAlive(tree) && tree.GameObject.ActiveInHierarchy && !tree.isDead && !_shunned.ContainsKey(tree);

    private void Shun(object goal, double now) => _shunned[goal] = now + ShunSeconds;

    private void ForgetShunned(double now)
    {
        if (_shunned.Count == 0)
        {
            return;
        }

        _expired.Clear();
        foreach (var (goal, until) in _shunned)
        {
            if (until <= now || (goal is Runtime.Objects.Component component && !Runtime.Objects.Component.IsAlive(component)))
            {
                _expired.Add(goal);
            }
        }

        foreach (var goal in _expired)
        {
            _shunned.Remove(goal);
        }
    }

    private Vector2 Wander(PlayerController truck, LevelManager levels, Vector3 position, double now)
    {
        if (double.IsNaN(_wanderUntil) || now >= _wanderUntil)
        {
            // Head inland (away from the ship, towards the field's middle) with a seeded swerve.
            var field = levels.treeManager?.treePosOffset ?? new Vector3(0f, 0f, 40f);
            var toField = Flat(field) - Flat(position);
            if (toField.LengthSquared() < 4f)
            {
                float angle = _random.Range(0f, MathF.PI * 2f);
                toField = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            float swerve = _random.Range(-0.6f, 0.6f);
            var dir = Vector2.Normalize(toField);
            _wander = new Vector2((dir.X * MathF.Cos(swerve)) - (dir.Y * MathF.Sin(swerve)), (dir.X * MathF.Sin(swerve)) + (dir.Y * MathF.Cos(swerve)));
            _wanderUntil = now + 2.0;
        }

        var ahead = position + (new Vector3(_wander.X, 0f, _wander.Y) * 10f);
        return DriveVia(levels, truck, position, ahead, now, 0f);
    }

    /// <summary>
    /// The next point on the way from <paramref name="from"/> to <paramref name="goal"/>: between the ship's
    /// deck and the island the truck goes along the deck lane behind the building pads and over the gangway,
    /// so it crosses no other building's pad; on one side it drives straight.
    /// </summary>
    private static Vector3 Route(LevelManager levels, Vector3 from, Vector3 goal)
    {
        var ship = levels.baseShip;
        if (ship == null || !Runtime.Objects.Component.IsAlive(ship))
        {
            return goal;
        }

        var t = ship.Transform;
        var a = t.InverseTransformPoint(from);
        var b = t.InverseTransformPoint(goal);
        bool fromDeck = OnDeck(a);
        bool goalDeck = OnDeck(b);
        Vector3 Local(float x, float z) => t.TransformPoint(new Vector3(x, a.Y, z));
        float gangwayTop = BaseShipModel.HalfWidth;
        float gangwayFoot = BaseShipModel.HalfWidth + BaseShipModel.RampLength;

        if (fromDeck && goalDeck)
        {
            // Along the deck: back to the lane first, then under the goal, then onto it.
            if (MathF.Abs(a.X - b.X) > 1.5f && a.Z > DeckLaneZ + 0.5f)
            {
                return Local(a.X, DeckLaneZ);
            }

            return MathF.Abs(a.X - b.X) > 0.5f ? Local(b.X, DeckLaneZ) : goal;
        }

        if (fromDeck)
        {
            // Off the ship: to the middle of the lane, then out over the gangway.
            if (MathF.Abs(a.X) > GangwayHalfWidth)
            {
                return a.Z > DeckLaneZ + 0.5f ? Local(a.X, DeckLaneZ) : Local(0f, DeckLaneZ);
            }

            return Local(0f, gangwayFoot + 1.5f);
        }

        if (goalDeck)
        {
            // Onto the ship: to the foot of the gangway, up it, then along the lane.
            if (a.Z > gangwayFoot + 1f || MathF.Abs(a.X) > GangwayHalfWidth)
            {
                return Local(0f, gangwayFoot);
            }

            if (a.Z > gangwayTop - 1f)
            {
                return Local(0f, DeckLaneZ);
            }

            return Local(b.X, DeckLaneZ);
        }

        return goal;
    }

    // Only the last point of a route is a place to stop at; the truck drives through the points before it.
    private Vector2 DriveVia(LevelManager levels, PlayerController truck, Vector3 position, Vector3 goal, double now, float arrive)
    {
        var next = Route(levels, position, goal);
        return Drive(truck, position, next, now, next == goal ? arrive : 0f);
    }

    private static bool OnDeck(Vector3 local) =>
        local.Z < BaseShipModel.HalfWidth && local.X > BaseShipModel.SternX && local.X < BaseShipModel.BowStartX + 8f;

    private Vector2 Drive(PlayerController truck, Vector3 from, Vector3 to, double now, float arrive)
    {
        var offset = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float distance = offset.Length();
        if (distance <= arrive)
        {
            // Arrived and nothing came of it (no bite, no pickup, no tree shown): give that goal up for a while.
            if (now - _stuckSince >= ArrivedGiveUpSeconds)
            {
                StartEscape(offset, now);
                return ToStick(truck, new Vector3(_escape.X, 0f, _escape.Y));
            }

            return Vector2.Zero;
        }

        if (now - _stuckSince >= StuckCheckSeconds)
        {
            float moved = Vector2.Distance(Flat(truck.Transform.Position), Flat(_stuckAnchor));
            if (moved < StuckDistance)
            {
                StartEscape(offset, now);
                return ToStick(truck, new Vector3(_escape.X, 0f, _escape.Y));
            }

            ResetStuck(truck, now);
        }

        // Ease off close to the goal so the truck does not overshoot a drop or the shop's trigger.
        float push = Math.Clamp(distance / 3f, 0.35f, 1f);
        return ToStick(truck, offset / distance * push);
    }

    private void StartEscape(Vector3 wanted, double now)
    {
        Escapes++;
        if (_goal != null)
        {
            Shun(_goal, now);
            if (ReferenceEquals(_goal, _target))
            {
                _target = null;
            }

            _goal = null;
        }

        // Back off to one side of where the truck wanted to go.
        var dir = wanted.LengthSquared() > 1e-6f ? Vector2.Normalize(Flat(wanted)) : new Vector2(0f, 1f);
        float side = _random.NextFloat() < 0.5f ? -1f : 1f;
        float angle = side * _random.Range(1.9f, 2.6f);
        _escape = new Vector2((dir.X * MathF.Cos(angle)) - (dir.Y * MathF.Sin(angle)), (dir.X * MathF.Sin(angle)) + (dir.Y * MathF.Cos(angle)));
        _escapeUntil = now + EscapeSeconds;
    }

    private void ResetStuck(PlayerController truck, double now)
    {
        _stuckAnchor = truck.Transform.Position;
        _stuckSince = now;
    }

    // The truck turns the stick by the camera's heading; the bot turns its world direction back.
    private static Vector2 ToStick(PlayerController truck, Vector3 world)
    {
        var reference = truck.moveReference;
        var stick = world;
        if (reference != null)
        {
            var forward = reference.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-8f)
            {
                float yaw = MathF.Atan2(forward.X, forward.Z);
                stick = Vector3.Transform(world, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
            }
        }

        var axes = new Vector2(stick.X, stick.Z);
        float length = axes.Length();
        return length > 1f ? axes / length : axes;
    }
}
