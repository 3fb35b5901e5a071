/*
 * Offers a fixed trade of gems for cash, with both amounts held in the widget's own fields.
 * ShopPanel calls Init the first time it is shown, so the amounts and the format must be set
 * before then or the texts will not match the trade.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>A gem-to-cash exchange: <see cref="gemValue"/> gems for <see cref="cashValue"/> cash, flying to the cash counter.</summary>
public sealed class ShopItemWidgetV3 : Component
{
    public int cashValue = 100;
    public int gemValue = 10;
    public string nameFormat = "<VALUE> CASH";
    public Text? nameText;
    public Text? priceText;
    public Button? buyButton;

    public void Init(int index)
    {
        _ = index;
        if (nameText != null)
        {
            // With the defaults this reads "100 CASH".
            nameText.Value = nameFormat.Replace("<VALUE>", cashValue.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (priceText != null)
        {
            priceText.Value = gemValue.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake() => buyButton?.AddListener(OnBuyBtn);

    private void OnBuyBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        var from = UIManager.Instance.CanvasPositionOf(GetComponent<RectTransform>());
        // Gems are passed first and cash second; both are ints, so swapping them would still
        // compile.
        if (ShopManager.Instance.TryExchange(gemValue, cashValue, from) == ShopOutcome.NotEnoughGems)
        {
            UIManager.Instance.ShowHintText(ShopManager.NotEnoughGemHint);
        }
    }
}
