using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Meta;
using Hunker.Game.Services;

namespace Hunker.Game.Hud;

/// <summary>
/// The in-level heads-up display: the level label, the enemies left, the coins earned in the level and the
/// level countdown; the pause panel and the two end panels (victory and defeat) over their backdrop. It offers
/// one revive per life of the gameplay scene for a rewarded ad, sends the level's start, complete and fail
/// reports, asks for an interstitial at the end of a level, and leaves the level by restarting the scene or
/// loading the main menu.
/// </summary>
/// <remarks>
/// The countdown stands still while an end panel is open (so a player who lingers on the victory panel is not
/// declared dead over it); the panel refills it, so after a revive the level goes on from its full time. An
/// open end panel also ends the fight: the bullets in flight are spent, the fire control lets go and ignores
/// presses and the enemies hold their fire, until a revive or the next level (see <see cref="EndPanelOpen"/>). A
/// refused rewarded ad shows a notice and leaves for the menu when the player acknowledges it. Steady play
/// allocates nothing: the countdown's texts are made at each level start and looked up every frame.
/// </remarks>
public sealed class UIManager : Component
{
    /// <summary>Name of the scene a refused revive leaves for.</summary>
    public const string MenuSceneName = "Menu";

    /// <summary>Build index of the main menu, which the menu buttons load.</summary>
    public const int MenuSceneIndex = 1;

    /// <summary>The interface sound every button of the HUD plays.</summary>
    public const string ClickSound = "Click";

    /// <summary>Title of the notice shown when no rewarded ad could be watched.</summary>
    public const string AdsUnavailableTitle = "Ads Unavaialable";

    /// <summary>Message of the notice shown when no rewarded ad could be watched.</summary>
    public const string AdsUnavailableMessage = "Sorry, Ads are not available right now.";

    /// <summary>The back label of the defeat panel once the revive has been used.</summary>
    public const string MainMenuLabel = "Main Menu";

    /// <summary>The live HUD of the scene.</summary>
    public static UIManager? Instance;

    /// <summary>The pause button shown during play.</summary>
    public SceneObject? pauseButton;

    /// <summary>The defeat panel's continue (revive) button.</summary>
    public SceneObject? continueButton;

    /// <summary>The pause panel.</summary>
    public SceneObject? pausePanel;

    /// <summary>The in-level HUD panel.</summary>
    public SceneObject? gameplayPanel;

    /// <summary>The victory panel.</summary>
    public SceneObject? endPanelVictory;

    /// <summary>The defeat panel.</summary>
    public SceneObject? endPanelDefeat;

    /// <summary>The backdrop shown behind either end panel.</summary>
    public SceneObject? endBG;


    /// <summary>Coins earned so far in this level.</summary>
    public Label? currentCoinsText;

    /// <summary>The end panels' earned-coins text; its parent object is the coins group, shown and hidden as one.</summary>
    public Label? coinsEarned;

    /// <summary>The end panels' total-coins text.</summary>
    public Label? totalCoins;

    /// <summary>The level label.</summary>
    public Label? levelText;

    /// <summary>The number of enemies left.</summary>
    public Label? enemyCountText;

    /// <summary>The countdown as minutes and seconds.</summary>
    public Label? timerText;

    /// <summary>The label of the defeat panel's back-to-menu button.</summary>
    public Label? backToMenuText;

#pragma warning disable IDE1006 // the design's own names for these fields
    private bool playerAlreadyRevived;
#pragma warning restore IDE1006

    // Counts above the numbers the runtime keeps ready-made, made once each.
    private readonly Dictionary<int, string> _countTexts = [];
    private RewardReceiveCallback? _rewardCallback;
    private string[] _timerTexts = [];
    private bool _endPanelOpen;
    private LevelCountdown? _countdown;

    /// <summary>The level countdown this HUD shows (on the same object).</summary>
    public LevelCountdown Countdown => _countdown ??= GetComponent<LevelCountdown>() ?? Owner.AddComponent<LevelCountdown>();

    /// <summary>The countdown's seconds left.</summary>
    public float TimeLeft => time;

    /// <summary>
    /// The seconds the level had left when it ended: while an end panel is open (which refills the countdown),
    /// what stood on the countdown as it opened; otherwise the countdown now. Never below 0.
    /// </summary>
    public float TimeLeftAtEnd => Countdown.SecondsLeftAtEnd;

