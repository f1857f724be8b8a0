using System.Numerics;
using Hunker.Engine.Audio;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Visuals;

/// <summary>What the player sees and hears of the threats in the shipped gameplay scene, headless.</summary>
public sealed class ThreatCueTests : IDisposable
{
    // Level 6: four enemies spread across the field, some well left and some well right of the view's middle.
    private const int Level = 5;

    private readonly GameHarness _game = new();

    public ThreatCueTests()
    {
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, Level);
        _game.Load(GameScenes.GameplayIndex);
        _game.Until(() => PlayerShoot.Instance!.acceptInput, 300, "the run to cover");
    }

    private static ThreatView View => Assert.Single(FindAll<ThreatView>());

    private static CaptionLine Captions => Assert.Single(FindAll<CaptionLine>());

    private NullAudioDevice Device => (NullAudioDevice)_game.Runtime.Audio.Device;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_warning_shows_over_the_enemy_glints_before_the_shot_and_is_captioned_and_heard_from_its_side()
    {
        var camera = _game.Runtime.MainCamera!.Transform;
        var checkedSides = new HashSet<ThreatSide>();
        var warnings = 0;
        for (var frame = 0; frame < 60 * 60 && checkedSides.Count < 2; frame++)
        {
            _game.Frames(1);
            foreach (var enemy in EnemyManager.Instance!.enemies)
            {
                if (!enemy.IsTelegraphing)
                {
                    continue;
                }

                // The sign stands over the enemy's own health bar, as the window draws it, whatever its distance.
                var marker = View.MarkerOf(enemy);
                Assert.NotNull(marker);
                Assert.True(marker.sign.Owner.ActiveInHierarchy);
                Assert.False(marker.arrow.Owner.ActiveSelf);
                var sign = marker.sign.ScreenRect;
                var bar = enemy.healthUI.GetComponent<RectTransform>()!.ScreenRect;
                Assert.InRange(sign.Center.X - bar.Center.X, -12f, 12f);
                Assert.InRange(bar.Y - sign.Bottom, -4f, 40f);
                Assert.Equal(enemy.IsWarning, marker.glint.Owner.ActiveSelf);

                if (enemy.LastWarningTime != _game.Runtime.Time.TimeAsDouble)
                {
                    continue;
                }

                // The frame of the glint: its call comes from the enemy's side, turned down with its distance, and
                // the caption says where.
                warnings++;
                var side = ThreatSides.Of(camera, enemy.Transform.Position);
                var call = Device.Requests.Last(r => r.ClipName == SoundCatalog.EnemyAim);
                Assert.True(call.Volume < 1f);
                Assert.Equal(
                    side switch { ThreatSide.Left => CaptionLine.AimingLeft, ThreatSide.Right => CaptionLine.AimingRight, _ => CaptionLine.AimingAhead },
                    Captions.CurrentText);
                if (side != ThreatSide.Ahead)
                {
                    Assert.Equal(side == ThreatSide.Left ? -1 : 1, Math.Sign(call.Pan));
                    checkedSides.Add(side);
                }
            }
        }

        Assert.True(checkedSides.Count == 2, $"warnings from both sides within a minute ({warnings} seen)");
    }

    [Fact]
    public void An_enemy_about_to_fire_out_of_view_gets_a_pointer_at_the_edge_pointing_its_way()
    {
        // A view too narrow for the field: the enemies stand outside it, above and to the sides.
        var camera = _game.Runtime.MainCamera!;
        camera.FieldOfView = 6f;
        var enemy = EnemyManager.Instance!.enemies.OrderBy(e => e.Transform.Position.X).First();
        _game.Until(() => enemy.IsTelegraphing, 60 * 60, "a warning from the leftmost enemy");
        _game.Frames(1);

        var marker = View.MarkerOf(enemy)!;
        Assert.True(marker.arrow.Owner.ActiveSelf);
        Assert.False(marker.glint.Owner.ActiveSelf);
        var screen = new Vector2(_game.Runtime.UI.ScreenWidth, _game.Runtime.UI.ScreenHeight);
        var sign = marker.sign.ScreenRect;
        var arrow = marker.arrow.ScreenRect;
        Assert.True(sign.X >= 0f && sign.Right <= screen.X && sign.Y >= 0f && sign.Bottom <= screen.Y, $"the sign {sign} is on the screen");

        // The arrow lies beyond the sign on the way to the enemy: to the left of it, as the enemy is.
        var local = camera.Transform.InverseTransformPoint(enemy.Transform.Position);
        Assert.True(local.X < 0f);
        Assert.True(arrow.Center.X < sign.Center.X);
    }

    [Theory]
    [InlineData(1f, 0f, 0.3f, ThreatSide.Left)]   // flying right, so it came from the left
    [InlineData(-1f, 0f, -0.3f, ThreatSide.Right)]
    [InlineData(0f, 0f, -1f, ThreatSide.Ahead)]    // straight down the field at the player
    public void A_hit_flashes_the_side_it_came_from_and_fades(float x, float y, float z, ThreatSide side)
    {
        var player = Player.Instance!;
        player.TakeDamage(1f, Vector3.Normalize(new Vector3(x, y, z)));
        _game.Frames(1);

        Assert.Equal(side, View.LastFlashSide);
        Assert.True(View.FlashStrength(side) > 0.8f);
        Assert.True(View.hitBands[(int)side].Owner.ActiveSelf);
        Assert.All(Enum.GetValues<ThreatSide>().Where(s => s != side), s => Assert.False(View.hitBands[(int)s].Owner.ActiveSelf));

        _game.Frames(60);
        Assert.Equal(0f, View.FlashStrength(side));
        Assert.False(View.hitBands[(int)side].Owner.ActiveSelf);
    }

    [Fact]
    public void Running_dry_and_the_last_enemy_are_captioned_and_the_preference_switches_captions_off_at_once()
    {
        var ui = _game.Runtime.UI;
        var shoot = PlayerShoot.Instance!;
        foreach (var enemy in EnemyManager.Instance!.enemies)
        {
            enemy.weapon.weaponData.damage = 0f;
        }

        // The starting gun runs dry and reloads in hand.
        Assert.True(ui.Hold(GameScenes.FireButtonName));
        _game.Until(() => !double.IsNaN(shoot.LastRanDryTime), 60 * 30, "the pistol running dry");
        ui.Release(GameScenes.FireButtonName);
        _game.Frames(1);
        Assert.Equal(CaptionLine.Reloading, Captions.CurrentText);
        Assert.Contains(Device.Requests, r => r.ClipName == SoundCatalog.Reload);

        // Off: nothing shows, and what happens meanwhile is not shown late when it comes back on.
        _game.Runtime.Prefs.SetInt(PrefKeys.Captions, 0);
        _game.Frames(1);
        Assert.Null(Captions.CurrentText);
        var enemies = EnemyManager.Instance.enemies;
        while (enemies.Count > 1)
        {
            enemies[0].TakeDamage(enemies[0].maxHealth);
        }

        _game.Frames(1);
        Assert.Null(Captions.CurrentText);
        Assert.Contains(Device.Requests, r => r.ClipName == SoundCatalog.LastEnemy);
        _game.Runtime.Prefs.SetInt(PrefKeys.Captions, 1);
        _game.Frames(1);
        Assert.Null(Captions.CurrentText);
    }

    [Fact]
    public void The_last_kill_but_one_is_captioned_and_the_caption_clears_after_its_time()
    {
        // With the soldier gone nobody warns or fires, so no other caption takes the line.
        Player.Instance!.Owner.SetActive(false);
        var enemies = EnemyManager.Instance!.enemies;
        while (enemies.Count > 1)
        {
            enemies[0].TakeDamage(enemies[0].maxHealth);
        }

        _game.Frames(1);
        Assert.Equal(CaptionLine.LastEnemy, Captions.CurrentText);
        var shown = _game.Runtime.Time.TimeAsDouble;
        _game.Until(() => Captions.CurrentText is null, 600, "the caption clearing");
        Assert.True(_game.Runtime.Time.TimeAsDouble - shown >= Captions.showTime - 0.02);
    }

    private static List<T> FindAll<T>()
        where T : class
    {
        var found = new List<T>();
        EnemyManager.Instance!.Runtime.FindAllActive(found);
        return found;
    }
}
