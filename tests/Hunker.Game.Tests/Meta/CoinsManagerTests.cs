/*
 * Runs the coins keeper inside a HUD fixture and checks the two numbers it keeps: the coins of the
 * level being played and the stored total. Kills raise the first, a completed mission moves it
 * into the second, and deaths, restarts and scene loads clear the first without touching the
 * second. The tests drive this through kills, hub events and button clicks, then read the result
 * from the keeper, the preferences and the HUD labels. Preferences are seeded through the
 * fixture's callback, because the keeper decides from the first-run marker whether a stored total
 * survives.
 */
using Hunker.Game.Core;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Hud;
using Hunker.Sdk.Ads;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Meta;

public sealed class CoinsManagerTests
{
    [Fact]
    public void A_fresh_install_starts_from_0_coins_and_writes_the_first_run_marker()
    {
        using var f = new HudFixture();

        // The marker is written with the value 0, so it is its presence that counts. Reading it
        // with a default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Keeper.GetTotalCoins());
        Assert.True(f.Runtime.Prefs.HasKey(CoinsManager.FirstRunKey));
        Assert.Equal(0, f.Runtime.Prefs.GetInt(CoinsManager.FirstRunKey, -1));
        Assert.Equal(0, f.Keeper.coins);
    }

    [Theory]
    [InlineData(true, 250)] // a later run keeps the stored total
    [InlineData(false, 0)] // only a missing marker resets it
    public void The_stored_total_survives_unless_the_first_run_marker_is_missing(bool marker, int expected)
    {
        // The total is stored in both cases and the marker in one. Without the marker the 250 must
        // be dropped, which shows that the keeper goes by the marker and not by whether a total
        // exists.
        using var f = new HudFixture(prefs: p =>
        {
            p.SetInt(PrefKeys.Coins, 250);
            if (marker)
            {
                p.SetInt(CoinsManager.FirstRunKey, 0);
            }
        });

        Assert.Equal(expected, f.Keeper.GetTotalCoins());
    }

    [Fact]
    public void Each_kill_earns_10_shown_on_the_hud_and_a_victory_adds_them_to_the_total_once()
    {
        using var f = new HudFixture(prefs: p => StoredTotal(p, 100));

        var shown = new List<string>();
        // The label is read after each kill rather than once at the end, so a HUD that lagged a
        // kill behind would fail here.
        for (var i = 0; i < 3; i++)
        {
            f.Kill();
            shown.Add(f.Text("Coins Text"));
        }

        Assert.Equal(["10", "20", "30"], shown);
        f.Hub.OnMissionComplete.Invoke();

        // 100 stored plus 3 kills at 10 gives 130. The level's own 30 stay readable after banking,
        // because the victory panel still shows them.
        Assert.Equal(130, f.Keeper.GetTotalCoins());
        Assert.Equal(30, f.Keeper.coins);
        Assert.Equal("Coins Earned 30", f.Text("Coins Earned Text"));
        Assert.Equal("Total Coins 130", f.Text("Total Coins Text"));

        // The next level starts from 0 without touching the total.
        Assert.True(f.Click(HudBuilder.NextLevelButtonName));
        Assert.Equal(0, f.Keeper.coins);
        Assert.Equal("0", f.Text("Coins Text"));
        Assert.Equal(130, f.Keeper.GetTotalCoins());
    }

    [Fact]
    public void A_death_clears_the_levels_coins_so_only_those_earned_after_the_revive_count()
    {
        using var f = new HudFixture();
        // These two kills are worth 20 and must be lost with the death. If they were kept, the
        // total below would be 30 instead of 10.
        f.Kill(2);

        f.Hub.OnPlayerDied.Invoke();
        Assert.Equal("Coins Earned 0", f.Text("Coins Earned Text"));
        Assert.True(f.Click(HudBuilder.ContinueButtonName));
        f.Kill();
        Assert.Equal("10", f.Text("Coins Text"));
        f.Hub.OnMissionComplete.Invoke();

        Assert.Equal(10, f.Keeper.GetTotalCoins());
        Assert.Equal("Coins Earned 10", f.Text("Coins Earned Text"));
        Assert.Equal("Total Coins 10", f.Text("Total Coins Text"));
    }

    [Theory]
    [InlineData(HudBuilder.PauseMenuButtonName)]
    [InlineData(HudBuilder.RestartButtonName)]
    public void Leaving_or_restarting_clears_the_levels_coins_and_keeps_the_total(string button)
    {
        using var f = new HudFixture(prefs: p => StoredTotal(p, 40));
        // Gives the level 20 unbanked coins, so a total of 60 would mean that leaving had banked
        // them.
        f.Kill(2);
        Assert.True(f.Click(HudBuilder.PauseButtonName));

        Assert.True(f.Click(button));

        Assert.Equal(0, f.Keeper.coins);
        Assert.Equal(40, f.Keeper.GetTotalCoins());
    }

    [Fact]
    public void The_keeper_listens_once_across_scene_loads_so_a_later_victory_adds_once()
    {
        using var f = new HudFixture();
        // Two more loads on top of the fixture's start. If a load added another listener, the two
        // kills would show more than 20 and the victory could bank more than once.
        f.LoadGameplay();
        f.LoadGameplay();

        f.Kill(2);
        f.Hub.OnMissionComplete.Invoke();

        Assert.Equal(20, f.Keeper.GetTotalCoins());
        Assert.Equal("20", f.Text("Coins Text"));
    }

