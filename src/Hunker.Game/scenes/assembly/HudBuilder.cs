using System.Numerics;
using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the level's heads-up display on a canvas laid out for 1280×720 landscape: the top bar (level, the
/// countdown, enemies left, the level's coins, the pause button), the pause panel, and the victory and defeat
/// panels over their backdrop with the coins group they share; and the "UI Manager" object whose component
/// runs them, with every field wired. The dialogs are not part of it.
/// </summary>
/// <remarks>
/// The widgets are added to the canvas in draw order: the top bar, the pause button, the pause panel, the end
/// backdrop, the two end panels and last the coins group, which sits in the gap both end cards leave for it.
/// The victory card shows a star per goal of the level (<see cref="VictoryStars"/>), lit when the win met it; its
/// next-level button goes through <see cref="CampaignComplete"/>, whose panel (drawn after the coins group) takes
/// the victory card's place once the last level has been won.
/// Whatever the scene adds to the canvas afterwards (the loadout bar, the fire control, the dialogs) draws on
/// top. Every button is named so that tests and the bot can press it.
/// </remarks>
public static class HudBuilder
{
    /// <summary>Name of the object carrying the HUD's component.</summary>
    public const string ObjectName = "UI Manager";

    /// <summary>Name of the in-level panel holding the top bar; other in-level widgets may be put under it.</summary>
    public const string GameplayPanelName = "Gameplay Panel";

    /// <summary>Name of the pause button.</summary>
    public const string PauseButtonName = "Pause Button";

    /// <summary>Name of the pause panel's resume button.</summary>
    public const string ResumeButtonName = "Resume Button";

    /// <summary>Name of the pause panel's restart button.</summary>
    public const string RestartButtonName = "Restart Button";

    /// <summary>Name of the pause panel's main-menu button (gives up the level).</summary>
    public const string PauseMenuButtonName = "Pause Menu Button";

    /// <summary>Name of the pause panel's button that opens the settings.</summary>
    public const string PauseSettingsButtonName = "Pause Settings Button";

    /// <summary>Name of the victory panel's next-level button.</summary>
    public const string NextLevelButtonName = "Next Level Button";

    /// <summary>Name of the victory panel's main-menu button.</summary>
    public const string VictoryMenuButtonName = "Victory Menu Button";

    /// <summary>Name of the defeat panel's continue (revive for an ad) button.</summary>
    public const string ContinueButtonName = "Continue Button";

    /// <summary>Name of the defeat panel's back-to-menu button.</summary>
    public const string DefeatMenuButtonName = "Defeat Menu Button";

    /// <summary>Name of the victory card's button that replays the level just played.</summary>
    public const string VictoryWatchReplayButtonName = "Victory Watch Replay Button";

    /// <summary>Name of the defeat card's button that replays the level just played.</summary>
    public const string DefeatWatchReplayButtonName = "Defeat Watch Replay Button";

    /// <summary>What the end cards' replay button says.</summary>
    public const string WatchReplayLabel = "Watch replay";

    /// <summary>Name of the campaign-complete panel, opened by the next-level button after the last level.</summary>
    public const string CampaignPanelName = "Campaign Panel";

    /// <summary>Name of the campaign-complete panel's label of the stars won out of all.</summary>
    public const string CampaignStarsTextName = "Campaign Stars Text";

    /// <summary>Name of the campaign-complete panel's way back to the menu.</summary>
    public const string CampaignMenuButtonName = "Campaign Menu Button";

    /// <summary>The designer's label of the defeat panel's back button, until the revive has been used.</summary>
    public const string NoThanksLabel = "No Thanks";

