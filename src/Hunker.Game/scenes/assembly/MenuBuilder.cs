using System.Globalization;
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the main menu's interface on a canvas laid out for 1280×720 landscape, and the "Menu" object whose
/// component runs it, with every field wired and every button bound.
/// </summary>
/// <remarks>
/// <para>The main screen keeps to the left of the screen, over a dark fade, so the 3D character standing on the
/// right stays in view: the title, the big play button, and six secondary buttons (shop, sound, settings,
/// privacy, quit and the player's record). The coin total and the offer of coins for a rewarded ad sit in the top right corner.</para>
/// <para>The chapter list is a modal panel on a canvas of its own (<see cref="ChaptersSortOrder"/>): the chapter
/// cards down the left of its window (name, levels won, a progress bar, a padlock while none of its levels can be
/// played) and, on the right, the level panel of the chosen chapter with a big numbered tile per level. Locked
/// tiles are grey, show a padlock and cannot be pressed; won levels carry their best stars (three slots, the stars
/// earned lit) and the level to play next a gold ring; each chapter card counts its levels won and its stars. The panel that opens first is the one of the chapter holding the level to play next.</para>
/// <para>Buttons are named for tests and the bot: <see cref="PlayButtonName"/>, <see cref="ShopButtonName"/>,
/// <see cref="MuteButtonName"/>, <see cref="PrivacyButtonName"/>, <see cref="QuitButtonName"/>, <see cref="StatsButtonName"/>,
/// <see cref="WatchAdButtonName"/>, the coins label <see cref="CoinsTextName"/>, "Chapter Button 1"…, "Level
/// Button 1"… numbered across the chapters, and <see cref="ChaptersCloseButtonName"/>.</para>
/// </remarks>
public static class MenuBuilder
{
    /// <summary>Name of the object carrying the menu's component.</summary>
    public const string ObjectName = "Menu";

    /// <summary>Sort order of the canvas of the chapter list: above the menu (10) and the shop (12), below the dialogs (30).</summary>
    public const int ChaptersSortOrder = 14;

    /// <summary>Name of the play button (opens the chapter list).</summary>
    public const string PlayButtonName = "Play Button";

    /// <summary>Name of the button that opens the shop.</summary>
    public const string ShopButtonName = "Shop Button";

    /// <summary>Name of the mute button.</summary>
    public const string MuteButtonName = "Mute Button";

    /// <summary>Name of the button that opens the settings.</summary>
    public const string SettingsButtonName = "Settings Button";

    /// <summary>What the sound button says while sound is on.</summary>
    public const string SoundOnCaption = "Sound On";

    /// <summary>What the sound button says while sound is muted.</summary>
    public const string SoundOffCaption = "Sound Off";

    /// <summary>Name of the button that opens the privacy panel.</summary>
    public const string PrivacyButtonName = "Privacy Button";

    /// <summary>Name of the button that opens the player's record.</summary>
    public const string StatsButtonName = "Stats Button";

    /// <summary>Name of the quit button.</summary>
    public const string QuitButtonName = "Quit Button";

    /// <summary>Name of the button that offers coins for a rewarded ad.</summary>
    public const string WatchAdButtonName = "Watch Ad Button";

    /// <summary>Name of the label showing the coin total.</summary>
    public const string CoinsTextName = "Coins Text";

    /// <summary>Name of the chapter list panel.</summary>
    public const string ChaptersPanelName = "Chapters Panel";

    /// <summary>Name of the chapter list's close button.</summary>
    public const string ChaptersCloseButtonName = "Chapters Close Button";

    /// <summary>What the name of every level panel begins with, before the chapter's number counted from 1.</summary>
    public const string LevelPanelPrefix = "Level Panel ";

    /// <summary>Name of the shop's close button, which the menu binds to closing the shop.</summary>
    public const string ShopCloseButtonName = "Shop Close Button";

    /// <summary>The title's tagline.</summary>
    public const string Tagline = "Take cover. Pop up. Take them down.";

