using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>What the popups share: their buttons, the close cross, the show and hide motions and the click sounds.</summary>
public static class PopupKit
{
    public const string ShowClip = "item_popup_show";
    public const string HideClip = "item_popup_hide";

    /// <summary>A labelled button of at least touch size, centred at <paramref name="offset"/> in its parent.</summary>
    public static Button AddButton(Transform parent, string name, string face, string label, Vector2 offset, KeyCode? shortcut, float width = 200f)
    {
        var image = UiWidgets.AddIcon(parent, name, face);
        image.Rect().Centered(offset, new Vector2(width, 68f));
        var text = UiWidgets.AddText(image.Transform, "Label", label, 28f, Color.White);
        text.AutoShrink = true;
        text.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16f, 0f));
        var button = image.GameObject.AddComponent<Button>();
        button.Shortcut = shortcut;
        return button;
    }

    /// <summary>How far the close cross reaches past the window's top and right edges.</summary>
    public const float CloseOverhang = 22f;

    /// <summary>The cross at a window's top right corner; Escape presses it.</summary>
    public static Button AddCloseButton(Transform window)
    {
        var close = UiWidgets.AddIcon(window, "ExitButton", IconNames.ButtonGrey);
        close.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(CloseOverhang - 32f, 32f - CloseOverhang), new Vector2(64f, 64f));

        // A window kept on screen in the middle of its layer keeps room for the cross as well, so it never
        // leaves a small window (the building windows leave room for it beside their own offset).
        if (window.Parent?.GameObject.GetComponent<FitToCanvas>() is { } fit && fit.content == window.GameObject.GetComponent<RectTransform>()?.SizeDelta)
        {
            fit.overhang = CloseOverhang;
        }

        UiWidgets.AddIcon(close.Transform, "Icon", IconNames.Close).Rect().Centered(Vector2.Zero, new Vector2(34f, 34f));
        var button = close.GameObject.AddComponent<Button>();
        button.Shortcut = KeyCode.Escape;
        button.GamepadShortcut = GamepadButton.East;
        return button;
    }

    /// <summary>The pop in with an overshoot and the quick shrink, on real time so a paused game still shows them.</summary>
    public static ClipPlayer AddPopClips(GameObject window)
    {
        var clips = window.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.28f, ShowClip));
        clips.AddClip(StandardClips.PopOut(0.18f, HideClip));
        return clips;
    }

    /// <summary>
    /// The pop in with an overshoot each time a window that is shown and hidden again (a registry panel)
    /// switches on, on real time so a paused game still shows it.
    /// </summary>
    public static ClipPlayer AddShowPop(GameObject window)
    {
        var clips = window.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.25f, ShowClip));
        clips.DefaultClip = ShowClip;
        clips.PlayAutomatically = true;
        if (window.ActiveInHierarchy)
        {
            // Built straight onto the screen: it is already on.
            clips.Play(ShowClip);
        }

        return clips;
    }

    /// <summary>A button's click on the interface channel; a click missing from the sound table is logged as such.</summary>
    public static void PlayClick(AudioType type) => AudioManager.Instance.PlayUI(type);
}
