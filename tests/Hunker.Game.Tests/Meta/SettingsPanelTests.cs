/*
 * Runs the settings panel through the real menu and level scenes, on a temporary data folder that
 * outlives a single game. A test opens the panel, works its sliders, toggles and key buttons, and
 * then checks three places: the stored preference, the live device, display or input map, and the
 * text on screen. Restart saves, disposes the game and starts another on the same folder, which is
 * how the tests check that choices last and that bad stored values are caught at start. Anything
 * taken from the old game, such as its input map, must be fetched again afterwards.
 */
using Hunker.Engine.Audio;
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Meta;

/// <summary>The settings panel of the shipped menu and level: reached, stored, applied at once and checked at start.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly, because Restart replaces the game and the scripted keys together; keys left
    /// tied to the old runtime would not reach the new one.
    /// </summary>
    private GameHarness _game;
    private ScriptedInput _keys;

    public SettingsPanelTests()
    {
        _game = Start();
        _keys = new ScriptedInput(Runtime);
    }

    /// <summary>
    /// Looked up at each use, so the helpers built on it follow a Restart, while a local copied
    /// from it does not.
    /// </summary>
    private GameRuntime Runtime => _game.Runtime;

    private string? Focused => Runtime.UI.Focus.Current?.Name;

    private NullAudioDevice Device => (NullAudioDevice)Runtime.Audio.Device;

    /// <summary>
    /// The game goes first, since it works on files in the folder that is removed after it.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _data.Dispose();
    }

    // An earlier run answered the consent and ran the shop's first-run set-up.
    private GameHarness Start()
    {
        var game = new GameHarness(_data.Path);
        var prefs = game.Runtime.Prefs;
        prefs.SetInt(PrefKeys.HasConsent, 1);
        prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        prefs.SetInt("IsGameStartedForFirstTime0", 0);
        prefs.SetInt("Pistol", 1);
        return game;
    }

    // The program started again on the same data folder.
    private void Restart()
    {
        // The save puts pending changes on disk before the old game goes, so the new one reads
        // what the test has just set.
        Runtime.Prefs.Save();
        _game.Dispose();
        _game = Start();
        _keys = new ScriptedInput(Runtime);
    }

    private string Status => Runtime.UI.Find(SettingsBuilder.StatusTextName)!.GetComponent<Label>()!.Text;

    private Slider SliderOf(SettingDefinition setting) => Runtime.UI.Find(SettingsBuilder.SliderName(setting.Key))!.GetComponent<Slider>()!;

    /// <summary>
    /// Loads the menu anew, so it also works from a level or after a Restart, and leaves the panel
    /// open with a frame run.
    /// </summary>
    private void OpenFromMenu()
    {
        _game.Load(1);
        Assert.True(Runtime.UI.Click(MenuBuilder.SettingsButtonName));
        _game.Frames(1);
        Assert.True(Runtime.UI.IsShown(SettingsBuilder.PanelName));
    }

    [Fact]
    public void The_panel_opens_from_the_menu_and_from_the_pause_panel_on_top_with_the_focus_and_Esc_goes_back()
    {
        OpenFromMenu();
        Assert.Equal(SettingsBuilder.SliderName(PrefKeys.MasterVolume), Focused);
        _keys.Tap(Key.Escape);
        Assert.False(Runtime.UI.IsShown(SettingsBuilder.PanelName));
        Assert.Equal(MenuBuilder.PlayButtonName, Focused);

        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
        // Two presses of Enter get past what stands over the level at its start; Esc then pauses,
        // as the focus on the resume button shows.
        _keys.Tap(Key.Enter);
        _keys.Tap(Key.Enter);
        _keys.Tap(Key.Escape);
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        Assert.True(Runtime.UI.Click(HudBuilder.PauseSettingsButtonName));
        _game.Frames(1);
        Assert.True(Runtime.UI.IsShown(SettingsBuilder.PanelName));
        Assert.Equal(SettingsBuilder.SliderName(PrefKeys.MasterVolume), Focused);

        // Esc leaves the settings only; the level stays paused behind its panel.
        _keys.Tap(Key.Escape);
        Assert.False(Runtime.UI.IsShown(SettingsBuilder.PanelName));
        Assert.Equal(HudBuilder.ResumeButtonName, Focused);
        // A time scale of zero shows that closing the settings has not resumed play.
        Assert.Equal(0f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void Volumes_are_stored_and_reach_the_devices_voices_at_once_and_the_mute_stays_apart()
    {
        OpenFromMenu();

        // The focused master slider steps down with the left arrow.
        _keys.Tap(Key.Left);
        // One step is ten points, from the default of 100 down to 90; the fallback of -1 would
        // expose a value that was never stored.
        Assert.Equal(90, Runtime.Prefs.GetInt(PrefKeys.MasterVolume, -1));
        Assert.Equal(0.9f, Device.MasterVolume, 3);

        // Music is the looping request, so its latest handle finds the voice that is already
        // playing, and the change can be measured on it without a new request.
        var music = Device.Requests.Last(r => r.Loop);
        Assert.True(Device.TryGetVoice(music.Handle, out var before));
        SliderOf(GameSettings.MusicVolume).Value = 50;
        Assert.True(Device.TryGetVoice(music.Handle, out var after));
        // The master volume is the same in both readings, so halving the music setting from 100 to
        // 50 must halve the voice exactly.
        Assert.Equal(before.Volume * 0.5f, after.Volume, 3);
        Assert.Equal(50, Runtime.Prefs.GetInt(PrefKeys.MusicVolume, -1));

        SliderOf(GameSettings.EffectsVolume).Value = 0;
        var played = Device.TotalPlayRequests;
        SoundManager.Instance!.PlayUISound("Click");
        // An effect at volume zero is still requested from the device, just silently, so the count
        // goes up by one.
        Assert.Equal(played + 1, Device.TotalPlayRequests);
        Assert.Equal(0f, Device.Requests[^1].Volume);

        // Muting pauses everything and stores "Music" as before, whatever the volumes; the sound button says so.
        _keys.Tap(Key.Escape);
        Assert.True(Runtime.UI.Click(MenuBuilder.MuteButtonName));
        _game.Frames(1);
        Assert.True(Device.IsGloballyPaused);
        // The stored 1 means muted, not that music is on.
        Assert.Equal(1, Runtime.Prefs.GetInt(PrefKeys.Music, 0));
        Assert.Equal(MenuBuilder.SoundOffCaption, Runtime.UI.Find(MenuBuilder.MuteButtonName + " Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(50, Runtime.Prefs.GetInt(PrefKeys.MusicVolume, -1));

        // A new run starts with the stored volumes.
        Restart();
        // The stored 90 comes back as 0.9 in a game that never saw the slider move.
        Assert.Equal(0.9f, Runtime.Audio.MasterVolume, 3);
    }

    [Fact]
    public void Window_scale_and_render_settings_are_stored_and_handed_to_the_host()
    {
        OpenFromMenu();
        var display = Runtime.Display;
        // These are the defaults with nothing stored: windowed, with the other three on. Each
        // click below then turns its own value over.
        Assert.Equal((false, true, true, true), (display.Fullscreen, display.VSync, display.Multisampling, display.Shadows));

        foreach (var key in new[] { PrefKeys.Fullscreen, PrefKeys.VSync, PrefKeys.Multisampling, PrefKeys.Shadows })
        {
            Assert.True(Runtime.UI.Click(SettingsBuilder.ToggleName(key)));
        }

        _game.Frames(1);
        Assert.Equal((true, false, false, false), (display.Fullscreen, display.VSync, display.Multisampling, display.Shadows));
        Assert.Equal("On", Runtime.UI.Find(SettingsBuilder.ToggleName(PrefKeys.Fullscreen) + " Text")!.GetComponent<Label>()!.Text);

        // The slider counts in steps of five per cent, so 30 stands for 150 % and 15, further
        // down, for 75 %.
        SliderOf(GameSettings.UiScale).Value = 30;
        Assert.Equal(150, Runtime.Prefs.GetInt(PrefKeys.UiScale, -1));
        Assert.Equal(1.5f, Runtime.UI.UserScale);

        // At 150 % on a small window the panel shrinks to stay whole, its close button in reach.
        Runtime.UI.SetScreenSize(800, 600);
        _game.Frames(2);
        // The window and two of its buttons are measured against the 800 by 600 screen, so a panel
        // that scales up without fitting itself would fail.
        foreach (var name in new[] { "Settings Window", SettingsBuilder.CloseButtonName, SettingsBuilder.OpenFolderButtonName })
        {
            var rect = Runtime.UI.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= 800f && rect.Y + rect.Height <= 600f, $"{name} lies at {rect}");
        }

        SliderOf(GameSettings.UiScale).Value = 15;
        Assert.Equal(0.75f, Runtime.UI.UserScale);

        Restart();
        Assert.Equal((true, false, false, false), (Runtime.Display.Fullscreen, Runtime.Display.VSync, Runtime.Display.Multisampling, Runtime.Display.Shadows));
        Assert.Equal(0.75f, Runtime.UI.UserScale);

        // The window left fullscreen by its own key (the host says so): the row shows the window as it is, and
        // another change leaves it be.
        OpenFromMenu();
        // Set on the display directly, as the host would, so the stored preference still says
        // fullscreen while the window does not.
        Runtime.Display.Fullscreen = false;
        SliderOf(GameSettings.MasterVolume).Value = 30;
        Assert.False(Runtime.Display.Fullscreen);
        Assert.Equal("Off", Runtime.UI.Find(SettingsBuilder.ToggleName(PrefKeys.Fullscreen) + " Text")!.GetComponent<Label>()!.Text);
        // The press works from the shown "Off", so it leads to fullscreen; turning over the stored
        // "on" would have left the window as it was.
        Assert.True(Runtime.UI.Click(SettingsBuilder.ToggleName(PrefKeys.Fullscreen)));
        _game.Frames(1);
        Assert.True(Runtime.Display.Fullscreen);
    }

    // The window host chooses multisampling for the graphics it finds when nothing is stored (off under a software
    // rasteriser); the row shows that choice, not the setting's default, and the first press turns it over.
    [Theory]
    [InlineData(false, "Off", "On")]
    [InlineData(true, "On", "Off")]
    public void With_nothing_stored_multisampling_shows_the_window_as_made_and_turns_over_from_there(bool window, string shown, string turned)
    {
        // Must be set before the panel opens, since nothing is stored and the row takes its first
        // caption from here.
        Runtime.Display.WindowMultisampling = window;
        OpenFromMenu();
        var toggle = SettingsBuilder.ToggleName(PrefKeys.Multisampling);
        var caption = Runtime.UI.Find(toggle + " Text")!.GetComponent<Label>()!;
        Assert.Equal(shown, caption.Text);

        Assert.True(Runtime.UI.Click(toggle));
        _game.Frames(1);
        Assert.Equal(turned, caption.Text);
        // The stored number is the opposite of the window's state: a window made with
        // multisampling gives 0 after the press, one without gives 1.
        Assert.Equal(window ? 0 : 1, Runtime.Prefs.GetInt(PrefKeys.Multisampling, -1));
        Assert.Equal(!window, Runtime.Display.Multisampling);

        // Once stored, the stored choice is shown whatever the window was made with.
        Runtime.Display.WindowMultisampling = window;
        // With a window made without it, the stored choice is now 1, so this press must give "Off"
        // and 0; a row that still followed the window would give "On" again.
        Assert.True(Runtime.UI.Click(toggle));
        _game.Frames(1);
        Assert.Equal(shown, caption.Text);
        Assert.Equal(window ? 1 : 0, Runtime.Prefs.GetInt(PrefKeys.Multisampling, -1));
    }

    [Fact]
    public void Toggle_fire_holds_the_fire_control_from_one_press_of_the_key_to_the_next()
    {
        OpenFromMenu();
        Assert.True(Runtime.UI.Click(SettingsBuilder.ToggleName(PrefKeys.ToggleFire)));
        _game.Frames(1);
        Assert.Equal(1, Runtime.Prefs.GetInt(PrefKeys.ToggleFire, 0));

        // The setting was changed in the menu, so this also shows that it carries over into a
        // level loaded later.
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
        _keys.Tap(Key.Enter);
        _keys.Tap(Key.Enter);
        // Makes sure the level is running before Space is pressed; otherwise the key could be
        // going to a panel.
        Assert.Equal(1f, Runtime.Time.TimeScale);
        var fire = Runtime.UI.Find(GameScenes.FireButtonName)!.GetComponent<Button>()!;

        _keys.Tap(Key.Space, frames: 3);
        Assert.True(fire.IsPressed, "one press of Space holds fire after its release");
        _keys.Tap(Key.Space, frames: 3);
        // The second press lets go of the control, so the key works as a switch and not as a hold.
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_a_clash_is_swapped_or_refused_and_reset_brings_the_defaults_back()
    {
        OpenFromMenu();
        var map = Runtime.Input.Map;
        var status = Runtime.UI.Find(SettingsBuilder.StatusTextName)!.GetComponent<Label>()!;

        // Fire onto F: a free key.
        Runtime.UI.Click(SettingsBuilder.KeyButtonName(InputAction.Fire));
        _game.Frames(1);
        Assert.True(Runtime.UI.IsShown(SettingsBuilder.CapturePanelName));
        _keys.Tap(Key.F);
        Assert.False(Runtime.UI.IsShown(SettingsBuilder.CapturePanelName));
        Assert.True(map.IsBound(InputAction.Fire, InputSource.Of(Key.F)));
        // The new key replaces the old keyboard binding instead of being added to it.
        Assert.False(map.IsBound(InputAction.Fire, InputSource.Of(Key.Space)));
        Assert.True(map.IsBound(InputAction.Fire, InputSource.Of(GamepadButton.RightTrigger)), "the gamepad's controls stay");

        // Fire onto E, which Next weapon has: they swap.
        Runtime.UI.Click(SettingsBuilder.KeyButtonName(InputAction.Fire));
        _game.Frames(1);
        // Fire holds F at this point, so the swap hands F to Next weapon and leaves neither action
        // without a key.
        _keys.Tap(Key.E);
        Assert.True(map.IsBound(InputAction.Fire, InputSource.Of(Key.E)));
        Assert.True(map.IsBound(InputAction.NextWeapon, InputSource.Of(Key.F)));
        Assert.False(map.IsBound(InputAction.NextWeapon, InputSource.Of(Key.E)));
        // The status line names the other action, so the player learns that its key has changed
        // too.
        Assert.Contains("Next weapon", status.Text, StringComparison.Ordinal);

        // Fire onto Enter, the menus' own: refused, nothing changes.
        Runtime.UI.Click(SettingsBuilder.KeyButtonName(InputAction.Fire));
        _game.Frames(1);
        // Rebind is called directly while the prompt is open, and its out value names the action
        // that owns the key: Confirm for Enter, Back for Escape.
        Assert.Equal(RebindResult.Refused, GameSettings.Rebind(Runtime, InputAction.Fire, InputSource.Of(Key.Enter), out var owner));
        Assert.Equal(InputAction.Confirm, owner);
        Assert.Equal(RebindResult.Refused, GameSettings.Rebind(Runtime, InputAction.NextWeapon, InputSource.Of(Key.Escape), out owner));
        Assert.Equal(InputAction.Back, owner);
        _keys.Tap(Key.Escape);
        Assert.False(Runtime.UI.IsShown(SettingsBuilder.CapturePanelName));
        Assert.True(Runtime.UI.IsShown(SettingsBuilder.PanelName), "Esc cancels the prompt only");
        Assert.True(map.IsBound(InputAction.Fire, InputSource.Of(Key.E)));
        Assert.Equal("E", Runtime.UI.Find(SettingsBuilder.KeyButtonName(InputAction.Fire) + " Text")!.GetComponent<Label>()!.Text);

        // The keys come back at the next start.
        Restart();
        // The old map belonged to the disposed game, so it is fetched again; the checks below
        // would otherwise pass without reading anything stored.
        map = Runtime.Input.Map;
        Assert.True(map.IsBound(InputAction.Fire, InputSource.Of(Key.E)));
        Assert.True(map.IsBound(InputAction.NextWeapon, InputSource.Of(Key.F)));

        OpenFromMenu();
        Runtime.UI.Click(SettingsBuilder.ResetKeysButtonName);
        _game.Frames(1);
        Assert.True(map.IsBound(InputAction.Fire, InputSource.Of(Key.Space)));
        Assert.True(map.IsBound(InputAction.NextWeapon, InputSource.Of(Key.E)));
        // Reset removes the stored entry instead of writing the default keys into it.
        Assert.False(Runtime.Prefs.HasKey(GameSettings.KeysKey(InputAction.Fire)));
    }

    [Fact]
    public void Export_writes_a_file_into_the_data_folder_and_import_brings_the_newest_back_over_a_fresh_menu_keeping_a_backup()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(CoinsManager.FirstRunKey, 0);
        prefs.SetInt(PrefKeys.Coins, 300);
        prefs.SetInt(PrefKeys.MasterVolume, 60);
        OpenFromMenu();
        // With no export in the folder yet, the import changes nothing and says so in the status
        // line.
        Assert.True(Runtime.UI.Click(SettingsBuilder.ImportButtonName));
        Assert.StartsWith("No hunker-save file in the data folder", Status, StringComparison.Ordinal);
        Assert.True(Runtime.UI.Click(SettingsBuilder.ExportButtonName));
        var exported = Assert.Single(Directory.GetFiles(_data.Path, SaveTransfer.ExportPrefix + "*.json"));
        Assert.Contains(Path.GetFileName(exported), Status, StringComparison.Ordinal);

        // Later play: a skin bought, coins spent, the volume turned up.
        var shadow = ShopCatalog.Load(Runtime.Resources).Skins[1];
        shadow.isUnlocked = true;
        prefs.SetInt(shadow.itemName, 1);
        prefs.SetInt(PrefKeys.Coins, 5);
        SliderOf(GameSettings.MasterVolume).Value = 100;

        Assert.True(Runtime.UI.Click(SettingsBuilder.ImportButtonName));
        // The frames let the menu be rebuilt on the imported values; the settings panel must be
        // open again after it, with the result in its status line.
        _game.Frames(3);

        Assert.Equal(300, prefs.GetInt(PrefKeys.Coins, -1));
        Assert.Equal(0.6f, Device.MasterVolume, 3);
        // The export was made before the purchase and holds no such skin; the check accepts a
        // missing key as well as a stored zero.
        Assert.False(prefs.GetInt(shadow.itemName, 0) > 0);
        Assert.False(shadow.isUnlocked);
        // The menu's coin label must show the imported amount too, not just the preferences behind
        // it.
        Assert.Equal("300", Runtime.UI.Find(MenuBuilder.CoinsTextName)!.GetComponent<Label>()!.Text);
        Assert.True(Runtime.UI.IsShown(SettingsBuilder.PanelName));
        var backup = Assert.Single(Directory.GetFiles(_data.Path, SaveTransfer.BackupPrefix + "*.json"));
        Assert.Contains(Path.GetFileName(exported), Status, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(backup), Status, StringComparison.Ordinal);
        // The backup holds 5 coins, the amount just before the import, so the later play can still
        // be recovered.
        Assert.Contains("\"Coins\": 5,", File.ReadAllText(backup), StringComparison.Ordinal);

        // Mid-level the import waits for the menu.
        prefs.SetInt(PrefKeys.CurrentLevel, 0);
        _game.Load(GameScenes.GameplayIndex);
        _keys.Tap(Key.Enter);
        _keys.Tap(Key.Enter);
        _keys.Tap(Key.Escape);
        Assert.True(Runtime.UI.Click(HudBuilder.PauseSettingsButtonName));
        _game.Frames(1);
        Assert.True(Runtime.UI.Click(SettingsBuilder.ImportButtonName));
        Assert.Contains("from the menu", Status, StringComparison.Ordinal);
        // Still the one backup from before, so the refused import did not get as far as writing
        // another.
        Assert.Single(Directory.GetFiles(_data.Path, SaveTransfer.BackupPrefix + "*.json"));
    }

    /// <summary>
    /// The rows try a value above the range, two below it, and a switch that is neither 0 nor 1;
    /// the last column is each setting's default.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.UiScale, 300, 100)]
    [InlineData(PrefKeys.UiScale, 50, 100)]
    [InlineData(PrefKeys.MasterVolume, -5, 100)]
    [InlineData(PrefKeys.Shadows, 2, 1)]
    public void A_stored_value_out_of_range_falls_back_to_its_default_with_one_warning(string key, int stored, int expected)
    {
        // Written straight to the preferences, past the panel, so that the check at the next start
        // is what meets it.
        Runtime.Prefs.SetInt(key, stored);
        Restart();
        var setting = GameSettings.All.Single(s => s.Key == key);
        Assert.Equal(expected, GameSettings.Get(Runtime.Prefs, setting));
        // The bad entry is removed, not overwritten with the default, so a later start has nothing
        // left to warn about.
        Assert.False(Runtime.Prefs.HasKey(key));
        Assert.Single(Runtime.Log.GetRecentLines(), l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text names no known key; the second names a real one that already belongs to
    /// Confirm. Both end the same way.
    /// </summary>
    [Theory]
    [InlineData("key:NoSuchKey")]
    [InlineData("key:Enter")]
    public void A_stored_key_binding_that_cannot_be_read_or_clashes_falls_back_to_the_defaults_with_one_warning(string text)
    {
        Runtime.Prefs.SetString(GameSettings.KeysKey(InputAction.Fire), text);
        Restart();
        Assert.True(Runtime.Input.Map.IsBound(InputAction.Fire, InputSource.Of(Key.Space)));
        // The action must count as not overridden, so the default keys are truly in force and not
        // stored as a player's choice.
        Assert.False(Runtime.Input.Map.IsOverridden(InputAction.Fire));
        Assert.Single(Runtime.Log.GetRecentLines(), l => l.Contains("\"Keys Fire\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_where_a_number_belongs_is_unknown_and_falls_back_with_one_warning()
    {
        // The entry exists but holds text, so reading it as a number cannot succeed; the scale
        // then falls back to 100 %, which is 1.
        Runtime.Prefs.SetString(PrefKeys.UiScale, "big");
        Restart();
        Assert.Equal(1f, Runtime.UI.UserScale);
        Assert.Single(Runtime.Log.GetRecentLines(), l => l.Contains("\"UiScale\"", StringComparison.Ordinal));
    }
}
