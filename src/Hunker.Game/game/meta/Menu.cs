using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Storage;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Services;

namespace Hunker.Game.Meta;

/// <summary>
/// The controller of the menu scene. It shows the stored coin total, opens the chapter list and a chapter's
/// level panel, shows which levels are unlocked, starts a level by storing "CurrentLevel" and loading
/// "Gameplay", opens and closes the shop, mutes and unmutes all sound, asks before quitting, opens the privacy
/// panel and grants 100 coins for a rewarded ad. Every public operation is the target of a button of the
/// scene; after its first frame the menu does nothing on its own.
/// </summary>
/// <remarks>
/// The level buttons are numbered 1, 2, 3, … across all chapters, chapter by chapter in the order of
/// <see cref="chapters"/> and within a chapter in child order under "Buttons"; button n stands for the level
/// with 0-based index n − 1. With "Level" = L exactly the buttons 1 … L + 1 are playable.
/// </remarks>
public sealed class Menu : Component
{
    /// <summary>The interface sound every menu button makes.</summary>
    public const string ClickSound = "Click";

    /// <summary>The scene a level button loads.</summary>
    public const string GameplaySceneName = "Gameplay";

    /// <summary>Name of the child of a chapter object whose children are the chapter's level buttons.</summary>
    public const string ButtonsName = "Buttons";

    /// <summary>Coins granted for one completed rewarded ad.</summary>
    public const int AdReward = 100;

    /// <summary>Title of the quit confirmation.</summary>
    public const string ExitTitle = "Exit Game";

    /// <summary>Message of the quit confirmation.</summary>
    public const string ExitMessage = "Are you sure you want to exit game?";

    /// <summary>Title of the quit confirmation while progress cannot be saved.</summary>
    public const string UnsavedExitTitle = "Progress Not Saved";

    /// <summary>How the quit confirmation's message starts while progress cannot be saved; the reason follows.</summary>
    public const string UnsavedExitMessageStart = "Your progress could not be saved (";

    /// <summary>How the quit confirmation's message ends while progress cannot be saved.</summary>
    public const string UnsavedExitMessageEnd = "). If you exit now, what you did since the last save is lost. Exit anyway?";

    /// <summary>Title of the notice shown when no rewarded ad could be watched.</summary>
    public const string AdsUnavailableTitle = "Ads Unavaialable";

    /// <summary>Message of the notice shown when no rewarded ad could be watched.</summary>
    public const string AdsUnavailableMessage = "Sorry, Ads are not available right now.";

    /// <summary>Optional child of a level button shown while the button is locked (a padlock).</summary>
    public const string LevelLockName = "Level Lock";

    /// <summary>
    /// Optional child of a level button shown once its level has been won (the level index is below "Level"). Its
    /// children named by <see cref="LevelStarName"/> are the stars the level has given at best, each shown only
    /// when earned.
    /// </summary>
    public const string LevelDoneName = "Level Done";

    /// <summary>Optional child of a level button shown on the furthest level reached, the one to play next.</summary>
    public const string LevelNextName = "Level Next";

    /// <summary>Optional label of a chapter card that shows the chapter's won levels as "won / count".</summary>
    public const string ChapterProgressTextName = "Chapter Progress Text";

    /// <summary>Optional label of a chapter card that shows the most stars won in the chapter's levels as "won / all".</summary>
    public const string ChapterStarsTextName = "Chapter Stars Text";

    /// <summary>Optional image of a chapter card whose fill amount shows the share of the chapter's levels won.</summary>
    public const string ChapterProgressFillName = "Chapter Progress Fill";

    /// <summary>Optional child of a chapter card shown while none of the chapter's levels is playable.</summary>
    public const string ChapterLockName = "Chapter Lock";

    /// <summary>Colour of a locked level button's label.</summary>
    public static readonly Color LockedLabelColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Colour of an unlocked level button's label.</summary>
    public static readonly Color UnlockedLabelColor = new(1f, 1f, 1f, 1f);

    /// <summary>The live menu; other parts of the game reach the menu through it.</summary>
    public static Menu? Instance;