    /// <summary>Name of the lit star of goal <paramref name="goal"/> (from 0) on the victory panel.</summary>
    public static string VictoryStarName(int goal) => "Victory Star " + (goal + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Name of the text of goal <paramref name="goal"/> (from 0) on the victory panel.</summary>
    public static string VictoryGoalName(int goal) => "Victory Goal " + (goal + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the HUD's widgets under <paramref name="canvas"/> and the "UI Manager" object (a root of the scene
    /// being built) whose component is wired to them; returns that component.
    /// </summary>
    public static UIManager Build(GameRuntime runtime, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        var ui = runtime.CreateObject(ObjectName).AddComponent<UIManager>();
        var root = canvas.Transform;

        var gameplay = UiKit.Stretch(root, GameplayPanelName);
        ui.gameplayPanel = gameplay.Owner;
        BuildTopBar(ui, gameplay.Owner.Transform);

        var pause = UiKit.IconButton(UiKit.Rect(root, PauseButtonName, UiAnchors.TopRight, HudLayout.PauseButtonOffset, new Vector2(HudLayout.PauseButton)), string.Empty, GameIcons.Pause, UiPalette.HudPanel, 0f);
        pause.onClick.AddListener(ui, ui.PauseGame);
        ui.pauseButton = pause.Owner;

        ui.pausePanel = BuildPausePanel(ui, root);

        var backdrop = UiKit.Stretch(root, "End Backdrop");
        UiKit.Panel(backdrop, UiPalette.EndBackdrop, cornerRadius: 0f);
        ui.endBG = backdrop.Owner;
        ui.endPanelVictory = BuildVictoryPanel(ui, root);
        ui.endPanelDefeat = BuildDefeatPanel(ui, root);
        var coinsGroup = BuildCoinsGroup(ui, root);
        BuildCampaignPanel(ui, root);

        ui.pausePanel.SetActive(false);
        ui.endBG.SetActive(false);
        ui.endPanelVictory.SetActive(false);
        ui.endPanelDefeat.SetActive(false);
        coinsGroup.SetActive(false);
        return ui;
    }

    // Left: the level; middle: the countdown; right: the enemies left and the level's coins, then the pause button.
    private static void BuildTopBar(UIManager ui, Transform parent)
    {
        var level = Badge(parent, "Level Badge", UiAnchors.TopLeft, new Vector2(HudLayout.Margin, -HudLayout.BadgeTop), HudLayout.LevelBadge);
        BadgeIcon(level, "Level Icon", GameIcons.Star, UiPalette.Gold);
        ui.levelText = BadgeValue(level, "Level Text", HudLayout.LevelFont, UiPalette.Title);
        ui.levelText.Text = "Level 1";

        // The countdown sits a banner's height below the top edge, so a banner ad at the top centre leaves it in view.
        var timer = Badge(parent, "Timer Badge", UiAnchors.Top, new Vector2(0f, -HudLayout.TimerTop), HudLayout.TimerBadge);
        UiKit.Icon(timer, "Timer Icon", GameIcons.Clock, UiPalette.Title, UiAnchors.Left, new Vector2(HudLayout.TimerIconLeft, 0f), HudLayout.TimerIconSize);
        ui.timerText = UiKit.Text(UiKit.Rect(timer.Owner.Transform, "Timer Text", UiAnchors.Left, new Vector2(HudLayout.TimerTextLeft, 0f), HudLayout.TimerText), "00:00", HudLayout.TimerFont, UiPalette.Title, bold: true);
        UiKit.Readable(ui.timerText);

        // Right to left from the pause button: coins, then enemies; narrow enough that the countdown stays clear of
        // them on a 4:3 screen too.
        var coins = Badge(parent, "Coins Badge", UiAnchors.TopRight, new Vector2(-HudLayout.CoinsBadgeRight, -HudLayout.BadgeTop), HudLayout.CoinsBadge);
        BadgeIcon(coins, "Coins Icon", GameIcons.Coin, UiPalette.Gold);
        ui.currentCoinsText = BadgeValue(coins, "Coins Text", HudLayout.CountFont, UiPalette.Gold);
        ui.currentCoinsText.Text = "0";

        var enemies = Badge(parent, "Enemies Badge", UiAnchors.TopRight, new Vector2(-HudLayout.EnemiesBadgeRight, -HudLayout.BadgeTop), HudLayout.EnemiesBadge);
        BadgeIcon(enemies, "Enemies Icon", GameIcons.Enemy, UiPalette.Danger);
        ui.enemyCountText = BadgeValue(enemies, "Enemy Count Text", HudLayout.CountFont, UiPalette.Title);
        ui.enemyCountText.Text = "0";
    }

    private static SceneObject BuildPausePanel(UIManager ui, Transform parent)
    {
        var panel = UiKit.Stretch(parent, "Pause Panel");
        UiKit.Panel(panel, UiPalette.Backdrop, cornerRadius: 0f);
        var card = Card(panel.Owner.Transform, "Pause Card", HudLayout.PauseCard);
        Title(card, "Pause Title", "Paused", HudLayout.PauseTitleTop, UiPalette.Title);
        var divider = FromTop(card, "Pause Divider", HudLayout.PauseDividerTop, HudLayout.PauseDivider);
        UiKit.Panel(divider, UiPalette.Gold, cornerRadius: HudLayout.PauseDivider.Y * 0.5f, takesPointer: false);

        var size = HudLayout.PauseButtonSize;
        var font = HudLayout.PauseButtonFont;
        var resume = UiKit.IconButton(FromTop(card, ResumeButtonName, HudLayout.PauseButtonTopAt(0), size), "Resume", GameIcons.Play, UiPalette.Confirm, font);
        resume.onClick.AddListener(ui, ui.ResumeGame);
        var restart = UiKit.IconButton(FromTop(card, RestartButtonName, HudLayout.PauseButtonTopAt(1), size), "Restart", GameIcons.Restart, UiPalette.Neutral, font);
        restart.onClick.AddListener(ui, ui.Restart);
        var settings = UiKit.IconButton(FromTop(card, PauseSettingsButtonName, HudLayout.PauseButtonTopAt(2), size), "Settings", GameIcons.Gear, UiPalette.Secondary, font);
        settings.onClick.AddListener(ui, ui.OpenSettings);
        var menu = UiKit.IconButton(FromTop(card, PauseMenuButtonName, HudLayout.PauseButtonTopAt(3), size), "Main Menu", GameIcons.Home, UiPalette.Decline, font);
        menu.onClick.AddListener(ui, ui.MainMenuPausePanel);

        // Esc (back) and Start (pause) both resume.
        UiKit.Screen(panel.Owner, resume, resume).Bind(InputAction.Pause, resume);
        return panel.Owner;
    }

    private static SceneObject BuildVictoryPanel(UIManager ui, Transform parent)
    {
        var card = Card(parent, "Victory Panel", HudLayout.EndCard);

        // A star per goal of the level, the middle one larger and higher: a dark slot, lit in gold when the goal
        // was met, over the goal's text.
        var stars = ui.Owner.AddComponent<VictoryStars>();
        stars.metColor = UiPalette.Title;
        stars.missedColor = UiPalette.Body with { A = 0.55f };
        stars.earnedStars = new SceneObject?[LevelStars.StarsPerLevel];
        stars.goalTexts = new Label?[LevelStars.StarsPerLevel];
        for (var i = 0; i < LevelStars.StarsPerLevel; i++)
        {
            var x = HudLayout.StarColumnX(i);
            var size = HudLayout.StarSize(i);
            var at = new Vector2(x, -HudLayout.StarTopAt(i));
            UiKit.Icon(card, VictoryStarName(i) + " Slot", GameIcons.Star, UiPalette.Title with { A = 0.13f }, UiAnchors.Top, at, size);
            stars.earnedStars[i] = UiKit.Icon(card, VictoryStarName(i), GameIcons.Star, UiPalette.Gold, UiAnchors.Top, at, size).Owner;
            var goalRect = UiKit.Rect(card.Owner.Transform, VictoryGoalName(i), UiAnchors.Top, new Vector2(x, -HudLayout.GoalTextTop), new Vector2(HudLayout.StarColumnWidth, HudLayout.GoalTextHeight));
            var goal = UiKit.Text(goalRect, string.Empty, HudLayout.GoalFont, UiPalette.Title, TextAlignment.UpperCenter);
            stars.goalTexts[i] = goal;
        }

        Title(card, "Victory Title", "Level Complete", HudLayout.VictoryTitleTop, UiPalette.Gold);

        var row = ButtonRow(card, "Victory Buttons");
        var next = UiKit.IconButton(UiKit.Rect(row, NextLevelButtonName, Vector2.Zero, Vector2.Zero, HudLayout.EndMainButton), "Next Level", GameIcons.Play, UiPalette.Confirm, HudLayout.EndButtonFont);
        var campaign = ui.Owner.AddComponent<CampaignComplete>();
        next.onClick.AddListener(campaign, campaign.NextLevel);
        var menu = UiKit.IconButton(UiKit.Rect(row, VictoryMenuButtonName, Vector2.Zero, Vector2.Zero, HudLayout.EndBackButton), "Menu", GameIcons.Home, UiPalette.Secondary, HudLayout.EndButtonFont);
        menu.onClick.AddListener(ui, ui.MainMenuWinPanel);
        WatchReplay(card, VictoryWatchReplayButtonName);
        UiKit.Screen(card.Owner, next, menu);
        return card.Owner;
    }

    private static SceneObject BuildDefeatPanel(UIManager ui, Transform parent)
    {
        var card = Card(parent, "Defeat Panel", HudLayout.EndCard);
        UiKit.Icon(card, "Defeat Emblem", GameIcons.Enemy, UiPalette.Danger, UiAnchors.Top, new Vector2(0f, -HudLayout.EndEmblemTop), HudLayout.DefeatEmblemSize);
        Title(card, "Defeat Title", "Mission Failed", HudLayout.EndTitleTop, UiPalette.Danger);
        ui.Owner.AddComponent<DefeatReason>().label = Subtitle(card, "Defeat Subtitle", DefeatReason.TakenDownText);

        // A row that centres what it shows: once the revive is used only the back button is left, in the middle.
        var row = ButtonRow(card, "Defeat Buttons");
        var revive = UiKit.IconButton(UiKit.Rect(row, ContinueButtonName, Vector2.Zero, Vector2.Zero, HudLayout.EndMainButton), "Continue", GameIcons.Video, UiPalette.Reward, HudLayout.EndButtonFont);
        revive.onClick.AddListener(ui, ui.ContinuePlay);
        ui.continueButton = revive.Owner;
        var back = UiKit.IconButton(UiKit.Rect(row, DefeatMenuButtonName, Vector2.Zero, Vector2.Zero, HudLayout.EndBackButton), NoThanksLabel, GameIcons.Home, UiPalette.Secondary, HudLayout.EndButtonFont);
        back.onClick.AddListener(ui, ui.MainMenuPausePanel);
        ui.backToMenuText = back.Owner.FindChild(DefeatMenuButtonName + " Text")!.GetComponent<Label>();

        WatchReplay(card, DefeatWatchReplayButtonName);

        // The revive while it is offered; once it is used, the way back, which is all the panel shows.
        UiKit.Screen(card.Owner, revive, back);
        return card.Owner;
    }

    // Shared by both end cards, placed over the slot each leaves for it between the subtitle and the buttons.
    private static SceneObject BuildCoinsGroup(UIManager ui, Transform parent)
    {
        var slotCentre = (HudLayout.EndCard.Y * 0.5f) - HudLayout.CoinsSlotTop - (HudLayout.CoinsSlot.Y * 0.5f);
        var group = UiKit.Rect(parent, "Coins Group", UiAnchors.Centre, new Vector2(0f, slotCentre), HudLayout.CoinsSlot);
        InsetPanel(group, "Coins Group Icon", GameIcons.Coin);
        var earnedRect = UiKit.Rect(group.Owner.Transform, "Coins Earned Text", UiAnchors.Left, new Vector2(HudLayout.InsetTextLeft, HudLayout.CoinsEarnedRise), HudLayout.CoinsEarned);
        var earned = UiKit.Text(earnedRect, "Coins Earned 0", HudLayout.CoinsEarnedFont, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        var totalRect = UiKit.Rect(group.Owner.Transform, "Total Coins Text", UiAnchors.Left, new Vector2(HudLayout.InsetTextLeft, -HudLayout.TotalCoinsDrop), HudLayout.TotalCoins);
        var total = UiKit.Text(totalRect, "Total Coins 0", HudLayout.TotalCoinsFont, UiPalette.Body, TextAlignment.MiddleLeft);
        UiKit.Readable(earned);
        UiKit.Readable(total);
        ui.coinsEarned = earned;
        ui.totalCoins = total;
        return group.Owner;
    }

    // After the last level: the title, the stars won out of all in an inset like the coins group's, what is left to
    // win, and the way back to the menu.
    private static void BuildCampaignPanel(UIManager ui, Transform parent)
    {
        var campaign = ui.Owner.GetComponent<CampaignComplete>()!;
        var card = Card(parent, CampaignPanelName, HudLayout.EndCard);
        UiKit.Icon(card, "Campaign Emblem", GameIcons.Star, UiPalette.Gold, UiAnchors.Top, new Vector2(0f, -HudLayout.CampaignEmblemTop), HudLayout.CampaignEmblemSize);
        Title(card, "Campaign Title", "Campaign Complete", HudLayout.EndTitleTop, UiPalette.Gold);
        Subtitle(card, "Campaign Subtitle", "Every level is won.");

        var slot = FromTop(card, "Campaign Stars", HudLayout.CoinsSlotTop, HudLayout.CoinsSlot);
        InsetPanel(slot, "Campaign Stars Icon", GameIcons.Star);
        campaign.starsText = UiKit.Text(UiKit.FromTopLeft(slot, CampaignStarsTextName, HudLayout.CampaignStars), "0 / 0", HudLayout.CampaignStarsFont, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(campaign.starsText);
        var won = UiKit.Text(UiKit.FromTopLeft(slot, "Campaign Stars Caption", HudLayout.CampaignStarsCaption), "stars won", HudLayout.CampaignStarsCaptionFont, UiPalette.Title, TextAlignment.MiddleLeft);
        UiKit.Readable(won);
        campaign.messageText = UiKit.Text(UiKit.FromTopLeft(slot, "Campaign Message", HudLayout.CampaignMessage), string.Empty, HudLayout.CampaignMessageFont, UiPalette.Body, TextAlignment.UpperLeft);
        campaign.messageText.ShadowColor = UiPalette.Shadow;

        var row = ButtonRow(card, "Campaign Buttons");
        var menu = UiKit.IconButton(UiKit.Rect(row, CampaignMenuButtonName, Vector2.Zero, Vector2.Zero, HudLayout.EndMainButton), "Main Menu", GameIcons.Home, UiPalette.Confirm, HudLayout.EndButtonFont);
        menu.onClick.AddListener(campaign, campaign.BackToMenu);

        // The keyboard and the gamepad: the way back to the menu has the focus, and Esc takes it too.
        UiKit.Screen(card.Owner, menu, menu);
        campaign.panel = card.Owner;
        card.Owner.SetActive(false);
    }

    private static RectTransform Badge(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiKit.Rect(parent, name, anchor, position, size);
        var image = UiKit.Panel(rect, UiPalette.HudPanel, cornerRadius: size.Y * 0.5f, takesPointer: false);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = UiMetrics.Rim;
        return rect;
    }

    private static void BadgeIcon(RectTransform badge, string name, Sprite sprite, Color color) =>
        UiKit.Icon(badge, name, sprite, color, UiAnchors.Left, new Vector2(HudLayout.BadgeIconLeft, 0f), HudLayout.BadgeIconSize);

    // The badge's value: a big bold number or name right of its icon.
    private static Label BadgeValue(RectTransform badge, string name, float size, Color color)
    {
        var left = HudLayout.BadgeValueLeft;
        var rect = UiKit.Rect(badge.Owner.Transform, name, UiAnchors.Left, new Vector2(left, 0f), new Vector2(badge.SizeDelta.X - left - HudLayout.BadgeValueEnd, badge.SizeDelta.Y));
        var label = UiKit.Text(rect, string.Empty, size, color, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(label);
        return label;
    }

    // The dark inset of the coins group and the campaign card's stars, with its icon at the left.
    private static void InsetPanel(RectTransform inset, string iconName, Sprite icon)
    {
        UiKit.Panel(inset, UiPalette.Inset, cornerRadius: HudLayout.InsetCorner, takesPointer: false);
        UiKit.Icon(inset, iconName, icon, UiPalette.Gold, UiAnchors.Left, new Vector2(HudLayout.InsetIconLeft, 0f), HudLayout.InsetIconSize);
    }

    private static RectTransform Card(Transform parent, string name, Vector2 size)
    {
        var card = UiKit.Rect(parent, name, UiAnchors.Centre, Vector2.Zero, size);
        var image = UiKit.Panel(card, UiPalette.Card, cornerRadius: HudLayout.CardCorner);
        image.OutlineColor = UiPalette.PanelEdge;
        image.OutlineWidth = UiMetrics.Rim;
        return card;
    }

    // A rect centred across the card whose top edge is <paramref name="top"/> below the card's.
    private static RectTransform FromTop(RectTransform card, string name, float top, Vector2 size) =>
        UiKit.Rect(card.Owner.Transform, name, UiAnchors.Top, new Vector2(0f, -top), size);

    // The card's title, as wide as the card leaves room for.
    private static void Title(RectTransform card, string name, string text, float top, Color color)
    {
        var size = HudLayout.TitleBox(card.SizeDelta.X, top).Size;
        var label = UiKit.Text(FromTop(card, name, top, size), text, HudLayout.TitleFont, color, bold: true);
        UiKit.Readable(label);
    }

    private static Label Subtitle(RectTransform card, string name, string text) =>
        UiKit.Text(FromTop(card, name, HudLayout.EndSubtitleTop, HudLayout.Subtitle), text, HudLayout.SubtitleFont, UiPalette.Body);

    // The card's "Watch replay" button, last in the focus order, shown while the program has the level's recording.
    private static void WatchReplay(RectTransform card, string name)
    {
        var button = UiKit.IconButton(FromTop(card, name, HudLayout.WatchReplayTop, HudLayout.WatchReplay), WatchReplayLabel, GameIcons.Video, UiPalette.Secondary, HudLayout.WatchReplayFont);
        var shows = card.Owner.AddComponent<WatchReplayButton>();
        shows.button = button.Owner;
        button.onClick.AddListener(shows, shows.Watch);
        button.Owner.SetActive(false);
    }

    private static Transform ButtonRow(RectTransform card, string name)
    {
        var row = FromTop(card, name, HudLayout.EndButtonsTop, HudLayout.ButtonRowBox.Size);
        var layout = row.Owner.AddComponent<RowLayout>();
        layout.Spacing = HudLayout.EndButtonsGap;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        return row.Owner.Transform;
    }
}
