/*
 * Loads the gameplay scene twice from a stored level number and compares what EnemyManager spawned
 * with the character catalog. The first level names several kinds, which must repeat in turn over
 * the spawns. The second names none, so its enemies must have the health of the catalog's default
 * enemy.
 */
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Enemies;

public sealed class EnemyKindsTests
{
    [Fact]
    public void A_level_spawns_its_kinds_in_turn_each_with_its_own_numbers_and_a_level_naming_none_spawns_the_first_kind()
    {
        using var game = new GameHarness();
        var catalog = CharacterCatalog.Load(game.Runtime.Resources);
        // Covers minus one is the number of spawns. Asking for more spawns than kinds forces the
        // turn to wrap: with 3 kinds and 4 spawns, enemy 3 is of kind 0 again.
        var mixed = game.Content.Levels.First(l => l.Enemies.Count >= 3 && l.Covers.Count - 1 > l.Enemies.Count);
        var plain = game.Content.Levels.First(l => l.Enemies.Count == 0);

        // Level numbers count from 1, the stored key from 0.
        game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, mixed.Number - 1);
        game.Load(GameScenes.GameplayIndex);
        game.Frames(2);

        var enemies = EnemyManager.Instance!.enemies;
        Assert.Equal(mixed.Covers.Count - 1, enemies.Count);
        for (var i = 0; i < enemies.Count; i++)
        {
            var kind = catalog.Enemies[catalog.KindIndex(mixed.Enemies[i % mixed.Enemies.Count])];
            Assert.Equal((kind.MaxHealth, kind.ShotsPerRound, kind.TimeBtwAttacks, kind.Weapon),
                (enemies[i].maxHealth, enemies[i].shotsPerRound, enemies[i].timeBtwAttacks, enemies[i].weapon.weaponData.name));
        }

        // Each takes a cover point of its own, whatever its kind.
        Assert.Equal(enemies.Count, enemies.Select(e => e.coverIndex).Distinct().Count());

        game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, plain.Number - 1);
        game.Load(GameScenes.GameplayIndex);
        game.Frames(2);
        Assert.All(EnemyManager.Instance!.enemies, e => Assert.Equal(catalog.Enemy.MaxHealth, e.maxHealth));
    }
}