    // The main screen's column, left of the character: its left margin and width.
    private const float ColumnLeft = 64f;
    private const float ColumnWidth = 520f;
    private const float ColumnHeight = 640f;
    private const float SecondaryHeight = 72f;
    private const float SecondaryGap = 12f;

    // The last row's buttons are narrower: the bottom centre of the screen is kept for the line that says progress is
    // not being saved.
    private const float LastRowWidth = 220f;

    // The top right corner: the coins badge, the ad offer under it.
    private const float CornerMargin = 32f;
    private const float CornerWidth = 250f;

    // The chapter list's window (small enough for 4:3 and 20:9 screens alike) and its parts.
    private const float HeaderHeight = 108f;
    private const float BodyBottom = 28f;
    private const float ListLeft = 28f;
    private const float ListWidth = 340f;
    private const float CardGap = 16f;
    private const float MaxCardHeight = 210f;
    private const float LevelsLeft = ListLeft + ListWidth + 20f;
    private const float TileGap = 20f;
    private const float MaxTile = 112f;
    private const int TileColumns = 5;

    private static readonly Vector2 WindowSize = new(1100f, 584f);

    // The level tiles: drawn white and tinted by the button's state, so a locked tile is grey, not a dim blue.
    private static readonly Color TileColor = new(0.22f, 0.50f, 0.88f);
    private static readonly Color TilePressed = new(0.15f, 0.36f, 0.66f);
    private static readonly Color TileLocked = new(0.30f, 0.33f, 0.38f, 0.95f);
    private static readonly Color ChapterCardColor = new(0.17f, 0.21f, 0.28f);

