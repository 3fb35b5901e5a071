/*
 * Fills the item card of a chest and pays the item out, at once for resources and through a
 * delayed coroutine for the rest. Init is the entry point: it cancels the previous card's
 * coroutines, resolves name, icon and colours, then a switch on the type picks the payout.
 * CreditCard and ShowStars carry on after Init returns. ChestPanel reuses one widget for all the
 * items of a chest, so each Init call takes over from the card before it.
 */
using System.Collections;
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// The card of one drawn chest item, crediting it as it is shown: coins (the amount × the highest level's
/// reward coins) and cash at once; a card after its number has shown (<see cref="showNumDelay"/> +
/// <see cref="updateProgressDelay"/>). An item the item table does not know shows empty and credits nothing.
/// </summary>
public sealed class ChestItemWidget : Component
{
    public const string ShowClip = "chest_item_show";

    public float showNumDelay = 0.5f;
    public float updateProgressDelay = 0.5f;
    /// <summary>
    /// Counted from Init, not from the moment the number appears.
    /// </summary>
    public float showEffectDelay = 1.5f;
    public GameObject? starVFX;
    public Image? itemIcon;
    public Image? itemIconBg;
    public Text? nameText;
    public Text? levelText;
    public Text? numText;
    public GameObject? levelMark;
    public GameObject? newMark;
    public GameObject? iconAndNum;
    public ClipPlayer? clip;

    /// <summary>
    /// Indexed by the entity's quality, which Init clamps to 0 through 4.
    /// </summary>
    private static readonly Color[] QualityColors =
    {
        Color.FromHex("#9AA5B1"), Color.FromHex("#7CC95A"), Color.FromHex("#3D7BD9"), Color.FromHex("#A070F0"), Color.FromHex("#F2B632"),
    };

    /// <summary>The item shown last and whether it was credited.</summary>
    public ItemType Shown { get; private set; }

    public bool Credited { get; private set; }

    public void Init(ItemType type, float amount, int chestId)
    {
        // This also drops a CreditCard still waiting, and its item with it, so the next Init must
        // come later than showNumDelay + updateProgressDelay (0.5 + 0.5 = 1 s by default).
        StopAllCoroutines();
        Shown = type;
        Credited = false;
        clip?.Play(ShowClip);
        var items = ItemManager.Instance;
        var entity = items.GetItemEntity(type);
        if (entity == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "道具未配置 {0}", type));
            SetText(nameText, string.Empty);
            SetText(numText, string.Empty);
            return;
        }

        // A card shows what it is a fragment of (its truck, driver, transport or worker) under that one's name
        // and icon; a resource keeps the item table's.
        bool resource = ItemManager.IsResourceItem(type);
        // Stays null for a resource or when there is no SkinManager; name and icon then each fall
        // back to the item table on their own.
        var skin = !resource && SkinManager.TryGetInstance(out var skins) ? skins.GetSkinData(type) : null;
        string name = string.IsNullOrEmpty(skin?.name) ? entity.nameEN : skin.name;
        SetText(nameText, name.ToUpperInvariant());
        if (itemIcon != null)
        {
            string icon = string.IsNullOrEmpty(skin?.icon) ? entity.iconName : skin.icon;
            itemIcon.Sprite = string.IsNullOrEmpty(icon) ? IconNames.Box : icon;
            itemIcon.Color = Color.White;
        }

        // A resource shows its number now; for a card it stays hidden until CreditCard reveals it.
        iconAndNum?.SetActive(resource);
        levelMark?.SetActive(!resource);
        newMark?.SetActive(false);
        if (itemIconBg != null)
        {
            itemIconBg.Color = resource ? HudTemplates.Navy : QualityColors[Math.Clamp(entity.quality, 0, QualityColors.Length - 1)];
        }

        // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Coins use the unrounded
        // amount instead.
        int whole = (int)MathF.Round(amount, MidpointRounding.ToEven);
        switch (type)
        {
            case ItemType.CoinPack:
                var coins = new BigFloat(amount, 0) * MaxRewardCoin();
                SetText(numText, coins.ToString(4));
                PlayerPrefsManager.ChangeCoinValueBy(coins);
                Credited = true;
                break;
            case ItemType.GemPack:
                SetText(numText, "+" + whole.ToString(CultureInfo.InvariantCulture));
                PlayerPrefsManager.ChangeGemValueBy(whole);
                Credited = true;
                break;
            case ItemType.AdCoupons:
                SetText(numText, "+" + whole.ToString(CultureInfo.InvariantCulture));
                items.ChangeAdCouponsAmount(whole);
                Credited = true;
                break;
            default:
                SetText(numText, "+" + whole.ToString(CultureInfo.InvariantCulture));
                // Resources without a case of their own are paid out as merge coins.
                if (resource)
                {
                    PlayerPrefsManager.ChangeMergeCoinBy(whole);
                    Credited = true;
                }
                else
                {
                    // A negative skin level counts as 0, so quality 2 without a skin level shows
                    // Lv. 3, and skin level 4 with quality 1 shows Lv. 6.
                    int level = Math.Max(0, PlayerPrefsManager.GetSkinLevel((int)type)) + entity.quality + 1;
                    SetText(levelText, "Lv. " + level.ToString(CultureInfo.InvariantCulture));
                    // Has to be read before CreditCard changes the item amount, since HasItem is
                    // part of the test.
                    newMark?.SetActive(PlayerPrefsManager.GetSkinLevel((int)type) < 0 && !items.HasItem(type));
                    StartCoroutine(CreditCard(type, whole));
                }

                break;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[ChestItemWidget] {0} x{1} from chest {2}", type, amount, chestId));
        if (starVFX != null)
        {
            // The stars come on 1.5 s after Init by default, so a tap that brings the next card
            // sooner cancels them.
            starVFX.SetActive(false);
            StartCoroutine(ShowStars());
        }
    }

    /// <summary>
    /// Waits in real time, so a changed time scale does not delay the credit. Credited turns true
    /// only after the amount has been changed.
    /// </summary>
    private IEnumerator CreditCard(ItemType type, int amount)
    {
        yield return new WaitForSecondsRealtime(showNumDelay);
        iconAndNum?.SetActive(true);
        yield return new WaitForSecondsRealtime(updateProgressDelay);
        ItemManager.Instance.ChangeItemAmount(type, amount);
        Credited = true;
    }

    private IEnumerator ShowStars()
    {
        yield return new WaitForSecondsRealtime(showEffectDelay);
        starVFX?.SetActive(true);
    }

    /// <summary>
    /// Without a LevelManager the coin reward is based on a fixed 100.
    /// </summary>
    private static BigFloat MaxRewardCoin() => LevelManager.TryGetInstance(out var level) ? level.GetMaxRewardCoin() : new BigFloat(100f, 0);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
