using System.Numerics;
using Hunker.Game.Flow;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of the level's heads-up display sits (<see cref="HudBuilder"/>), in reference units. The top bar's
/// badges hang from the screen's top edge: the level's from its left corner, the countdown from its middle, the
/// enemies' and the coins' from its right corner left of the pause button. The pause card and the end cards are
/// centred on the screen; what is on them is measured from the card's top edge and centred across it (their regions
/// are given from the card's top-left corner). The coins group and the campaign card's stars inset place their lines
/// from the inset's left edge.
/// </summary>
public static class HudLayout
{
    // ---- The top bar ----

    /// <summary>The room between the screen's sides and the outer badges and the pause button.</summary>
    public const float Margin = UiMetrics.Margin;

    /// <summary>How far the badges' tops lie below the screen's top edge.</summary>
    public const float BadgeTop = 16f;

    /// <summary>A badge's height (the countdown's is <see cref="TimerBadge"/>); its ends are round.</summary>
    public const float BadgeHeight = 60f;

    /// <summary>The room between two things side by side in the top bar.</summary>
    public const float BadgeGap = 12f;

    /// <summary>The level's badge's size, at the screen's top-left corner.</summary>
    public static readonly Vector2 LevelBadge = new(260f, BadgeHeight);

    /// <summary>The level's name's font size: a little smaller than the counts, as the name is longer.</summary>
    public const float LevelFont = 30f;

    /// <summary>The coins' badge's size, left of the pause button.</summary>
    public static readonly Vector2 CoinsBadge = new(160f, BadgeHeight);

    /// <summary>The enemies' badge's size, left of the coins'.</summary>
    public static readonly Vector2 EnemiesBadge = new(140f, BadgeHeight);

    /// <summary>The counts' font size (enemies left, the level's coins).</summary>
    public const float CountFont = UiMetrics.Heading;

    /// <summary>The pause button's diameter.</summary>
    public const float PauseButton = 68f;

    /// <summary>How far the pause button's top lies below the screen's: a little higher than the badges, being taller.</summary>
    public const float PauseButtonTop = 12f;

    /// <summary>The pause button's offset from the screen's top-right corner.</summary>
    public static readonly Vector2 PauseButtonOffset = new(-Margin, -PauseButtonTop);

    /// <summary>The coins' badge's right edge, from the screen's right edge: left of the pause button.</summary>
    public const float CoinsBadgeRight = Margin + PauseButton + BadgeGap;

    /// <summary>The enemies' badge's right edge, from the screen's right edge: left of the coins' badge.</summary>
    public static readonly float EnemiesBadgeRight = CoinsBadgeRight + CoinsBadge.X + BadgeGap;

    /// <summary>
    /// How far the countdown's top lies below the screen's: a banner's height, so a banner ad at the top centre
    /// leaves it in view.
    /// </summary>
    public const float TimerTop = 70f;

    /// <summary>The countdown's badge's size, centred on the screen's top edge.</summary>
    public static readonly Vector2 TimerBadge = new(224f, 72f);

    /// <summary>The clock's left edge, from the countdown badge's left edge.</summary>
    public const float TimerIconLeft = 18f;

    /// <summary>The clock's size.</summary>
    public const float TimerIconSize = 40f;

    /// <summary>The countdown's text's left edge, from its badge's left edge: right of the clock.</summary>
    public const float TimerTextLeft = 62f;

    /// <summary>The countdown's text's size (it is as tall as its badge).</summary>
    public static readonly Vector2 TimerText = new(150f, TimerBadge.Y);

    /// <summary>The countdown's font size: the largest figure of the bar, read at a glance.</summary>
    public const float TimerFont = 44f;

    /// <summary>A badge's icon's left edge, from the badge's left edge.</summary>
    public const float BadgeIconLeft = 16f;

    /// <summary>A badge's icon's size.</summary>
    public const float BadgeIconSize = 38f;

    /// <summary>The room between a badge's icon and its value.</summary>
    public const float BadgeValueGap = 10f;