    /// <summary>Name of a chapter's button, <paramref name="chapter"/> counted from 0.</summary>
    public static string ChapterButtonName(int chapter) => "Chapter Button " + (chapter + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Name of the button of the level with 0-based index <paramref name="level"/> (its number is <paramref name="level"/> + 1).</summary>
    public static string LevelButtonName(int level) => "Level Button " + (level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Name of the level panel of a chapter, <paramref name="chapter"/> counted from 0.</summary>
    public static string LevelPanelName(int chapter) => LevelPanelPrefix + (chapter + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the main screen under <paramref name="canvas"/>, the chapter list with one level panel per chapter of
    /// <paramref name="chapters"/> (each with that chapter's <see cref="ChapterDefinition.LevelCount"/> level
    /// buttons, numbered on across the chapters) on a canvas of its own, and the "Menu" object (a root of the
    /// scene being built) whose component is wired to them and to <paramref name="shopPanel"/>; returns that
    /// component. The shop's close button (<see cref="ShopCloseButtonName"/>, inside the shop panel) is bound to
    /// closing the shop through the menu when the panel has one. The dialogs are not part of it.
    /// </summary>
    public static Menu Build(GameRuntime runtime, Canvas canvas, IReadOnlyList<ChapterDefinition> chapters, SceneObject shopPanel)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(shopPanel);

        var root = canvas.Transform;
        var scrim = UiKit.Rect(root, "Menu Fade", Vector2.Zero, Vector2.Zero, new Vector2(780f, 0f));
        scrim.AnchorMax = new Vector2(0f, 1f);
        scrim.OffsetMin = Vector2.Zero;
        scrim.OffsetMax = new Vector2(780f, 0f);
        var fade = UiKit.Panel(scrim, new Color(0.02f, 0.03f, 0.06f, 0.78f), cornerRadius: 0f, takesPointer: false);
        fade.Sprite = FadeSprite();

        var column = UiKit.Rect(root, "Menu Column", new Vector2(0f, 0.5f), new Vector2(ColumnLeft, 0f), new Vector2(ColumnWidth, ColumnHeight));
        BuildTitle(column);
        var play = BuildPlayButton(column, runtime, chapters);
        var secondaryWidth = (ColumnWidth - SecondaryGap) * 0.5f;
        var row1 = 388f;
        var row2 = row1 + SecondaryHeight + SecondaryGap;
        var row3 = row2 + SecondaryHeight + SecondaryGap;
        var right = secondaryWidth + SecondaryGap;
        var shop = UiKit.IconButton(FromTop(column, ShopButtonName, 0f, row1, secondaryWidth, SecondaryHeight), "Shop", GameIcons.Cart, UiPalette.Neutral, 28f);
        var mute = UiKit.IconButton(FromTop(column, MuteButtonName, right, row1, secondaryWidth, SecondaryHeight), SoundOffCaption, GameIcons.SoundOn, UiPalette.Secondary, 28f);
        var settingsButton = UiKit.IconButton(FromTop(column, SettingsButtonName, 0f, row2, secondaryWidth, SecondaryHeight), "Settings", GameIcons.Gear, UiPalette.Secondary, 28f);
        var privacy = UiKit.IconButton(FromTop(column, PrivacyButtonName, right, row2, secondaryWidth, SecondaryHeight), "Privacy", GameIcons.Shield, UiPalette.Secondary, 28f);
        var quit = UiKit.IconButton(FromTop(column, QuitButtonName, 0f, row3, LastRowWidth, SecondaryHeight), "Quit", GameIcons.Power, UiPalette.Decline, 28f);
        var stats = UiKit.IconButton(FromTop(column, StatsButtonName, LastRowWidth + SecondaryGap, row3, LastRowWidth, SecondaryHeight), "Record", GameIcons.Star, UiPalette.Secondary, 28f);

        // The mute button's image is its icon, which the menu swaps between the two speaker pictures.
        mute.TargetGraphic = mute.Owner.FindChild(MuteButtonName + " Icon")!.GetComponent<Image>();

        var (coinsText, watchAd) = BuildCorner(root);

        var overlay = UiKit.Canvas(runtime, "Chapters Canvas", ChaptersSortOrder);
        var list = BuildChaptersPanel(overlay, chapters, runtime.Prefs.GetInt(PrefKeys.Level, 0));

        var menu = runtime.CreateObject(ObjectName).AddComponent(new Menu
        {
            shopPanel = shopPanel,
            coinsText = coinsText,
            chapters = list.Chapters,
            levelPanels = list.LevelPanels,
            chaptersPanel = list.Panel,
            muteButton = mute,
            muteText = mute.Owner.FindChild(MuteButtonName + " Text")?.GetComponent<Label>(),
            muteCaption = SoundOffCaption,
            unMuteCaption = SoundOnCaption,
            muteSprite = GameIcons.SoundOff,
            unMuteSprite = GameIcons.SoundOn,
            chapterCards = list.Cards,
        });

        play.onClick.AddListener(menu, menu.StartGame);
        shop.onClick.AddListener(menu, () => menu.ToggleShopPanel(true));
        mute.onClick.AddListener(menu, menu.ToggleMusic);
        privacy.onClick.AddListener(menu, menu.OpenPrivacyPolicy);
        settingsButton.onClick.AddListener(menu, menu.OpenSettings);
        stats.onClick.AddListener(menu, menu.OpenStats);
        quit.onClick.AddListener(menu, menu.QuitGame);
        watchAd.onClick.AddListener(menu, menu.WatchCashAd);
        list.Close.onClick.AddListener(menu, () => menu.ClosePanel(list.Panel));
        for (var i = 0; i < list.ChapterButtons.Length; i++)
        {
            var chapter = i;
            list.ChapterButtons[i].onClick.AddListener(menu, () => menu.OpenChapter(chapter));
        }

        for (var i = 0; i < list.LevelButtons.Count; i++)
        {
            var level = i;
            list.LevelButtons[i].onClick.AddListener(menu, () => menu.LoadLevel(level));
        }

        if (FindDescendant(shopPanel, ShopCloseButtonName)?.GetComponent<Button>() is { } shopClose)
        {
            shopClose.onClick.AddListener(menu, () => menu.ToggleShopPanel(false));
        }

        // The shop's own offer of coins for an ad, beside a buy the player cannot afford, is the menu's offer.
        if (FindDescendant(shopPanel, ShopBuilder.WatchAdButtonName)?.GetComponent<Button>() is { } shopAd)
        {
            shopAd.onClick.AddListener(menu, menu.WatchCashAd);
        }

        // The keyboard and the gamepad: Play has the focus on the main screen and Esc asks to quit; the chapter list
        // opens on the level to play next and Esc closes it.
        UiKit.Screen(canvas.Owner, play, quit);
        UiKit.Screen(list.Panel, list.NextLevel, list.Close);

        return menu;
    }

    // "HUNKER" over "DOWN" in gold with a gun sight beside it, and the tagline.
    private static void BuildTitle(RectTransform column)
    {
        var top = UiKit.Text(FromTop(column, "Title Top", -4f, 0f, ColumnWidth, 96f), "HUNKER", 92f, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(top);
        var bottom = UiKit.Text(FromTop(column, "Title Bottom", -4f, 86f, ColumnWidth, 96f), "DOWN", 92f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(bottom);
        var sight = UiKit.Panel(FromTop(column, "Title Sight", 316f, 106f, 58f, 58f), UiPalette.Danger, cornerRadius: 0f, takesPointer: false);
        sight.Sprite = GameIcons.Crosshair;
        sight.PreserveAspect = true;
        var tagline = UiKit.Text(FromTop(column, "Tagline", 0f, 194f, ColumnWidth, 40f), Tagline, 28f, UiPalette.Body, TextAlignment.MiddleLeft);
        UiKit.Readable(tagline);
    }

    // The primary action: a big green button with the level to play next under its caption.
    private static Button BuildPlayButton(RectTransform column, GameRuntime runtime, IReadOnlyList<ChapterDefinition> chapters)
    {
        var rect = FromTop(column, PlayButtonName, 0f, 256f, ColumnWidth, 116f);
        var image = UiKit.Panel(rect, UiPalette.Confirm, cornerRadius: 26f);
        image.OutlineColor = UiPalette.Title with { A = 0.45f };
        image.OutlineWidth = 3f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        UiKit.Icon(rect, PlayButtonName + " Icon", GameIcons.Play, UiPalette.ButtonText, new Vector2(0f, 0.5f), new Vector2(44f, 0f), 64f);
        var caption = UiKit.Text(UiKit.Rect(rect.Owner.Transform, PlayButtonName + " Text", new Vector2(0f, 0.5f), new Vector2(136f, 14f), new Vector2(360f, 64f)), "PLAY", 58f, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(caption);
        var next = UiKit.Text(UiKit.Rect(rect.Owner.Transform, "Play Next Level Text", new Vector2(0f, 0.5f), new Vector2(138f, -30f), new Vector2(360f, 34f)), NextLevelCaption(runtime, chapters), 26f, UiPalette.Title with { A = 0.9f }, TextAlignment.MiddleLeft);
        UiKit.Readable(next);
        return button;
    }

    // "Level 3 · Outskirts": the furthest level reached, where the chapter list opens.
    private static string NextLevelCaption(GameRuntime runtime, IReadOnlyList<ChapterDefinition> chapters)
    {
        var total = 0;
        foreach (var chapter in chapters)
        {
            total += Math.Max(0, chapter.LevelCount);
        }

        if (total == 0)
        {
            return string.Empty;
        }

        var next = Math.Clamp(runtime.Prefs.GetInt(PrefKeys.Level, 0), 0, total - 1);
        var name = chapters[ChapterOf(chapters, next)].Name;
        return string.Create(CultureInfo.InvariantCulture, $"Level {next + 1} \u00B7 {name}");
    }

    // The coin total and, under it, the offer of 100 coins for a rewarded ad.
    private static (Label Coins, Button WatchAd) BuildCorner(Transform root)
    {
        var badge = UiKit.Rect(root, "Coins Badge", new Vector2(1f, 1f), new Vector2(-CornerMargin, -28f), new Vector2(CornerWidth, 68f));
        var pill = UiKit.Panel(badge, UiPalette.HudPanel, cornerRadius: 34f, takesPointer: false);
        pill.OutlineColor = UiPalette.Gold with { A = 0.45f };
        pill.OutlineWidth = 2f;
        UiKit.Icon(badge, "Coins Icon", GameIcons.Coin, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 48f);
        var coins = UiKit.Text(UiKit.Rect(badge.Owner.Transform, CoinsTextName, new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(CornerWidth - 90f, 68f)), "0", 38f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(coins);

        var rect = UiKit.Rect(root, WatchAdButtonName, new Vector2(1f, 1f), new Vector2(-CornerMargin, -112f), new Vector2(CornerWidth, 88f));
        var image = UiKit.Panel(rect, UiPalette.Reward, cornerRadius: 22f);
        image.OutlineColor = UiPalette.Title with { A = 0.45f };
        image.OutlineWidth = 3f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        UiKit.Icon(rect, WatchAdButtonName + " Icon", GameIcons.Video, UiPalette.ButtonText, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 52f);
        var reward = UiKit.Text(UiKit.Rect(rect.Owner.Transform, WatchAdButtonName + " Text", new Vector2(0f, 0.5f), new Vector2(84f, 15f), new Vector2(110f, 46f)), "+" + Menu.AdReward.ToString(CultureInfo.InvariantCulture), 38f, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(reward);
        UiKit.Icon(rect, WatchAdButtonName + " Coin", GameIcons.Coin, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(190f, 15f), 38f);
        var hint = UiKit.Text(UiKit.Rect(rect.Owner.Transform, WatchAdButtonName + " Hint", new Vector2(0f, 0.5f), new Vector2(84f, -22f), new Vector2(156f, 32f)), "Watch an ad", 26f, UiPalette.Title, TextAlignment.MiddleLeft);
        UiKit.Readable(hint);
        return (coins, button);
    }

    private sealed record ChapterList(
        SceneObject Panel,
        SceneObject[] Chapters,
        SceneObject[] LevelPanels,
        SceneObject[] Cards,
        Button[] ChapterButtons,
        List<Button> LevelButtons,
        Button Close,
        Button? NextLevel);

    private static ChapterList BuildChaptersPanel(Canvas canvas, IReadOnlyList<ChapterDefinition> chapters, int level)
    {
        // The backdrop covers the screen and takes every press, so nothing of the main screen can be pressed.
        var panel = UiKit.Stretch(canvas.Transform, ChaptersPanelName);
        UiKit.Panel(panel, UiPalette.EndBackdrop, cornerRadius: 0f);
        var window = UiKit.Rect(panel.Owner.Transform, "Chapters Window", new Vector2(0.5f), Vector2.Zero, WindowSize);
        var frame = UiKit.Panel(window, UiPalette.Card, cornerRadius: 28f);
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.OutlineWidth = 2f;

        var title = UiKit.Text(FromTop(window, "Chapters Title", 36f, 22f, 600f, 64f), "Select a Level", 52f, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(title);
        UiKit.Panel(FromTop(window, "Chapters Divider", 38f, 90f, 96f, 5f), UiPalette.Gold, cornerRadius: 2.5f, takesPointer: false);
        var close = UiKit.IconButton(UiKit.Rect(window.Owner.Transform, ChaptersCloseButtonName, new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(72f, 72f)), string.Empty, GameIcons.Close, UiPalette.Secondary, 0f);
        close.TargetGraphic!.CornerRadius = 36f;

        var count = chapters.Count;
        var bodyHeight = WindowSize.Y - HeaderHeight - BodyBottom;
        var cardHeight = count == 0 ? MaxCardHeight : MathF.Min(MaxCardHeight, (bodyHeight - ((count - 1) * CardGap)) / count);
        var total = 0;
        foreach (var chapter in chapters)
        {
            total += Math.Max(0, chapter.LevelCount);
        }

        var open = total == 0 ? 0 : ChapterOf(chapters, Math.Clamp(level, 0, total - 1));

        var cards = new SceneObject[count];
        var chapterButtons = new Button[count];
        for (var i = 0; i < count; i++)
        {
            var card = ChapterCard(window, i, chapters[i], HeaderHeight + (i * (cardHeight + CardGap)), cardHeight);
            cards[i] = card.Owner;
            chapterButtons[i] = card;
        }

        var chapterObjects = new SceneObject[count];
        var levelPanels = new SceneObject[count];
        var levelButtons = new List<Button>(total);
        for (var i = 0; i < count; i++)
        {
            var cardTop = HeaderHeight + (i * (cardHeight + CardGap));
            (levelPanels[i], chapterObjects[i]) = LevelPanel(window, i, chapters[i], cardTop, cardHeight, bodyHeight, levelButtons);
            levelPanels[i].SetActive(i == open);
        }

        panel.Owner.SetActive(false);
        var next = total == 0 ? null : levelButtons[Math.Clamp(level, 0, total - 1)];
        return new ChapterList(panel.Owner, chapterObjects, levelPanels, cards, chapterButtons, levelButtons, close, next);
    }

    // A chapter card: the whole card is its button. Its progress children are filled in by the menu. Two chapters
    // get tall cards; more share the list's height, and their cards lay the same parts out in proportion to it,
    // dropping the "CHAPTER N" line once a card is too short for three lines (the level panel's heading names
    // the chapter's number anyway).
    private static Button ChapterCard(RectTransform window, int index, ChapterDefinition chapter, float top, float height)
    {
        var rect = FromTop(window, ChapterButtonName(index), ListLeft, top, ListWidth, height);
        var image = UiKit.Panel(rect, ChapterCardColor, cornerRadius: MathF.Min(22f, height * 0.2f));
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = 2f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        var parent = rect.Owner.Transform;
        var card = CardMeasures.For(height);

        // A strip in the colour of the chapter's sky.
        var strip = UiKit.Rect(parent, "Chapter Strip", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(8f, height * card.Strip));
        UiKit.Panel(strip, chapter.Theme.Sky with { A = 1f }, cornerRadius: 4f, takesPointer: false);

        if (card.NumberFont > 0f)
        {
            var number = UiKit.Text(FromTop(rect, "Chapter Number", 36f, card.NumberTop, 220f, card.NumberHeight), "CHAPTER " + (index + 1).ToString(CultureInfo.InvariantCulture), card.NumberFont, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
            UiKit.Readable(number);
        }

        var name = UiKit.Text(FromTop(rect, "Chapter Name", 36f, card.NameTop, ListWidth - 56f, card.NameHeight), chapter.Name, card.NameFont, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(name);

        // The levels won (a tick) and the stars won out of all the chapter's levels can give, in a row whose
        // spacing follows its type size.
        var r = card.CountsFont / 28f;
        var row = new Vector2(0f, card.CountsBottom);
        UiKit.Icon(rect, "Chapter Tick", GameIcons.Check, UiPalette.Owned, Vector2.Zero, row + new Vector2(36f, 4f * r), 28f * r);
        var progress = UiKit.Text(UiKit.Rect(parent, Menu.ChapterProgressTextName, Vector2.Zero, row + new Vector2(70f * r, 0f), new Vector2(108f * r, 36f * r)), "0 / " + chapter.LevelCount.ToString(CultureInfo.InvariantCulture), card.CountsFont, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(progress);
        UiKit.Icon(rect, "Chapter Star", GameIcons.Star, UiPalette.Gold, Vector2.Zero, row + new Vector2(182f * r, 2f * r), 32f * r);
        var stars = UiKit.Text(UiKit.Rect(parent, Menu.ChapterStarsTextName, Vector2.Zero, row + new Vector2(220f * r, 0f), new Vector2(112f * r, 36f * r)), "0 / " + (chapter.LevelCount * LevelStars.StarsPerLevel).ToString(CultureInfo.InvariantCulture), card.CountsFont, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(stars);
        var trackSize = new Vector2(ListWidth - 72f, card.TrackHeight);
        UiKit.Panel(UiKit.Rect(parent, "Chapter Progress Track", Vector2.Zero, new Vector2(36f, card.TrackBottom), trackSize), UiPalette.Inset, cornerRadius: card.TrackHeight / 2f, takesPointer: false);
        var fill = UiKit.Panel(UiKit.Rect(parent, Menu.ChapterProgressFillName, Vector2.Zero, new Vector2(36f, card.TrackBottom), trackSize), UiPalette.Gold, cornerRadius: card.TrackHeight / 2f, takesPointer: false);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;

        var lockIcon = UiKit.Icon(rect, Menu.ChapterLockName, GameIcons.Lock, UiPalette.Body, new Vector2(1f, 1f), new Vector2(-card.LockInset, -card.LockInset), card.LockSize);
        lockIcon.Owner.SetActive(false);
        return button;
    }

    // The level panel of a chapter: its heading and the grid of level tiles (the chapter object's "Buttons"), and a
    // gold ring over the chapter's card so the list shows which chapter is open.
    private static (SceneObject Panel, SceneObject Chapter) LevelPanel(RectTransform window, int index, ChapterDefinition chapter, float cardTop, float cardHeight, float bodyHeight, List<Button> levelButtons)
    {
        var panel = UiKit.Stretch(window.Owner.Transform, LevelPanelName(index));

        var ring = UiKit.Panel(FromTop(panel, "Chapter Selection " + (index + 1).ToString(CultureInfo.InvariantCulture), ListLeft - 6f, cardTop - 6f, ListWidth + 12f, cardHeight + 12f), Color.White with { A = 0f }, cornerRadius: 27f, takesPointer: false);
        ring.OutlineColor = UiPalette.Gold;
        ring.OutlineWidth = 4f;

        var areaWidth = WindowSize.X - LevelsLeft - ListLeft;
        var area = FromTop(panel, "Chapter " + (index + 1).ToString(CultureInfo.InvariantCulture) + " Levels", LevelsLeft, HeaderHeight, areaWidth, bodyHeight);
        UiKit.Panel(area, UiPalette.Inset, cornerRadius: 22f, takesPointer: false);
        var heading = UiKit.Text(FromTop(area, "Chapter Heading", 28f, 16f, areaWidth - 56f, 52f), "Chapter " + (index + 1).ToString(CultureInfo.InvariantCulture) + " \u00B7 " + chapter.Name, 40f, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(heading);

        var count = Math.Max(0, chapter.LevelCount);
        var rows = Math.Max(1, (count + TileColumns - 1) / TileColumns);
        // The tiles: five to a row, as big as the room between the heading and the hint allows, centred in it.
        const float roomTop = 84f;
        var room = bodyHeight - roomTop - 64f;
        var tile = MathF.Min(MaxTile, (room - ((rows - 1) * TileGap)) / rows);
        var gridWidth = (TileColumns * tile) + ((TileColumns - 1) * TileGap);
        var gridHeight = (rows * tile) + ((rows - 1) * TileGap);
        var buttons = FromTop(area, Menu.ButtonsName, (areaWidth - gridWidth) * 0.5f, roomTop + ((room - gridHeight) * 0.5f), gridWidth, gridHeight);
        for (var j = 0; j < count; j++)
        {
            var x = (j % TileColumns) * (tile + TileGap);
            var y = (j / TileColumns) * (tile + TileGap);
            levelButtons.Add(LevelTile(buttons, levelButtons.Count, x, y, tile));
        }

        var hint = UiKit.Text(UiKit.Rect(area.Owner.Transform, "Chapter Hint", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(areaWidth - 56f, 36f)), count == 0 ? "No levels here yet." : "Win a level to unlock the next one.", 26f, UiPalette.Body, TextAlignment.MiddleCenter);
        UiKit.Readable(hint);
        return (panel.Owner, area.Owner);
    }

    // A level tile: the number (the first label under the button), then the cues the menu shows or hides.
    private static Button LevelTile(RectTransform grid, int level, float x, float y, float size)
    {
        var name = LevelButtonName(level);
        var rect = FromTop(grid, name, x, y, size, size);
        var image = UiKit.Panel(rect, Color.White, cornerRadius: size * 0.2f);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = 2f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = TileColor;
        button.PressedColor = TilePressed;
        button.DisabledColor = TileLocked;

        // The number sits a little above the middle, clear of the stars along the foot.
        var numberRect = UiKit.Stretch(rect.Owner.Transform, name + " Text");
        numberRect.OffsetMin = new Vector2(0f, size * 0.08f);
        numberRect.OffsetMax = new Vector2(0f, size * 0.08f);
        var number = UiKit.Text(numberRect, (level + 1).ToString(CultureInfo.InvariantCulture), size * 0.44f, Menu.UnlockedLabelColor, bold: true);
        UiKit.Readable(number);

        var ring = UiKit.Panel(UiKit.Rect(rect.Owner.Transform, Menu.LevelNextName, new Vector2(0.5f), Vector2.Zero, new Vector2(size + 14f)), Color.White with { A = 0f }, cornerRadius: (size * 0.2f) + 7f, takesPointer: false);
        ring.OutlineColor = UiPalette.Gold;
        ring.OutlineWidth = 4f;
        ring.Owner.SetActive(false);

        // A won level's stars along the foot of the tile: three dark slots, the best so far lit in gold.
        var star = size * 0.24f;
        var done = UiKit.Rect(rect.Owner.Transform, Menu.LevelDoneName, new Vector2(0.5f, 0f), new Vector2(0f, size * 0.06f), new Vector2(star * LevelStars.StarsPerLevel, star));
        for (var k = 0; k < LevelStars.StarsPerLevel; k++)
        {
            UiKit.Icon(done, "Level Star Slot " + (k + 1).ToString(CultureInfo.InvariantCulture), GameIcons.Star, new Color(0.05f, 0.07f, 0.12f, 0.55f), new Vector2(0f, 0.5f), new Vector2(k * star, 0f), star);
        }

        for (var k = 0; k < LevelStars.StarsPerLevel; k++)
        {
            UiKit.Icon(done, Menu.LevelStarName(k + 1), GameIcons.Star, UiPalette.Gold, new Vector2(0f, 0.5f), new Vector2(k * star, 0f), star).Owner.SetActive(false);
        }

        done.Owner.SetActive(false);
        var padlock = UiKit.Icon(rect, Menu.LevelLockName, GameIcons.Lock, new Color(0.78f, 0.80f, 0.84f), new Vector2(1f, 0f), new Vector2(-8f, 8f), size * 0.28f);
        padlock.Owner.SetActive(false);
        return button;
    }

    // The chapter holding the level with 0-based index `level`; levels past the last belong to the last chapter.
    private static int ChapterOf(IReadOnlyList<ChapterDefinition> chapters, int level)
    {
        var first = 0;
        var last = 0;
        for (var i = 0; i < chapters.Count; i++)
        {
            var count = Math.Max(0, chapters[i].LevelCount);
            if (count == 0)
            {
                continue;
            }

            last = i;
            if (level < first + count)
            {
                return i;
            }

            first += count;
        }

        return last;
    }

    private static SceneObject? FindDescendant(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }

            if (FindDescendant(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // A rect whose top-left corner is (x, y) below and right of the parent's top-left corner.
    private static RectTransform FromTop(RectTransform parent, string name, float x, float y, float width, float height) =>
        UiKit.Rect(parent.Owner.Transform, name, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));

    // A dark fade, opaque at the left and clear at the right, behind the main screen's column.
    private static Sprite FadeSprite()
    {
        const int width = 128;
        const int height = 2;
        var pixels = new byte[width * height * 4];
        for (var x = 0; x < width; x++)
        {
            var t = x / (float)(width - 1);

            // Full over the column, then a smooth fall to nothing.
            var fall = Math.Clamp((t - 0.45f) / 0.55f, 0f, 1f);
            var alpha = 1f - (fall * fall * (3f - (2f * fall)));
            for (var y = 0; y < height; y++)
            {
                var i = ((y * width) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return Sprite.FromPixels("Menu Fade", width, height, pixels);
    }
}
