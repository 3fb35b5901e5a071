/*
 * Binds one gift pack to its texts, buy button and timer. ShopPanel.UpdateRowUI calls Init for
 * each pack it shows, and Init starts Countdown when time is left in the pack's window. When the
 * countdown runs out, the widget hides itself and calls UpdateRowUI on an open parent shop, which
 * runs Init again on the packs still shown.
 */
using System.Collections;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>A gift pack in the shop: name, contents, sale sticker, price, and the countdown of its time window.</summary>
public sealed class GiftPackWidget : Component
{
    public Text? nameText;
    public Text? descText;
    public Text? priceText;
    public Text? saleText;
    public GameObject? timerObj;
    public Text? timerText;
    public Button? buyButton;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private GiftPackData? packData;

    public GiftPackData? Pack => packData;

    public void Init(GiftPackData pack, bool isPersistent)
    {
        _ = isPersistent;
        packData = pack;
        var shop = ShopManager.Instance;
        if (nameText != null)
        {
            nameText.Value = pack.name.Replace("<BR>", "\n", StringComparison.Ordinal);
        }

        if (descText != null)
        {
            descText.Value = pack.desc.Replace("<BR>", "\n", StringComparison.Ordinal);
        }

        if (saleText != null)
        {
            saleText.Value = pack.saleDesc.Replace("<BR>", "\n", StringComparison.Ordinal);
        }

        if (priceText != null)
        {
            priceText.Value = shop.PriceLabel(pack.iapKey, pack.price);
        }

        // Init runs again at each row update, so the earlier countdown must stop first; otherwise
        // two would write to the same timer text.
        StopAllCoroutines();
        // A limit of zero or less means no time window, so the timer is hidden and no countdown
        // starts.
        if (pack.limitTime <= 0)
        {
            timerObj?.SetActive(false);
            return;
        }

        timerObj?.SetActive(true);
        int span = shop.GiftPackGetTimeSpan(pack.id);
        // With limitTime 3600 and a span of 600, Countdown gets 3000 and first reads 00:50:00.
        if (span < pack.limitTime)
        {
            StartCoroutine(Countdown(pack.limitTime - span));
        }
    }

    protected override void Awake() => buyButton?.AddListener(OnBuyBtn);

    private void OnBuyBtn()
    {
        Log.Debug("OnBuyBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        // A pack bought up or out of its window in the meantime (a second press) asks for nothing.
        if (packData != null && ShopManager.Instance.GiftPackCanBuy(packData))
        {
            ShopManager.Instance.RequestPurchase(packData.iapKey);
        }
    }

    private IEnumerator Countdown(int rest)
    {
        while (rest > 0)
        {
            if (timerText != null)
            {
                ShopPanel.SetCountdown(timerText, rest);
            }

            // The text is written before the wait, so a rest of 3 shows 3, 2 and 1 in turn and
            // then ends.
            rest--;
            yield return OneSecond;
        }

        GameObject.SetActive(false);
        if (GetComponentInParent<ShopPanel>() is { IsOpen: true } shop)
        {
            shop.UpdateRowUI();
        }
    }
}
