/*
 * Runs clip playback through real engine ticks and checks what lands on the animated objects.
 * MakeWidget builds a canvas with a panel, which carries the player, and an icon below it. Each
 * test adds clips to the player, calls Play, advances time with Tick, then reads scale, alpha,
 * position, colour or the Finished event. Expected values follow from the summed tick lengths.
 */
using System.Numerics;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that create an Engine here
/// do not overlap.
/// </summary>
[Collection("Engine")]
public sealed class ClipPlayerTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void A_clip_sets_its_tracks_on_the_right_objects_at_the_start_the_middle_and_the_end()
    {
        var (engine, player, icon) = MakeWidget();
        // Tracks without a path act on the player's own object, while "Icon" names a child. A null
        // curve leaves that component alone: position takes x then y, and colour takes alpha as
        // its fourth curve.
        var clip = new AnimationClip("show")
            .AddTrack(ClipProperty.RectScale, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .AddTrack(ClipProperty.GroupAlpha, AnimationCurve.Linear(0f, 0.5f, 1f, 1f))
            .AddTrack("Icon", ClipProperty.AnchoredPosition, null, AnimationCurve.Linear(0f, 100f, 1f, 0f))
            .AddTrack("Icon", ClipProperty.ImageColor, null, null, null, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .AddTrack("Icon", ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        player.AddClip(clip);
        var rect = player.GetComponent<RectTransform>()!;
        var group = player.GetComponent<CanvasGroup>()!;
        var iconRect = icon.GetComponent<RectTransform>()!;
        var iconImage = icon.GetComponent<Image>()!;

        Assert.True(player.Play("show"));
        // No tick has run yet, so Play itself must apply the values at time 0.
        Assert.Equal((0f, 0.5f), (rect.Scale, group.Alpha));
        Assert.Equal(new Vector2(7f, 100f), iconRect.AnchoredPosition); // x has no curve and stays

        for (int i = 0; i < 5; i++)
        {
            engine.Tick(Dt);
        }

        Assert.Equal(0.5f, player.NormalizedTime, 3);
        Assert.Equal(0.5f, rect.Scale, 3);
        Assert.Equal(0.75f, group.Alpha, 3);
        Assert.Equal(50f, iconRect.AnchoredPosition.Y, 3);
        // Alpha is halfway, 0.5 × 255 = 127.5, rounded to 128; red, green and blue have no curve
        // and keep their values.
        Assert.Equal(new Color(200, 100, 50, 128), iconImage.Color);
        Assert.Equal(45f, UiGeometry.RotationZ(icon.Transform), 2);

        // Thirteen ticks make 1.3 seconds, past the one-second end, so the tracks must stop
        // exactly on their last keys.
        for (int i = 0; i < 8; i++)
        {
            engine.Tick(Dt);
        }

        Assert.False(player.IsPlaying);
        Assert.Equal((1f, 1f, 0f), (rect.Scale, group.Alpha, iconRect.AnchoredPosition.Y));
        Assert.Equal(255, iconImage.Color.A);
        Assert.Equal(90f, UiGeometry.RotationZ(icon.Transform), 2);
    }

    [Fact]
    public void Finished_fires_once_at_the_end_and_events_fire_once_at_their_time()
    {
        var (engine, player, _) = MakeWidget();
        int halfway = 0;
        player.AddClip(StandardClips.PopIn(0.3f).AddEvent(0.15f, () => halfway++));
        var finished = new List<string>();
        player.Finished += finished.Add;

        player.Play(StandardClips.PopInName);
        // One second of ticks is over three times the clip's length, which would expose an event
        // or a finish that fired again. The event at 0.15 falls between two ticks, so it must fire
        // when time passes it, not only on an exact hit.
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(Dt);
        }

        Assert.Equal(new[] { StandardClips.PopInName }, finished);
        Assert.Equal(1, halfway);
        Assert.Equal(1f, player.GetComponent<RectTransform>()!.Scale, 5);

        player.Play(StandardClips.PopInName); // playing again finishes again
        // Two ticks of 0.2 pass the 0.3 second end once, bringing the total to two.
        engine.Tick(0.2f);
        engine.Tick(0.2f);
        Assert.Equal(2, finished.Count);
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void A_looping_clip_wraps_without_finishing_and_an_unscaled_player_runs_while_the_game_is_paused()
    {
        var (engine, player, _) = MakeWidget();
        player.AddClip(StandardClips.Pulse(1f, 1.2f));
        player.AddClip(StandardClips.Bump(0.2f));
        int finished = 0;
        player.Finished += _ => finished++;
        player.Play(StandardClips.PulseName);
        for (int i = 0; i < 25; i++)
        {
            engine.Tick(Dt);
        }

        Assert.True(player.IsPlaying);
        Assert.Equal(0, finished);
        // After 2.5 seconds the one-second loop has wrapped twice and stands at 0.5, where the
        // pulse is at its peak of 1.2.
        Assert.Equal(0.5f, player.Time, 3);
        Assert.Equal(1.2f, player.GetComponent<RectTransform>()!.Scale, 3);

        engine.Clock.TimeScale = 0f;
        // Bump replaces the running pulse. The final count of one shows that the interrupted pulse
        // raised no Finished of its own.
        player.Play(StandardClips.BumpName);
        engine.Tick(Dt);
        Assert.Equal(0f, player.Time);
        // The time scale is still 0, so only the switch to unscaled time lets two ticks cover the
        // 0.2 seconds.
        player.UseUnscaledTime = true;
        engine.Tick(Dt);
        engine.Tick(Dt);
        Assert.Equal(1, finished);
    }

    private static (Engine Engine, ClipPlayer Player, GameObject Icon) MakeWidget()
    {
        // The objects below are never handed the engine, yet its ticks drive them, so it is
        // created first.
        var engine = new Engine();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<RectTransform>();
        panel.AddComponent<CanvasGroup>();
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(panel.Transform, false);
        // The non-zero x lets a test see that a track without an x curve leaves it alone.
        icon.AddComponent<RectTransform>().AnchoredPosition = new Vector2(7f, 0f);
        icon.AddComponent<Image>().Color = new Color(200, 100, 50, 255);
        var player = panel.AddComponent<ClipPlayer>();
        return (engine, player, icon);
    }
}
