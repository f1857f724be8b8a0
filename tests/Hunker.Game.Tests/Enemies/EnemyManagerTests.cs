/*
 * Checks that EnemyManager keeps its roster, cover points and count label in step through
 * spawning, deaths and a change of level. Each test builds an EnemyFixture with a number of cover
 * points per level and kills enemies through TakeDamage. The roster is complete as soon as the
 * fixture exists, but enemies take their points and the label is checked only after a frame, so
 * the place of each Frames call among the asserts matters.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Enemies;

namespace Hunker.Game.Tests.Enemies;

public sealed class EnemyManagerTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void Creation_spawns_one_enemy_fewer_than_covers_and_in_spawn_order_enemy_i_takes_point_i(int covers, int enemies)
    {
        using var f = new EnemyFixture(1, covers);
        var roster = f.Manager.enemies;

        Assert.Same(f.Manager, EnemyManager.Instance);
        Assert.Equal(enemies, f.Manager.totalEnemiesToSpawn);
        Assert.Equal(enemies, roster.Count);
        Assert.Equal(covers, f.Manager.coverPositions.Count);
        // The enemies exist but have not run yet, so no point is taken before the first frame.
        Assert.All(f.Manager.coverPositions, c => Assert.False(c.isOccupied));
        for (var i = 0; i < roster.Count; i++)
        {
            var e = roster[i];
            Assert.Equal(i, e.enemyIndex);
            Assert.Same(f.EnemyParent, e.Transform.Parent);
            Assert.Equal(EnemyFixture.SpawnPoint, e.Transform.Position);
            Assert.Equal(f.SpawnPos.Rotation, e.Transform.Rotation);
            Assert.Same(f.Camera, e.Owner.GetComponentInChildren<Canvas>()!.WorldCamera);
            // Point i is the transform of child i itself, so the child order in the level decides
            // which enemy goes where.
            Assert.Same(f.Levels.currentLevel.FindChild(EnemyManager.CoverPositionsName)!.GetChild(i).Transform, f.Manager.coverPositions[i].coverTransform);
        }

        f.Frames(1);

        Assert.Equal(enemies.ToString(System.Globalization.CultureInfo.InvariantCulture), f.EnemyCountLabel.Text);
        Assert.Equal(Enumerable.Range(0, enemies), roster.Select(e => e.coverIndex));
        Assert.Equal(Enumerable.Range(0, enemies).Select(EnemyFixture.CoverPoint), roster.Select(e => e.Destination));
        // There is one point more than there are enemies, so the last stays free: 5 covers give
        // four true values and one false.
        Assert.Equal(Enumerable.Range(0, covers).Select(i => i < covers - 1), f.Manager.coverPositions.Select(c => c.isOccupied));
    }

    [Fact]
    public void A_level_with_one_cover_has_an_empty_roster_and_is_never_won()
    {
        using var f = new EnemyFixture(1, 1);
        var completions = 0;
        f.Hub.OnMissionComplete.AddListener(f.Manager, () => completions++);

        // Completion comes from a last death. With no enemy there is no death to raise it, and an
        // empty roster alone must not count as a win, however many frames pass.
        f.Frames(300);

        Assert.Empty(f.Manager.enemies);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_death_renumbers_the_rest_in_their_old_order_frees_its_point_and_updates_the_count()
    {
        using var f = new EnemyFixture(1, 5);
        f.Frames(1);
        var roster = f.Manager.enemies;
        var (e0, e1, e2, e3) = (roster[0], roster[1], roster[2], roster[3]);

        // A hit for full health kills within the call, so the asserts below need no frame.
        e1.TakeDamage(EnemyFixture.MaxHealth);

        Assert.Equal([e0, e2, e3], roster);
        Assert.Equal([0, 1, 2], roster.Select(e => e.enemyIndex));
        // The roster index and the cover index part ways here: the second entry now has enemyIndex
        // 1 but still holds point 2. Code that used one for the other would free the wrong point.
        Assert.Equal([0, 2, 3], roster.Select(e => e.coverIndex));
        Assert.Equal([true, false, true, true, false], f.Manager.coverPositions.Select(c => c.isOccupied));
        Assert.Equal("3", f.EnemyCountLabel.Text);

        // The renumbered roster still frees the right points.
        f.Manager.RemoveCoverOccupationByEnemy(2);
        // The argument was a roster index. Entry 2 is now the enemy that holds point 3, so point 3
        // is freed and not point 2.
        Assert.False(f.Manager.coverPositions[3].isOccupied);
        // This call takes the number of the point itself, with no look at the roster.
        f.Manager.RemoveCoverOccupationByIndex(0);
        Assert.False(f.Manager.coverPositions[0].isOccupied);
    }

    [Fact]
    public void The_first_free_point_is_found_in_list_order_as_points_are_taken_and_freed()
    {
        using var f = new EnemyFixture(1, 6);
        f.Frames(1);
        var manager = f.Manager;
        var covers = manager.coverPositions;

        // Five enemies hold points 0-4; 5 is free.
        Assert.Equal(5, manager.FirstFreeCover());
        // Marked by hand with no enemy behind it. All six points are now taken, and -1 is the
        // answer for a full list.
        covers[5].isOccupied = true;
        Assert.Equal(-1, manager.FirstFreeCover());

        // A point freed before the last one found is found again, then the lowest of several.
        manager.RemoveCoverOccupationByIndex(3);
        manager.RemoveCoverOccupationByIndex(1);
        manager.RemoveCoverOccupationByIndex(4);
        // Points 1, 3 and 4 are free. The lowest index wins, although 3 was freed first and 4
        // last.
        Assert.Equal(1, manager.FirstFreeCover());
        covers[1].isOccupied = true;
        Assert.Equal(3, manager.FirstFreeCover());
        covers[3].isOccupied = true;
        Assert.Equal(4, manager.FirstFreeCover());

        // A new level's list is searched from its head.
        manager.coverPositions = [.. covers.Select(c => new CoverPositions { coverTransform = c.coverTransform })];
        // The copies share the transforms but start unoccupied, so the answer is 0 although points
        // of the old list are still taken.
        Assert.Equal(0, manager.FirstFreeCover());
    }

    [Fact]
    public void The_last_death_raises_mission_complete_exactly_once_after_its_enemy_died_event()
    {
        using var f = new EnemyFixture(1, 3);
        f.Frames(1);
        var roster = f.Manager.enemies;
        var (first, last) = (roster[0], roster[1]);
        var log = new List<string>();
        var probe = f.Runtime.CreateObject("Probe").AddComponent<Probe>();
        f.Hub.OnEnemyDied.AddListener(probe, () => log.Add("died"));
        // Writes down the roster and label as they stand while the event is raised, which shows
        // the order of the steps inside a death.
        f.Hub.OnMissionComplete.AddListener(probe, () => log.Add($"complete: {roster.Count} left, label {f.EnemyCountLabel.Text}"));

        last.TakeDamage(1000f);
        Assert.Equal(["died"], log);
        // The enemy at index 1 died, so the one before it keeps its number.
        Assert.Equal(0, first.enemyIndex);

        first.TakeDamage(1000f);
        // A second hit on an enemy that is already dead must raise neither event again.
        first.TakeDamage(1000f);
        f.Frames(300);

        // At completion the roster is already empty, but the label still shows the count from the
        // death before. It reads 0 only afterwards.
        Assert.Equal(["died", "died", "complete: 0 left, label 1"], log);
        Assert.Equal("0", f.EnemyCountLabel.Text);
        Assert.Empty(roster);
        Assert.All(f.Manager.coverPositions, c => Assert.False(c.isOccupied));
        Assert.False(first.Owner.IsAlive);
        Assert.False(last.Owner.IsAlive);
    }

    [Fact]
    public void Next_level_rebuilds_the_covers_and_spawns_its_enemies_before_any_other_listener_runs()
    {
        using var f = new EnemyFixture(1, 3, 4);
        f.Frames(1);
        // Each death removes its enemy from the roster, so the loop runs over a copy.
        foreach (var e in f.Manager.enemies.ToArray())
        {
            e.TakeDamage(1000f);
        }

        Assert.Equal(1, f.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
        var seen = new List<(int Enemies, int Covers, bool NewLevel)>();
        var probe = f.Runtime.CreateObject("Probe").AddComponent<Probe>();
        f.Hub.OnNextLevel.AddListener(probe, () =>
        {
            var level = f.Levels.currentLevel.Transform;
            // A point's parent is the cover object and that object's parent is the level, so the
            // last value tells whether the points belong to the new level or are left from the old
            // one.
            seen.Add((f.Manager.enemies.Count, f.Manager.coverPositions.Count, f.Manager.coverPositions.TrueForAll(c => c.coverTransform.Parent!.Parent == level)));
        });

        f.Levels.PlayNextLevel();

        // The listener ran inside PlayNextLevel. A single entry of 3 enemies and 4 covers means
        // the rebuild was finished when the event reached it.
        Assert.Equal([(3, 4, true)], seen);
        Assert.Same(f.Manager, EnemyManager.Instance);
        Assert.Equal("3", f.EnemyCountLabel.Text);
        var roster = f.Manager.enemies;
        Assert.Equal([0, 1, 2], roster.Select(e => e.enemyIndex));
        Assert.All(f.Manager.coverPositions, c => Assert.False(c.isOccupied));

        f.Frames(1);
        Assert.Equal([0, 1, 2], roster.Select(e => e.coverIndex));
        Assert.Equal([true, true, true, false], f.Manager.coverPositions.Select(c => c.isOccupied));

        // The new level is fought to the end like the first.
        f.UntilAllInCover();
        var completions = 0;
        // Registered after the first level was won, so the count of 1 belongs to the second level
        // alone.
        f.Hub.OnMissionComplete.AddListener(probe, () => completions++);
        foreach (var e in roster.ToArray())
        {
            e.TakeDamage(1000f);
        }

        Assert.Equal(1, completions);
    }

    /// <summary>
    /// An empty component that serves as the owner of the tests' listeners.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
