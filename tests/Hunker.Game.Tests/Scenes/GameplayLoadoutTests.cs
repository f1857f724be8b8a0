/*
 * Starts the gameplay scene with one extra gun already owned and follows the weapon choice panel
 * from the stopped start to the chosen loadout.
 */
using Hunker.Game.Core;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

public sealed class GameplayLoadoutTests
{
    [Fact]
    public void A_gun_bought_in_an_earlier_session_is_offered_before_the_first_level_and_the_panel_covers_the_pause_button()
    {
        using var game = new GameHarness();
        game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        // Stored before the load, as a purchase from an earlier session would be.
        game.Runtime.Prefs.SetInt("SMG", 1);
        game.Load(GameScenes.GameplayIndex);
        game.Frames(2);

        var ui = game.Runtime.UI;
        // Time stands still while the panel is open and runs again only after Continue.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(ui.IsShown("Choice Card 1"));
        Assert.False(ui.IsShown("Choice Card 2"));
        Assert.False(ui.Click("Pause Button"), "the pause button is under the choice panel");

        Assert.True(ui.Click("Choice Card 1"));
        Assert.True(ui.Click(LoadoutBuilder.ContinueButtonName));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal([0, 1], LoadoutUI.Instance!.selectedWeapons);
    }
}