    /// <summary>True once the player has been revived in this life of the scene.</summary>
    public bool PlayerAlreadyRevived => playerAlreadyRevived;

    /// <summary>
    /// True while the victory or defeat panel is open: the countdown stands still, the fire control ignores
    /// presses and enemies hold their fire.
    /// </summary>
    public bool EndPanelOpen => _endPanelOpen;

    /// <summary>The coins group: the parent of <see cref="coinsEarned"/>.</summary>
    public SceneObject? CoinsGroup => coinsEarned?.Owner.Transform.Parent?.Owner;

    /// <summary>"Level " and the 1-based number of the level named by "CurrentLevel" now.</summary>
    public string ProgressionName =>
        string.Create(CultureInfo.InvariantCulture, $"Level {Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, 0) + 1}");

    /// <summary>
    /// The countdown text of <paramref name="totalSeconds"/>: whole minutes, then the remaining seconds rounded
    /// to the nearest (halves to the even one), a full 60 carried into the minutes; both at least two digits.
    /// </summary>
    public static string FormatTimer(float totalSeconds)
    {
        Split(totalSeconds, out var minutes, out var seconds);
        return Format(minutes, seconds);
    }

    /// <summary>
    /// Fills the HUD for the live level and reports its start: the level label, the enemies left, no coins yet,
    /// the full level time. On the first frame and on every <c>OnNextLevel</c>.
    /// </summary>
    public void Initialize()
    {
        var name = ProgressionName;
        if (levelText is not null)
        {
            levelText.Text = name;
        }

        var enemies = EnemyManager.Instance is { IsAlive: true } roster ? roster.enemies.Count : 0;
        if (enemyCountText is not null)
        {
            enemyCountText.Text = CountText(enemies);
        }

        UpdateCoins(0);
        var levelTime = LevelsManager.Instance is { IsAlive: true } levels ? levels.levelTime : 0;
        time = levelTime;
        PrepareTexts(levelTime, enemies);
        if (OVGAManager.Instance is { IsAlive: true } analytics)
        {
            analytics.SendLevelStartEvent(name);
        }
    }

    /// <summary>Writes <paramref name="totalSeconds"/> into the countdown label as minutes and seconds ("01:30").</summary>
    public void UpdateLevelTimer(float totalSeconds)
    {
        Split(totalSeconds, out var minutes, out var seconds);
        var whole = (minutes * 60) + seconds;
        var text = minutes >= 0 && seconds >= 0 && whole < _timerTexts.Length ? _timerTexts[whole] : Format(minutes, seconds);
        if (timerText is not null)
        {
            timerText.Text = text;
        }
    }

    /// <summary>The pause button: opens the pause panel and stops time.</summary>
    public void PauseGame()
    {
        PlayClick();
        SetShown(pausePanel, true);
        SetShown(gameplayPanel, false);
        SetShown(pauseButton, false);
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Pauses the level without a click when the player is called away from it — the window lost the focus, or a
    /// gamepad went — so that the pause panel is up when he comes back and play goes on only when he resumes.
    /// Only while the level is being played (the pause button shown, time running: not under the weapon choice,
    /// an ad or an end panel); false when it did nothing.
    /// </summary>
    public bool PauseForInterruption()
    {
        if (pauseButton is not { ActiveInHierarchy: true } || pausePanel is not { IsAlive: true } || Time.TimeScale <= 0f)
        {
            return false;
        }

        SetShown(pausePanel, true);
        SetShown(gameplayPanel, false);
        SetShown(pauseButton, false);
        Time.TimeScale = 0f;
        return true;
    }

    /// <summary>The pause panel's resume button: restarts time and closes the pause panel.</summary>
    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        PlayClick();
        SetShown(gameplayPanel, true);
        SetShown(pausePanel, false);
        SetShown(pauseButton, true);
    }

    /// <summary>The pause panel's settings button: shows the settings over the pause panel (the level stays paused).</summary>
    public void OpenSettings()
    {
        if (SettingsPanel.Instance is { IsAlive: true } settings)
        {
            settings.Show();
        }
        else
        {
            Runtime.Log.Warning("The level has no settings panel to open.");
        }
    }