    /// <summary>The room between a badge's value and the badge's right end.</summary>
    public const float BadgeValueEnd = 14f;

    /// <summary>A badge's value's left edge, from the badge's left edge: right of its icon.</summary>
    public const float BadgeValueLeft = BadgeIconLeft + BadgeIconSize + BadgeValueGap;

    /// <summary>The level's badge, from the canvas's top-left corner.</summary>
    public static LayoutBox LevelBadgeBox => new(Margin, BadgeTop, LevelBadge.X, LevelBadge.Y);

    /// <summary>The countdown's badge on a canvas of <paramref name="canvas"/> size, from its top-left corner.</summary>
    public static LayoutBox TimerBadgeBox(Vector2 canvas) => new((canvas.X - TimerBadge.X) * 0.5f, TimerTop, TimerBadge.X, TimerBadge.Y);

    /// <summary>The enemies' badge on a canvas of <paramref name="canvas"/> size, from its top-left corner.</summary>
    public static LayoutBox EnemiesBadgeBox(Vector2 canvas) => new(canvas.X - EnemiesBadgeRight - EnemiesBadge.X, BadgeTop, EnemiesBadge.X, EnemiesBadge.Y);

    /// <summary>The coins' badge on a canvas of <paramref name="canvas"/> size, from its top-left corner.</summary>
    public static LayoutBox CoinsBadgeBox(Vector2 canvas) => new(canvas.X - CoinsBadgeRight - CoinsBadge.X, BadgeTop, CoinsBadge.X, CoinsBadge.Y);

    /// <summary>The pause button on a canvas of <paramref name="canvas"/> size, from its top-left corner.</summary>
    public static LayoutBox PauseButtonBox(Vector2 canvas) => new(canvas.X - Margin - PauseButton, PauseButtonTop, PauseButton, PauseButton);

    /// <summary>The top bar's regions on a canvas of <paramref name="canvas"/> size by name, left to right.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> TopBarRegions(Vector2 canvas) =>
    [
        ("level badge", LevelBadgeBox), ("countdown", TimerBadgeBox(canvas)), ("enemies badge", EnemiesBadgeBox(canvas)),
        ("coins badge", CoinsBadgeBox(canvas)), ("pause button", PauseButtonBox(canvas)),
    ];

    // ---- What the cards share ----

    /// <summary>A card's corners.</summary>
    public const float CardCorner = UiMetrics.WindowCorner;

    /// <summary>A card's title's height.</summary>
    public const float TitleHeight = 70f;

    /// <summary>A card's title's font size: larger than a screen's title, as it is the card's only message.</summary>
    public const float TitleFont = 56f;

    /// <summary>The room a card's title leaves at both sides together.</summary>
    public const float TitleInset = 60f;

    /// <summary>The card's title, <paramref name="top"/> below the top of a card <paramref name="cardWidth"/> wide.</summary>
    public static LayoutBox TitleBox(float cardWidth, float top) => Centred(cardWidth, top, new Vector2(cardWidth - TitleInset, TitleHeight));

    /// <summary>A rect of <paramref name="size"/> centred across a card <paramref name="cardWidth"/> wide, <paramref name="top"/> below its top.</summary>
    public static LayoutBox Centred(float cardWidth, float top, Vector2 size) => new((cardWidth - size.X) * 0.5f, top, size.X, size.Y);

    // ---- The pause card ----

    /// <summary>The pause card's size.</summary>
    public static readonly Vector2 PauseCard = new(520f, 580f);

    /// <summary>The title "Paused"'s top.</summary>
    public const float PauseTitleTop = 40f;

    /// <summary>The top of the gold line under the title.</summary>
    public const float PauseDividerTop = 118f;

    /// <summary>The gold line's size.</summary>
    public static readonly Vector2 PauseDivider = new(96f, 5f);

    /// <summary>The pause card's buttons' size.</summary>
    public static readonly Vector2 PauseButtonSize = new(400f, 80f);

