/*
 * Drives the main menu through a small game of three scenes: one that starts the services and
 * keepers, the menu itself and an empty gameplay scene. A test calls Open to seed the preferences
 * and run up to the menu, then clicks buttons by name and checks labels, panels, stored values and
 * the active scene. Opening again within a test starts another run on the same data folder, which
 * is how persistence is checked. Ads come from a simulated network, and sound goes to a device
 * that logs its calls in order.
 */
using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Meta;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Meta;

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test, shared by the fixtures it opens, so what one run stores can
    /// be read by the next.
    /// </summary>
    private readonly TempFolder _data = new();
    private MenuFixture? _fixture;

    public void Dispose()
    {
        // The runtime goes before the folder that it was given as its data directory.
        _fixture?.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Ends the previous run before starting the next on the same folder. A null level writes
    /// nothing, so a value left by an earlier run would stand, while coins are written each time.
    /// Without chapter sizes there are two chapters of 10 levels.
    /// </summary>
    private MenuFixture Open(int[]? chapters = null, int? level = null, int coins = 0, AdFillMode fill = AdFillMode.Fill)
    {
        _fixture?.Dispose();
        _fixture = new MenuFixture(_data.Path, chapters ?? [10, 10], level, coins, fill);
        return _fixture;
    }

    // Levels are numbered across the chapters; with "Level" = L exactly the buttons 1 … L + 1 are playable, and
    // each chapter card counts its levels won (those below L).
    [Theory]
    [InlineData(new[] { 10, 10 }, null, 1, "0 / 10|0 / 10")]
    [InlineData(new[] { 10, 10 }, 4, 5, "4 / 10|0 / 10")]
    [InlineData(new[] { 10, 10 }, 10, 11, "10 / 10|0 / 10")]
    [InlineData(new[] { 3, 0, 4 }, 3, 4, "3 / 3|0 / 0|0 / 4")]
    public void Level_buttons_are_playable_up_to_the_furthest_level_reached_plus_one(int[] chapters, int? level, int playable, string progress)
    {
        var menu = Open(chapters, level);

        // Counts buttons across the chapters from 1, so it is not reset for each chapter. In the
        // case of 3, 0 and 4 levels the empty chapter adds nothing, and button 4 is the first of
        // the third chapter.
        var n = 0;
        for (var c = 0; c < chapters.Length; c++)
        {
            var buttons = menu.Menu.chapters[c].FindChild(Menu.ButtonsName)!;
            Assert.Equal(chapters[c], buttons.ChildCount);
            for (var j = 0; j < buttons.ChildCount; j++)
            {
                n++;
                var tile = buttons.GetChild(j);
                var locked = n > playable;
                // Button names are made from the 0-based level, one less than the number counted
                // here.
                Assert.Equal(MenuBuilder.LevelButtonName(n - 1), tile.Name);
                Assert.Equal(!locked, tile.GetComponent<Button>()!.Interactable);
                Assert.Equal(locked ? new Hunker.Engine.Rendering.Color(0.5f, 0.5f, 0.5f, 1f) : Hunker.Engine.Rendering.Color.White, tile.GetComponentInChildren<Label>(includeInactive: true)!.Color);
                Assert.Equal(locked, tile.FindChild(Menu.LevelLockName)!.ActiveSelf);
                // Exactly one tile carries the mark for the level to play next: the last playable
                // one, such as button 5 when the stored level is 4.
                Assert.Equal(n == playable, tile.FindChild(Menu.LevelNextName)!.ActiveSelf);
            }
        }

        Assert.Equal(progress, string.Join('|', menu.Menu.chapterCards.Select(card => card.FindChild(Menu.ChapterProgressTextName)!.GetComponent<Label>()!.Text)));

        // A locked button cannot be pressed: nothing is stored and no scene loads.
        if (n > playable)
        {
            // The 1-based number of the last playable button is also the 0-based index of the
            // first locked level: with 5 playable, index 5 is button 6. Its chapter is opened
            // first, so that the click fails because of the lock and not because the panel is
            // hidden.
            menu.OpenChapterOf(playable);
            Assert.False(menu.Click(MenuBuilder.LevelButtonName(playable)));
            menu.Frames(1);
            Assert.False(menu.Runtime.Prefs.HasKey(PrefKeys.CurrentLevel));
            Assert.Equal(GameScenes.Menu, menu.Runtime.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void A_won_levels_tile_shows_its_best_stars_and_each_chapter_card_counts_its_stars_out_of_all()
    {
        // A stored level of 11 means the levels with index 0 to 10 are won: all of the first
        // chapter and one of the second.
        var menu = Open(level: 11);
        menu.Runtime.Prefs.SetInt(PrefKeys.LevelStars(0), 3);
        menu.Runtime.Prefs.SetInt(PrefKeys.LevelStars(1), 1);
        menu.Runtime.Prefs.SetInt(PrefKeys.LevelStars(10), 2);
        menu.Runtime.Prefs.SetInt(PrefKeys.LevelStars(4), 9); // a damaged value counts as the most a level gives
        // The stars were stored after the menu had been built, so the menu scene, index 1 in the
        // build list, is loaded again to read them.
        menu.Runtime.Scenes.LoadScene(1);
        menu.Frames(2);

        // Draws a tile's stars as text: a star for each active slot and a dash for an empty one,
        // so one star gives "*--". A tile whose done mark is hidden gives "not won", which keeps
        // it apart from a win with no stars.
        string Stars(int level)
        {
            var tile = menu.Runtime.UI.Find(MenuBuilder.LevelButtonName(level))!;
            var done = tile.FindChild(Menu.LevelDoneName)!;
            return done.ActiveSelf ? string.Concat(Enumerable.Range(1, 3).Select(k => done.FindChild(Menu.LevelStarName(k))!.ActiveSelf ? '*' : '-')) : "not won";
        }

        // Level 3 was won before stars were kept: it shows three empty slots.
        Assert.Equal(["***", "*--", "---", "***", "**-", "not won", "not won"], new[] { 0, 1, 2, 4, 10, 11, 12 }.Select(Stars));
        // The damaged 9 counts as 3 here too, so the first chapter has 3 + 1 + 3 = 7. Ten levels
        // at 3 stars each make the 30.
        Assert.Equal("7 / 30|2 / 30", string.Join('|', menu.Menu.chapterCards.Select(card => card.FindChild(Menu.ChapterStarsTextName)!.GetComponent<Label>()!.Text)));
    }

    [Fact]
    public void A_level_button_stores_its_level_and_opens_gameplay_and_LoadLevel_ignores_the_progress()
    {
        var menu = Open(level: 4);
        Assert.True(menu.Click(MenuBuilder.PlayButtonName));
        Assert.True(menu.Click(MenuBuilder.LevelButtonName(2)));
        // The level is stored during the click itself, while the scene changes in the step that
        // follows. The gameplay scene can therefore rely on the value being there.
        Assert.Equal(2, menu.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, -1));
        menu.Frames(1);
        Assert.Equal(GameScenes.Gameplay, menu.Runtime.Scenes.ActiveSceneName);

        menu = Open(level: 0);
        // With a stored level of 0 just the first button would be playable, yet a direct call
        // opens index 7. The lock lives in the buttons, not in this method.
        menu.Menu.LoadLevel(7);
        Assert.Equal(7, menu.Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, -1));
        menu.Frames(1);
        Assert.Equal(GameScenes.Gameplay, menu.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_chapter_list_opens_on_the_chapter_to_play_and_a_chapter_button_leaves_only_its_panel_shown()
    {
        // Index 12 falls in the second chapter, which holds 10 to 19, so the list has to open
        // there and not on the first chapter.
        var menu = Open(level: 12);
        Assert.False(menu.Shown(MenuBuilder.ChaptersPanelName));
        Assert.True(menu.Click(MenuBuilder.PlayButtonName));
        Assert.Equal([false, true], menu.PanelsShown());

        Assert.True(menu.Click(MenuBuilder.ChapterButtonName(0)));
        Assert.Equal([true, false], menu.PanelsShown());
        Assert.True(menu.Click(MenuBuilder.ChapterButtonName(1)));
        Assert.Equal([false, true], menu.PanelsShown());

        // The list is modal: the main screen cannot be pressed through it, until it is closed.
        Assert.False(menu.Click(MenuBuilder.ShopButtonName));
        Assert.True(menu.Click(MenuBuilder.ChaptersCloseButtonName));
        Assert.False(menu.Shown(MenuBuilder.ChaptersPanelName));
        Assert.True(menu.Click(MenuBuilder.ShopButtonName));
    }

    [Fact]
    public void The_mute_persists_across_runs_pausing_all_audio_until_unmuted()
    {
        var menu = Open();
        // Taken from the first run. After the menu is opened again there is a new sound manager,
        // so the later checks read its source afresh.
        var music = menu.Sound.mainSource!;
        Assert.True(music.IsPlaying);
        Assert.Same(GameIcons.SoundOn, menu.MuteImage.Sprite);

        Assert.True(menu.Click(MenuBuilder.MuteButtonName));
        Assert.True(menu.Device.IsGloballyPaused);
        Assert.True(music.IsPaused);
        Assert.Same(GameIcons.SoundOff, menu.MuteImage.Sprite);
        Assert.Equal(1, menu.Runtime.Prefs.GetInt(PrefKeys.Music, 0));

        // The menu applies the stored mute when created; the click is made before the pause, so it is heard;
        // then the music is paused too.
        Assert.Equal(["global pause off", "play Music", "play Click", "global pause on", "pause Music"], menu.Device.Calls);

        // A new run on the same data folder starts muted: paused, the muted picture, no music started.
        menu = Open();
        // Nothing is passed to Open for this: the flag comes from the preference the first run
        // left in the shared folder.
        Assert.True(menu.Menu.isMusicMuted);
        Assert.True(menu.Device.IsGloballyPaused);
        Assert.Same(GameIcons.SoundOff, menu.MuteImage.Sprite);
        Assert.False(menu.Sound.mainSource!.IsPlaying);

        // Unmuting has to start the music as well as lift the pause, because in a run that began
        // muted the music was never started.
        Assert.True(menu.Click(MenuBuilder.MuteButtonName));
        Assert.False(menu.Device.IsGloballyPaused);
        Assert.True(menu.Sound.mainSource!.IsPlaying);
        Assert.Same(GameIcons.SoundOn, menu.MuteImage.Sprite);
        // The default of -1 shows that unmuting writes a 0 and does not simply leave the key out.
        Assert.Equal(0, menu.Runtime.Prefs.GetInt(PrefKeys.Music, -1));
    }

    [Fact]
    public void Each_watched_ad_grants_100_coins_and_shows_the_new_total()
    {
        var menu = Open(coins: 35);
        Assert.Equal("35", menu.CoinsText);

        Assert.True(menu.Click(MenuBuilder.WatchAdButtonName));
        // Clicking the offer alone pays nothing. The coins come after the ad has been watched and
        // closed.
        Assert.Equal("35", menu.CoinsText);
        menu.WatchAd();
        Assert.Equal("135", menu.CoinsText);

        // The first ad is used up, so the network needs time to load another before the offer can
        // be taken again.
        menu.UntilAdsReady();
        Assert.True(menu.Click(MenuBuilder.WatchAdButtonName));
        menu.WatchAd();
        Assert.Equal("235", menu.CoinsText);
        Assert.Equal(235, CoinsManager.Instance!.GetTotalCoins());
        Assert.False(MessageDialog.Instance!.dialogParent.ActiveSelf);
    }

    [Fact]
    public void An_ads_coins_stop_at_the_largest_total_instead_of_wrapping()
    {
        // 50 below the largest int, so adding 100 without a limit would overflow into a negative
        // total.
        var menu = Open(coins: int.MaxValue - 50);

        Assert.True(menu.Click(MenuBuilder.WatchAdButtonName));
        menu.WatchAd();

        Assert.Equal(int.MaxValue, CoinsManager.Instance!.GetTotalCoins());
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.CoinsText);
    }

    [Fact]
    public void A_refused_ad_shows_the_notice_and_changes_no_coins()
    {
        var menu = Open(coins: 35, fill: AdFillMode.NoFill);

        // No frame is stepped after the click: with no ad to show, the notice is already up when
        // the click returns.
        Assert.True(menu.Click(MenuBuilder.WatchAdButtonName));

        var notice = MessageDialog.Instance!;
        Assert.True(notice.dialogParent.ActiveSelf);
        Assert.Equal("Ads Unavaialable", notice.titleLabel.Text);
        Assert.Equal("Sorry, Ads are not available right now.", notice.messageLabel.Text);
        // The notice carries no follow-up action; its button just hides it.
        Assert.Null(notice.okCbk);
        Assert.Equal(35, menu.Runtime.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal("35", menu.CoinsText);
    }

    [Fact]
    public void Quitting_asks_first_no_only_closes_the_dialog_and_yes_quits_the_application()
    {
        var menu = Open();
        var dialog = Dialog.Instance!;

        Assert.True(menu.Click(MenuBuilder.QuitButtonName));
        Assert.True(dialog.dialogParent.ActiveSelf);
        Assert.Equal("Exit Game", dialog.titleLabel.Text);
        Assert.Equal("Are you sure you want to exit game?", dialog.messageLabel.Text);
        Assert.True(menu.Click("Dialog No Button"));
        Assert.False(dialog.dialogParent.ActiveSelf);
        // Checked after the refusal, so the true further down can come from nothing but the yes
        // press.
        Assert.False(menu.Runtime.App.QuitRequested);

        Assert.True(menu.Click(MenuBuilder.QuitButtonName));
        Assert.True(menu.Click("Dialog Yes Button"));
        Assert.True(menu.Runtime.App.QuitRequested);
        Assert.False(dialog.dialogParent.ActiveSelf);
    }

    [Fact]
    public void The_shop_opens_from_its_button_and_closes_from_the_shop_close_button()
    {
        var menu = Open();
        Assert.False(menu.Shop.ActiveSelf);
        Assert.True(menu.Click(MenuBuilder.ShopButtonName));
        Assert.True(menu.Shop.ActiveSelf);
        Assert.True(menu.Click(MenuBuilder.ShopCloseButtonName));
        Assert.False(menu.Shop.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_raises_the_services_event_once()
    {
        var menu = Open();
        var raised = 0;
        // Listens on the services' event rather than for a page or panel, since raising it is the
        // menu's whole part in this.
        OVEventManager.Instance!.OpenPrivacyPolicy.AddListener(() => raised++);

        Assert.True(menu.Click(MenuBuilder.PrivacyButtonName));

        Assert.Equal(1, raised);
    }

    // Every button plays the click before its effect, except the privacy button and the ad offer.
    [Theory]
    [InlineData(MenuBuilder.PlayButtonName, 1)]
    [InlineData(MenuBuilder.ShopButtonName, 1)]
    [InlineData(MenuBuilder.ShopCloseButtonName, 1)]
    [InlineData(MenuBuilder.MuteButtonName, 1)]
    [InlineData(MenuBuilder.QuitButtonName, 1)]
    [InlineData("Dialog Yes Button", 1)]
    [InlineData("Chapter Button 2", 1)]
    [InlineData("Level Button 1", 1)]
    [InlineData(MenuBuilder.ChaptersCloseButtonName, 1)]
    [InlineData(MenuBuilder.PrivacyButtonName, 0)]
    [InlineData(MenuBuilder.WatchAdButtonName, 0)]
    public void Buttons_click_as_they_should(string name, int clicks)
    {
        var menu = Open();

        // What has to be open for the button to be there.
        if (name.StartsWith("Chapter", StringComparison.Ordinal) || name.StartsWith("Level", StringComparison.Ordinal))
        {
            // Set active directly instead of by pressing Play, so that the panel is open without a
            // button having been pressed.
            menu.Menu.chaptersPanel!.SetActive(true);
        }
        else if (name == MenuBuilder.ShopCloseButtonName)
        {
            menu.Shop.SetActive(true);
        }
        else if (name == "Dialog Yes Button")
        {
            // Passes the menu's own exit method as the yes action, so the press does what it would
            // do after the quit button.
            Dialog.Instance!.ShowDialog(Menu.ExitTitle, Menu.ExitMessage, menu.Menu.ExitGame, null);
        }

        // Drops the sounds made while the menu was starting, leaving the requests of the one press
        // below.
        menu.Device.ClearLog();
        Assert.True(menu.Click(name));

        // Counts by clip name, because a press may also start other sounds, such as music.
        Assert.Equal(clicks, menu.Device.Requests.Count(r => r.ClipName == "Click"));
    }

    /// <summary>
    /// A first scene with the publisher services (started, their ads loaded from a simulated network unless it
    /// serves none) and the game's persistent hub and coins keeper, a "Menu" scene built by <see cref="MenuBuilder"/> with
    /// chapters of the given sizes, a sound manager (music and a click), a shop panel with its close button on a
    /// canvas of its own, and both dialogs; and an empty "Gameplay" scene. The menu scene is loaded and its first
    /// frames stepped.
    /// </summary>
    private sealed class MenuFixture : IDisposable
    {
        public const float Step = 1f / 60f;

        /// <summary>
        /// Level counts by chapter. They are kept because the menu scene is built later, when it is
        /// loaded, and because OpenChapterOf walks them too.
        /// </summary>
        private readonly int[] _chapters;

        public MenuFixture(string dataDirectory, int[] chapters, int? level, int coins, AdFillMode fill)
        {
            // The managers are reached through static instances, which outlive a runtime. They are
            // cleared before anything is built, so that this run does not find those of the last
            // one.
            GameInstances.ResetAll();
            _chapters = chapters;
            Network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { FillMode = fill });
            Runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = dataDirectory,
                ContentRoot = GameHarness.ShippedContentRoot,
                AudioDevice = Device,
                ThrowOnErrors = true,
            });
            // Zero is a real value here and is stored; null alone leaves the key unwritten, as for
            // a player who has won nothing yet.
            if (level is { } stored)
            {
                Runtime.Prefs.SetInt(PrefKeys.Level, stored);
            }

            // Coins and marker must be stored before the first scene creates the coins keeper,
            // which would otherwise take the run for a fresh install and reset the total to 0.
            Runtime.Prefs.SetInt(PrefKeys.Coins, coins);
            Runtime.Prefs.SetInt(CoinsManager.FirstRunKey, 0);
            TestServices.Prepare(Runtime);
            // The theme of the first shipped chapter serves all the test chapters, since the tests
            // vary their sizes and not their looks.
            var theme = GameContent.Load(Runtime.Resources).Chapters[0].Theme;
            // The position in this list is the index passed to LoadScene: 0 for the services, 1
            // for the menu. Each body runs when its scene is loaded, not here.
            Runtime.Scenes.SetBuildList(
            [
                new SceneDefinition(GameScenes.Splash, _ =>
                {
                    TestServices.Host(Runtime, Network, new RecordingAnalyticsSdk());
                    ServicesBootstrap.Create(Runtime);
                    // Both keepers are created in the first scene and outlive it, so the menu
                    // finds them already running.
                    var keepers = Runtime.CreateObject("Game Services");
                    keepers.AddComponent<EventManager>();
                    keepers.AddComponent<CoinsManager>();
                }),
                new SceneDefinition(GameScenes.Menu, _ => BuildMenu(theme)),
                new SceneDefinition(GameScenes.Gameplay, _ => Runtime.CreateObject("Gameplay Root")),
            ]);
            Runtime.Scenes.LoadScene(0);
            Frames(2);
            // A network that serves nothing would never become ready, and the wait would end in
            // its failing assertion.
            if (fill == AdFillMode.Fill)
            {
                UntilAdsReady();
            }

            // Loaded last, once services, keepers and any ads are in place, because the menu shows
            // the stored coins and offers ads as soon as it opens.
            Runtime.Scenes.LoadScene(1);
            Frames(2);
        }

        public SimulatedAdNetwork Network { get; }

        /// <summary>
        /// Created by an initializer, which runs before the constructor body, so it exists when the
        /// runtime options ask for an audio device.
        /// </summary>
        public RecordingDevice Device { get; } = new();

        public GameRuntime Runtime { get; }

        /// <summary>
        /// Looked up on each use instead of being stored, so after the menu scene is loaded again
        /// it gives the new menu.
        /// </summary>
        public Menu Menu => Menu.Instance!;

        public SoundManager Sound => SoundManager.Instance!;

        public SceneObject Shop => Menu.shopPanel!;

        public Image MuteImage => Menu.muteButton!.TargetGraphic!;

        public string CoinsText => Runtime.UI.Find(MenuBuilder.CoinsTextName)!.GetComponent<Label>()!.Text;

        public bool Click(string name) => Runtime.UI.Click(name);

        public bool Shown(string name) => Runtime.UI.IsShown(name);

        /// <summary>
        /// Looks at the whole hierarchy: while the chapter list is closed, every entry is false,
        /// whichever chapter was chosen.
        /// </summary>
        public bool[] PanelsShown() => [.. Menu.levelPanels.Select(panel => panel.ActiveInHierarchy)];

        /// <summary>Opens the chapter list on the chapter holding the level with 0-based index <paramref name="level"/>.</summary>
        public void OpenChapterOf(int level)
        {
            // Opens the chapter list first, because the chapter panels are out of reach while it
            // is hidden.
            Menu.StartGame();
            var first = 0;
            for (var c = 0; c < _chapters.Length; c++)
            {
                // With sizes 3, 0 and 4, index 4 is not below 3, nor below 3 + 0, but is below 3 +
                // 4, so the third chapter opens. An empty chapter can never match. An index past
                // the last level leaves the list on the chapter it opened with.
                if (level < first + _chapters[c])
                {
                    Menu.OpenChapter(c);
                    return;
                }

                first += _chapters[c];
            }
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Runtime.Step(Step);
            }
        }

        /// <summary>Steps until the network holds a loaded interstitial and rewarded ad.</summary>
        public void UntilAdsReady()
        {
            // The number of frames is capped, so a network that never fills ends in the assertion
            // below instead of an endless loop.
            for (var i = 0; i < TestServices.StartFrames && !TestServices.AdsReady(Network); i++)
            {
                Runtime.Step(Step);
            }

            Assert.True(TestServices.AdsReady(Network), "the ads loaded");
        }

        /// <summary>Steps until the full-screen ad can be closed and closes it.</summary>
        public void WatchAd() => TestServices.WatchAd(Runtime, Step);

        public void Dispose() => Runtime.Dispose();

        /// <summary>
        /// Runs as the body of the menu scene. It sets up the sound manager and the shop panel
        /// before the menu is built, as the menu takes the shop object as an argument and applies
        /// the stored mute when created.
        /// </summary>
        private void BuildMenu(Hunker.Game.Scenes.Content.ThemeDefinition theme)
        {
            var sound = Runtime.CreateObject("Sound Manager");
            var manager = sound.AddComponent<SoundManager>();
            manager.uiSource = Runtime.CreateObject("Interface Source", sound.Transform).AddComponent<AudioSource>();
            manager.mainSource = Runtime.CreateObject("Music Source", sound.Transform).AddComponent<AudioSource>();
            // Silent clips stand for the real ones. Their names matter, since the device's log and
            // the click test go by them.
            manager.mainSource.Clip = AudioClip.CreateSilent("Music", 2f);
            manager.mainSource.Loop = true;
            manager.uiSoundsList = [new SoundProperties { name = "Click", sound = AudioClip.CreateSilent("Click", 0.1f) }];

            var canvas = UiKit.Canvas(Runtime, "Menu Canvas", 10);
            var shopCanvas = UiKit.Canvas(Runtime, "Shop Canvas", 12);
            var shop = UiKit.Stretch(shopCanvas.Transform, "Shop Panel");
            UiKit.Panel(shop, UiPalette.Panel, cornerRadius: 0f);
            UiKit.Button(UiKit.Rect(shop.Owner.Transform, MenuBuilder.ShopCloseButtonName, new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-20f, -20f), new System.Numerics.Vector2(80f, 80f)), "X", UiPalette.Decline);
            // The shop starts closed, as the menu expects; its button shows it.
            shop.Owner.SetActive(false);

            var chapters = new List<ChapterDefinition>();
            // Index of the next chapter's first level. Sizes 3, 0 and 4 give starts of 0, 3 and 3,
            // so numbering runs on across an empty chapter.
            var first = 0;
            for (var i = 0; i < _chapters.Length; i++)
            {
                chapters.Add(new ChapterDefinition("Chapter " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), theme, first, _chapters[i]));
                first += _chapters[i];
            }

            MenuBuilder.Build(Runtime, canvas, chapters, shop.Owner);
            var dialogs = UiKit.Canvas(Runtime, "Dialog Canvas", 30);
            DialogTemplates.AddDialog(dialogs);
            DialogTemplates.AddMessageDialog(dialogs);
        }
    }
    /// <summary>The null output, with a log of the plays, pauses and global pauses made on it, by clip name.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        private readonly NullAudioDevice _inner = new();
        /// <summary>
        /// Clip name by play handle. Pause and resume receive just the handle, so the name has to
        /// be remembered from the play.
        /// </summary>
        private readonly Dictionary<int, string> _names = [];

        public List<string> Calls { get; } = [];

        public IReadOnlyList<AudioPlayRequest> Requests => _inner.Requests;

        public bool IsGloballyPaused => _inner.IsGloballyPaused;

        public string Name => _inner.Name;

        public bool IsAvailable => _inner.IsAvailable;

        /// <summary>
        /// Empties both logs together. The names are kept, because a sound started earlier can
        /// still be paused later and should be logged by its name.
        /// </summary>
        public void ClearLog()
        {
            _inner.ClearLog();
            Calls.Clear();
        }

        public int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f)
        {
            // The inner device hands out the handle, so it has to play before the name can be
            // filed under it.
            var handle = _inner.Play(clip, volume, pitch, loop, pan);
            _names[handle] = clip.Name;
            Calls.Add("play " + clip.Name);
            return handle;
        }

        public void Stop(int handle) => _inner.Stop(handle);

        public void Pause(int handle)
        {
            // A handle that was never played through this device is logged as "?" instead of
            // throwing, so an unexpected pause shows up in the compared list.
            Calls.Add("pause " + _names.GetValueOrDefault(handle, "?"));
            _inner.Pause(handle);
        }

        public void Resume(int handle)
        {
            Calls.Add("resume " + _names.GetValueOrDefault(handle, "?"));
            _inner.Resume(handle);
        }

        public void SetVolume(int handle, float volume) => _inner.SetVolume(handle, volume);

        public void SetPan(int handle, float pan) => _inner.SetPan(handle, pan);

        public bool IsPlaying(int handle) => _inner.IsPlaying(handle);

        public bool IsPaused(int handle) => _inner.IsPaused(handle);

        public void SetGlobalPause(bool paused)
        {
            // Logged on each call, even when the state does not change, which is why starting the
            // menu unmuted already leaves a "global pause off" in the list.
            Calls.Add(paused ? "global pause on" : "global pause off");
            _inner.SetGlobalPause(paused);
        }

        public void SetMasterVolume(float volume) => _inner.SetMasterVolume(volume);

        public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);

        public void Dispose() => _inner.Dispose();
    }
}
