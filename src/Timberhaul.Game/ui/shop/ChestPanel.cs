using System.Collections;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// Opens a chest: it falls in, bursts open and shows the drawn items one at a time on a single card, each
/// credited as its card shows. The next card comes by itself after <see cref="maxAnimTime"/>, or on a tap
/// once <see cref="minAnimTime"/> has passed; after the last card a tap closes the panel. Escape and the
/// gamepad's B are that tap, and wait while it is not offered; nothing closes the panel before the end.
/// </summary>
public sealed class ChestPanel : UIPanel
{
    public const string FallClip = "ui_chest_fall";
    public const string OpenClip = "ui_chest_open";

    public ChestItemWidget? chestItemWidget;
    public float fallAnimTime = 1f;
    public float minAnimTime = 1f;
    public float maxAnimTime = 2f;
    public Image? chestImage1;
    public ClipPlayer? chestAnim;
    public Button? overlayButton;
    public Text? tapText;

    /// <summary>Chest tints, index = chest id − 10000.</summary>
    public List<Color> chestIconList1 = new();

    public float showEffectDelay = 0.5f;
    public float showEffectTime = 2f;
    public List<GameObject> effectList = new();
    public ChestPanelState state;

    private readonly List<ItemType> _items = new();
    private readonly List<float> _amounts = new();
    private ChestPools? _pools;
    private int currChestId;
    private int currId;
    private float timer;

    public override PanelType Type => PanelType.Chest;

    public int CurrChestId => currChestId;

    /// <summary>Items drawn for the chest on show.</summary>
    public IReadOnlyList<ItemType> DrawnItems => _items;

    public IReadOnlyList<float> DrawnAmounts => _amounts;

    /// <summary>Cards shown so far.</summary>
    public int ShownCount => currId;

    public ChestPools Pools => _pools ??= ChestPools.Load();

    /// <summary>Draws the chest and starts the show; a chest id without rows keeps what was shown before.</summary>
    public void Init(int chestId)
    {
        var random = Engine.Services.TryGet<IRandomSource>() ?? GameServices.Random;
        if (!Pools.Draw(chestId, random, _items, _amounts))
        {
            return;
        }

        currChestId = chestId;
        if (DebugManager.TryGetInstance(out var debug) && debug.skipChestAnim)
        {
            Close();
            return;
        }

        if (chestImage1 != null && chestIconList1.Count > 0)
        {
            chestImage1.Color = chestIconList1[Math.Clamp(chestId - 10000, 0, chestIconList1.Count - 1)];
        }

        currId = 0;
        timer = 0f;
        overlayButton?.GameObject.SetActive(false);
        chestItemWidget?.GameObject.SetActive(false);
        chestAnim?.Play(FallClip);
        ChangeState(ChestPanelState.Fall);
        foreach (var effect in effectList)
        {
            effect.SetActive(false);
        }
    }

    public void ChangeState(ChestPanelState next) => state = next;

    public void ShowChestItem()
    {
        chestAnim?.Play(OpenClip);
        if (chestItemWidget != null && currId < _items.Count)
        {
            chestItemWidget.GameObject.SetActive(false);
            chestItemWidget.GameObject.SetActive(true);
            chestItemWidget.Init(_items[currId], _amounts[currId], currChestId);
        }

        currId++;
        StopAllCoroutines();
        StartCoroutine(EffectRoutine());
        SetTapText();
        if (currId >= _items.Count)
        {
            ChangeState(ChestPanelState.End);
        }
    }

    public void OnOverlayBtn()
    {
        // One press per showing of the tap area: Enter and Escape in the same frame move on once.
        if (overlayButton != null && !overlayButton.GameObject.ActiveSelf)
        {
            return;
        }

        overlayButton?.GameObject.SetActive(false);
        if (currId >= _items.Count)
        {
            Close();
            return;
        }

        timer = 0f;
        ShowChestItem();
    }

    public void Close()
    {
        ChangeState(ChestPanelState.Idle);
        base.OnExitBtn();
    }

    /// <summary>Closes the panel only once the show has ended, so no drawn item is ever left uncredited.</summary>
    public override void OnExitBtn()
    {
        if (state == ChestPanelState.End || state == ChestPanelState.Idle)
        {
            Close();
        }
    }

    protected override void Awake() => overlayButton?.AddListener(OnOverlayBtn);

    protected override void Update()
    {
        // Escape or B never cuts the show short (each card is credited as it shows): it waits while a card
        // comes in and then acts as the tap, showing the next card or closing after the last one.
        var input = Engine.Input;
        if ((input.GetKeyDown(KeyCode.Escape) || input.GetButtonDown(GamepadButton.East))
            && overlayButton != null && overlayButton.GameObject.ActiveSelf)
        {
            OnOverlayBtn();
            return;
        }

        float dt = Engine.Clock.UnscaledDeltaTime;
        switch (state)
        {
            case ChestPanelState.Fall:
                timer += dt;
                if (timer > fallAnimTime)
                {
                    ChangeState(ChestPanelState.Open);
                    timer = maxAnimTime;
                }

                break;
            case ChestPanelState.Open:
                timer += dt;
                if (timer > minAnimTime)
                {
                    overlayButton?.GameObject.SetActive(true);
                }

                if (timer > maxAnimTime)
                {
                    timer = 0f;
                    overlayButton?.GameObject.SetActive(false);
                    ShowChestItem();
                }

                break;
            case ChestPanelState.End:
                timer += dt;
                if (timer > minAnimTime)
                {
                    overlayButton?.GameObject.SetActive(true);
                }

                break;
        }
    }

    private void SetTapText()
    {
        if (tapText != null)
        {
            tapText.Value = currId >= _items.Count ? "TAP TO CLOSE" : "TAP FOR THE NEXT ITEM (" + (_items.Count - currId).ToString(System.Globalization.CultureInfo.InvariantCulture) + " LEFT)";
        }
    }

    private IEnumerator EffectRoutine()
    {
        foreach (var effect in effectList)
        {
            effect.SetActive(false);
        }

        yield return new WaitForSecondsRealtime(showEffectDelay);
        Restart(0);
        Restart(2);
        yield return new WaitForSecondsRealtime(showEffectTime);
        foreach (var effect in effectList)
        {
            effect.SetActive(false);
        }

        Restart(1);
        Restart(3);
    }

    private void Restart(int index)
    {
        if (index < effectList.Count)
        {
            effectList[index].SetActive(false);
            effectList[index].SetActive(true);
        }
    }
}
