using Timberhaul.Game.Economy;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>One reward of a day (the free one or the pass one): its icon and number, the lock cover while
/// it is locked (the button then takes no press) and the check mark once claimed; the icon bobs while the
/// reward waits to be claimed.</summary>
public sealed class DailyRewardItem : Component
{
    public ItemType type;
    public int num;
    public Image? iconImage;
    public Text? numText;
    public GameObject? checkMark;
    public GameObject? lockObj;
    public Button? button;

    private float _bob;
    private bool _waiting;

    /// <summary>The icon's sprite for a reward type.</summary>
    public static string IconOf(ItemType type) => type switch
    {
        ItemType.GemPack => IconNames.Gem,
        ItemType.MergeCoinPack => IconNames.Cash,
        ItemType.CoinPack => IconNames.Coin,
        _ => IconNames.Truck,
    };

    /// <summary>Draws the reward: locked (cover, no press), claimed (check mark) or waiting (bobbing, pressable).</summary>
    public void Show(bool unlocked, bool claimed)
    {
        if (iconImage != null)
        {
            iconImage.Sprite = IconOf(type);
        }

        if (numText != null)
        {
            numText.Value = "x" + num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        checkMark?.SetActive(claimed);
        lockObj?.SetActive(!unlocked);
        if (button != null)
        {
            button.Interactable = unlocked && !claimed;
        }

        _waiting = unlocked && !claimed;
        if (!_waiting && iconImage != null)
        {
            iconImage.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    protected override void Update()
    {
        if (!_waiting || iconImage == null || Engine.RenderSettings.ReduceMotion)
        {
            return;
        }

        _bob += Engine.Clock.UnscaledDeltaTime;
        float s = 1f + (0.06f * MathF.Sin(_bob * 5f));
        iconImage.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
