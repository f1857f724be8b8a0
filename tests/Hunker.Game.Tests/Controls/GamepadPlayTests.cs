/*
 * Plays the real scenes from start to finish of a short session using only scripted gamepad input.
 * Each test stores preferences, loads a scene, then alternates pad actions with checks on the
 * focused control, the time scale and the fire button. The time scale serves as the sign of
 * pausing: 0 while the pause panel is up and 1 in play. Preferences have to be set before the
 * scene loads, because they decide the level and whether a gun is offered.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Hud;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Controls;

/// <summary>The shipped scenes played with a scripted standard gamepad and nothing else.</summary>
public sealed class GamepadPlayTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly ScriptedInput _pad;

    /// <summary>
    /// Field initializers run first, so the harness and its runtime already exist here, and the
    /// scripted pad can attach to that runtime.
    /// </summary>
    public GamepadPlayTests()
    {
        GameInstances.ResetAll();
        _pad = new ScriptedInput(Runtime);
        _pad.ConnectPad();
    }

    private GameRuntime Runtime => _game.Runtime;

    /// <summary>
    /// Null when nothing has focus, so a failed comparison shows the missing focus instead of
    /// throwing.
    /// </summary>
    private string? Focused => Runtime.UI.Focus.Current?.Name;

    /// <summary>
    /// Looked up afresh on each read, and usable only once a level with the fire button is loaded.
    /// </summary>
    private Button FireButton => Runtime.UI.Find(GameScenes.FireButtonName)!.GetComponent<Button>()!;

    public void Dispose()
    {
        _game.Dispose();
        GameInstances.ResetAll();
    }

    [Fact]
    public void A_new_player_answers_the_consent_and_goes_from_the_menu_into_level_1_with_the_A_button()
    {
        // The settings and the simulated services must be in place before scene 0 loads, because
        // the start sequence leads to the consent panel through them.
        Runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, TestServices.Settings());
        TestServices.Host(Runtime, new SimulatedAdNetwork(), new RecordingAnalyticsSdk());
        _game.Load(0);

        _game.Until(() => Focused == PrivacyTemplates.AcceptButtonName, TestServices.StartFrames, "the consent panel opens on Accept");
        _pad.Press(GamepadButton.South);
        // Both keys default to 0 here, so two ones mean that the press stored the answer.
        Assert.Equal((1, 1), (Runtime.Prefs.GetInt(PrefKeys.StartPolicyShown, 0), Runtime.Prefs.GetInt(PrefKeys.HasConsent, 0)));

        _game.Until(() => Runtime.Scenes.ActiveSceneName == GameScenes.Menu && Focused == MenuBuilder.PlayButtonName, TestServices.StartFrames, "the menu opens on Play");
        _pad.Press(GamepadButton.South);
        Assert.Equal(MenuBuilder.LevelButtonName(0), Focused);
        _pad.Press(GamepadButton.South);
        Assert.Equal(GameScenes.Gameplay, Runtime.Scenes.ActiveSceneName);
        // No panel holds the focus once play begins.
        Assert.Null(Runtime.UI.Focus.ActiveScope);
    }

    [Fact]
    public void In_a_level_A_takes_the_offered_gun_the_trigger_fires_the_shoulders_and_d_pad_pick_weapons_and_Start_pauses()
    {
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        // Marks a second gun as available, which brings up the choice panel below; the disconnect
        // test leaves this out and can fire without answering one.
        Runtime.Prefs.SetInt("SMG", 1);
        _game.Load(GameScenes.GameplayIndex);
        _game.Frames(2);

        // The choice panel: Take, then the only thing left to press is Continue.
        Assert.Equal(LoadoutBuilder.ChoiceCardName(0), Focused);
        _pad.Press(GamepadButton.South);
        Assert.Equal(LoadoutBuilder.ContinueButtonName, Focused);
        _pad.Press(GamepadButton.South);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // Slot 0 keeps the starting gun and the taken one fills slot 1.
        Assert.Equal([0, 1], LoadoutUI.Instance!.selectedWeapons);
        Assert.False(FireButton.IsPressed, "the A that pressed Continue also fired");

        _pad.Hold(GamepadButton.RightTrigger);
        _pad.Frames(2);
        Assert.True(FireButton.IsPressed);
        _pad.Hold(GamepadButton.RightTrigger, down: false);
        _pad.Frames(1);
        Assert.False(FireButton.IsPressed);

        var picked = new List<int>();
        foreach (var button in new[] { GamepadButton.RightShoulder, GamepadButton.RightShoulder, GamepadButton.LeftShoulder, GamepadButton.DPadRight, GamepadButton.DPadUp })
        {
            _pad.Press(button);
            picked.Add(PlayerShoot.Instance!.selectedWeaponBtnIndex);
        }

        // With two slots the shoulders wrap round: right goes 0 to 1 and back to 0, left goes from
        // 0 to 1. The d-pad picks a slot directly, so right stays on 1 where a step would have
        // gone to 0, and up gives 0.
        Assert.Equal([1, 0, 1, 1, 0], picked);

        _pad.Press(GamepadButton.Start);
        Assert.True(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));
        Assert.Equal(0f, Runtime.Time.TimeScale);
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        // A positive push moves the focus one control on, from Resume to Restart; the axis is then
        // centred for a frame.
        _pad.Push(GamepadAxis.LeftY, 1f);
        _pad.Frames(1);
        _pad.Push(GamepadAxis.LeftY, 0f);
        _pad.Frames(1);
        Assert.Equal(HudBuilder.RestartButtonName, Focused);

        // B goes back to the level; so does Start again.
        _pad.Press(GamepadButton.East);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        _pad.Press(GamepadButton.Start);
        // Reopening starts on Resume again and does not remember Restart.
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        _pad.Press(GamepadButton.Start);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.False(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));
    }

    [Fact]
    public void Pulling_the_gamepad_out_mid_fire_lets_go_of_the_fire_control_and_pauses_and_plugging_it_back_changes_nothing()
    {
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
        _game.Frames(30);
        _pad.Hold(GamepadButton.RightTrigger);
        _pad.Frames(2);
        Assert.True(FireButton.IsPressed);

        // The script never releases the trigger, so the release seen below must come from the
        // disconnect.
        _pad.DisconnectPad();
        _pad.Frames(1);
        Assert.False(FireButton.IsPressed);
        Assert.True(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));
        Assert.Equal(0f, Runtime.Time.TimeScale);
        // Read after the pause, so the 30 frames that follow would show up as a lower time if the
        // level were still running.
        var timer = UIManager.Instance!.TimeLeft;

        _pad.ConnectPad();
        _pad.Frames(30);
        Assert.Equal(timer, UIManager.Instance.TimeLeft);
        // Reconnecting must not resume the level by itself; the player does that with A on Resume.
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        _pad.Press(GamepadButton.South);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // The A that pressed Resume must not carry over into a shot.
        Assert.False(FireButton.IsPressed);
    }
}
