using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Hud;
using Hunker.Sdk.Ads;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Flow;

public sealed class LevelStarsTests
{
    private static readonly StarGoal[] Strict =
    [
        new() { kind = StarGoalKind.Health, atLeast = 1f },
        new() { kind = StarGoalKind.TimeLeft, atLeast = 0.9f },
        new() { kind = StarGoalKind.Health, atLeast = 0.75f },
    ];

    /// <summary>Plays the live level for <paramref name="seconds"/> of the countdown and wins it with <paramref name="health"/> of 100 left.</summary>
    private static void Win(HudFixture f, float seconds, float health)
    {
        f.Seconds(seconds);
        f.Player.currentHealth = health;
        f.Hub.OnMissionComplete.Invoke();
    }

    private static string LitStars(HudFixture f) =>
        string.Concat(Enumerable.Range(0, LevelStars.StarsPerLevel).Select(i => f.Shown(HudBuilder.VictoryStarName(i)) ? '*' : '-'));

    // The first level of the fixture lasts 90 s; its goals are the defaults: a win, half health, a third of the time.
    [Theory]
    [InlineData(10f, 100f, "***")]
    [InlineData(60f, 50f, "***")] // both shares exactly on their goal: 30 of 90 s is the 33% the goal asks
    [InlineData(61f, 49f, "*--")]
    [InlineData(61f, 100f, "**-")]
    [InlineData(10f, 20f, "*-*")]
    public void A_win_earns_a_star_per_goal_met_at_that_moment_and_the_victory_panel_says_which(float seconds, float health, string lit)
    {
        using var f = new HudFixture();
        Win(f, seconds, health);

        Assert.Equal(lit, LitStars(f));
        Assert.Equal(["Win the level", "50% health left", "33% of the time left"], Enumerable.Range(0, 3).Select(i => f.Text(HudBuilder.VictoryGoalName(i))));
        var victory = f.Hud.Owner.GetComponent<VictoryStars>()!;
        for (var i = 0; i < 3; i++)
        {
            var label = f.Runtime.UI.Find(HudBuilder.VictoryGoalName(i))!.GetComponent<Engine.UI.Label>()!;
            Assert.Equal(lit[i] == '*' ? victory.metColor : victory.missedColor, label.Color);
        }

        var earned = lit.Count(c => c == '*');
        Assert.Equal(earned, LevelStars.Instance!.Earned);
        Assert.Equal(earned, f.Runtime.Prefs.GetInt(PrefKeys.LevelStars(0), -1));
    }

    [Fact]
    public void The_best_stars_of_a_level_are_kept_and_none_are_needed_to_move_on()
    {
        // No interstitial after a win, whose full-screen ad would hold the next level's countdown.
        using var f = new HudFixture(prefs: p => p.SetInt(PrefKeys.LevelStars(1), 2), fill: AdFillMode.NoFill);
        f.Levels.levelsData[0].starGoals = Strict;
        f.Levels.levelsData[1].starGoals = Strict;

        // Level 1 won without a single star: the next level is open all the same, and 0 stars are kept.
        Win(f, 20f, 60f);
        Assert.Equal("---", LitStars(f));
        Assert.Equal(1, f.Runtime.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(0, LevelStars.StoredBest(f.Runtime.Prefs, 0));
        f.Click(HudBuilder.NextLevelButtonName);
        Assert.Equal(1, f.Levels.CurrentIndex);

        // Level 2 (45 s) earns 1 of the 2 stars it gave before: the best stays. A second completion scores nothing anew.
        Win(f, 10f, 80f);
        Assert.Equal("--*", LitStars(f));
        Assert.Equal(2, f.Runtime.Prefs.GetInt(PrefKeys.LevelStars(1)));
        f.Player.currentHealth = 100f;
        f.Hub.OnMissionComplete.Invoke();
        Assert.Equal(1, LevelStars.Instance!.Earned);

        // Played again from the menu and won cleanly, it keeps the new best of 3.
        f.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 1);
        f.LoadGameplay();
        f.Levels.levelsData[1].starGoals = Strict;
        Win(f, 1f, 100f);
        Assert.Equal("***", LitStars(f));
        Assert.Equal(3, f.Runtime.Prefs.GetInt(PrefKeys.LevelStars(1)));
        Assert.Equal(3, LevelStars.StoredTotal(f.Runtime.Prefs, 3));
    }

    [Fact]
    public void After_the_last_level_next_level_opens_the_campaign_panel_with_the_stars_won_out_of_all_and_a_way_to_the_menu()
    {
        using var f = new HudFixture(prefs: p =>
        {
            p.SetInt(PrefKeys.CurrentLevel, 2);
            p.SetInt(PrefKeys.Level, 2);
            p.SetInt(PrefKeys.LevelStars(0), 3);
            p.SetInt(PrefKeys.LevelStars(1), 1);
        });
        Assert.Equal(2, f.Levels.CurrentIndex);
        Win(f, 30f, 100f);
        Assert.Equal("***", LitStars(f));

        f.Click(HudBuilder.NextLevelButtonName);

        Assert.True(f.Shown(HudBuilder.CampaignPanelName));
        Assert.False(f.Shown("Victory Panel"));
        Assert.False(f.Shown("Coins Group"));
        Assert.Equal("7 / 9", f.Text(HudBuilder.CampaignStarsTextName));
        Assert.Equal(CampaignComplete.MissedText(7, 9), f.Text("Campaign Message"));
        Assert.Equal(2, f.Levels.CurrentIndex);
        Assert.Equal(0, f.Count(nameof(EventManager.OnNextLevel)));

        f.Click(HudBuilder.CampaignMenuButtonName);
        f.Frames(2);
        Assert.Equal(UIManager.MenuSceneName, f.ActiveScene);
    }

    [Fact]
    public void The_missed_stars_line_counts_what_a_replay_can_still_win()
    {
        Assert.Equal("Replay levels from the menu to win the 1 star you missed.", CampaignComplete.MissedText(59, 60));
        Assert.Equal("Replay levels from the menu to win the 13 stars you missed.", CampaignComplete.MissedText(47, 60));
        Assert.Equal(CampaignComplete.AllStarsText, CampaignComplete.MissedText(60, 60));
    }
}
