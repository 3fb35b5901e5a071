using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Worker;

/// <summary>
/// The worker building's panel: the four worker cards as buttons and, for the card picked, its detail page.
/// It closes once per showing (its cross, Escape, or the truck driving off): the truck is released, the camera
/// zooms out, <see cref="EventName.CLOSE_PANEL"/> goes out with <see cref="PanelType.Worker"/> and it hides.
/// </summary>
public sealed class WorkerPanel : UIPanel
{
    public const string ShowClip = PlaceholderPanel.ShowClip;
    public const string HideClip = PlaceholderPanel.HideClip;

    public Image? maskImage;
    public WorkerUpgradePage? workerUpgradePage;
    public ClipPlayer? windowAnimation;
    public Button? exitBtn;
    public readonly List<Button> cardBtnList = new();
    public Button? shopBtn;

    private static readonly Color CardColor = Color.FromHex("#F4E4C1");
    private static readonly Color PickedCardColor = Color.FromHex("#FFD978");

    /// <summary>The level line of each card button.</summary>
    public readonly List<Text> cardLevelTextList = new();

    /// <summary>Seconds after showing before the exit counts (a stray press while driving in is ignored).</summary>
    public float exitLock = 1f;
    public float hideDelay = 0.3f;

    private float _shownFor;

    private bool _open;

    public override PanelType Type => PanelType.Worker;

    /// <summary>Shown and its exit has not run yet.</summary>
    public override bool IsOpen => _open;