    /// <summary>The first button's top.</summary>
    public const float PauseButtonsTop = 150f;

    /// <summary>The distance from one button's top to the next one's.</summary>
    public const float PauseButtonStep = 100f;

    /// <summary>The pause card's buttons' font size.</summary>
    public const float PauseButtonFont = 32f;

    /// <summary>The top of the pause card's button <paramref name="index"/> (from 0): Resume, Restart, Settings, Main Menu.</summary>
    public static float PauseButtonTopAt(int index) => PauseButtonsTop + (index * PauseButtonStep);

    /// <summary>The pause card's buttons, top to bottom.</summary>
    public const int PauseButtons = 4;

    /// <summary>Every region of the pause card by name: the title, the line and the buttons.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> PauseRegions =>
    [
        ("title", TitleBox(PauseCard.X, PauseTitleTop)),
        ("divider", Centred(PauseCard.X, PauseDividerTop, PauseDivider)),
        .. Enumerable.Range(0, PauseButtons).Select(i => ("button " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Centred(PauseCard.X, PauseButtonTopAt(i), PauseButtonSize))),
    ];

    // ---- The end cards ----

    /// <summary>The size of the victory, defeat and campaign-complete cards.</summary>
    public static readonly Vector2 EndCard = new(680f, 644f);

    /// <summary>The defeat card's emblem's top.</summary>
    public const float EndEmblemTop = 40f;

    /// <summary>The defeat card's emblem's size.</summary>
    public const float DefeatEmblemSize = 78f;

    /// <summary>The title's top on the defeat and campaign cards (under their emblem).</summary>
    public const float EndTitleTop = 132f;

    /// <summary>The victory card's title's top: lower, under the stars and their goals.</summary>
    public const float VictoryTitleTop = 166f;

    /// <summary>The subtitle's top, under the title.</summary>
    public const float EndSubtitleTop = 204f;

    /// <summary>The subtitle's size.</summary>
    public static readonly Vector2 Subtitle = new(EndCard.X - 80f, 36f);

    /// <summary>The subtitle's font size.</summary>
    public const float SubtitleFont = UiMetrics.Body;

    /// <summary>The top of the slot the coins group (and the campaign card's stars) take.</summary>
    public const float CoinsSlotTop = 268f;

    /// <summary>The slot's size.</summary>
    public static readonly Vector2 CoinsSlot = new(560f, 140f);

    /// <summary>The row of buttons' top.</summary>
    public const float EndButtonsTop = 448f;

    /// <summary>The end buttons' height.</summary>
    public const float EndButtonHeight = 84f;

    /// <summary>The room the row of buttons leaves at both sides together.</summary>
    public const float EndButtonsInset = 60f;

    /// <summary>The room between two buttons of the row.</summary>
    public const float EndButtonsGap = 24f;

    /// <summary>The row's first choice (Next Level, Continue, the campaign's Main Menu).</summary>
    public static readonly Vector2 EndMainButton = new(300f, EndButtonHeight);

    /// <summary>The row's way back (Menu, No Thanks): a little narrower than the first choice.</summary>
    public static readonly Vector2 EndBackButton = new(280f, EndButtonHeight);

    /// <summary>The end buttons' font size.</summary>
    public const float EndButtonFont = 30f;

    /// <summary>The replay button's top: under the row.</summary>
    public const float WatchReplayTop = 556f;

    /// <summary>The replay button's size: smaller than the row's, it is never the card's first choice.</summary>
    public static readonly Vector2 WatchReplay = new(300f, 60f);

    /// <summary>The replay button's font size.</summary>
    public const float WatchReplayFont = UiMetrics.Small;

    /// <summary>The row of buttons, from the card's top-left corner.</summary>
    public static LayoutBox ButtonRowBox => Centred(EndCard.X, EndButtonsTop, new Vector2(EndCard.X - EndButtonsInset, EndButtonHeight));

    // ---- The victory card's stars ----

    /// <summary>The width of a star's column (the star over its goal's text).</summary>
    public const float StarColumnWidth = 206f;

