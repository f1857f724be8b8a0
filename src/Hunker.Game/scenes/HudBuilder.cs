using System.Numerics;
using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Flow;
using Hunker.Game.Hud;

namespace Hunker.Game.Scenes;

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

    /// <summary>Size of the pause card.</summary>
    public static readonly Vector2 PauseCardSize = new(520f, 580f);

    /// <summary>Size of both end cards.</summary>
    public static readonly Vector2 EndCardSize = new(680f, 644f);

    // The top bar: 24 units from the screen's sides, badges 60 tall, their centres on one line.
    private const float Margin = 24f;
    private const float BadgeHeight = 60f;
    private const float BadgeTop = 16f;
    private const float TimerTop = 70f;
    private const float BadgeIconSize = 38f;

    // The end cards, measured from their top edge: emblem, title, subtitle, the coins slot, the buttons. The
    // victory card has its stars with their goals where the defeat card has its emblem, and no subtitle.
    private const float EndEmblemTop = 40f;
    private const float EndTitleTop = 132f;
    private const float EndSubtitleTop = 204f;
    private const float VictoryTitleTop = 166f;
    private const float CoinsSlotTop = 268f;
    private const float CoinsSlotHeight = 140f;
    private const float EndButtonsTop = 448f;
    private const float EndButtonHeight = 84f;

    // The replay button, under the main row and smaller than it: it is never the panel's first choice.
    private const float WatchReplayTop = 556f;
    private const float WatchReplayHeight = 60f;

    // The victory card's stars: three columns, each a star over the text of its goal; the middle star larger.
    private const float StarColumnWidth = 206f;
    private const float StarColumnGap = 6f;
    private const float StarTop = 22f;
    private const float SideStarSize = 62f;
    private const float MiddleStarSize = 78f;
    private const float GoalTextTop = 104f;
    private const float GoalTextHeight = 58f;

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

        var pause = UiKit.IconButton(UiKit.Rect(root, PauseButtonName, new Vector2(1f, 1f), new Vector2(-Margin, -12f), new Vector2(68f, 68f)), string.Empty, GameIcons.Pause, UiPalette.HudPanel, 0f);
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
        var level = Badge(parent, "Level Badge", new Vector2(0f, 1f), new Vector2(Margin, -BadgeTop), new Vector2(260f, BadgeHeight));
        BadgeIcon(level, "Level Icon", GameIcons.Star, UiPalette.Gold);
        ui.levelText = BadgeValue(level, "Level Text", 30f, UiPalette.Title);
        ui.levelText.Text = "Level 1";

        // The countdown sits a banner's height below the top edge, so a banner ad at the top centre leaves it in view.
        var timer = Badge(parent, "Timer Badge", new Vector2(0.5f, 1f), new Vector2(0f, -TimerTop), new Vector2(224f, 72f));
        UiKit.Icon(timer, "Timer Icon", GameIcons.Clock, UiPalette.Title, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 40f);
        ui.timerText = UiKit.Text(UiKit.Rect(timer.Owner.Transform, "Timer Text", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(150f, 72f)), "00:00", 44f, UiPalette.Title, bold: true);
        UiKit.Readable(ui.timerText);

        // Right to left from the pause button (68 wide): coins, then enemies, 12 apart; narrow enough that
        // the countdown stays clear of them on a 4:3 screen too.
        var coins = Badge(parent, "Coins Badge", new Vector2(1f, 1f), new Vector2(-(Margin + 68f + 12f), -BadgeTop), new Vector2(160f, BadgeHeight));
        BadgeIcon(coins, "Coins Icon", GameIcons.Coin, UiPalette.Gold);
        ui.currentCoinsText = BadgeValue(coins, "Coins Text", 34f, UiPalette.Gold);
        ui.currentCoinsText.Text = "0";

        var enemies = Badge(parent, "Enemies Badge", new Vector2(1f, 1f), new Vector2(-(Margin + 68f + 12f + 160f + 12f), -BadgeTop), new Vector2(140f, BadgeHeight));
        BadgeIcon(enemies, "Enemies Icon", GameIcons.Enemy, UiPalette.Danger);
        ui.enemyCountText = BadgeValue(enemies, "Enemy Count Text", 34f, UiPalette.Title);
        ui.enemyCountText.Text = "0";
    }

    private static SceneObject BuildPausePanel(UIManager ui, Transform parent)
    {
        var panel = UiKit.Stretch(parent, "Pause Panel");
        UiKit.Panel(panel, UiPalette.Backdrop, cornerRadius: 0f);
        var card = Card(panel.Owner.Transform, "Pause Card", PauseCardSize);
        Title(card, "Pause Title", "Paused", 40f, PauseCardSize.X - 60f, UiPalette.Title);
        UiKit.Panel(UiKit.Rect(card.Owner.Transform, "Pause Divider", new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(96f, 5f)), UiPalette.Gold, cornerRadius: 2.5f, takesPointer: false);

        var size = new Vector2(400f, 80f);
        var resume = UiKit.IconButton(FromTop(card, ResumeButtonName, 150f, size), "Resume", GameIcons.Play, UiPalette.Confirm, 32f);
        resume.onClick.AddListener(ui, ui.ResumeGame);
        var restart = UiKit.IconButton(FromTop(card, RestartButtonName, 250f, size), "Restart", GameIcons.Restart, UiPalette.Neutral, 32f);
        restart.onClick.AddListener(ui, ui.Restart);
        var settings = UiKit.IconButton(FromTop(card, PauseSettingsButtonName, 350f, size), "Settings", GameIcons.Gear, UiPalette.Secondary, 32f);
        settings.onClick.AddListener(ui, ui.OpenSettings);
        var menu = UiKit.IconButton(FromTop(card, PauseMenuButtonName, 450f, size), "Main Menu", GameIcons.Home, UiPalette.Decline, 32f);
        menu.onClick.AddListener(ui, ui.MainMenuPausePanel);

        // Esc (back) and Start (pause) both resume.
        UiKit.Screen(panel.Owner, resume, resume).Bind(InputAction.Pause, resume);
        return panel.Owner;
    }

    private static SceneObject BuildVictoryPanel(UIManager ui, Transform parent)
    {
        var card = Card(parent, "Victory Panel", EndCardSize);

        // A star per goal of the level, the middle one larger and higher: a dark slot, lit in gold when the goal
        // was met, over the goal's text.
        var stars = ui.Owner.AddComponent<VictoryStars>();
        stars.metColor = UiPalette.Title;
        stars.missedColor = UiPalette.Body with { A = 0.55f };
        stars.earnedStars = new SceneObject?[LevelStars.StarsPerLevel];
        stars.goalTexts = new Label?[LevelStars.StarsPerLevel];
        for (var i = 0; i < LevelStars.StarsPerLevel; i++)
        {
            var x = (i - 1) * (StarColumnWidth + StarColumnGap);
            var size = i == 1 ? MiddleStarSize : SideStarSize;
            var top = i == 1 ? StarTop - 8f : StarTop + 4f;
            UiKit.Icon(card, VictoryStarName(i) + " Slot", GameIcons.Star, UiPalette.Title with { A = 0.13f }, new Vector2(0.5f, 1f), new Vector2(x, -top), size);
            stars.earnedStars[i] = UiKit.Icon(card, VictoryStarName(i), GameIcons.Star, UiPalette.Gold, new Vector2(0.5f, 1f), new Vector2(x, -top), size).Owner;
            var goal = UiKit.Text(UiKit.Rect(card.Owner.Transform, VictoryGoalName(i), new Vector2(0.5f, 1f), new Vector2(x, -GoalTextTop), new Vector2(StarColumnWidth, GoalTextHeight)), string.Empty, 22f, UiPalette.Title, TextAlignment.UpperCenter);
            stars.goalTexts[i] = goal;
        }

        Title(card, "Victory Title", "Level Complete", VictoryTitleTop, EndCardSize.X - 60f, UiPalette.Gold);

        var row = ButtonRow(card, "Victory Buttons");
        var next = UiKit.IconButton(UiKit.Rect(row, NextLevelButtonName, Vector2.Zero, Vector2.Zero, new Vector2(300f, EndButtonHeight)), "Next Level", GameIcons.Play, UiPalette.Confirm, 30f);
        var campaign = ui.Owner.AddComponent<CampaignComplete>();
        next.onClick.AddListener(campaign, campaign.NextLevel);
        var menu = UiKit.IconButton(UiKit.Rect(row, VictoryMenuButtonName, Vector2.Zero, Vector2.Zero, new Vector2(280f, EndButtonHeight)), "Menu", GameIcons.Home, UiPalette.Secondary, 30f);
        menu.onClick.AddListener(ui, ui.MainMenuWinPanel);
        WatchReplay(card, VictoryWatchReplayButtonName);
        UiKit.Screen(card.Owner, next, menu);
        return card.Owner;
    }

    private static SceneObject BuildDefeatPanel(UIManager ui, Transform parent)
    {
        var card = Card(parent, "Defeat Panel", EndCardSize);
        UiKit.Icon(card, "Defeat Emblem", GameIcons.Enemy, UiPalette.Danger, new Vector2(0.5f, 1f), new Vector2(0f, -EndEmblemTop), 78f);
        Title(card, "Defeat Title", "Mission Failed", EndTitleTop, EndCardSize.X - 60f, UiPalette.Danger);
        ui.Owner.AddComponent<DefeatReason>().label = Subtitle(card, "Defeat Subtitle", DefeatReason.TakenDownText);

        // A row that centres what it shows: once the revive is used only the back button is left, in the middle.
        var row = ButtonRow(card, "Defeat Buttons");
        var revive = UiKit.IconButton(UiKit.Rect(row, ContinueButtonName, Vector2.Zero, Vector2.Zero, new Vector2(300f, EndButtonHeight)), "Continue", GameIcons.Video, UiPalette.Reward, 30f);
        revive.onClick.AddListener(ui, ui.ContinuePlay);
        ui.continueButton = revive.Owner;
        var back = UiKit.IconButton(UiKit.Rect(row, DefeatMenuButtonName, Vector2.Zero, Vector2.Zero, new Vector2(280f, EndButtonHeight)), NoThanksLabel, GameIcons.Home, UiPalette.Secondary, 30f);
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
        var slotCentre = (EndCardSize.Y * 0.5f) - CoinsSlotTop - (CoinsSlotHeight * 0.5f);
        var group = UiKit.Rect(parent, "Coins Group", new Vector2(0.5f), new Vector2(0f, slotCentre), new Vector2(560f, CoinsSlotHeight));
        UiKit.Panel(group, UiPalette.Inset, cornerRadius: 20f, takesPointer: false);
        UiKit.Icon(group, "Coins Group Icon", GameIcons.Coin, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 80f);
        var earned = UiKit.Text(UiKit.Rect(group.Owner.Transform, "Coins Earned Text", new Vector2(0f, 0.5f), new Vector2(134f, 24f), new Vector2(400f, 50f)), "Coins Earned 0", 36f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        var total = UiKit.Text(UiKit.Rect(group.Owner.Transform, "Total Coins Text", new Vector2(0f, 0.5f), new Vector2(134f, -26f), new Vector2(400f, 40f)), "Total Coins 0", 28f, UiPalette.Body, TextAlignment.MiddleLeft);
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
        var card = Card(parent, CampaignPanelName, EndCardSize);
        UiKit.Icon(card, "Campaign Emblem", GameIcons.Star, UiPalette.Gold, new Vector2(0.5f, 1f), new Vector2(0f, -EndEmblemTop + 14f), 92f);
        Title(card, "Campaign Title", "Campaign Complete", EndTitleTop, EndCardSize.X - 60f, UiPalette.Gold);
        Subtitle(card, "Campaign Subtitle", "Every level is won.");

        var slot = FromTop(card, "Campaign Stars", CoinsSlotTop, new Vector2(560f, CoinsSlotHeight));
        UiKit.Panel(slot, UiPalette.Inset, cornerRadius: 20f, takesPointer: false);
        UiKit.Icon(slot, "Campaign Stars Icon", GameIcons.Star, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 80f);
        campaign.starsText = UiKit.Text(UiKit.Rect(slot.Owner.Transform, CampaignStarsTextName, new Vector2(0f, 1f), new Vector2(134f, -12f), new Vector2(160f, 56f)), "0 / 0", 44f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(campaign.starsText);
        var won = UiKit.Text(UiKit.Rect(slot.Owner.Transform, "Campaign Stars Caption", new Vector2(0f, 1f), new Vector2(300f, -16f), new Vector2(230f, 50f)), "stars won", 28f, UiPalette.Title, TextAlignment.MiddleLeft);
        UiKit.Readable(won);
        campaign.messageText = UiKit.Text(UiKit.Rect(slot.Owner.Transform, "Campaign Message", new Vector2(0f, 1f), new Vector2(134f, -70f), new Vector2(400f, 60f)), string.Empty, 22f, UiPalette.Body, TextAlignment.UpperLeft);
        campaign.messageText.ShadowColor = UiPalette.Shadow;

        var row = ButtonRow(card, "Campaign Buttons");
        var menu = UiKit.IconButton(UiKit.Rect(row, CampaignMenuButtonName, Vector2.Zero, Vector2.Zero, new Vector2(300f, EndButtonHeight)), "Main Menu", GameIcons.Home, UiPalette.Confirm, 30f);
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
        image.OutlineWidth = 2f;
        return rect;
    }

    private static void BadgeIcon(RectTransform badge, string name, Sprite sprite, Color color) =>
        UiKit.Icon(badge, name, sprite, color, new Vector2(0f, 0.5f), new Vector2(16f, 0f), BadgeIconSize);

    // The badge's value: a big bold number or name right of its icon.
    private static Label BadgeValue(RectTransform badge, string name, float size, Color color)
    {
        var left = 16f + BadgeIconSize + 10f;
        var rect = UiKit.Rect(badge.Owner.Transform, name, new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(badge.SizeDelta.X - left - 14f, badge.SizeDelta.Y));
        var label = UiKit.Text(rect, string.Empty, size, color, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(label);
        return label;
    }

    private static RectTransform Card(Transform parent, string name, Vector2 size)
    {
        var card = UiKit.Rect(parent, name, new Vector2(0.5f), Vector2.Zero, size);
        var image = UiKit.Panel(card, UiPalette.Card, cornerRadius: 28f);
        image.OutlineColor = UiPalette.PanelEdge;
        image.OutlineWidth = 2f;
        return card;
    }

    // A rect centred across the card whose top edge is <paramref name="top"/> below the card's.
    private static RectTransform FromTop(RectTransform card, string name, float top, Vector2 size) =>
        UiKit.Rect(card.Owner.Transform, name, new Vector2(0.5f, 1f), new Vector2(0f, -top), size);

    private static void Title(RectTransform card, string name, string text, float top, float width, Color color)
    {
        var label = UiKit.Text(FromTop(card, name, top, new Vector2(width, 70f)), text, 56f, color, bold: true);
        UiKit.Readable(label);
    }

    private static Label Subtitle(RectTransform card, string name, string text) =>
        UiKit.Text(FromTop(card, name, EndSubtitleTop, new Vector2(EndCardSize.X - 80f, 36f)), text, 26f, UiPalette.Body);

    // The card's "Watch replay" button, last in the focus order, shown while the program has the level's recording.
    private static void WatchReplay(RectTransform card, string name)
    {
        var button = UiKit.IconButton(FromTop(card, name, WatchReplayTop, new Vector2(300f, WatchReplayHeight)), WatchReplayLabel, GameIcons.Video, UiPalette.Secondary, 24f);
        var shows = card.Owner.AddComponent<WatchReplayButton>();
        shows.button = button.Owner;
        button.onClick.AddListener(shows, shows.Watch);
        button.Owner.SetActive(false);
    }

    private static Transform ButtonRow(RectTransform card, string name)
    {
        var row = FromTop(card, name, EndButtonsTop, new Vector2(EndCardSize.X - 60f, EndButtonHeight));
        var layout = row.Owner.AddComponent<RowLayout>();
        layout.Spacing = 24f;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        return row.Owner.Transform;
    }
}