    public static WorkerPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(WorkerPanel)).Stretch();
        var panel = root.GameObject.AddComponent<WorkerPanel>();
        (panel.maskImage, var window, var header) = UiWidgets.AddModalWindow(root, new Vector2(900f, 560f));

        // A building's window: its building parks the truck while it is open.
        UiWidgets.AddFocusScope(root).holdsPlay = false;
        var title = UiWidgets.AddText(header.Transform, "Title", "WORKERS", 40f, Color.White);
        title.Rect().Stretch();
        panel.exitBtn = PopupKit.AddCloseButton(window.Transform);
        panel.exitBtn.AddListener(panel.OnExitPress);
        for (int id = 0; id < Workers.WorkerManager.WorkerCount; id++)
        {
            var card = (ItemType)(Workers.WorkerManager.FirstCardId + id);
            var face = UiWidgets.AddPanel(window.Transform, "Card" + id, CardColor, 16f);
            face.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(30f + ((id % 2) * 170f), 110f + ((id / 2) * 176f)), new Vector2(150f, 164f));
            UiWidgets.AddIcon(face.Transform, "Icon", IconNames.Truck).Rect().Centered(new Vector2(0f, -28f), new Vector2(84f, 84f));
            var name = UiWidgets.AddText(face.Transform, "Name", string.Empty, 20f, Color.FromHex("#4A3B2C"));
            name.OutlineColor = Color.Clear;
            name.AutoShrink = true;
            name.Rect().Centered(new Vector2(0f, 32f), new Vector2(140f, 30f));
            var level = UiWidgets.AddText(face.Transform, "Level", string.Empty, 18f, Color.FromHex("#3D7BD9"));
            level.OutlineColor = Color.Clear;
            level.AutoShrink = true;
            level.Rect().Centered(new Vector2(0f, 60f), new Vector2(140f, 26f));
            var button = face.GameObject.AddComponent<Button>();
            button.AddListener(() => panel.OpenSubPage(card));
            panel.cardBtnList.Add(button);
            panel.cardLevelTextList.Add(level);
        }

        // Worker cards come from chests: the shop opens at its chest row.
        panel.shopBtn = PopupKit.AddButton(window.Transform, "ShopButton", IconNames.ButtonBlue, "GET CARDS", new Vector2(-250f, 228f), null, 300f);
        panel.shopBtn.AddListener(panel.OnShopBtn);

        panel.workerUpgradePage = WorkerUpgradePage.Create(window.Transform);
        panel.workerUpgradePage.onCardChanged = panel.RefreshCards;
        panel.windowAnimation = PlaceholderPanel.AddWindowClips(window.GameObject);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>Shows the detail page of <paramref name="card"/>.</summary>
    public void OpenSubPage(ItemType card)
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        workerUpgradePage?.GameObject.SetActive(true);
        workerUpgradePage?.Init(card);
        RefreshCards();
    }

    /// <summary>Opens the shop over this panel, scrolled to its chests.</summary>
    public void OnShopBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        var shop = UIManager.Instance.OpenPanel(PanelType.Shop);
        shop?.Transform.SetAsLastSibling();
        shop?.GetComponent<Shop.ShopPanel>()?.SetViewPos(Shop.ShopPanelView.Chest, -1);
    }

    /// <summary>Each card button's level ("LOCKED" while not owned), its icon greyed while nothing can unlock it, the picked card lit.</summary>
    public void RefreshCards()
    {
        UpgradeManager.TryGetInstance(out var upgrades);
        ItemManager.TryGetInstance(out var items);
        for (int id = 0; id < cardBtnList.Count; id++)
        {
            var card = (ItemType)(Workers.WorkerManager.FirstCardId + id);
            int level = PlayerPrefsManager.GetSkinLevel((int)card);
            bool atMax = level >= 0 && upgrades != null && upgrades.IsMaxLevel((int)card);
            if (id < cardLevelTextList.Count)
            {
                cardLevelTextList[id].Value = level < 0 ? "LOCKED" : WorkerUpgradePage.LevelText(card, level, atMax);
            }

            if (cardBtnList[id].GameObject.GetComponent<Image>() is { } face)
            {
                face.Color = workerUpgradePage?.skinType == card ? PickedCardColor : CardColor;
            }

            if (cardBtnList[id].Transform.GetChild(0)?.GameObject.GetComponent<Image>() is { } icon)
            {
                icon.Grey = level < 0 && (items?.GetItemAmount(card) ?? 0) <= 0;
            }
        }
    }

    /// <summary>The cross (or Escape) closes the panel once the short lock after showing has passed.</summary>
    public void OnExitPress()
    {
        if (_shownFor >= exitLock)
        {
            OnExitBtn();
        }
    }

    /// <summary>Closes the panel; only the first call counts.</summary>
    public override void OnExitBtn()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        if (maskImage != null)
        {
            maskImage.Enabled = false;
        }

        windowAnimation?.Play(HideClip);
        BuildingLinks.BeginZoomOut();
        if (LevelManager.TryGetInstance(out var level))
        {
            level.player?.OnExitBuilding();
        }

        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Worker);
        Invoke(Hide, hideDelay);
        PlaceholderPanel.PlayNoClick();
    }

    protected override void OnShow()
    {
        CancelInvoke();
        _open = true;
        _shownFor = 0f;
        if (maskImage != null)
        {
            maskImage.Enabled = true;
        }

        windowAnimation?.Play(ShowClip);
        if (SkinManager.TryGetInstance(out var skins))
        {
            for (int id = 0; id < cardBtnList.Count; id++)
            {
                var skin = skins.GetSkinData((ItemType)(Workers.WorkerManager.FirstCardId + id));
                if (cardBtnList[id].GetComponentInChildren<Text>(includeInactive: true) is { } name && skin != null)
                {
                    name.Value = skin.name;
                }

                if (cardBtnList[id].Transform.GetChild(0)?.GameObject.GetComponent<Image>() is { } icon && !string.IsNullOrEmpty(skin?.icon))
                {
                    icon.Sprite = skin.icon;
                }
            }
        }

        OpenFirstPage();
    }

    protected override void Update() => _shownFor += Engine.Clock.UnscaledDeltaTime;

    private void OpenFirstPage()
    {
        workerUpgradePage?.Init((ItemType)Workers.WorkerManager.FirstCardId);
        RefreshCards();
    }

    private void Hide() => GameObject.SetActive(false);
}
