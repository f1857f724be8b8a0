using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of the menu's shop sits (<see cref="ShopBuilder"/>), in reference units for a 1280×720 canvas.
/// The window stands at the screen's left edge, its regions measured from its top-left corner: the header, the tabs,
/// then the well with the grid of cards. The buy area fills the screen right of the window, from its foot up: the
/// buy button, the row of the coins missing and the ad's offer, the notice of a refused buy. A card's regions are
/// measured from the card's top-left corner, its price and owned mark from its foot.
/// </summary>
public static class ShopLayout
{
    // ---- The window ----

    /// <summary>The room between the screen's left edge and the window, and between the window's edges and its well.</summary>
    public const float Margin = UiMetrics.Margin;

    /// <summary>Size of the shop window.</summary>
    public static readonly Vector2 Window = new(744f, 672f);

    /// <summary>The window's corners.</summary>
    public const float WindowCorner = UiMetrics.WindowCorner;

    /// <summary>The title "Shop" (left-aligned; its box ends where the subtitle's begins).</summary>
    public static readonly LayoutBox Title = new(36f, 20f, 160f, 72f);

    /// <summary>The title's font size: larger than a screen's title, as the window's name over a busy backdrop.</summary>
    public const float TitleFont = 56f;

    /// <summary>The gold stroke under the title.</summary>
    public static readonly LayoutBox TitleAccent = new(38f, 88f, 72f, 5f);

    /// <summary>The line beside the title.</summary>
    public static readonly LayoutBox Subtitle = new(196f, 30f, 440f, 54f);

    /// <summary>The subtitle's font size.</summary>
    public const float SubtitleFont = UiMetrics.Body;

    /// <summary>The close button's diameter.</summary>
    public const float CloseSize = UiMetrics.CloseButton;

    /// <summary>The room between the window's top-right corner and the close button.</summary>
    public const float CloseInset = UiMetrics.CloseButtonInset;

    /// <summary>The close button's cross.</summary>
    public const float CloseIconSize = 34f;

    /// <summary>The close button, in the window's top-right corner.</summary>
    public static LayoutBox Close => new(Window.X - CloseInset - CloseSize, CloseInset, CloseSize, CloseSize);

    // ---- The tabs ----

    /// <summary>The first tab's left edge.</summary>
    public const float TabsLeft = 36f;

    /// <summary>The tabs' top edge.</summary>
    public const float TabsTop = 100f;

    /// <summary>A tab's size.</summary>
    public static readonly Vector2 TabSize = new(212f, 64f);

    /// <summary>The room between two tabs.</summary>
    public const float TabGap = UiMetrics.Gap;

    /// <summary>A tab's corners.</summary>
    public const float TabCorner = UiMetrics.PanelCorner;

    /// <summary>The left edge of a tab's icon, from the tab's left edge.</summary>
    public const float TabIconLeft = 34f;

    /// <summary>A tab's icon.</summary>
    public const float TabIconSize = 36f;

    /// <summary>The left edge of a tab's caption, from the tab's left edge.</summary>
    public const float TabCaptionLeft = 82f;

    /// <summary>The room a tab's caption keeps from the tab's right edge, beyond its left edge's.</summary>
    public const float TabCaptionEnd = 10f;

    /// <summary>A tab's caption font size.</summary>
    public const float TabFont = 30f;

    /// <summary>The gold underline of the open tab: how far it hangs below the tab's foot.</summary>
    public const float TabUnderlineDrop = 12f;

    /// <summary>The underline's size: a little shorter than the tab.</summary>
    public static readonly Vector2 TabUnderline = new(TabSize.X - 60f, 5f);

    /// <summary>A thin gold stroke's corners (the title's accent, the tab's underline).</summary>
    public const float StrokeCorner = 2.5f;

    /// <summary>The <paramref name="tab"/>-th tab (counted from 0) and its page's mark.</summary>
    public static LayoutBox Tab(int tab) => new(TabsLeft + (tab * (TabSize.X + TabGap)), TabsTop, TabSize.X, TabSize.Y);

    // ---- The well and its grid ----

    /// <summary>The top of the well of cards.</summary>
    public const float WellTop = 184f;

    /// <summary>The well of cards: the rest of the window inside its margin.</summary>
    public static readonly LayoutBox Well = new(Margin, WellTop, Window.X - (2f * Margin), Window.Y - WellTop - Margin);

