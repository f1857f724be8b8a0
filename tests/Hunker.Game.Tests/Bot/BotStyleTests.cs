using Hunker.Game.Bot;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Scenes;
using Hunker.Game.Tests.Support;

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

    private static bool EnemyManagerHasEnemies() => EnemyManager.Instance is { IsAlive: true } roster && roster.enemies.Count > 0;
}
