/*
 * Drives the HUD through HudFixture, which gives access to the gameplay scene, the hub that raises
 * game events, the clock, the ads, and the recorded events, analytics and ad reports. A typical
 * test raises a hub event or clicks a button, lets time pass, then reads back the shown panels,
 * the texts and the recorded lists. Order matters: a rewarded ad has to be finished with WatchAd
 * before the revive is granted, and an interstitial before the panel under it takes clicks. After
 * a button that leaves the scene, frames run before the active scene is read. AssertLaidOut and
 * RectOf serve the layout test at the end.
 */
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Sdk.Ads;
using Hunker.Testing;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hud;

public sealed class UIManagerTests
{
    /// <summary>
    /// Has to match the name under which the fixture records the hub's OnPlayerDied, because Count
    /// and Events compare plain strings.
    /// </summary>
    private const string Died = "OnPlayerDied";

    /// <summary>
    /// Minutes are the seconds divided by 60 and rounded down, and the remainder is rounded to a
    /// whole number. For -90.5 that gives -2 minutes and a remainder of -30.5, which rounds to the
    /// even -30. Minutes do not roll over into hours, so 6000 seconds read 100:00.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(90.4f, "01:30")]
    [InlineData(90f, "01:30")]
    [InlineData(59.5f, "01:00")] // 60 seconds carry into the minutes
    [InlineData(59.4f, "00:59")]
    [InlineData(30.5f, "00:30")] // halves go to the even neighbour
    [InlineData(31.5f, "00:32")]
    [InlineData(0.4f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-0.4f, "-01:00")] // whole minutes round down, the remainder keeps the sign
    [InlineData(-30f, "-01:-30")]
    [InlineData(-90.5f, "-02:-30")]
    public void The_countdown_reads_minutes_and_rounded_seconds(float seconds, string expected)
    {
        using var f = new HudFixture();

        f.Hud.UpdateLevelTimer(seconds);

        Assert.Equal(expected, f.Hud.timerText!.Text);
        // The static formatter has to give the same text as the label, so both ways of producing
        // it are held to one table.
        Assert.Equal(expected, UIManager.FormatTimer(seconds));
    }

    [Fact]
    public void The_texts_made_at_the_level_start_agree_with_the_ones_formatted_on_demand()
    {
        // The sweep starts below zero and ends ten seconds past the level time of 130, so it also
        // covers values outside the range a level counts through. Steps of 0.05 pass close to the
        // half seconds, where two ways of rounding would first disagree.
        using var f = new HudFixture(levelTimes: [130]);
        for (var t = -2f; t < 140f; t += 0.05f)
        {
            f.Hud.UpdateLevelTimer(t);
            Assert.Equal(UIManager.FormatTimer(t), f.Hud.timerText!.Text);
        }
    }

    [Fact]
    public void The_first_frame_fills_the_hud_and_reports_the_level_start()
    {
        // The stored level counts from zero while the HUD and the reports count from one, so a
        // stored 1 reads as Level 2.
        using var f = new HudFixture(enemies: 4, prefs: p => p.SetInt(PrefKeys.CurrentLevel, 1));

        Assert.Equal("Level 2", f.Text("Level Text"));
        Assert.Equal("4", f.Text("Enemy Count Text"));
        Assert.Equal("0", f.Text("Coins Text"));
        Assert.Equal(["start: Level 2"], f.Analytics.Reports);
        Assert.True(f.Shown(HudBuilder.GameplayPanelName));
        Assert.True(f.Shown(HudBuilder.PauseButtonName));
        Assert.False(f.Shown("Pause Panel"));
        Assert.False(f.Shown("End Backdrop"));
        Assert.False(f.Shown("Victory Panel"));
        Assert.False(f.Shown("Defeat Panel"));
        Assert.False(f.Shown("Coins Group"));

        f.Hud.UpdateEnemyCountText("3");
        Assert.Equal("3", f.Text("Enemy Count Text"));
    }

