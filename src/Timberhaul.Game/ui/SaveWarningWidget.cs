using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// A small warning under the level progress while the save cannot be written (a full disk, a read-only
/// folder): it appears once when saving starts failing, stays while it fails and goes when a flush lands
/// again. The game plays on meanwhile; the changes wait in memory.
/// </summary>
public sealed class SaveWarningWidget : Component
{
    public const string WarningText = "SAVING FAILED - PROGRESS IS KEPT, RETRYING";

    public GameObject? plate;

    /// <summary>The warning is on screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Builds the warning, hidden, anchored to the top centre of the canvas.</summary>
    public static SaveWarningWidget Create(Transform canvas)
    {
        var root = UiWidgets.AddRect(canvas, nameof(SaveWarningWidget)).Stretch();
        var widget = root.GameObject.AddComponent<SaveWarningWidget>();
        var back = UiWidgets.AddPanel(root.Transform, "Plate", Color.FromHex("#C0392B").WithAlpha(0.92f), 20f, dropShadow: true);
        back.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(600f, 46f));
        var text = UiWidgets.AddText(back.Transform, "Text", WarningText, 24f, Color.White);
        text.AutoShrink = true;
        text.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, 0f));
        widget.plate = back.GameObject;
        back.GameObject.SetActive(false);
        return widget;
    }

    protected override void Update()
    {
        bool failing = PlayerPrefsManager.HasStore && PlayerPrefsManager.Store.FlushProblem != null;
        if (failing == IsShown)
        {
            return;
        }

        IsShown = failing;
        plate?.SetActive(failing);
        if (failing)
        {
            Log.Warning($"[SaveWarningWidget] Shown: {PlayerPrefsManager.Store.FlushProblem}");
        }
    }
}
