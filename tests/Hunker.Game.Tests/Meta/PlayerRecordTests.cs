/*
 * Drives the game through a test harness and checks how play figures are counted, stored and
 * shown. The first two tests work on the live record: one lets a bot play and then raises the
 * hub's events by hand to see when memory reaches the preferences, the other feeds shots and hits
 * in directly. The last two open the record screen from the menu and read its labels by index,
 * once over seeded preferences and once over none, so those indexes must follow the order in which
 * the screen builds its rows.
 */
using Hunker.Engine.Input;
using Hunker.Engine.UI;
using Hunker.Game.Bot;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Meta;

/// <summary>The player's record as play goes, and the screen that shows it.</summary>
public sealed class PlayerRecordTests
{
    [Fact]
    public void Counts_build_up_in_memory_and_join_the_stored_totals_when_a_fight_ends()
    {
        using var game = new GameHarness();
        AutoplayBot.Create(game.Runtime, 1UL);
        var prefs = game.Runtime.Prefs;
        prefs.SetInt(PrefKeys.CurrentLevel, 0);
        game.Load(GameScenes.GameplayIndex);
        game.Until(() => PlayerShoot.Instance!.ShotsFired >= 2, 1200, "two shots");
        // Fetched after the level has loaded and kept for the whole test, so the totals below come
        // from the same record that the events reach.
        var record = PlayerRecord.Instance!;

        // Nothing is written while the fight goes on; what the screen reads is up to date all the same.
        Assert.False(prefs.HasKey(PrefKeys.StatsShots));
        Assert.Equal(PlayerShoot.Instance!.ShotsFired, record.Total(PrefKeys.StatsShots));

        var hub = EventManager.Instance!;
        hub.OnPlayerDied.Invoke();
        // Read after the death event, so the stored totals must match the final count, which may
        // be higher than the two shots waited for.
        var shots = PlayerShoot.Instance.ShotsFired;
        Assert.Equal(1, prefs.GetInt(PrefKeys.StatsDeaths, 0));
        Assert.Equal(shots, prefs.GetInt(PrefKeys.StatsShots, 0));
        // The gun's own count equals the full total because the starting weapon is the one in use
        // throughout.
        Assert.Equal(shots, prefs.GetInt(PrefKeys.StatsGun(WeaponCatalog.StartingWeaponName), 0));
        // The fallback of -1 lies outside the range, so a missing key fails here instead of
        // passing as zero.
        Assert.InRange(prefs.GetInt(PrefKeys.StatsSeconds, -1), 1, 60);

        // A revive is counted, and stored once the level is left.
        hub.OnContinueGameAfterAd.Invoke();
        Assert.False(prefs.HasKey(PrefKeys.StatsRevives));
        Assert.Equal(1, record.Total(PrefKeys.StatsRevives));
        hub.OnMissionExit.Invoke();
        Assert.Equal(1, prefs.GetInt(PrefKeys.StatsRevives, 0));
    }

    [Fact]
    public void A_shot_counts_one_hit_however_many_of_its_pellets_land_and_an_enemys_bullet_none()
    {
        using var game = new GameHarness();
        game.Load(1);
        var record = PlayerRecord.Instance!;
        var shotgun = WeaponCatalog.Load(game.Runtime.Resources).Single(w => w.weaponName == WeaponData.PumpActionName);

        var first = record.CountShot(shotgun);
        // Each pellet reports the same shot number, so the repeats after the first must add
        // nothing.
        for (var pellet = 0; pellet < Weapon.PelletCount; pellet++)
        {
            record.CountHit(first);
        }

        // Zero stands for a bullet that belongs to no counted shot, so it must leave the hits
        // alone.
        record.CountHit(0);
        record.CountHit(record.CountShot(shotgun));

        // Two shots were counted; the hits are one for the first shot's pellets, none for zero and
        // one for the second shot.
        Assert.Equal(2, record.Total(PrefKeys.StatsShots));
        Assert.Equal(2, record.Total(PrefKeys.StatsHits));
    }

    [Fact]
    public void The_record_screen_opens_from_the_menu_with_every_figure_and_Esc_closes_it()
    {
        using var game = new GameHarness();
        var prefs = game.Runtime.Prefs;
        prefs.SetInt(PrefKeys.Level, 7);
        prefs.SetInt(PrefKeys.LevelStars(0), 3);
        prefs.SetInt(PrefKeys.LevelStars(6), 1);
        prefs.SetInt(PrefKeys.StatsKills, 31);
        prefs.SetInt(PrefKeys.StatsShots, 200);
        // 77 of 200 is 38.5 %, which the screen rounds up to 39 %.
        prefs.SetInt(PrefKeys.StatsHits, 77);
        // 3970 seconds are one hour, six minutes and ten seconds; the rest is dropped and the
        // minutes padded to "06".
        prefs.SetInt(PrefKeys.StatsSeconds, 3970);
        prefs.SetInt(PrefKeys.StatsDeaths, 4);
        prefs.SetInt(PrefKeys.StatsRevives, 2);
        prefs.SetInt(PrefKeys.StatsGun("Pistol"), 50);
        prefs.SetInt(PrefKeys.StatsGun("SMG"), 150);
        game.Load(1);

        Assert.True(game.Runtime.UI.Click(MenuBuilder.StatsButtonName));
        game.Frames(1);

        var levels = game.Content.Levels.Count;
        // The 4 stars are 3 + 1 from two levels, and SMG wins as the gun with more shots, 150
        // against 50.
        string[] values = ["7", "4", "31", "39 %", "1 h 06 min", "4", "2", "SMG"];
        string[] details = [$"of {levels}", $"of {levels * 3}", "enemies down", "77 of 200 shots hit", "in levels", "and out of time", "after an ad", "150 shots"];
        Assert.Equal(values, Enumerable.Range(0, values.Length).Select(i => Text(game, StatsBuilder.ValueName(i))));
        Assert.Equal(details, Enumerable.Range(0, details.Length).Select(i => Text(game, StatsBuilder.DetailName(i))));
        Assert.Equal(StatsBuilder.BackButtonName, game.Runtime.UI.Focus.Current?.Name);

        new ScriptedInput(game.Runtime).Tap(Key.Escape);
        Assert.False(game.Runtime.UI.IsShown(StatsBuilder.PanelName));
        Assert.Equal(MenuBuilder.PlayButtonName, game.Runtime.UI.Focus.Current?.Name);
    }

    [Fact]
    public void A_fresh_record_shows_dashes_where_there_is_nothing_to_show()
    {
        using var game = new GameHarness();
        game.Load(1);
        Assert.True(game.Runtime.UI.Click(MenuBuilder.StatsButtonName));
        game.Frames(1);

        // With no shots there is no hit rate to work out, and with no gun used no favourite, so
        // rows 3 and 7 show the dash text while time played still reads as zero.
        Assert.Equal(StatsScreen.None, Text(game, StatsBuilder.ValueName(3)));
        Assert.Equal("0 s", Text(game, StatsBuilder.ValueName(4)));
        Assert.Equal(StatsScreen.None, Text(game, StatsBuilder.ValueName(7)));
    }

    private static string Text(GameHarness game, string name) => game.Runtime.UI.Find(name)!.GetComponent<Label>()!.Text;
}
