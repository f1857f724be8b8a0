using System.Globalization;
using Hunker.Game.Combat;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hosting;

/// <summary>
/// A long session in one process, set up as the program sets up a headless run with the bot: every scene that
/// is unloaded leaves memory, and the live heap stays flat however often the gameplay scene is loaded.
/// </summary>
public sealed class LongSessionMemoryTests
{
    [Fact]
    public void Every_unloaded_scene_is_collected_through_the_splash_menu_round_trips_a_restart_and_a_revive()
    {
        // Owning the shop's guns, each level opens on the weapon choice, whose buttons the focus walks over.
        using var session = new ProgramSession();
        session.CampaignWon(ownGuns: true);

        // Splash, menu, then the bot plays the last level; when it ends, won or lost, the bot goes through the menu and back.
        session.UntilGameplayLoads(2);
        session.AssertUnloadedScenesCollected();

        // A restart from the pause panel, once the fight is on.
        session.Until(() => LevelInPlay(session), 600, "the level in play");
        session.Runtime.Step(GameHarness.Step);
        Assert.True(session.Runtime.UI.Click(HudBuilder.PauseButtonName), "the pause button could be pressed");
        session.Runtime.Step(GameHarness.Step);
        Assert.True(session.Runtime.UI.Click(HudBuilder.RestartButtonName), "the restart button could be pressed");
        session.UntilGameplayLoads(3);
        session.AssertUnloadedScenesCollected();

        // A death in the fight: the bot takes the revive for a rewarded ad, watches it, and plays the level out.
        session.Until(() => LevelInPlay(session) && Player.Instance!.col!.Enabled, 1200, "the player up in the fight");
        Player.Instance!.TakeDamage(Player.Instance.currentHealth + 1f);
        session.Until(() => session.Recorder.LevelRecorder.Levels[^1].Revived, 1200, "the revive");
        Assert.Equal(3, session.GameplayLoads);

        // Back in the menu after the level's end, won or lost, nothing of the level is left.
        session.Until(() => session.Runtime.Scenes.ActiveSceneName == GameScenes.Menu, 60 * 240, "the menu after the level's end");
        session.AssertUnloadedScenesCollected();

        // Played and left through the menu a few more times.
        session.UntilGameplayLoads(6, 60 * 60 * 30);
        session.AssertUnloadedScenesCollected();
        Assert.Empty(session.Runtime.Log.GetErrors());
    }

    [Fact]
    public void The_live_heap_does_not_grow_over_many_loads_of_the_gameplay_scene()
    {
        using var session = new ProgramSession();
        session.CampaignWon(ownGuns: true);

        // Measured at the same point of each load: its first frame, before the fight.
        session.UntilGameplayLoads(4);
        var early = ProgramSession.LiveHeapBytes();
        session.UntilGameplayLoads(14, 60 * 60 * 40);
        var late = ProgramSession.LiveHeapBytes();

        // One gameplay scene holds about 5 MB; the margin is a small part of that, and ten loads that each kept
        // even a fiftieth of a scene would pass it.
        const long margin = 1024 * 1024;
        Assert.True(
            late - early < margin,
            string.Create(CultureInfo.InvariantCulture, $"the live heap grew from {early / 1024} KiB at load 4 to {late / 1024} KiB at load 14"));
        Assert.True(session.Recorder.LevelRecorder.LevelsEnded >= 13, "the bot played a level in each load");
    }

    // The level's fight is on: its HUD shows and the weapon choice has been closed.
    private static bool LevelInPlay(ProgramSession session) =>
        UIManager.Instance is { IsAlive: true } ui && ui.gameplayPanel!.ActiveSelf && !session.Runtime.UI.IsShown(LoadoutBuilder.ContinueButtonName)
        && PlayerShoot.Instance is { IsAlive: true, acceptInput: true };
}