    /// <summary>The restart button: normal speed, the level left, and the gameplay scene loaded again.</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        PlayClick();
        Hub?.OnMissionExit.Invoke();
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>The pause panel's menu button: gives up the level and loads the main menu.</summary>
    public void MainMenuPausePanel()
    {
        PlayClick();
        Time.TimeScale = 1f;
        if (Hub is { } hub)
        {
            hub.OnMissionFail.Invoke();
            hub.OnMissionExit.Invoke();
        }

        Runtime.Scenes.LoadScene(MenuSceneIndex);
    }

    /// <summary>The victory panel's menu button: loads the main menu (no event; the time scale is left alone).</summary>
    public void MainMenuWinPanel()
    {
        PlayClick();
        Runtime.Scenes.LoadScene(MenuSceneIndex);
    }

    /// <summary>The continue button: asks for a rewarded ad whose answer decides the revive.</summary>
    public void ContinuePlay()
    {
        PlayClick();
        if (OVAdManager.Instance is { IsAlive: true } ads)
        {
            ads.ShowRewardedAd(_rewardCallback ??= ContinuePlayResults);
        }
        else
        {
            // No ad service: the same as an ad that could not be shown.
            ContinuePlayResults(false);
        }
    }

    /// <summary>
    /// The rewarded ad's answer: a granted reward revives the player; otherwise the player is told that no ad
    /// is available and leaves for the menu on acknowledging it.
    /// </summary>
    public void ContinuePlayResults(bool value)
    {
        if (value)
        {
            ContinueGameAfterAd();
            return;
        }

        if (MessageDialog.Instance is { IsAlive: true } dialog)
        {
            dialog.ShowDialog(AdsUnavailableTitle, AdsUnavailableMessage, LoseProgress);
        }
        else
        {
            LoseProgress();
        }
    }

    /// <summary>Revives the player after a granted rewarded ad and resumes the level.</summary>
    public void ContinueGameAfterAd()
    {
        playerAlreadyRevived = true;
        SetShown(endPanelDefeat, false);
        SetShown(endBG, false);
        SetShown(CoinsGroup, false);
        SetShown(pauseButton, true);
        SetShown(gameplayPanel, true);
        _endPanelOpen = false;
        Countdown.Release();
        if (Player.Instance is { IsAlive: true } player)
        {
            // A death by damage deactivated the player's object.
            player.Owner.SetActive(true);
            player.Respawn();
        }

        Hub?.OnContinueGameAfterAd.Invoke();
    }

    /// <summary>Loads the main menu by its name.</summary>
    public void LoseProgress() => Runtime.Scenes.LoadScene(MenuSceneName);

    /// <summary>
    /// Opens <paramref name="panel"/> over the backdrop: the HUD hidden, the countdown refilled (it stands still
    /// until play resumes), the coins group with the level's coins and the stored total, the pause button hidden.
    /// </summary>
    public void ShowEndPanel(SceneObject? panel)
    {
        SetShown(gameplayPanel, false);
        Countdown.Hold(LevelsManager.Instance is { IsAlive: true } levels ? levels.levelTime : time);

        _endPanelOpen = true;

        // A bullet still on its way could otherwise win a lost level or kill a player who has won.
        if (Pool.Instance is { IsAlive: true } pool)
        {
            pool.ReturnBullets();
        }

        SetShown(CoinsGroup, true);
        var keeper = CoinsManager.Instance is { IsAlive: true } live ? live : null;
        if (coinsEarned is not null)
        {
            coinsEarned.Text = string.Create(CultureInfo.InvariantCulture, $"Coins Earned {keeper?.coins ?? 0}");
        }

        if (totalCoins is not null)
        {
            totalCoins.Text = string.Create(CultureInfo.InvariantCulture, $"Total Coins {keeper?.GetTotalCoins() ?? 0}");
        }

        SetShown(endBG, true);
        SetShown(panel, true);
        SetShown(pauseButton, false);
    }

    /// <summary>Shows <paramref name="totalCoins"/>, the coins earned in the level, in decimal.</summary>
    public void UpdateCoins(int totalCoins)
    {
        if (currentCoinsText is not null)
        {
            currentCoinsText.Text = CountText(totalCoins);
        }
    }

