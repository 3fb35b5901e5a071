using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.World.Map;

/// <summary>
/// One island of the world map: its label (number, lock, stars, entries) and buttons on a world-space canvas,
/// and the boat anchors beside it. Buttons are pressed through hit boxes named "TeleportBtn-{0}", "AdBtn-{0}",
/// "VipBtn-{0}", "HereBtn-{0}" (and "InfoBtn-{0}" over the whole label, which tells why an island cannot be
/// entered); a hit box is live only while its button shows.
/// </summary>
public sealed class WorldMapIsland : Component
{
    public const string TeleportPrefix = "TeleportBtn";
    public const string AdPrefix = "AdBtn";
    public const string VipPrefix = "VipBtn";
    public const string HerePrefix = "HereBtn";
    public const string InfoPrefix = "InfoBtn";
    public const string GuideClip = "map_guide";

    public Transform? boatPos1;
    public Transform? boatPos2;
    public Canvas? canvas;
    public Text? levelText;
    public GameObject? lockImage;
    public GameObject? teleportBtn;
    public GameObject? youAreHereHint;
    public GameObject? starGroup;

    /// <summary>Star slots; child 0 of a slot is the earned star.</summary>
    public List<GameObject> starList = new();
    public GameObject? guideAnimObj;
    public GameObject? timerObj;
    public Text? timerText;
    public GameObject? adBtn;
    public GameObject? vipBtn;
    public GameObject? adIcon;
    public Text? adText;
    public GameObject? adCouponsIcon;
    public Text? adCouponsText;
    public Image? adBgImage;
    public Color adBgSpr = Color.FromHex("#F2A93B");
    public Color adCouponBgSpr = Color.FromHex("#8E6CF0");
    public Text? levelEnterText1;
    public Text? levelEnterText2;
    public Text? levelEnterText3;
    public GameObject? enterlimitHint;

    /// <summary>The hit box of each button, in the order teleport, ad, VIP, here, info.</summary>
    public List<(GameObject Widget, GameObject Hit)> hits = new();

    public ClipPlayer? teleportClip;

    /// <summary>Canvas units of the ad text's shift to the right when the ad icon shows beside it.</summary>
    public float adTextShift = 22f;

    private int level;
    private int enterCount;
    private bool isCurrent;
    private LevelManager? levelManager;

    public int Level => level;

    public bool IsCurrent => isCurrent;

    public int EnterCount => enterCount;

    /// <summary>Above the highest unlocked level.</summary>
    public bool IsLocked => level > PlayerPrefsManager.MaxUnlockedLevel;

    /// <summary>An earlier island whose entries for today are used up.</summary>
    public bool IsUsedUp => levelManager != null && TravelRules.IsUsedUp(levelManager, level);

    /// <summary>Sets the island up for <paramref name="islandLevel"/> as the map is shown.</summary>
    public void Init(int islandLevel, Camera? mapCamera)
    {
        level = islandLevel;
        isCurrent = false;
        levelManager = LevelManager.TryGetInstance(out var levels) ? levels : null;
        boatPos1?.GameObject.SetActive(false);
        boatPos2?.GameObject.SetActive(false);
        guideAnimObj?.SetActive(false);
        youAreHereHint?.SetActive(false);
        timerObj?.SetActive(false);
        enterlimitHint?.SetActive(false);
        _ = mapCamera;
        RenameHits();
        bool vip = PlayerPrefsManager.IsVipRemovedAd;
        adBtn?.SetActive(!vip && Services.Ads.AdOffers.Shown);
        vipBtn?.SetActive(vip);
        teleportClip?.Stop();

        if (IsLocked)
        {
            SetText(levelText, string.Empty);
            lockImage?.SetActive(true);
            teleportBtn?.SetActive(false);
            starGroup?.SetActive(false);
        }
        else
        {
            SetText(levelText, string.Format(CultureInfo.InvariantCulture, "{0}", level + 1));
            lockImage?.SetActive(false);
            teleportBtn?.SetActive(false);
            starGroup?.SetActive(true);
            int stars = levelManager?.GetLevelStar(level) ?? 0;
            for (int i = 0; i < starList.Count; i++)
            {
                if (starList[i].Transform.ChildCount > 0)
                {
                    starList[i].Transform.GetChild(0).GameObject.SetActive(i < stars);
                }
            }
        }

        string entries = string.Empty;
        enterCount = 0;
        if (level < PlayerPrefsManager.MaxUnlockedLevel && levelManager != null)
        {
            enterCount = levelManager.GetLevelEnterCount(level);
            entries = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", enterCount, levelManager.levelEnterLimit);
            if (enterCount >= levelManager.levelEnterLimit)
            {
                enterlimitHint?.SetActive(true);
            }
        }

        SetText(levelEnterText1, entries);
        SetText(levelEnterText2, entries);
        SetText(levelEnterText3, entries);
        SyncHits();
    }