    /// <summary>The well's corners.</summary>
    public const float WellCorner = UiMetrics.CardCorner;

    /// <summary>The columns of the grid.</summary>
    public const int Columns = 3;

    /// <summary>The rows of the grid that show at once (the grid is centred in the well for these).</summary>
    public const int Rows = 2;

    /// <summary>Size of a card.</summary>
    public static readonly Vector2 Card = new(212f, 212f);

    /// <summary>The room between two cards, across and down.</summary>
    public const float CardGap = 18f;

    /// <summary>The room left round the grid of <see cref="Columns"/> by <see cref="Rows"/> cards, which centres it in the well.</summary>
    public static Vector2 GridPadding => new(
        (Well.Width - ((Columns * Card.X) + ((Columns - 1) * CardGap))) * 0.5f,
        (Well.Height - ((Rows * Card.Y) + ((Rows - 1) * CardGap))) * 0.5f);

    /// <summary>The grid of <see cref="Columns"/> by <see cref="Rows"/> cards, centred in the well (from the well's top-left corner).</summary>
    public static LayoutBox Grid => new(GridPadding.X, GridPadding.Y, Well.Width - (2f * GridPadding.X), Well.Height - (2f * GridPadding.Y));

    /// <summary>
    /// Every region of the window by name: the header's parts, the tabs and the well (the title's accent is drawn in
    /// the foot of the title's box, so it is the title's).
    /// </summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> WindowRegions =>
    [
        ("title", Title), ("subtitle", Subtitle), ("close", Close),
        ("guns tab", Tab(0)), ("skins tab", Tab(1)), ("well", Well),
    ];

    // ---- A card ----

    /// <summary>A card's corners.</summary>
    public const float CardCorner = 20f;

    /// <summary>The room between a card's edges and its picture's well.</summary>
    public const float CardInset = 10f;

    /// <summary>The well of the card's picture (the lock's shade covers it too).</summary>
    public static readonly LayoutBox Picture = new(CardInset, CardInset, Card.X - (2f * CardInset), 112f);

    /// <summary>The picture's well's corners.</summary>
    public const float PictureCorner = 14f;

    /// <summary>The room between the picture's well and the picture.</summary>
    public const float PictureInset = 6f;

    /// <summary>The item's name, under the picture.</summary>
    public static readonly LayoutBox Name = new(8f, 128f, Card.X - 16f, 36f);

    /// <summary>The item's name's font size.</summary>
    public const float NameFont = UiMetrics.Emphasis;

    /// <summary>The price, or the owned mark in its place, along the card's foot: how far its foot lies above the card's.</summary>
    public const float PriceBottom = 12f;

    /// <summary>The price's and the owned mark's size.</summary>
    public static readonly Vector2 PriceSize = new(Card.X - 24f, 40f);

    /// <summary>The price's coin: its left edge, from the price's left edge.</summary>
    public const float PriceCoinLeft = 38f;

    /// <summary>The price's coin.</summary>
    public const float PriceCoinSize = 32f;

    /// <summary>The price's figure: its left edge, from the price's left edge.</summary>
    public const float PriceTextLeft = 78f;

    /// <summary>The price's figure's size.</summary>
    public static readonly Vector2 PriceText = new(100f, 40f);

    /// <summary>The price's font size.</summary>
    public const float PriceFont = 30f;

    /// <summary>The owned mark's tick: its left edge, from the mark's left edge.</summary>
    public const float OwnedIconLeft = 30f;

    /// <summary>The owned mark's tick.</summary>
    public const float OwnedIconSize = 30f;

    /// <summary>The owned mark's word: its left edge, from the mark's left edge.</summary>
    public const float OwnedTextLeft = 68f;

    /// <summary>The owned mark's word's size.</summary>
    public static readonly Vector2 OwnedText = new(110f, 40f);

    /// <summary>The owned mark's font size.</summary>
    public const float OwnedFont = UiMetrics.Emphasis;

    /// <summary>The padlock badge in the picture's top-right corner: the room between them.</summary>
    public const float LockBadgeInset = 6f;

    /// <summary>The padlock badge (round).</summary>
    public const float LockBadgeSize = 46f;

    /// <summary>The padlock on its badge.</summary>
    public const float LockIconSize = 28f;