    [Fact]
    public void A_second_keeper_removes_itself_and_leaves_the_first_with_its_coins_and_listeners()
    {
        using var f = new HudFixture(keeperCopy: true);
        // Counted once the copy is gone, as the baseline for the scene load below, which must not
        // add or drop a listener.
        var listeners = f.Hub.OnEnemyDied.ListenerCount;
        Assert.Same(f.Keeper, CoinsManager.Instance);
        Assert.Null(f.Runtime.Scenes.ActiveScene.FindRoot("Game Services Copy"));

        // A value set by hand, so that the 0 expected after the load proves a reset rather than a
        // level that never had coins.
        f.Keeper.coins = 40;
        f.LoadGameplay();

        // The first keeper stays, and the scene's level starts from 0 coins.
        Assert.Same(f.Keeper, CoinsManager.Instance);
        Assert.True(f.Keeper.IsAlive);
        Assert.Equal(0, f.Keeper.coins);
        Assert.Equal(listeners, f.Hub.OnEnemyDied.ListenerCount);
        f.Kill();
        Assert.Equal(10, f.Keeper.coins);
        Assert.Equal("10", f.Text("Coins Text"));
    }

    public enum WayOut
    {
        VictoryMenu,
        NextLevelAfterTheLast,
    }

    // Five wins of the same level, each left by a way that raises no clearing event: each banks its own coins.
    [Theory]
    [InlineData(WayOut.VictoryMenu)]
    [InlineData(WayOut.NextLevelAfterTheLast)]
    public void Each_win_banks_only_its_own_coins_however_the_won_level_was_left(WayOut way)
    {
        // No interstitial covers the panel, so its buttons take the taps at once.
        using var f = new HudFixture(levelTimes: [90], fill: AdFillMode.NoFill);
        var totals = new List<int>();
        var banked = new List<int>();
        f.Keeper.CoinsBanked += banked.Add;
        for (var win = 0; win < 5; win++)
        {
            // Puts the stored level back to 0 so each round plays the same one. With a single
            // entry in the level times it is also the last level, which is what makes Next Level
            // lead to the campaign panel.
            f.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
            f.LoadGameplay();
            f.Kill();
            f.Hub.OnMissionComplete.Invoke();
            totals.Add(f.Keeper.GetTotalCoins());
            Assert.Equal("Coins Earned 10", f.Text("Coins Earned Text"));

            Assert.True(f.Click(way == WayOut.VictoryMenu ? HudBuilder.VictoryMenuButtonName : HudBuilder.NextLevelButtonName));
            f.Frames(2);
            if (way == WayOut.NextLevelAfterTheLast)
            {
                // Next Level after the last level opens the campaign-complete panel, whose button leads to the menu.
                Assert.True(f.Click(HudBuilder.CampaignMenuButtonName));
                f.Frames(2);
            }

            Assert.Equal(UIManager.MenuSceneName, f.ActiveScene);
            // Checked before the next round loads anything. Coins left over here would make the
            // second win bank 20 instead of 10.
            Assert.Equal(0, f.Keeper.coins);
        }

        Assert.Equal([10, 20, 30, 40, 50], totals);
        Assert.Equal([10, 10, 10, 10, 10], banked);
    }

    [Fact]
    public void A_second_completion_of_the_same_level_banks_nothing_more()
    {
        using var f = new HudFixture();
        var banked = new List<int>();
        f.Keeper.CoinsBanked += banked.Add;
        f.Kill(3);

        f.Hub.OnMissionComplete.Invoke();
        f.Hub.OnMissionComplete.Invoke();

        Assert.Equal(30, f.Keeper.GetTotalCoins());
        // One entry means the event was raised once. A second raise would fail the test even if it
        // carried 0.
        Assert.Equal([30], banked);
    }

    // Totals near the largest whole number stop there rather than wrapping round to a negative total.
    [Theory]
    [InlineData(int.MaxValue - 5, 30, int.MaxValue, 5)]
    [InlineData(int.MaxValue, 10, int.MaxValue, 0)]
    [InlineData(int.MaxValue - 30, 30, int.MaxValue, 30)]
    [InlineData(1000, 30, 1030, 30)]
    public void A_win_never_wraps_the_total(int stored, int earned, int expected, int banked)
    {
        using var f = new HudFixture(prefs: p => StoredTotal(p, stored));
        var raised = new List<int>();
        f.Keeper.CoinsBanked += raised.Add;
        // Turns coins into kills: 30 / 10 is 3 kills. The division drops any remainder, so the
        // earned values in the cases have to be multiples of the coins per kill.
        f.Kill(earned / CoinsManager.CoinsPerKill);

        f.Hub.OnMissionComplete.Invoke();

        Assert.Equal(expected, f.Keeper.GetTotalCoins());
        // The event carries what was really added, not what was earned: from five below the
        // maximum, 30 earned reports 5. At the maximum it is still raised, with 0.
        Assert.Equal([banked], raised);
        Assert.Equal("Total Coins " + expected.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Text("Total Coins Text"));
    }

    /// <summary>
    /// Seeds a total as an earlier run would have left it. The marker has to go with it, or the
    /// keeper would start from 0 and ignore the total.
    /// </summary>
    private static void StoredTotal(Engine.Preferences.PreferenceStore prefs, int total)
    {
        prefs.SetInt(CoinsManager.FirstRunKey, 0);
        prefs.SetInt(PrefKeys.Coins, total);
    }
}