    /// <summary>Marks the island the player is on.</summary>
    public void SetAsCurrentLevel()
    {
        isCurrent = true;
        teleportBtn?.SetActive(false);
        enterlimitHint?.SetActive(false);
        timerObj?.SetActive(false);
        youAreHereHint?.SetActive(true);
        SyncHits();
    }

    /// <summary>The once-a-second refresh with the level's reset timer.</summary>
    public void UpdateTimer(int timer)
    {
        if (IsLocked || isCurrent || IsUsedUp)
        {
            SyncHits();
            return;
        }

        teleportBtn?.SetActive(timer <= 0);
        timerObj?.SetActive(timer > 0);

        bool vip = PlayerPrefsManager.IsVipRemovedAd;
        int coupons = ItemManager.TryGetInstance(out var items) ? items.GetItemAmount(ItemType.AdCoupons) : 0;
        bool hasCoupon = coupons > 0;
        adIcon?.SetActive(!vip && !hasCoupon);
        if (adText != null)
        {
            var rect = adText.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchoredPosition = new Vector2(vip || hasCoupon ? 0f : adTextShift, rect.AnchoredPosition.Y);
            }
        }

        bool showCoupons = !vip && hasCoupon;
        adCouponsIcon?.SetActive(showCoupons);
        if (adCouponsText != null)
        {
            adCouponsText.GameObject.SetActive(showCoupons);
            adCouponsText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/1", coupons);
        }

        if (adBgImage != null)
        {
            adBgImage.Color = hasCoupon ? adCouponBgSpr : adBgSpr;
        }

        if (level > PlayerPrefsManager.MaxReachedLevel)
        {
            // Never entered: always open, and the guide points at it.
            teleportBtn?.SetActive(true);
            timerObj?.SetActive(false);
            guideAnimObj?.SetActive(true);
            teleportClip?.Play(GuideClip);
        }

        if (timer > 0 && timerText != null)
        {
            timerText.Value = TravelRules.FormatTimer(timer);
        }

        SyncHits();
    }

    /// <summary>Puts the label and the boat anchors on the other side of the island.</summary>
    public void MirrorX()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        }
    }

    /// <summary>The hit box of a button, or null.</summary>
    public GameObject? HitOf(GameObject? widget)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (ReferenceEquals(hits[i].Widget, widget))
            {
                return hits[i].Hit;
            }
        }

        return null;
    }

    /// <summary>A hit box is live exactly while its button is on screen.</summary>
    public void SyncHits()
    {
        for (int i = 0; i < hits.Count; i++)
        {
            bool shown = hits[i].Widget.ActiveInHierarchy;
            if (hits[i].Hit.ActiveSelf != shown)
            {
                hits[i].Hit.SetActive(shown);
            }
        }
    }

    private void RenameHits()
    {
        for (int i = 0; i < hits.Count; i++)
        {
            string prefix = PrefixOf(hits[i].Widget);
            hits[i].Hit.Name = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", prefix, level);
        }
    }

    private string PrefixOf(GameObject widget)
    {
        if (ReferenceEquals(widget, teleportBtn))
        {
            return TeleportPrefix;
        }

        if (ReferenceEquals(widget, adBtn))
        {
            return AdPrefix;
        }

        if (ReferenceEquals(widget, vipBtn))
        {
            return VipPrefix;
        }

        return ReferenceEquals(widget, youAreHereHint) ? HerePrefix : InfoPrefix;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