    /// <summary>How far the selection's ring stands outside the card's edge.</summary>
    public const float SelectionOutset = 5f;

    /// <summary>The ring's stroke.</summary>
    public const float SelectionWidth = 5f;

    // ---- The buy area, right of the window ----

    /// <summary>The room between the buy area and the window, and between the buy area and the screen's right edge.</summary>
    public const float BuyAreaGap = UiMetrics.Gap;

    /// <summary>The buy area's left edge, from the screen's left edge.</summary>
    public static readonly float BuyAreaLeft = Margin + Window.X + BuyAreaGap;

    /// <summary>The buy button's foot, above the screen's.</summary>
    public const float BuyBottom = 30f;

    /// <summary>The buy button's size.</summary>
    public static readonly Vector2 Buy = new(300f, 88f);

    /// <summary>The buy button's rim.</summary>
    public const float BuyRim = 3f;

    /// <summary>The buy button's word "Buy": its left edge, from the button's left edge.</summary>
    public const float BuyCaptionLeft = 14f;

    /// <summary>The width of the word "Buy".</summary>
    public const float BuyCaptionWidth = 118f;

    /// <summary>The stroke between the word and the cost: its left edge.</summary>
    public const float BuyDividerLeft = 136f;

    /// <summary>The divider's size: thin, shorter than the button.</summary>
    public static readonly Vector2 BuyDivider = new(3f, Buy.Y - 36f);

    /// <summary>The buy button's coin: its left edge.</summary>
    public const float BuyCoinLeft = 152f;

    /// <summary>The buy button's coin.</summary>
    public const float BuyCoinSize = 44f;

    /// <summary>The cost: its left edge; it runs to a little short of the button's right end.</summary>
    public const float BuyCostLeft = 204f;

    /// <summary>The room the cost keeps from the button's right end, beyond its left edge's.</summary>
    public const float BuyCostEnd = 8f;

    /// <summary>The buy button's font size (the word and the cost).</summary>
    public const float BuyFont = 38f;

    /// <summary>The room between the buy button's top and the row above it.</summary>
    public const float BuyRowGap = 12f;

    /// <summary>The foot of the row of the coins missing and the ad's offer, above the screen's.</summary>
    public static readonly float OfferRowBottom = BuyBottom + Buy.Y + BuyRowGap;

    /// <summary>The row's height (the missing coins' pill and the offer).</summary>
    public const float OfferRowHeight = 60f;

    /// <summary>The ad's offer's width; it covers the right end of the missing coins' pill.</summary>
    public const float OfferWidth = 124f;

    /// <summary>The missing coins' coin: its left edge, from the pill's left edge.</summary>
    public const float MissingCoinLeft = 14f;

    /// <summary>The missing coins' coin.</summary>
    public const float MissingCoinSize = 30f;

    /// <summary>The missing coins' line: its left edge, from the pill's left edge.</summary>
    public const float MissingTextLeft = 50f;

    /// <summary>The room the missing coins' line keeps from the offer, beyond its left edge's.</summary>
    public const float MissingTextEnd = 6f;

    /// <summary>The missing coins' font size.</summary>
    public const float MissingFont = UiMetrics.Body;

    /// <summary>The offer's video icon: its left edge, from the offer's left edge.</summary>
    public const float OfferIconLeft = 12f;

    /// <summary>The offer's video icon.</summary>
    public const float OfferIconSize = 34f;

    /// <summary>The offer's reward: its left edge, from the offer's left edge.</summary>
    public const float OfferTextLeft = 50f;

    /// <summary>The offer's reward's width.</summary>
    public const float OfferTextWidth = 70f;

    /// <summary>The offer's font size.</summary>
    public const float OfferFont = UiMetrics.Emphasis;

    /// <summary>The room between the row and the notice above it.</summary>
    public const float NoticeGap = 10f;

    /// <summary>The notice's foot, above the screen's.</summary>
    public static readonly float NoticeBottom = OfferRowBottom + OfferRowHeight + NoticeGap;

    /// <summary>The notice's height (it is as wide as the buy button).</summary>
    public const float NoticeHeight = 40f;

    /// <summary>The notice's font size.</summary>
    public const float NoticeFont = UiMetrics.Body;

    /// <summary>The buy area's height: up to a little above the notice.</summary>
    public static readonly float BuyAreaHeight = NoticeBottom + NoticeHeight + 4f;
}