    [Fact]
    public void The_countdown_runs_in_game_time_and_stands_still_at_time_scale_0()
    {
        using var f = new HudFixture();
        Assert.Equal("01:30", f.Text("Timer Text"));

        // 90 less 1.5 is 88.5, a half that goes to the even 88, hence 01:28. Values from 87.5 to
        // 88.5 give that text, so a countdown slightly behind would already read 01:29.
        f.Seconds(1.5f);
        var running = f.Hud.TimeLeft;
        Assert.InRange(running, 88.4f, 88.6f);
        Assert.Equal("01:28", f.Text("Timer Text"));

        // The weapon choice panel stops time in the same way.
        f.Runtime.Time.TimeScale = 0f;
        f.Seconds(5f);
        // Compared exactly, without a range: at time scale 0 the frames still run, but not even a
        // rounding error may be taken off the countdown.
        Assert.Equal(running, f.Hud.TimeLeft);
        Assert.Equal("01:28", f.Text("Timer Text"));
    }

    [Fact]
    public void The_countdown_running_out_kills_once_and_stands_still_on_the_full_time_while_the_panel_is_open()
    {
        using var f = new HudFixture(levelTimes: [2]);

        // A tenth of a second past the level time makes sure the countdown has crossed zero
        // despite the frame steps.
        f.Seconds(2.1f);

        Assert.Equal(1, f.Count(Died));
        Assert.True(f.Shown("Defeat Panel"));
        Assert.True(f.Shown(HudBuilder.ContinueButtonName));
        // The time is put back to exactly the full 2 seconds at the moment of death, so a revive
        // needs no refill of its own.
        Assert.Equal(2f, f.Hud.TimeLeft);
        Assert.Equal("00:02", f.Hud.timerText!.Text);

        // Five seconds are more than two further runs of a 2 second level, so a countdown still
        // going behind the panel would raise the death again.
        f.Seconds(5f);
        Assert.Equal(1, f.Count(Died));
        Assert.Equal(2f, f.Hud.TimeLeft);

        // After the revive (the rewarded ad watched to its end) the level goes on from its full time.
        Assert.True(f.Click(HudBuilder.ContinueButtonName));
        f.WatchAd();
        f.Seconds(1f);
        // One second after the revive about 1 of the 2 seconds is left. The slack allows for frame
        // steps.
        Assert.InRange(f.Hud.TimeLeft, 0.95f, 1.05f);
        Assert.True(f.Shown(HudBuilder.GameplayPanelName));
    }

    [Fact]
    public void The_defeat_panel_says_whether_the_time_ran_out_or_the_soldier_was_taken_down()
    {
        using var f = new HudFixture(levelTimes: [2]);
        // Health is left above zero so that this death can only come from the clock. The second
        // death below sets it to zero before raising the same event, and the subtitle has to tell
        // the two apart.
        f.Player.currentHealth = 40f;

        f.Seconds(2.1f);
        Assert.Equal(DefeatReason.TimeUpText, f.Text("Defeat Subtitle"));

        // The level has to be resumed through the ad first, so that the second death happens in
        // running play and has to replace the subtitle left by the first.
        Assert.True(f.Click(HudBuilder.ContinueButtonName));
        f.WatchAd();
        f.Player.currentHealth = 0f;
        f.Hub.OnPlayerDied.Invoke();
        Assert.Equal(DefeatReason.TakenDownText, f.Text("Defeat Subtitle"));
    }

    [Fact]
    public void Lingering_on_the_victory_panel_for_longer_than_the_level_time_is_no_death()
    {
        using var f = new HudFixture(levelTimes: [2, 2]);
        // The victory is raised before any time passes, so the whole 5 seconds are spent on the
        // panel, more than twice the level time.
        f.Hub.OnMissionComplete.Invoke();

        f.Seconds(5f);

        Assert.Equal(0, f.Count(Died));
        Assert.True(f.Shown("Victory Panel"));
        Assert.False(f.Shown("Defeat Panel"));
    }

    [Fact]
    public void The_first_death_offers_the_revive_without_a_report_or_an_interstitial()
    {
        using var f = new HudFixture();

        // Raising the event directly skips the fight, so what follows is the HUD's answer to the
        // death alone.
        f.Hub.OnPlayerDied.Invoke();

        Assert.True(f.Shown("End Backdrop"));
        Assert.True(f.Shown("Defeat Panel"));
        Assert.True(f.Shown("Coins Group"));
        Assert.True(f.Shown(HudBuilder.ContinueButtonName));
        Assert.Equal(HudBuilder.NoThanksLabel, f.Hud.backToMenuText!.Text);
        Assert.False(f.Shown(HudBuilder.GameplayPanelName));
        Assert.False(f.Shown(HudBuilder.PauseButtonName));
        // The start is still the only report: a death that can be revived is not yet a failed
        // level. The fail report comes with the final death.
        Assert.Equal(["start: Level 1"], f.Analytics.Reports);
        Assert.Empty(f.AdReports);
        Assert.False(f.Hud.PlayerAlreadyRevived);
    }