    /// <summary>The shop panel (the shop lives inside it).</summary>
    public SceneObject? shopPanel;

    /// <summary>Shows the stored coin total.</summary>
    public Label? coinsText;

    /// <summary>One object per chapter, in chapter order; each has a child "Buttons" whose children are that chapter's level buttons, in level order.</summary>
    public SceneObject[] chapters = [];

    /// <summary>One level panel per chapter, in the order of <see cref="chapters"/>.</summary>
    public SceneObject[] levelPanels = [];

    /// <summary>The chapter list panel.</summary>
    public SceneObject? chaptersPanel;

    /// <summary>The current mute state.</summary>
    public bool isMusicMuted;

    /// <summary>The mute button; its image shows the mute state.</summary>
    public Button? muteButton;

    /// <summary>The image shown while muted.</summary>
    public Sprite? muteSprite;

    /// <summary>The image shown while the sound is on.</summary>
    public Sprite? unMuteSprite;

    /// <summary>The mute button's caption, which says whether sound is on (optional).</summary>
    public Label? muteText;

    /// <summary>The caption shown while muted.</summary>
    public string muteCaption = "Sound Off";

    /// <summary>The caption shown while the sound is on.</summary>
    public string unMuteCaption = "Sound On";

    /// <summary>
    /// The chapter cards of the chapter list, in the order of <see cref="chapters"/> (may be empty). A card shows
    /// its chapter's progress through the optional children named <see cref="ChapterProgressTextName"/>,
    /// <see cref="ChapterProgressFillName"/> and <see cref="ChapterLockName"/>, which the first frame fills in.
    /// </summary>
    public SceneObject[] chapterCards = [];

    /// <summary>Name of the lit star <paramref name="star"/> (from 1) under a level button's <see cref="LevelDoneName"/> child.</summary>
    public static string LevelStarName(int star) => "Level Star " + star.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays the click sound and shows the chapter list.</summary>
    public void StartGame()
    {
        PlayClick();
        SetShown(chaptersPanel, true);
    }