    /// <summary>The room between two columns.</summary>
    public const float StarColumnGap = 6f;

    /// <summary>The stars' top, before the middle one is raised and the side ones lowered.</summary>
    public const float StarTop = 22f;

    /// <summary>How much higher the middle star's top lies.</summary>
    public const float MiddleStarRise = 8f;

    /// <summary>How much lower the side stars' tops lie.</summary>
    public const float SideStarDrop = 4f;

    /// <summary>A side star's size.</summary>
    public const float SideStarSize = 62f;

    /// <summary>The middle star's size: larger.</summary>
    public const float MiddleStarSize = 78f;

    /// <summary>The stars' columns, left to right: one per goal of a level.</summary>
    public const int Stars = LevelStars.StarsPerLevel;

    /// <summary>The goals' texts' top.</summary>
    public const float GoalTextTop = 104f;

    /// <summary>A goal's text's height (two lines).</summary>
    public const float GoalTextHeight = 58f;

    /// <summary>A goal's text's font size.</summary>
    public const float GoalFont = UiMetrics.Caption;

    /// <summary>The middle of column <paramref name="column"/> (0 to 2), from the card's middle.</summary>
    public static float StarColumnX(int column) => (column - 1) * (StarColumnWidth + StarColumnGap);

    /// <summary>The star's size in column <paramref name="column"/>.</summary>
    public static float StarSize(int column) => column == 1 ? MiddleStarSize : SideStarSize;

    /// <summary>The star's top in column <paramref name="column"/>.</summary>
    public static float StarTopAt(int column) => column == 1 ? StarTop - MiddleStarRise : StarTop + SideStarDrop;

    /// <summary>The star of column <paramref name="column"/>, from the card's top-left corner.</summary>
    public static LayoutBox StarBox(int column) =>
        new(((EndCard.X - StarSize(column)) * 0.5f) + StarColumnX(column), StarTopAt(column), StarSize(column), StarSize(column));

    /// <summary>The goal's text of column <paramref name="column"/>, from the card's top-left corner.</summary>
    public static LayoutBox GoalBox(int column) =>
        new(((EndCard.X - StarColumnWidth) * 0.5f) + StarColumnX(column), GoalTextTop, StarColumnWidth, GoalTextHeight);

    // ---- The coins group and the campaign card's stars inset ----

    /// <summary>The inset's corners.</summary>
    public const float InsetCorner = 20f;

    /// <summary>The inset's icon's left edge, from the inset's.</summary>
    public const float InsetIconLeft = 30f;

    /// <summary>The inset's icon's size.</summary>
    public const float InsetIconSize = 80f;

    /// <summary>The inset's lines' left edge, from the inset's: right of its icon.</summary>
    public const float InsetTextLeft = 134f;

    /// <summary>The coins earned: their line's middle, above the inset's.</summary>
    public const float CoinsEarnedRise = 24f;

    /// <summary>The coins earned's line's size.</summary>
    public static readonly Vector2 CoinsEarned = new(400f, 50f);

    /// <summary>The coins earned's font size: the inset's headline.</summary>
    public const float CoinsEarnedFont = 36f;

    /// <summary>The total of coins: their line's middle, below the inset's.</summary>
    public const float TotalCoinsDrop = 26f;

    /// <summary>The total's line's size.</summary>
    public static readonly Vector2 TotalCoins = new(400f, 40f);

    /// <summary>The total's font size.</summary>
    public const float TotalCoinsFont = UiMetrics.Emphasis;

    /// <summary>The campaign card's emblem's top: higher than the defeat card's, being larger.</summary>
    public const float CampaignEmblemTop = EndEmblemTop - 14f;

    /// <summary>The campaign card's emblem's size.</summary>
    public const float CampaignEmblemSize = 92f;

    /// <summary>The stars won out of all, from the inset's top-left corner.</summary>
    public static readonly LayoutBox CampaignStars = new(InsetTextLeft, 12f, 160f, 56f);