    [Fact]
    public void A_granted_revive_brings_the_player_back_and_the_next_death_is_final()
    {
        using var f = new HudFixture();
        f.Hub.OnPlayerDied.Invoke();

        Assert.True(f.Click(HudBuilder.ContinueButtonName));
        // The click only asks for the ad. The revive counts as used once the ad has been watched,
        // so a player who gets no reward does not lose it.
        Assert.False(f.Hud.PlayerAlreadyRevived);
        f.WatchAd();

        Assert.Equal(1, f.AdCalls(AdCallKind.ShowRewardedAd));
        Assert.True(f.Hud.PlayerAlreadyRevived);
        Assert.True(f.Player.Owner.ActiveSelf);
        Assert.Equal(f.Player.maxHealth, f.Player.currentHealth);
        // Other parts of the game learn of the revive through this event, so it has to be raised
        // once and not again for the same ad.
        Assert.Equal(1, f.Count("OnContinueGameAfterAd"));
        Assert.False(f.Shown("Defeat Panel"));
        Assert.False(f.Shown("End Backdrop"));
        Assert.False(f.Shown("Coins Group"));
        Assert.True(f.Shown(HudBuilder.GameplayPanelName));
        Assert.True(f.Shown(HudBuilder.PauseButtonName));

        f.Hub.OnPlayerDied.Invoke();

        Assert.True(f.Shown("Defeat Panel"));
        Assert.False(f.Shown(HudBuilder.ContinueButtonName));
        Assert.Equal(UIManager.MainMenuLabel, f.Hud.backToMenuText!.Text);
        // Only the second death adds a fail report and asks for an interstitial, as no revive is
        // left to offer.
        Assert.Equal(["start: Level 1", "fail: Level 1"], f.Analytics.Reports);
        Assert.Equal(1, f.AdCalls(AdCallKind.ShowInterstitial));

        // The back button is left alone in the middle of the card.
        f.Runtime.UI.Layout();
        var back = f.Runtime.UI.Find(HudBuilder.DefeatMenuButtonName)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(back.Center.X, 639f, 641f);
    }

    [Fact]
    public void The_revive_is_used_up_for_the_scenes_life_even_in_a_later_level()
    {
        using var f = new HudFixture();
        f.Hub.OnPlayerDied.Invoke();
        Assert.True(f.Click(HudBuilder.ContinueButtonName));
        f.WatchAd();
        f.Hub.OnMissionComplete.Invoke();
        // Closes the interstitial that the victory asked for. Until then it covers the panel and
        // the next-level click would fail.
        f.WatchAd();
        Assert.True(f.Click(HudBuilder.NextLevelButtonName));
        Assert.Equal("Level 2", f.Text("Level Text"));

        f.Hub.OnPlayerDied.Invoke();

        Assert.False(f.Shown(HudBuilder.ContinueButtonName));
        Assert.Equal(UIManager.MainMenuLabel, f.Hud.backToMenuText!.Text);
        Assert.Equal("fail: Level 2", f.Analytics.Reports[^1]);

        // A new life of the scene offers it again.
        f.LoadGameplay();
        Assert.False(f.Hud.PlayerAlreadyRevived);
        f.Hub.OnPlayerDied.Invoke();
        Assert.True(f.Shown(HudBuilder.ContinueButtonName));
    }

