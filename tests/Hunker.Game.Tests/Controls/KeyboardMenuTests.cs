/*
 * Drives the loaded menu and gameplay scenes with simulated key taps and checks which control has
 * focus, what is shown, and how the time scale and stored preferences change. The test framework
 * makes a new instance for each case, so the constructor seeds the preferences afresh, and a test
 * that needs other values overwrites them before it calls Load. Keys go in through the
 * ScriptedInput built on the harness runtime, and the results are read back from that runtime and
 * the game's static instances.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Controls;

/// <summary>The shipped menu and level worked from the keyboard alone.</summary>
public sealed class KeyboardMenuTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly ScriptedInput _keys;

    // An earlier run answered the consent, ran the shop's first-run set-up, bought the SMG and won twelve levels.
    public KeyboardMenuTests()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(PrefKeys.HasConsent, 1);
        prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        prefs.SetInt("IsGameStartedForFirstTime0", 0);
        prefs.SetInt("Pistol", 1);
        prefs.SetInt("SMG", 1);
        prefs.SetInt(PrefKeys.Level, 12);
        _keys = new ScriptedInput(Runtime);
    }

    private GameRuntime Runtime => _game.Runtime;

    /// <summary>
    /// Null when no control has focus, which is what the tests expect while a level is being
    /// played.
    /// </summary>
    private string? Focused => Runtime.UI.Focus.Current?.Name;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Enter_pressed_a_few_times_goes_from_the_menu_into_the_next_level_each_screen_opening_on_its_main_action()
    {
        _game.Load(1);
        // The focus is recorded once before the first tap, so four taps give five entries to
        // compare.
        var focused = new List<string?> { Focused };
        for (var i = 0; i < 4; i++)
        {
            _keys.Tap(Key.Enter);
            focused.Add(Focused);
        }

        // Play; the next level's tile in its chapter; the weapon choice's Take; its Continue; then the level itself.
        Assert.Equal([MenuBuilder.PlayButtonName, MenuBuilder.LevelButtonName(12), LoadoutBuilder.ChoiceCardName(0), LoadoutBuilder.ContinueButtonName, null], focused);
        Assert.Equal(GameScenes.Gameplay, Runtime.Scenes.ActiveSceneName);
        // The default of -1 keeps a missing key from passing as a level number.
        Assert.Equal(12, Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, -1));
        // The collection comparison is ordered, so the second weapon has to come after the first.
        Assert.Equal([0, 1], LoadoutUI.Instance!.selectedWeapons);
        Assert.Equal(1f, Runtime.Time.TimeScale);

        // Esc pauses and Esc resumes.
        _keys.Tap(Key.Escape);
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        Assert.Equal(0f, Runtime.Time.TimeScale);
        _keys.Tap(Key.Escape);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Null(Focused);

        // The victory panel opens on Next Level, and Enter plays it.
        EventManager.Instance!.OnMissionComplete.Invoke();
        // Invoking the event taps no key, so a frame is run by hand before the focus is read.
        _keys.Frames(1);
        Assert.Equal(HudBuilder.NextLevelButtonName, Focused);
        _keys.Tap(Key.Enter);
        // Level 12 was being played, so Next Level has to store 12 + 1 = 13.
        Assert.Equal(13, Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, -1));
        Assert.False(Runtime.UI.IsShown(HudBuilder.NextLevelButtonName));
    }

    /// <summary>
    /// Each case starts with focus on Play. Down, Down, Down passes the shop and settings buttons
    /// to reach Quit, while Down, Right, Down ends on Privacy, so the column matters as well as the
    /// row.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, MenuBuilder.WatchAdButtonName)]
    [InlineData(new[] { Key.Right, Key.Left }, MenuBuilder.PlayButtonName)]
    [InlineData(new[] { Key.Down, Key.Right, Key.Down }, MenuBuilder.PrivacyButtonName)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, MenuBuilder.QuitButtonName)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Up, Key.Up }, MenuBuilder.PlayButtonName)]
    [InlineData(new[] { Key.Down, Key.Right, Key.Right }, MenuBuilder.WatchAdButtonName)]
    [InlineData(new[] { Key.Tab, Key.Tab }, MenuBuilder.MuteButtonName)]
    public void The_keys_move_about_the_main_menu_as_it_is_laid_out(Key[] keys, string expected)
    {
        _game.Load(1);
        foreach (var key in keys)
        {
            _keys.Tap(key);
        }

        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Esc_goes_back_from_each_panel_of_the_menu_to_the_button_that_opened_it()
    {
        _game.Load(1);
        var ui = Runtime.UI;
        var trail = new List<string?>();
        // Adds one entry per tap, so the trail lines up with the eleven steps below. The
        // assertions between the steps check panel visibility, which focus alone does not prove.
        void Step(Key key)
        {
            _keys.Tap(key);
            trail.Add(Focused);
        }

        // The chapter list, then the shop (its first card has the keyboard), the settings, then the privacy panel.
        Step(Key.Enter);
        Step(Key.Escape);
        Step(Key.Down);
        Step(Key.Enter);
        Assert.True(ui.IsShown(MenuBuilder.ShopCloseButtonName));
        Step(Key.Escape);
        Assert.False(ui.IsShown(MenuBuilder.ShopCloseButtonName));
        Step(Key.Down);
        Step(Key.Enter);
        Assert.True(ui.IsShown(SettingsBuilder.PanelName));
        Step(Key.Escape);
        Assert.False(ui.IsShown(SettingsBuilder.PanelName));
        Step(Key.Right);
        Step(Key.Enter);
        Assert.True(ui.IsShown(PrivacyTemplates.CloseButtonName));
        Step(Key.Escape);
        Assert.False(ui.IsShown(PrivacyTemplates.CloseButtonName));

        Assert.Equal(
            [
                MenuBuilder.LevelButtonName(12), MenuBuilder.PlayButtonName,
                MenuBuilder.ShopButtonName, "Gun Item 1", MenuBuilder.ShopButtonName,
                MenuBuilder.SettingsButtonName, SettingsBuilder.SliderName(PrefKeys.MasterVolume), MenuBuilder.SettingsButtonName,
                MenuBuilder.PrivacyButtonName, PrivacyTemplates.AcceptButtonName, MenuBuilder.PrivacyButtonName,
            ],
            trail);

        // Esc on the main screen asks to quit, with the safe answer focused; Esc again answers it.
        _keys.Tap(Key.Escape);
        Assert.Equal("Dialog No Button", Focused);
        // Moving to Yes first shows that Esc declines whichever answer has the focus.
        _keys.Tap(Key.Left);
        Assert.Equal("Dialog Yes Button", Focused);
        _keys.Tap(Key.Escape);
        Assert.False(ui.IsShown("Dialog No Button"));
        Assert.False(Runtime.App.QuitRequested);
        // Focus lands on Quit although Privacy had it when the dialog was opened.
        Assert.Equal(MenuBuilder.QuitButtonName, Focused);
    }

    [Fact]
    public void Leaving_the_window_mid_level_pauses_it_with_the_pause_panel_up_for_the_return()
    {
        // With the SMG not owned, the level starts without waiting on the weapon choice. The last
        // test keeps it owned and finds the choice open.
        Runtime.Prefs.SetInt("SMG", 0);
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
        _keys.Frames(60);
        // Sampled before the window is left. It must still match after 30 frames away and 30
        // frames back, because returning alone does not resume the level.
        var timer = UIManager.Instance!.TimeLeft;

        Runtime.App.SetPaused(true);
        _keys.Frames(30);
        Runtime.App.SetPaused(false);
        _keys.Frames(30);
        Assert.True(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        Assert.Equal(timer, UIManager.Instance.TimeLeft);

        _keys.Tap(Key.Enter);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.False(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));

        // Over an end panel there is no level to pause: the panel stays as it is.
        EventManager.Instance!.OnMissionComplete.Invoke();
        _keys.Frames(1);
        Runtime.App.SetPaused(true);
        Runtime.App.SetPaused(false);
        _keys.Frames(1);
        Assert.False(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));
        Assert.Equal(HudBuilder.NextLevelButtonName, Focused);
    }

    [Fact]
    public void Leaving_the_window_while_the_weapon_choice_is_open_leaves_the_choice_open()
    {
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
        _keys.Frames(2);
        Assert.Equal(LoadoutBuilder.ChoiceCardName(0), Focused);

        Runtime.App.SetPaused(true);
        Runtime.App.SetPaused(false);
        _keys.Frames(2);
        Assert.False(Runtime.UI.IsShown(HudBuilder.ResumeButtonName));
        Assert.Equal(LoadoutBuilder.ChoiceCardName(0), Focused);
        // The choice itself holds time at zero, so coming back to the window must not set it
        // running.
        Assert.Equal(0f, Runtime.Time.TimeScale);
    }
}