    /// <summary>The stars' font size: as the countdown's, a figure read at a glance.</summary>
    public const float CampaignStarsFont = TimerFont;

    /// <summary>"stars won", right of the figure.</summary>
    public static readonly LayoutBox CampaignStarsCaption = new(300f, 16f, 230f, 50f);

    /// <summary>The caption's font size.</summary>
    public const float CampaignStarsCaptionFont = UiMetrics.Emphasis;

    /// <summary>What is left to win, under the figure.</summary>
    public static readonly LayoutBox CampaignMessage = new(InsetTextLeft, 70f, 400f, 60f);

    /// <summary>The message's font size.</summary>
    public const float CampaignMessageFont = UiMetrics.Caption;

    /// <summary>The inset's icon, from its top-left corner.</summary>
    public static LayoutBox InsetIconBox => new(InsetIconLeft, (CoinsSlot.Y - InsetIconSize) * 0.5f, InsetIconSize, InsetIconSize);

    /// <summary>The coins earned's line, from the inset's top-left corner.</summary>
    public static LayoutBox CoinsEarnedBox => new(InsetTextLeft, (CoinsSlot.Y * 0.5f) - CoinsEarnedRise - (CoinsEarned.Y * 0.5f), CoinsEarned.X, CoinsEarned.Y);

    /// <summary>The total's line, from the inset's top-left corner.</summary>
    public static LayoutBox TotalCoinsBox => new(InsetTextLeft, (CoinsSlot.Y * 0.5f) + TotalCoinsDrop - (TotalCoins.Y * 0.5f), TotalCoins.X, TotalCoins.Y);

    // ---- Regions ----

    /// <summary>Every region of the victory card by name: the stars and their goals, the title, the coins, the buttons.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> VictoryRegions =>
    [
        .. Enumerable.Range(0, Stars).SelectMany(i => new[]
        {
            ("star " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StarBox(i)),
            ("goal " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), GoalBox(i)),
        }),
        ("title", TitleBox(EndCard.X, VictoryTitleTop)),
        .. EndFoot,
    ];

    /// <summary>Every region of the defeat card by name: the emblem, the title, the subtitle, the coins, the buttons.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> DefeatRegions =>
    [
        ("emblem", Centred(EndCard.X, EndEmblemTop, new Vector2(DefeatEmblemSize))),
        ("title", TitleBox(EndCard.X, EndTitleTop)),
        ("subtitle", Centred(EndCard.X, EndSubtitleTop, Subtitle)),
        .. EndFoot,
    ];

    /// <summary>Every region of the campaign-complete card by name: the emblem, the title, the subtitle, the stars inset, the buttons.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> CampaignRegions =>
    [
        ("emblem", Centred(EndCard.X, CampaignEmblemTop, new Vector2(CampaignEmblemSize))),
        ("title", TitleBox(EndCard.X, EndTitleTop)),
        ("subtitle", Centred(EndCard.X, EndSubtitleTop, Subtitle)),
        ("stars inset", Centred(EndCard.X, CoinsSlotTop, CoinsSlot)),
        ("buttons", ButtonRowBox),
    ];

    /// <summary>Every region of the coins group by name.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> CoinsRegions =>
    [
        ("icon", InsetIconBox), ("coins earned", CoinsEarnedBox), ("total coins", TotalCoinsBox),
    ];

    /// <summary>Every region of the campaign card's stars inset by name.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> CampaignStarsRegions =>
    [
        ("icon", InsetIconBox), ("stars", CampaignStars), ("caption", CampaignStarsCaption), ("message", CampaignMessage),
    ];

    // The coins slot, the row and the replay button, as the victory and defeat cards share them.
    private static IEnumerable<(string Name, LayoutBox Box)> EndFoot =>
    [
        ("coins slot", Centred(EndCard.X, CoinsSlotTop, CoinsSlot)),
        ("buttons", ButtonRowBox),
        ("watch replay", Centred(EndCard.X, WatchReplayTop, WatchReplay)),
    ];
}