    /// <summary>Shows the stored "Coins" value as a decimal number.</summary>
    public void SetCoinsText()
    {
        if (coinsText is { IsAlive: true } label)
        {
            label.Text = Runtime.Prefs.GetInt(PrefKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Plays the click sound and shows (true) or hides (false) the shop panel; on hiding, the shop puts the
    /// worn skin back on the preview.
    /// </summary>
    public void ToggleShopPanel(bool value)
    {
        PlayClick();
        SetShown(shopPanel, value);
        if (!value && ShopManager.Instance is { IsAlive: true } shop)
        {
            shop.SetPlayerSkinOnShopExit();
        }
    }

    /// <summary>
    /// Mutes or unmutes all sound: plays the click sound (heard, since the pause changes afterwards), flips
    /// <see cref="isMusicMuted"/>, sets the engine's global audio pause to it, shows the matching image on the
    /// mute button, pauses or resumes the scene's long-running sources and stores "Music" (1 muted, 0 not).
    /// </summary>
    public void ToggleMusic()
    {
        PlayClick();
        isMusicMuted = !isMusicMuted;
        Runtime.Audio.GlobalPause = isMusicMuted;
        ShowMuteState();
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PauseAllAudio(isMusicMuted);
        }

        Runtime.Prefs.SetInt(PrefKeys.Music, isMusicMuted ? 1 : 0);
    }

    /// <summary>Plays the click sound, hides every level panel, then shows the one at <paramref name="index"/>.</summary>
    public void OpenChapter(int index)
    {
        PlayClick();
        foreach (var panel in levelPanels)
        {
            SetShown(panel, false);
        }

        if (index < 0 || index >= levelPanels.Length)
        {
            Runtime.Log.Warning($"The menu has no chapter {index + 1}; it has {levelPanels.Length}.");
            return;
        }

        SetShown(levelPanels[index], true);
    }

    /// <summary>
    /// Plays the click sound, stores "CurrentLevel" = <paramref name="index"/> (0-based) and loads "Gameplay",
    /// which replaces the menu scene. Which levels may be started is up to the buttons' interactable flags.
    /// </summary>
    public void LoadLevel(int index)
    {
        PlayClick();
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, index);
        Runtime.Scenes.LoadScene(GameplaySceneName);
    }

    /// <summary>Plays the click sound and shows <paramref name="panel"/>.</summary>
    public void OpenPanel(SceneObject panel)
    {
        PlayClick();
        SetShown(panel, true);
    }

    /// <summary>Plays the click sound and hides <paramref name="panel"/>.</summary>
    public void ClosePanel(SceneObject panel)
    {
        PlayClick();
        SetShown(panel, false);
    }

    /// <summary>
    /// Plays the click sound and asks for confirmation; yes runs <see cref="ExitGame"/>, no just closes the dialog.
    /// While progress cannot be saved it first tries once more (room may have been made meanwhile) and, when that
    /// fails too, the dialog warns that exiting loses the progress not saved, and why.
    /// </summary>
    public void QuitGame()
    {
        PlayClick();
        if (Dialog.Instance is not { IsAlive: true } dialog)
        {
            Runtime.Log.Warning("The menu has no dialog to confirm quitting.");
            return;
        }

        var prefs = Runtime.Prefs;
        if (prefs.SaveFailure is not null)
        {
            prefs.Save();
        }

        if (prefs.SaveFailure is { } failure)
        {
            var message = UnsavedExitMessageStart + StorageProblems.ShortText(failure.Problem) + UnsavedExitMessageEnd;
            dialog.ShowDialog(UnsavedExitTitle, message, ExitGame, null);
            return;
        }

        dialog.ShowDialog(ExitTitle, ExitMessage, ExitGame, null);
    }

    /// <summary>Plays the click sound and asks the application to quit.</summary>
    public void ExitGame()
    {
        PlayClick();
        Runtime.App.Quit();
    }

    /// <summary>Shows the settings panel (which plays the click sound).</summary>
    public void OpenSettings()
    {
        if (SettingsPanel.Instance is not { IsAlive: true } settings)
        {
            Runtime.Log.Warning("The menu has no settings panel to open.");
            return;
        }

        settings.Show();
    }

    /// <summary>Opens the player's record.</summary>
    public void OpenStats()
    {
        if (StatsScreen.Instance is not { IsAlive: true } stats)
        {
            Runtime.Log.Warning("The menu has no statistics screen to open.");
            return;
        }

        stats.Show();
    }

    /// <summary>Raises the services event that shows the privacy panel. No click sound.</summary>
    public void OpenPrivacyPolicy()
    {
        if (OVEventManager.Instance is not { IsAlive: true } services)
        {
            Runtime.Log.Warning("The menu found no services hub to open the privacy panel.");
            return;
        }

        services.OpenPrivacyPolicy.Invoke();
    }

    /// <summary>
    /// Asks the ad manager for a rewarded ad; its answer grants the coins or shows a notice (as does the lack of
    /// an ad manager). No click sound.
    /// </summary>
    public void WatchCashAd()
    {
        if (OVAdManager.Instance is not { IsAlive: true } ads)
        {
            WatchCashAdResults(false);
            return;
        }

        ads.ShowRewardedAd(WatchCashAdResults);
    }

    /// <summary>Claims the instance, then applies the stored mute: the global audio pause and the mute button's image.</summary>
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        isMusicMuted = Runtime.Prefs.GetInt(PrefKeys.Music, 0) > 0;
        Runtime.Audio.GlobalPause = isMusicMuted;
        ShowMuteState();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: the unlock display of the level buttons, then the coin total.</summary>
    protected override void Start()
    {
        SetLevelButtons();
        SetCoinsText();
    }

    // Locks every level button past the furthest level reached plus one; unlocked buttons are interactable with
    // a white label, locked ones are not, with a grey label. Buttons are numbered across the chapters.
    private void SetLevelButtons()
    {
        var first = 1;
        for (var c = 0; c < chapters.Length; c++)
        {
            var buttons = chapters[c] is { IsAlive: true } chapter ? chapter.FindChild(ButtonsName) : null;
            var count = buttons?.ChildCount ?? 0;
            var won = 0;
            var playable = 0;
            var stars = 0;
            for (var j = 0; j < count; j++)
            {
                var n = first + j;
                var level = Runtime.Prefs.GetInt(PrefKeys.Level, 0);
                var locked = n > level + 1;
                var item = buttons!.GetChild(j);
                if (item.GetComponent<Button>() is { } button)
                {
                    button.Interactable = !locked;
                }

                if (item.GetComponentInChildren<Label>(includeInactive: true) is { } label)
                {
                    label.Color = locked ? LockedLabelColor : UnlockedLabelColor;
                }

                // The cues a level button may carry: the padlock, the mark of a level won, the level to play next.
                SetChildShown(item, LevelLockName, locked);
                SetChildShown(item, LevelDoneName, n <= level);
                SetChildShown(item, LevelNextName, n == level + 1);
                var best = LevelStars.StoredBest(Runtime.Prefs, n - 1);
                ShowStars(item, best);
                won += n <= level ? 1 : 0;
                playable += locked ? 0 : 1;
                stars += best;
            }

            if (c < chapterCards.Length)
            {
                ShowChapterProgress(chapterCards[c], won, playable, count);
                if (chapterCards[c]?.FindChild(ChapterStarsTextName)?.GetComponent<Label>() is { } starsText)
                {
                    starsText.Text = string.Create(CultureInfo.InvariantCulture, $"{stars} / {count * LevelStars.StarsPerLevel}");
                }
            }

            first += count;
        }
    }

    // The lit stars of a level button: the first `best` of them.
    private static void ShowStars(SceneObject button, int best)
    {
        if (button.FindChild(LevelDoneName) is not { } done)
        {
            return;
        }

        for (var k = 1; k <= LevelStars.StarsPerLevel; k++)
        {
            SetChildShown(done, LevelStarName(k), k <= best);
        }
    }

    private static void ShowChapterProgress(SceneObject? card, int won, int playable, int count)
    {
        if (card is not { IsAlive: true })
        {
            return;
        }

        if (card.FindChild(ChapterProgressTextName)?.GetComponent<Label>() is { } text)
        {
            text.Text = string.Create(CultureInfo.InvariantCulture, $"{won} / {count}");
        }

        if (card.FindChild(ChapterProgressFillName)?.GetComponent<Image>() is { } fill)
        {
            fill.FillAmount = count > 0 ? (float)won / count : 0f;
        }

        SetChildShown(card, ChapterLockName, count > 0 && playable == 0);
    }

    // The rewarded ad's answer: 100 coins and the new total shown, or a notice and nothing changed.
    private void WatchCashAdResults(bool value)
    {
        if (!value)
        {
            if (MessageDialog.Instance is { IsAlive: true } message)
            {
                message.ShowDialog(AdsUnavailableTitle, AdsUnavailableMessage, null);
            }
            else
            {
                Runtime.Log.Warning("No rewarded ad was available, and the menu has no dialog to say so.");
            }

            return;
        }

        if (CoinsManager.Instance is not { IsAlive: true } coins)
        {
            Runtime.Log.Warning("A rewarded ad was watched but no coins keeper is live; no coins were granted.");
            return;
        }

        coins.AddTotalCoins(AdReward);

        // The ad may answer after the scene has changed; only a live menu shows the total.
        if (Instance is { IsAlive: true } menu)
        {
            menu.SetCoinsText();
        }
    }

    private void ShowMuteState()
    {
        if (muteButton is { IsAlive: true } button && button.TargetGraphic is { } image)
        {
            image.Sprite = isMusicMuted ? muteSprite : unMuteSprite;
        }

        if (muteText is { IsAlive: true } text)
        {
            text.Text = isMusicMuted ? muteCaption : unMuteCaption;
        }
    }

    private static void PlayClick()
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(ClickSound);
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj is { IsAlive: true })
        {
            obj.SetActive(shown);
        }
    }

    private static void SetChildShown(SceneObject parent, string name, bool shown)
    {
        if (parent.FindChild(name) is { } child)
        {
            child.SetActive(shown);
        }
    }
}