    [Fact]
    public void A_victory_reports_the_level_just_played_asks_for_an_interstitial_and_the_next_level_refills_the_hud()
    {
        // The stored 4 is the fifth level, and the sixth time is the only one that differs.
        // Reading 45 later therefore shows that the countdown was refilled from the new level's
        // own entry.
        using var f = new HudFixture(levelTimes: [90, 90, 90, 90, 90, 45], prefs: p => p.SetInt(PrefKeys.CurrentLevel, 4));
        f.Seconds(1f);

        f.Hub.OnMissionComplete.Invoke();

        // The stored level has already moved on to 5 by the time this is read, yet the report has
        // to name Level 5, the one just finished, and not Level 6.
        Assert.Equal("complete: Level 5", f.Analytics.Reports[^1]);
        Assert.Equal(5, f.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(1, f.AdCalls(AdCallKind.ShowInterstitial));
        Assert.Equal(["Clicked Interstitial", "Show Interstitial"], f.AdReports);
        Assert.True(f.Shown("End Backdrop"));
        Assert.True(f.Shown("Victory Panel"));
        Assert.True(f.Shown("Coins Group"));
        Assert.False(f.Shown(HudBuilder.GameplayPanelName));
        Assert.False(f.Shown(HudBuilder.PauseButtonName));

        // The interstitial covers the panel until it is closed.
        f.Frames(1);
        Assert.False(f.Click(HudBuilder.NextLevelButtonName));
        f.WatchAd();
        Assert.True(f.Click(HudBuilder.NextLevelButtonName));

        Assert.Equal("Level 6", f.Text("Level Text"));
        Assert.Equal("start: Level 6", f.Analytics.Reports[^1]);
        Assert.Equal(45f, f.Hud.TimeLeft);
        Assert.Equal("3", f.Text("Enemy Count Text"));
        Assert.True(f.Shown(HudBuilder.GameplayPanelName));
        Assert.True(f.Shown(HudBuilder.PauseButtonName));
        Assert.False(f.Shown("Victory Panel"));
        Assert.False(f.Shown("Coins Group"));
        Assert.False(f.Shown("End Backdrop"));
        f.Seconds(1f);
        Assert.InRange(f.Hud.TimeLeft, 43.9f, 44.1f);
    }

    [Fact]
    public void Pause_stops_time_and_resume_restarts_it_without_raising_an_event()
    {
        using var f = new HudFixture();
        // The count is taken before the pause and compared at the end, so an event raised by
        // either button would show.
        var events = f.Events.Count;

        Assert.True(f.Click(HudBuilder.PauseButtonName));

        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        Assert.True(f.Shown("Pause Panel"));
        Assert.False(f.Shown(HudBuilder.GameplayPanelName));
        Assert.False(f.Shown(HudBuilder.PauseButtonName));
        var paused = f.Hud.TimeLeft;
        // Frames go on while the game is paused, so it is the time scale of 0 and not a lack of
        // updates that holds the countdown.
        f.Seconds(3f);
        Assert.Equal(paused, f.Hud.TimeLeft);

        Assert.True(f.Click(HudBuilder.ResumeButtonName));

        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.False(f.Shown("Pause Panel"));
        Assert.True(f.Shown(HudBuilder.GameplayPanelName));
        Assert.True(f.Shown(HudBuilder.PauseButtonName));
        Assert.Equal(events, f.Events.Count);
    }

    [Fact]
    public void Restart_after_a_pause_leaves_the_level_and_reloads_the_scene_at_normal_speed()
    {
        using var f = new HudFixture();
        // The old HUD is kept to show that the reload really replaced it: the new one has to be
        // another object and the old one no longer alive.
        var first = f.Hud;
        Assert.True(f.Click(HudBuilder.PauseButtonName));

        Assert.True(f.Click(HudBuilder.RestartButtonName));
        f.Frames(2);

        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        // Restarting raises only the exit. Leaving for the menu from the same panel also raises
        // OnMissionFail before it.
        Assert.Equal(["OnMissionExit"], f.Events);
        Assert.Equal("Gameplay", f.ActiveScene);
        Assert.NotSame(first, f.Hud);
        Assert.False(first.IsAlive);
        Assert.True(f.Shown(HudBuilder.GameplayPanelName));
        // The reloaded scene reports its start again, and the abandoned attempt adds no fail
        // report.
        Assert.Equal(["start: Level 1", "start: Level 1"], f.Analytics.Reports);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_gives_up_the_level_and_loads_the_menu()
    {
        using var f = new HudFixture();
        Assert.True(f.Click(HudBuilder.PauseButtonName));

        Assert.True(f.Click(HudBuilder.PauseMenuButtonName));

        // Time scale and events are checked before a frame runs, so the button has to restore the
        // speed and tell the listeners within the click, ahead of the scene change.
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.Equal(["OnMissionFail", "OnMissionExit"], f.Events);
        f.Frames(1);
        Assert.Equal(UIManager.MenuSceneName, f.ActiveScene);
    }

    [Fact]
    public void The_defeat_panels_back_button_gives_up_the_level_too()
    {
        using var f = new HudFixture();
        f.Hub.OnPlayerDied.Invoke();

        Assert.True(f.Click(HudBuilder.DefeatMenuButtonName));
        f.Frames(1);

        // Giving up adds the same two events in the same order as the pause panel does, after the
        // death that opened this panel.
        Assert.Equal([Died, "OnMissionFail", "OnMissionExit"], f.Events);
        Assert.Equal(UIManager.MenuSceneName, f.ActiveScene);
    }

    [Fact]
    public void The_victory_panels_menu_button_raises_nothing_and_leaves_the_time_scale_alone()
    {
        using var f = new HudFixture();
        f.Hub.OnMissionComplete.Invoke();
        // Neither 0 nor 1, so a button that set the time scale to normal would be noticed. No
        // frame runs between the victory and the click, whereas the victory test runs one before
        // it finds its panel covered.
        f.Runtime.Time.TimeScale = 0.5f;

        Assert.True(f.Click(HudBuilder.VictoryMenuButtonName));

        Assert.Equal(["OnMissionComplete"], f.Events);
        Assert.Equal(0.5f, f.Runtime.Time.TimeScale);
        f.Frames(1);
        Assert.Equal(UIManager.MenuSceneName, f.ActiveScene);
    }

    [Fact]
    public void A_refused_revive_shows_the_notice_and_leaves_for_the_menu_when_it_is_acknowledged()
    {
        // With no ad to fill the request, the click is reported and then the failed show, and the
        // notice takes the place of the ad.
        using var f = new HudFixture(fill: AdFillMode.NoFill);
        f.Hub.OnPlayerDied.Invoke();

        Assert.True(f.Click(HudBuilder.ContinueButtonName));
        f.Frames(3);

        Assert.Equal(["Clicked RewardedVideo", "FailedShow RewardedVideo"], f.AdReports);
        // The scene has to stay until the notice is acknowledged. Leaving at once would take the
        // message away before it could be read.
        Assert.Equal("Gameplay", f.ActiveScene);
        Assert.True(f.Shown("Message Panel"));
        Assert.Equal("Ads Unavaialable", MessageDialog.Instance!.titleLabel.Text);
        Assert.Equal("Sorry, Ads are not available right now.", MessageDialog.Instance.messageLabel.Text);
        Assert.False(f.Hud.PlayerAlreadyRevived);

        Assert.True(f.Click("Message OK Button"));
        f.Frames(1);

        Assert.Equal(UIManager.MenuSceneName, f.ActiveScene);
        Assert.DoesNotContain("OnContinueGameAfterAd", f.Events);
    }

    [Fact]
    public void Steady_play_allocates_nothing_with_the_countdown_kills_and_coins_on_the_hud()
    {
        using var f = new HudFixture(levelTimes: [400], enemies: 60);
        // Room for the recorded events is reserved up front, so that a growing list in the fixture
        // is not counted against the game.
        f.Events.Capacity = 512;
        f.Seconds(1f);

        // A round is a second of play with ten kills, each shown in the kill count and the coins.
        ThreadAllocations.AssertNone(
            () =>
            {
                for (var i = 0; i < 10; i++)
                {
                    f.Frames(6);
                    f.Kill();
                    // A constant string keeps the test's own call free of allocation.
                    f.Hud.UpdateEnemyCountText("1");
                }
            },
            warmUpRounds: 1);

        // 06:33 is 393 seconds: 400 less the first second and six rounds of one second each, the
        // warm-up included. Six rounds of ten kills use up the 60 enemies, and 600 coins come to
        // 10 a kill.
        Assert.Equal("600", f.Text("Coins Text"));
        Assert.Equal("06:33", f.Text("Timer Text"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    public void The_top_bar_and_the_panels_fit_the_screen_without_overlapping(int width, int height)
    {
        using var f = new HudFixture();
        f.Runtime.UI.SetScreenSize(width, height);
        var screen = new ScreenRect(0f, 0f, width, height);
        // Read after the screen size is set, because the factor turns canvas units into pixels for
        // this size and the height check below depends on it.
        var scale = f.Runtime.UI.Find("HUD Canvas")!.GetComponent<Canvas>()!.ScaleFactor;

        AssertLaidOut(f, screen, "Level Badge", "Timer Badge", "Enemies Badge", "Coins Badge", HudBuilder.PauseButtonName);

        f.Hud.PauseGame();
        AssertLaidOut(f, RectOf(f, "Pause Card"), "Pause Title", HudBuilder.ResumeButtonName, HudBuilder.RestartButtonName, HudBuilder.PauseMenuButtonName);
        f.Hud.ResumeGame();

        f.Hub.OnMissionComplete.Invoke();
        AssertLaidOut(f, screen, "Victory Panel");
        AssertLaidOut(
            f,
            RectOf(f, "Victory Panel"),
            "Victory Star 1 Slot", "Victory Star 2 Slot", "Victory Star 3 Slot", HudBuilder.VictoryGoalName(0), HudBuilder.VictoryGoalName(1), HudBuilder.VictoryGoalName(2),
            "Victory Title", "Coins Group", HudBuilder.NextLevelButtonName, HudBuilder.VictoryMenuButtonName);
        AssertLaidOut(f, RectOf(f, "Coins Group"), "Coins Group Icon", "Coins Earned Text", "Total Coins Text");

        // After the last level the next-level button opens the campaign-complete panel in the victory card's place.
        f.Runtime.Prefs.SetInt(Core.PrefKeys.CurrentLevel, 3);
        // The click's result is not checked here, but RectOf fails on a panel that is not shown,
        // so a click that missed is caught in the next step.
        f.Click(HudBuilder.NextLevelButtonName);
        AssertLaidOut(f, screen, HudBuilder.CampaignPanelName);
        AssertLaidOut(f, RectOf(f, HudBuilder.CampaignPanelName), "Campaign Emblem", "Campaign Title", "Campaign Subtitle", "Campaign Stars", HudBuilder.CampaignMenuButtonName);
        AssertLaidOut(f, RectOf(f, "Campaign Stars"), "Campaign Stars Icon", HudBuilder.CampaignStarsTextName, "Campaign Stars Caption", "Campaign Message");
        // The campaign and victory panels are put away by hand, because the defeat panel is then
        // opened directly, without a death, and should be measured alone.
        f.Runtime.UI.Find(HudBuilder.CampaignPanelName)!.SetActive(false);

        f.Hud.endPanelVictory!.SetActive(false);
        f.Hud.ShowEndPanel(f.Hud.endPanelDefeat);
        AssertLaidOut(f, RectOf(f, "Defeat Panel"), "Defeat Emblem", "Defeat Title", "Defeat Subtitle", "Coins Group", HudBuilder.ContinueButtonName, HudBuilder.DefeatMenuButtonName);

        foreach (var button in new[] { HudBuilder.PauseButtonName, HudBuilder.ResumeButtonName, HudBuilder.NextLevelButtonName, HudBuilder.ContinueButtonName, HudBuilder.DefeatMenuButtonName })
        {
            // Heights are in pixels, so the 64 units are scaled first: at a factor of 1.5 a button
            // needs 96 pixels, less half a pixel for rounding. Hidden buttons are measured too, so
            // RectOf with its check for being shown is not used.
            Assert.True(f.Runtime.UI.Find(button)!.GetComponent<RectTransform>()!.ScreenRect.Height >= (64f * scale) - 0.5f, $"{button} is shorter than 64 units");
        }
    }

    // Every named rect lies inside the outer one and none overlaps another.
    private static void AssertLaidOut(HudFixture f, ScreenRect outer, params string[] names)
    {
        var rects = names.Select(n => RectOf(f, n)).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            // Half a pixel of slack on the four sides keeps rounding in the scaled layout from
            // failing the test.
            Assert.True(r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f, $"{names[i]} {r} sticks out of {outer}");
            // Starting at i + 1 compares a pair once and keeps a rect from being tested against
            // itself.
            for (var j = i + 1; j < rects.Length; j++)
            {
                var o = rects[j];
                // The comparisons are strict, so rects that only touch pass: with 0 to 10 beside
                // 10 to 20, the test 10 < 10 is false and there is no overlap.
                Assert.False(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom && o.Y < r.Bottom, $"{names[i]} {r} overlaps {names[j]} {o}");
            }
        }
    }

    /// <summary>
    /// Lays out the UI before reading, so that panels just opened or closed are taken into account.
    /// A name that is not shown fails with a message instead of giving a stale rect.
    /// </summary>
    private static ScreenRect RectOf(HudFixture f, string name)
    {
        f.Runtime.UI.Layout();
        Assert.True(f.Shown(name), $"{name} is not shown");
        return f.Runtime.UI.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
    }
}
