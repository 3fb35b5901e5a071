using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Factory;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Factory;

/// <summary>
/// One step of the product ladder on the factory panel: name, income per item, price, and its state:
/// owned (check mark), the next one (buy button, greyed while the coins do not reach) or locked (lock and
/// grey icon). The current product is framed.
/// </summary>
public sealed class ProductWidget : Component
{
    public int id = -1;
    public Text? nameText;
    public Text? descText;
    public Text? costText;
    public Image? iconImage;
    public Image? iconGrayImage;
    public Button? buyButton;
    public Image? buyGrayImage;

    /// <summary>Always hidden: the next product is bought with coins only.</summary>
    public Button? adButton;

    public GameObject? checkMark;
    public GameObject? lockMark;
    public GameObject? selectImage;
    public FactoryPanel? panel;

    private bool _listening;

    public ProductState State { get; private set; }

    public bool IsSelected { get; private set; }

    public void Init(FactoryPanel owner, ProductData data, ProductState state, bool isSelect)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(data);
        panel = owner;
        id = data.id;
        if (nameText != null)
        {
            nameText.Value = data.name;
        }

        var value = FactoryManager.TryGetInstance(out var factory) ? factory.GetProductValue(data) : data.value;
        if (descText != null)
        {
            descText.Value = "Income: +" + value.ToString(3) + " gold/item";
        }

        if (costText != null)
        {
            costText.Value = data.cost.ToString(4);
        }

        foreach (var icon in new[] { iconImage, iconGrayImage })
        {
            if (icon != null)
            {
                icon.Sprite = data.icon;
                icon.Color = data.color;
            }
        }

        if (!_listening)
        {
            _listening = true;
            buyButton?.AddListener(OnBuyButton);
            adButton?.AddListener(OnAdButton);
        }

        UpdateState(state, isSelect);
    }

    public void UpdateState(ProductState state, bool isSelect)
    {
        State = state;
        IsSelected = isSelect;
        buyButton?.GameObject.SetActive(state == ProductState.Unlock);
        checkMark?.SetActive(state == ProductState.Own);
        lockMark?.SetActive(state == ProductState.Lock);
        iconGrayImage?.GameObject.SetActive(state == ProductState.Lock);
        iconImage?.GameObject.SetActive(state != ProductState.Lock);
        selectImage?.SetActive(isSelect);
        adButton?.GameObject.SetActive(false);
    }

    public void OnBuyButton()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        panel?.BuyProduct(id);
    }

    public void OnAdButton() => OnBuyButton();
}
