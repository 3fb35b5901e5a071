/*
 * Builds the whole chest panel in code and hands it back inactive, with its fields wired to the
 * objects made here. Create adds the stage, the four effects, the chest with its clips, the card
 * from BuildCard and last the tap area. ChestPanel and ChestItemWidget then drive these objects by
 * switching them on and off and by playing clips under the names they declare as constants.
 * Positions in the clips repeat the layout positions, so the two have to be changed together.
 */
using System.Numerics;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// The chest panel's template: a dark stage, the chest (a big gift in the chest's tint) that drops in with
/// a bounce and bursts open with light rays, the item card that rises beside it, and a full-screen tap area.
/// </summary>
public static class ChestPanelBuilder
{
    /// <summary>
    /// The position in this array is the chest id minus 10000: id 10002 takes the third tint.
    /// ChestPanel clamps the index, so ids above 10007 share the last one.
    /// </summary>
    private static readonly string[] Tints = { "#C8955A", "#7CC95A", "#3D7BD9", "#F2B632", "#E85C9C", "#A070F0", "#FF6A3D", "#3DE0F5" };

    public static ChestPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(ChestPanel)).Stretch();
        UiWidgets.KeepRoom(root, UiWidgets.FullScreenRoom);
        UiWidgets.AddFocusScope(root);
        var panel = root.GameObject.AddComponent<ChestPanel>();
        var stage = root.GameObject.AddComponent<Image>();
        stage.Color = new Color(12, 18, 34, 215);
        // The stage takes pointer hits across the full panel, also while the tap area is switched
        // off.
        stage.RaycastTarget = true;

        // Behind the chest: a warm glow and two bursts of light rays that take turns (the effects), turning slowly.
        for (int i = 0; i < 4; i++)
        {
            var effect = UiWidgets.AddRect(root.Transform, "Effect_" + i);
            effect.Centered(new Vector2(-230f, 20f), new Vector2(10f, 10f));
            // Even indexes are glows and odd ones are rays. ChestPanel's EffectRoutine relies on
            // this order in effectList: it starts 0 and 2 first, then switches them off and starts
            // 1 and 3.
            if (i % 2 == 0)
            {
                var glow = UiWidgets.AddIcon(effect.Transform, "Glow", IconNames.Circle);
                glow.Color = (i == 0 ? HudTemplates.BannerGold : Color.White).WithAlpha(i == 0 ? 0.35f : 0.2f);
                glow.Rect().Centered(Vector2.Zero, new Vector2(i == 0 ? 420f : 300f, i == 0 ? 420f : 300f));
            }
            else
            {
                for (int r = 0; r < 6; r++)
                {
                    var ray = UiWidgets.AddPanel(effect.Transform, "Ray_" + r, HudTemplates.BannerGold.WithAlpha(0.28f), 18f);
                    ray.Rect().Centered(Vector2.Zero, new Vector2(620f, 36f));
                    // Each ray is a bar through the centre, so six bars 30 degrees apart (0 to
                    // 150) give twelve arms. Effect 3 is turned by 15 degrees to fall between the
                    // arms of effect 1.
                    ray.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ((r * 30f) + (i == 1 ? 0f : 15f)) * MathF.PI / 180f);
                }

                var spin = effect.GameObject.AddComponent<ClipPlayer>();
                spin.UseUnscaledTime = true;
                // Half a turn in 12 s, with the two bursts going opposite ways. Bars through the
                // centre look the same after 180 degrees, so the loop restarts without a visible
                // jump.
                spin.AddClip(new AnimationClip("spin", loop: true).AddTrack(ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 12f, i == 1 ? 180f : -180f)));
                spin.DefaultClip = "spin";
                spin.PlayAutomatically = true;
            }

            // Effects start hidden; EffectRoutine shows them once a card is up.
            effect.GameObject.SetActive(false);
            panel.effectList.Add(effect.GameObject);
        }

        var chest = UiWidgets.AddRect(root.Transform, "Chest");
        chest.Centered(new Vector2(-230f, 20f), new Vector2(260f, 260f));
        panel.chestImage1 = UiWidgets.AddIcon(chest.Transform, "ChestImage", IconNames.Gift);
        panel.chestImage1.Rect().Stretch();
        panel.chestAnim = chest.GameObject.AddComponent<ClipPlayer>();
        panel.chestAnim.UseUnscaledTime = true;
        // The position track drives both axes, so x is held at the chest's own -230. Since y grows
        // downwards, the chest starts above at -700, lands on 20 at 0.55 s, hops to -30 and rests
        // on 20 again at 0.9 s. That is shorter than ChestPanel's default fallAnimTime of 1 s, so
        // the fall ends before the chest opens.
        panel.chestAnim.AddClip(new AnimationClip(ChestPanel.FallClip)
            .AddTrack(ClipProperty.AnchoredPosition, AnimationCurve.Constant(0f, 0.9f, -230f), new AnimationCurve(new Keyframe(0f, -700f), new Keyframe(0.55f, 20f), new Keyframe(0.72f, -30f), new Keyframe(0.9f, 20f)))
            .AddTrack(ClipProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0f), new Keyframe(0.7f, 8f), new Keyframe(0.8f, -8f), new Keyframe(0.9f, 0f))));
        // Squeezes to 0.85, swells to 1.25 and returns to 1 at 0.45 s. ShowChestItem plays it for
        // each card, so it has to end at the scale it started from.
        panel.chestAnim.AddClip(new AnimationClip(ChestPanel.OpenClip)
            .AddTrack(ClipProperty.RectScale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.85f), new Keyframe(0.25f, 1.25f), new Keyframe(0.45f, 1f))));
        foreach (string tint in Tints)
        {
            panel.chestIconList1.Add(Color.FromHex(tint));
        }

        panel.chestItemWidget = BuildCard(root.Transform);

        var tap = UiWidgets.AddRect(root.Transform, "Overlay").Stretch();
        var tapImage = tap.GameObject.AddComponent<Image>();
        // Invisible but still a raycast target, so a click anywhere on it counts as the tap.
        tapImage.Color = Color.Clear;
        tapImage.RaycastTarget = true;
        panel.overlayButton = tap.GameObject.AddComponent<Button>();
        // Enter and the gamepad's South press this button; Escape and East are handled in
        // ChestPanel.Update, which calls the same handler.
        panel.overlayButton.Shortcut = KeyCode.Enter;
        panel.overlayButton.GamepadShortcut = GamepadButton.South;
        panel.overlayButton.PressedScale = 1f;
        panel.tapText = UiWidgets.AddText(tap.Transform, "Tap", "TAP", 30f, Color.White);
        panel.tapText.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(700f, 44f));
        // Whether this object is active is what tells ChestPanel that a tap is on offer, so it
        // starts off.
        tap.GameObject.SetActive(false);

        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the card from the top down: the icon back covers y 24 to 244, the name 258 to 298 and
    /// the level 300 to 330. The number sits 22 above the bottom edge, at 338 to 398 of the 420
    /// height. Resizing one of them means moving its neighbours.
    /// </summary>
    private static ChestItemWidget BuildCard(Transform parent)
    {
        var card = UiWidgets.AddPanel(parent, "ItemCard", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        card.Rect().Centered(new Vector2(220f, 10f), new Vector2(340f, 420f));
        var widget = card.GameObject.AddComponent<ChestItemWidget>();
        widget.itemIconBg = UiWidgets.AddPanel(card.Transform, "IconBack", HudTemplates.Navy, 24f);
        widget.itemIconBg.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 220f));
        widget.itemIcon = UiWidgets.AddIcon(widget.itemIconBg.Transform, "Icon", IconNames.Box);
        widget.itemIcon.Rect().Centered(Vector2.Zero, new Vector2(150f, 150f));
        var stars = UiWidgets.AddIcon(widget.itemIconBg.Transform, "Stars", IconNames.Star);
        stars.Color = HudTemplates.BannerGold;
        stars.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-10f, 10f), new Vector2(64f, 64f));
        // Init hides this star and ShowStars brings it back after its delay.
        widget.starVFX = stars.GameObject;
        var newMark = UiWidgets.AddPanel(widget.itemIconBg.Transform, "New", Color.FromHex("#E84A3C"), 14f);
        newMark.Rect().Place(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(30f, 14f), new Vector2(86f, 36f));
        UiWidgets.AddText(newMark.Transform, "Label", "NEW", 22f, Color.White).Rect().Stretch();
        widget.newMark = newMark.GameObject;

        widget.nameText = UiWidgets.AddText(card.Transform, "Name", string.Empty, 30f, HudTemplates.Navy);
        widget.nameText.OutlineColor = Color.Clear;
        // Item names vary in length, so the text shrinks to stay within its 300 width.
        widget.nameText.AutoShrink = true;
        widget.nameText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 258f), new Vector2(300f, 40f));
        var level = UiWidgets.AddText(card.Transform, "Level", "Lv. 1", 24f, Color.FromHex("#8A7763"));
        level.OutlineColor = Color.Clear;
        level.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(300f, 30f));
        widget.levelText = level;
        // The mark is the level text's own object, so hiding it for a resource hides the text too.
        widget.levelMark = level.GameObject;

        var num = UiWidgets.AddRect(card.Transform, "IconAndNum");
        num.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(300f, 60f));
        widget.numText = UiWidgets.AddText(num.Transform, "Num", string.Empty, 44f, HudTemplates.CoinGold);
        widget.numText.AutoShrink = true;
        widget.numText.Rect().Stretch();
        // The number's parent is what gets toggled, so Init can write the text while it is still
        // hidden.
        widget.iconAndNum = num.GameObject;

        widget.clip = card.GameObject.AddComponent<ClipPlayer>();
        widget.clip.UseUnscaledTime = true;
        // The card grows from 0.2 to full size while rising from y 120 to 10 in 0.35 s. The end
        // point (220, 10) is the position the card was placed at above.
        widget.clip.AddClip(new AnimationClip(ChestItemWidget.ShowClip)
            .AddTrack(ClipProperty.RectScale, AnimationCurve.EaseOutBack(0f, 0.2f, 0.35f, 1f))
            .AddTrack(ClipProperty.AnchoredPosition, AnimationCurve.Constant(0f, 0.35f, 220f), AnimationCurve.EaseOutBack(0f, 120f, 0.35f, 10f)));
        // ShowChestItem activates the card just before it calls Init.
        card.GameObject.SetActive(false);
        return widget;
    }
}
