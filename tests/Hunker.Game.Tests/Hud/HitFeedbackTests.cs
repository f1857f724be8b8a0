/*
 * Drives the real gameplay scene frame by frame and checks what the player sees after a hit, a
 * kill and the last kill. The constructor loads the scene and waits until shooting is accepted, so
 * each test starts with both enemies alive. A test then damages an enemy directly, steps some
 * frames and reads the scene, with ShownMarker finding the visible marker and TiltDegrees
 * measuring the body's lean. The frame counts matter: effects are checked while they run and again
 * once they have settled.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hud;

/// <summary>What a hit, a kill and the win show, in the gameplay scene of the shipped level 2 (two enemies).</summary>
public sealed class HitFeedbackTests : IDisposable
{
    private readonly GameHarness _game = new();

    public HitFeedbackTests()
    {
        // The stored level counts from zero, so 1 means level 2. It is set before the load so that
        // the scene starts with it.
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 1);
        _game.Load(GameScenes.GameplayIndex);
        _game.Until(() => PlayerShoot.Instance!.acceptInput, 300, "the run to cover");
    }

    public void Dispose() => _game.Dispose();

    private HitFeedback Feedback => HitFeedback.Instance!;

    private IReadOnlyList<Enemy> Enemies => EnemyManager.Instance!.enemies;

    [Fact]
    public void A_hit_pops_a_marker_at_the_ring_and_flinches_and_flashes_the_enemy_for_a_moment()
    {
        var enemy = Enemies[0];
        var body = enemy.Transform.FindDeep(CharacterRig.BodyName)!;
        var meshes = new List<MeshRenderer>();
        body.Owner.GetComponentsInChildren(meshes, includeInactive: true);
        // The colours are copied before the hit, in the order of the mesh list, so that each mesh
        // can be compared with its own earlier colour.
        var colours = meshes.Select(m => m.Color).ToArray();

        enemy.TakeDamage(1f);
        _game.Frames(2);

        Assert.Equal(1, Feedback.MarkersShowing);
        var marker = ShownMarker();
        var ring = enemy.currentTargetUIAnim.Transform.Position;
        // The ring is a point in the world and the marker lies on the screen, so the ring is
        // projected through the camera before the two are compared.
        Assert.True(_game.Runtime.MainCamera!.WorldToScreen(ring, out var expected));
        Assert.True(Vector2.Distance(marker.ScreenRect.Center, expected) < 4f, $"the marker at {marker.ScreenRect.Center}, the ring at {expected}");
        // Alpha is forced to 1 so that a marker already fading still counts as white; a kill's
        // marker is red instead.
        Assert.Equal(Color.White, marker.GetComponent<Image>()!.Color with { A = 1f });
        Assert.True(TiltDegrees(body) > 3f, $"the body tipped {TiltDegrees(body):0.0}°");
        // One changed mesh is enough here, while the check at the end wants all of them back at
        // their exact colours.
        Assert.Contains(meshes, m => m.Color != colours[meshes.IndexOf(m)]);
        Assert.Equal(0, Feedback.RewardsShowing);

        // A second hit on the same enemy restarts its marker instead of stacking another.
        enemy.TakeDamage(1f);
        _game.Frames(1);
        Assert.Equal(1, Feedback.MarkersShowing);

        _game.Frames(40);
        Assert.Equal(0, Feedback.MarkersShowing);
        Assert.True(TiltDegrees(body) < 0.5f, $"the body still tipped {TiltDegrees(body):0.0}°");
        Assert.Equal(colours, meshes.Select(m => m.Color));
    }

    [Fact]
    public void A_kill_shows_a_red_marker_the_coins_rising_and_a_pulse_of_the_enemies_left()
    {
        var enemy = Enemies[0];
        // The pulse sits on the parent of the count label and scales a target of its own, the
        // badge.
        var pulse = UIManager.Instance!.enemyCountText!.Transform.Parent!.Owner.GetComponent<CounterPulse>()!;
        var badge = pulse.target!;
        var before = badge.ScreenRect;

        // Far more damage than the enemy has health, so one call is a kill.
        enemy.TakeDamage(10_000f);
        _game.Frames(3);

        // The badge swells about its middle.
        Assert.Equal("1", UIManager.Instance.enemyCountText!.Text);
        Assert.True(pulse.Pulsing && badge.Scale.X > 1.05f, $"the badge at {badge.Scale.X:0.00}");
        // Compared to one decimal place: swelling from an edge instead of the middle would shift
        // the centre.
        Assert.Equal(before.Center.X, badge.ScreenRect.Center.X, 1);

        var marker = ShownMarker();
        Assert.True(marker.GetComponent<Image>()!.Color.R > 0.9f && marker.GetComponent<Image>()!.Color.G < 0.5f, "a kill's marker is red");
        Assert.Equal(1, Feedback.RewardsShowing);
        var reward = _game.Runtime.UI.Find(FeedbackBuilder.RewardName(0))!;
        Assert.Equal("+" + CoinsManager.CoinsPerKill, reward.GetComponent<Label>()!.Text);

        // The coins rise from over the enemy's head, above the marker, and stop under the top bar.
        var rect = reward.GetComponent<RectTransform>()!;
        var start = rect.ScreenRect.Center;
        // Screen Y grows downwards, so a smaller Y is higher up.
        Assert.True(start.Y < marker.ScreenRect.Center.Y, "the coins start above the marker");
        var timer = UIManager.Instance.timerText!.Transform.Parent!.Owner.GetComponent<RectTransform>()!.ScreenRect;
        // Keeps the smallest Y seen over the 40 frames, since the coins may be gone by the last
        // one. It must get more than 10 below the starting centre, yet never less than the bottom
        // of the timer's box.
        var highest = start.Y;
        for (var frame = 0; frame < 40; frame++)
        {
            _game.Frames(1);
            highest = MathF.Min(highest, rect.ScreenRect.Y);
        }

        Assert.True(highest < start.Y - 10f, "the coins rise");
        Assert.True(highest >= timer.Bottom, $"the coins rose to {highest:0}, into the top bar (down to {timer.Bottom:0})");

        // Everything settles back, the badge where the display put it.
        _game.Frames(60);
        Assert.False(pulse.Pulsing);
        Assert.Equal(before, badge.ScreenRect);
        // Neither count can be negative, so a sum of zero means that both are zero.
        Assert.Equal(0, Feedback.MarkersShowing + Feedback.RewardsShowing);
    }

    [Fact]
    public void The_last_kill_flourishes_as_the_victory_panel_comes_in_and_waits_while_the_game_stands_still()
    {
        var ui = UIManager.Instance!;
        var card = ui.endPanelVictory!.GetComponent<RectTransform>()!;
        var flourish = _game.Runtime.UI.Find(FeedbackBuilder.FlourishCanvasName)!.GetComponent<VictoryFlourish>()!;
        Enemies[0].TakeDamage(10_000f);
        _game.Frames(1);
        // One enemy is still alive, so the first kill must not start the flourish.
        Assert.False(flourish.Playing);

        // The dead enemy has left the list, so index 0 now means the second enemy, and this is the
        // last kill.
        Enemies[0].TakeDamage(10_000f);
        _game.Frames(1);

        // The panel is up at once, growing into place.
        Assert.True(ui.EndPanelOpen && ui.endPanelVictory.ActiveInHierarchy);
        Assert.True(flourish.Playing);
        Assert.True(card.Scale.X < 0.95f, $"the panel at {card.Scale.X:0.00}");

        // Under a full-screen ad the game stands still, and so does the flourish.
        var scale = _game.Runtime.Time.TimeScale;
        _game.Runtime.Time.TimeScale = 0f;
        var held = card.Scale;
        _game.Frames(30);
        // Compared exactly, so even one frame of growth during the 30 would show.
        Assert.Equal(held, card.Scale);
        _game.Runtime.Time.TimeScale = 1f;

        _game.Until(() => !flourish.Playing, 120, "the flourish's end");
        // The flourish has to end on exactly full size, for the panel and for the coins group
        // alike.
        Assert.Equal(Vector2.One, card.Scale);
        Assert.Equal(Vector2.One, ui.CoinsGroup!.GetComponent<RectTransform>()!.Scale);
        _game.Runtime.Time.TimeScale = scale;
    }

    [Fact]
    public void The_hurt_overlay_and_the_hit_feedback_are_drawn_under_the_display_and_over_the_enemies_bars()
    {
        var ui = _game.Runtime.UI;
        Enemies[0].TakeDamage(1f);
        _game.Frames(1);
        // Collecting the draw list gives the widgets their DrawOrder, so it has to come before the
        // reads below. The list itself is not needed.
        ui.CollectDrawList([]);

        var overlay = Player.Instance!.hurtUI!;
        var marker = ShownMarker().GetComponent<Image>()!;
        var bar = Enemies[1].healthUI.healthBar;
        var hud = new[] { UIManager.Instance!.levelText!, UIManager.Instance.timerText!, UIManager.Instance.enemyCountText! }.Select(l => (Widget)l)
            .Append(ui.Find(GameScenes.FireButtonName)!.GetComponent<Image>()!)
            .Append(LoadoutUI.Instance!.loadoutCards[0].GetComponent<Image>()!);
        Assert.All([overlay, marker, bar], w => Assert.True(w.DrawOrder >= 0, $"{w.Owner.Name} is not drawn"));
        // A higher order is drawn later and so on top: bar, then hurt overlay, then marker, then
        // the display. A negative order means that the widget was not drawn.
        Assert.True(bar.DrawOrder < overlay.DrawOrder && overlay.DrawOrder < marker.DrawOrder);
        Assert.All(hud, w => Assert.True(marker.DrawOrder < w.DrawOrder, $"{w.Owner.Name} is drawn under the feedback"));
    }

    private RectTransform ShownMarker()
    {
        for (var i = 0; ; i++)
        {
            // Markers are numbered from 0 without gaps, so the first name not found ends the
            // search, and with it the otherwise endless loop, by throwing.
            var marker = _game.Runtime.UI.Find(FeedbackBuilder.MarkerName(i)) ?? throw new InvalidOperationException("no marker showing");
            if (marker.ActiveSelf)
            {
                return marker.GetComponent<RectTransform>()!;
            }
        }
    }

    // How far the body is turned from upright.
    private static float TiltDegrees(Transform body)
    {
        // The Y of the turned up vector is the cosine of the lean: a body tipped by 10° gives
        // about 0.985. Turning about the vertical axis leaves it at 1 and does not count as a
        // lean.
        var up = Vector3.Transform(Vector3.UnitY, body.LocalRotation);
        // Rounding can push the cosine just past 1, where Acos would return NaN; the clamp
        // prevents that.
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * (180f / MathF.PI);
    }
}