    /// <summary>Puts <paramref name="count"/> into the enemy-count label; called by the roster after each removal.</summary>
    public void UpdateEnemyCountText(string count)
    {
        if (enemyCountText is not null)
        {
            enemyCountText.Text = count;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        _ = Countdown;
        _rewardCallback = ContinuePlayResults;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>Adds the victory, defeat and next-level listeners (in that order), then fills the HUD.</summary>
    protected override void Start()
    {
        if (Hub is { } hub)
        {
            hub.OnMissionComplete.AddListener(this, OnVictory);
            hub.OnPlayerDied.AddListener(this, OnDefeat);
            hub.OnNextLevel.AddListener(this, OnNextLevelStarted);
        }

        Initialize();
    }

    /// <summary>Leaving the window pauses the level with its panel up (see <see cref="PauseForInterruption"/>).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            PauseForInterruption();
        }
    }

    /// <summary>A gamepad that goes mid-level pauses the level (before the countdown counts this frame).</summary>
    protected override void Update()
    {
        if (Runtime.Input.GamepadDisconnectedThisFrame)
        {
            PauseForInterruption();
        }
    }

    /// <summary>Shows the countdown as it stands after this frame's count (and a defeat's refill).</summary>
    protected override void LateUpdate() => UpdateLevelTimer(time);

    // The level countdown in seconds, kept by the countdown component.
#pragma warning disable IDE1006 // the design's own name for the countdown
    private float time
    {
        get => Countdown.SecondsLeft;
        set => Countdown.SecondsLeft = value;
    }
#pragma warning restore IDE1006

    private static EventManager? Hub => EventManager.Instance is { IsAlive: true } hub ? hub : null;

    private static void Split(float totalSeconds, out int minutes, out int seconds)
    {
        minutes = (int)MathF.Floor(totalSeconds / 60f);
        seconds = (int)MathF.Round(totalSeconds % 60f, MidpointRounding.ToEven);
        if (seconds == 60)
        {
            seconds = 0;
            minutes++;
        }
    }

    private static string Format(int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj is { IsAlive: true })
        {
            obj.SetActive(shown);
        }
    }

    private static void PlayClick()
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(ClickSound);
        }
    }

    // The texts a level can show, made at its start so that play makes none: the countdown's whole seconds
    // from the full time down to 0, and every coin amount its kills can reach.
    private void PrepareTexts(int levelTime, int enemies)
    {
        if (levelTime >= _timerTexts.Length)
        {
            var texts = new string[levelTime + 1];
            _timerTexts.CopyTo(texts, 0);
            for (var i = _timerTexts.Length; i < texts.Length; i++)
            {
                texts[i] = Format(i / 60, i % 60);
            }

            _timerTexts = texts;
        }

        for (var kills = 0; kills <= enemies; kills++)
        {
            CountText(kills * CoinsManager.CoinsPerKill);
        }
    }

    // The runtime keeps the texts of 0..299 ready-made; larger counts are made once and kept.
    private string CountText(int value)
    {
        if (value is >= 0 and < 300)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        if (!_countTexts.TryGetValue(value, out var text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            _countTexts.Add(value, text);
        }

        return text;
    }

    private void OnVictory()
    {
        // "CurrentLevel" is read now: this listener runs before the progress is advanced, so the report names
        // the level just played.
        if (OVGAManager.Instance is { IsAlive: true } analytics)
        {
            analytics.SendLevelCompleteEvent(ProgressionName);
        }

        if (OVAdManager.Instance is { IsAlive: true } ads)
        {
            ads.ShowInterstitialAd();
        }

        ShowEndPanel(endPanelVictory);
    }

    private void OnDefeat()
    {
        if (playerAlreadyRevived)
        {
            if (OVGAManager.Instance is { IsAlive: true } analytics)
            {
                analytics.SendLevelFailEvent(ProgressionName);
            }

            if (OVAdManager.Instance is { IsAlive: true } ads)
            {
                ads.ShowInterstitialAd();
            }

            SetShown(continueButton, false);
            if (backToMenuText is not null)
            {
                backToMenuText.Text = MainMenuLabel;
            }
        }

        ShowEndPanel(endPanelDefeat);
    }

    private void OnNextLevelStarted()
    {
        Initialize();
        SetShown(gameplayPanel, true);
        SetShown(endPanelVictory, false);
        SetShown(CoinsGroup, false);
        SetShown(endBG, false);
        SetShown(pauseButton, true);
        _endPanelOpen = false;
        Countdown.Release();
    }
}
