/*
 * Builds and runs a one-shot popup that reports the factory's offline production. Create returns
 * it already open, with its show clip playing but its text lines empty, so Show has to follow to
 * fill them from the report. The button and the Escape check in Update both end in Close, which
 * lets only the first call through, destroys the popup's object and then raises Closed.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Factory;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// "While you were away": how long the player was gone, what the factory made meanwhile and, when its
/// storage filled up, that it stopped at its capacity (so the player learns to come back sooner). One
/// OK button (click, Enter, Escape or gamepad A); it closes once and removes itself.
/// </summary>
public sealed class AwayPopup : Component
{
    public const string Title = "WHILE YOU WERE AWAY";

    public Text? awayText;
    public Text? madeText;
    public Text? capText;
    public Image? productIcon;
    public Button? okButton;

    /// <summary>Raised once, when the player closed the popup.</summary>
    public event Action? Closed;

    /// <summary>
    /// Starts true because there is no separate opening step; Close turns it false and nothing sets
    /// it back, so an instance serves for one showing.
    /// </summary>
    public bool IsOpen { get; private set; } = true;

    public static AwayPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(AwayPopup)).Stretch();
        var popup = root.GameObject.AddComponent<AwayPopup>();
        (_, var window, var band) = UiWidgets.AddModalWindow(root, new Vector2(640f, 440f), 76f);
        var title = UiWidgets.AddText(band.Transform, "Title", Title, 36f, HudTemplates.BannerGold);
        title.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40f, 0f));
        popup.awayText = Line(window.Transform, "Away", 92f, 28f, Color.FromHex("#4A3B2C"));

        var badge = UiWidgets.AddIcon(window.Transform, "IconBack", IconNames.Circle);
        badge.Color = Color.FromHex("#6E8B74");
        badge.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 134f), new Vector2(96f, 96f));
        popup.productIcon = UiWidgets.AddIcon(badge.Transform, "Icon", IconNames.Box);
        popup.productIcon.Rect().Centered(Vector2.Zero, new Vector2(64f, 64f));

        popup.madeText = Line(window.Transform, "Made", 238f, 34f, Color.FromHex("#3A7A3A"));
        popup.capText = Line(window.Transform, "Cap", 284f, 24f, Color.FromHex("#C0392B"));

        // The button carries Enter as its key, which is why Escape is polled in Update. Pressing
        // it only closes the popup; no stock is moved here.
        popup.okButton = PopupKit.AddButton(window.Transform, "OkButton", IconNames.ButtonGreen, "COLLECT", Vector2.Zero, KeyCode.Enter, 240f);
        popup.okButton.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(240f, 68f));
        popup.okButton.GamepadShortcut = GamepadButton.South;
        popup.okButton.AddListener(popup.Close);
        PopupKit.AddPopClips(window.GameObject).Play(PopupKit.ShowClip);
        return popup;
    }

    /// <summary>Fills the texts from what the factory made.</summary>
    public void Show(OfflineProduction report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (awayText != null)
        {
            awayText.Value = "You were away for " + FormatSpan(report.SecondsAway) + ".";
        }

        if (madeText != null)
        {
            madeText.Value = string.Format(CultureInfo.InvariantCulture, "The factory made {0} {1}", report.Made, report.Product.name);
        }

        if (productIcon != null)
        {
            productIcon.Sprite = report.Product.icon;
            productIcon.Color = report.Product.color;
        }

        if (capText != null)
        {
            // Both forms show the capacity, but only the one below the cap shows the stored
            // amount, which can differ from the amount made while away.
            capText.Value = report.ReachedCap
                ? string.Format(CultureInfo.InvariantCulture, "Storage full at {0}: come back sooner to collect more!", report.Capacity)
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1} waiting at the factory.", report.Stored, report.Capacity);
        }
    }

    /// <summary>A time away as the player reads it: "3 d 4 h", "2 h 5 min", "7 min", "40 s".</summary>
    public static string FormatSpan(long seconds)
    {
        // Negative input counts as zero and reads "0 s". The largest unit that reaches 1 picks the
        // format, and smaller remainders are cut off, not rounded: 273600 s gives "3 d 4 h", 7500
        // s gives "2 h 5 min" and 119 s gives "1 min".
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (span.TotalDays >= 1)
        {
            // Total days are truncated, while Hours is only the 0 to 23 left over after whole
            // days.
            return string.Format(CultureInfo.InvariantCulture, "{0} d {1} h", (int)span.TotalDays, span.Hours);
        }

        if (span.TotalHours >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} h {1} min", (int)span.TotalHours, span.Minutes);
        }

        return span.TotalMinutes >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0} min", (int)span.TotalMinutes)
            : string.Format(CultureInfo.InvariantCulture, "{0} s", span.Seconds);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        // Cleared before the click, the destruction and the event, so a Closed handler that calls
        // Close again returns at the check above and sees the popup as no longer open.
        IsOpen = false;
        PopupKit.PlayClick(AudioType.ClickBtn);
        GameObject.Destroy(GameObject);
        Closed?.Invoke();
    }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
        }
    }

    /// <summary>
    /// Adds one centred text row whose top edge lies y below the window's top. The height is the
    /// font size plus 12, so "Made" at 238 with size 34 ends at 284, exactly where "Cap" begins; a
    /// larger font there means moving the next row. Long text shrinks to fit the 580 width.
    /// </summary>
    private static Text Line(Transform window, string name, float y, float size, Color color)
    {
        var text = UiWidgets.AddText(window, name, string.Empty, size, color);
        text.OutlineColor = Color.Clear;
        text.AutoShrink = true;
        text.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(580f, size + 12f));
        return text;
    }
}
