using Hunker.Game.Bot;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Bot;

public sealed class BotStyleTests
{
    // Level 3, straight into the fight: the bot's own ways of playing, seen from the fire control it holds.
    private static (GameHarness Game, AutoplayBot Bot) Fight(BotStyle style)
    {
        var game = new GameHarness();
        game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 2);
        game.Runtime.Prefs.SetInt(PrefKeys.Level, 2);
        var bot = AutoplayBot.Create(game.Runtime, 5UL, style);
        game.Load(GameScenes.GameplayIndex);
        game.Until(() => PlayerShoot.Instance is { IsAlive: true, acceptInput: true } shoot && shoot.IsActiveAndEnabled, 600, "the fight to begin");
        return (game, bot);
    }

    [Fact]
    public void The_reckless_bot_holds_fire_from_the_first_moment_and_never_lets_go_while_the_fight_lasts()
    {
        var (game, bot) = Fight(BotStyle.Reckless);
        using (game)
        {
            game.Frames(2);
            var frames = 0;
            while (frames < 900 && EventManager.Instance is { IsAlive: true } && Player.Instance is { IsAlive: true } player
                   && player.Owner.ActiveInHierarchy && EnemyManagerHasEnemies())
            {
                Assert.True(bot.IsHolding, $"let go at frame {frames}");
                game.Frames(1);
                frames++;
            }

            Assert.True(frames > 30, "the fight ended before it could be watched");
        }
    }

    [Fact]
    public void The_timid_bot_peeks_on_its_fixed_rhythm_whatever_the_scene_shows()
    {
        var (game, bot) = Fight(BotStyle.Timid);
        using (game)
        {
            // Lengths of the runs of frames up and down, over a few seconds of fighting.
            var runs = new List<(bool Up, int Frames)>();
            var last = bot.IsHolding;
            var length = 0;
            for (var i = 0; i < 360 && EnemyManagerHasEnemies() && Player.Instance is { IsAlive: true } p && p.Owner.ActiveInHierarchy; i++)
            {
                game.Frames(1);
                if (bot.IsHolding == last)
                {
                    length++;
                    continue;
                }

                runs.Add((last, length));
                last = bot.IsHolding;
                length = 1;
            }

            // The first run and any stretch spent reloading are not the rhythm's; the whole peeks in between are.
            var ups = runs.Skip(1).Where(r => r.Up).Select(r => r.Frames).ToList();
            Assert.True(ups.Count >= 2, $"runs: {string.Join(", ", runs)}");
            Assert.All(ups, f => Assert.InRange(f, (int)(bot.peekUp * 60) - 1, (int)(bot.peekUp * 60) + 2));
            var downs = runs.Skip(1).Where(r => !r.Up).Select(r => r.Frames).ToList();
            Assert.Contains(downs, f => Math.Abs(f - (bot.peekDown * 60)) <= 2);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_careful_bot_ducks_at_an_enemys_glint_unless_it_is_behind_its_pace(bool behind)
    {
        var (game, bot) = Fight(BotStyle.Careful);
        using (game)
        {
            // Wary at any health; its pace either never falls behind or always has.
            bot.lowHealth = 1f;
            bot.pressHealth = 0f;
            bot.paceBudget = behind ? 0f : 100f;

            // Frames in which some enemy had glinted longer than the bot takes to react (whichever way his body is
            // turned: every shot is at the player), while it stayed up, against all such frames.
            var late = (int)MathF.Ceiling(bot.maxReaction * 60f) + 2;
            var warnedFor = new Dictionary<Enemy, int>();
            var (upThrough, warned) = (0, 0);
            var frames = 0;
            for (var i = 0; i < 1800 && EnemyManagerHasEnemies() && Player.Instance is { IsAlive: true } player && player.Owner.ActiveInHierarchy; i++)
            {
                game.Frames(1);
                frames++;
                var threat = false;
                foreach (var enemy in EnemyManager.Instance!.enemies)
                {
                    warnedFor[enemy] = enemy.IsWarning ? warnedFor.GetValueOrDefault(enemy) + 1 : 0;
                    threat |= warnedFor[enemy] > late;
                }

                if (threat)
                {
                    warned++;
                    upThrough += bot.IsHolding ? 1 : 0;
                }
            }

            Assert.True(warned > 0, $"no warning came while the fight was watched ({frames} frames, {EnemyManager.Instance?.enemies.Count} enemies left, health {Player.Instance?.currentHealth})");
            if (behind)
            {
                Assert.True(upThrough > 0, $"stayed down through all {warned} frames of warning");
            }
            else
            {
                Assert.Equal(0, upThrough);
            }
        }
    }

    [Theory]
    [InlineData("pump", 3f, 45f)] // close up all three pellets land, before the falloff: 3 × 6 / 0.4
    [InlineData("pump", 14f, 11.25f)] // farther off the side pellets pass beside the body, and the falloff has set in: 6 × 0.75 / 0.4
    [InlineData("plain", 20f, 15f)] // no spread and no falloff: the damage over the time between shots
    [InlineData("spray", 10f, 13.125f)] // spread: 0.35 / (2 × 0.02 × 10) of the shots land
    [InlineData("spray", 20f, 6.5625f)] // twice as far, half as many
    public void The_careful_bot_rates_a_gun_by_the_damage_it_lands_a_second_at_the_targets_distance(string gun, float distance, float expected)
    {
        var data = gun switch
        {
            "pump" => new WeaponData { weaponName = WeaponData.PumpActionName, damage = 6f, fireRate = 0.4f, falloffFrom = 8f, falloffTo = 20f, falloffLeast = 0.5f },
            "spray" => new WeaponData { weaponName = "SMG", damage = 3f, fireRate = 0.2f, bulletSpread = 0.02f },
            _ => new WeaponData { weaponName = "Rifle", damage = 3f, fireRate = 0.2f },
        };

        Assert.Equal(expected, AutoplayBot.DamagePerSecond(data, distance), 0.001f);
    }

    private static bool EnemyManagerHasEnemies() => EnemyManager.Instance is { IsAlive: true } roster && roster.enemies.Count > 0;
}
