using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of the loadout bar and the weapon choice sits (<see cref="LoadoutBuilder"/>), in reference
/// units. The bar stands in the lower-left corner of the heads-up display: its caption along its top, its cards in a
/// row along its foot, each card's parts placed from the card's corners. The choice window is centred on the screen,
/// its regions measured from its top-left corner: the title, the hint, the row of cards and Continue on its foot; a
/// choice card's regions are measured from the card's top-left corner.
/// </summary>
public static class LoadoutLayout
{
    // ---- The loadout bar ----

    /// <summary>The room between the screen's left edge and the bar.</summary>
    public const float BarLeft = UiMetrics.Margin;

    /// <summary>The room between the screen's foot and the bar: a little less than at its side, so the bar sits low.</summary>
    public const float BarBottom = 20f;

    /// <summary>A loadout card's size.</summary>
    public static readonly Vector2 Card = new(150f, 144f);

    /// <summary>The room between two loadout cards.</summary>
    public const float CardGap = 12f;

    /// <summary>The height of the caption "WEAPONS" over the cards.</summary>
    public const float CaptionHeight = 30f;

    /// <summary>The caption, along the bar's top; a little shorter than its band, so it keeps clear of the cards.</summary>
    public static readonly LayoutBox Caption = new(4f, 0f, 320f, CaptionHeight - 4f);

    /// <summary>The caption's font size: small capitals over the cards.</summary>
    public const float CaptionFont = 20f;

    /// <summary>The bar's size: the row of <see cref="LoadoutBuilder.LoadoutCards"/> cards under the caption's band.</summary>
    public static readonly Vector2 Bar = new(
        (LoadoutBuilder.LoadoutCards * Card.X) + ((LoadoutBuilder.LoadoutCards - 1) * CardGap),
        Card.Y + CaptionHeight);

    /// <summary>How far the bar's top lies above the screen's foot.</summary>
    public static readonly float BarTop = BarBottom + Bar.Y;

    /// <summary>The left edge of loadout card <paramref name="index"/> (from 0), from the bar's left edge.</summary>
    public static float CardLeft(int index) => index * (Card.X + CardGap);

    /// <summary>Loadout card <paramref name="index"/> (from 0), from the bar's top-left corner (it stands on the bar's foot).</summary>
    public static LayoutBox CardBox(int index) => new(CardLeft(index), Bar.Y - Card.Y, Card.X, Card.Y);

    /// <summary>The bar on a canvas of <paramref name="canvas"/> size, from the canvas's top-left corner.</summary>
    public static LayoutBox BarBox(Vector2 canvas) => new(BarLeft, canvas.Y - BarTop, Bar.X, Bar.Y);

    /// <summary>Every region of the bar by name: the caption and the cards.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> BarRegions =>
    [
        ("caption", Caption),
        .. Enumerable.Range(0, LoadoutBuilder.LoadoutCards).Select(i => ("card " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), CardBox(i))),
    ];

    // ---- A loadout card ----

    /// <summary>The highlight's corners (the card's own image, a ring round the face).</summary>
    public const float HighlightCorner = 20f;

    /// <summary>The ring's width: how far the face lies inside the card.</summary>
    public const float Ring = 5f;

    /// <summary>The face's corners, and the reload shade's over it: the highlight's, inside the ring.</summary>
    public const float FaceCorner = HighlightCorner - Ring;

    /// <summary>The room between the face's edge and the weapon picture.</summary>
    public const float PictureGap = 6f;

    /// <summary>How far the picture (the card's button) lies inside the card.</summary>
    public const float PictureInset = Ring + PictureGap;

    /// <summary>The ammunition count: its right end and foot, from the card's lower-right corner.</summary>
    public static readonly Vector2 AmmoOffset = new(-14f, 8f);

    /// <summary>The ammunition count's size (right-aligned).</summary>
    public static readonly Vector2 Ammo = new(96f, 46f);

    /// <summary>The ammunition count's font size: the card's figure, read at a glance.</summary>
    public const float AmmoFont = 42f;

    /// <summary>The bullet icon: its left end and foot, from the card's lower-left corner.</summary>
    public static readonly Vector2 AmmoIconOffset = new(12f, 12f);

    /// <summary>The bullet icon's size.</summary>
    public static readonly Vector2 AmmoIcon = new(32f, 44f);

    /// <summary>The key that taps the card, in its top-left corner.</summary>
    public static readonly LayoutBox Key = new(14f, 10f, 28f, 26f);

    /// <summary>The key's font size: as small as the bar's caption.</summary>
    public const float KeyFont = CaptionFont;

    /// <summary>The font size of "RELOADING" over the reload shade.</summary>
    public const float ReloadingFont = UiMetrics.Caption;

    // ---- The choice window ----

    /// <summary>Size of the choice window.</summary>
    public static readonly Vector2 Window = new(980f, 620f);

    /// <summary>How far the window's middle lies above the screen's.</summary>
    public const float WindowRise = 10f;

    /// <summary>The window's corners.</summary>
    public const float WindowCorner = UiMetrics.WindowCorner;

    /// <summary>The room between the window's sides and its title and hint.</summary>
    public const float TextSide = 40f;

    /// <summary>The title's top, from the window's top.</summary>
    public const float TitleTop = 26f;

    /// <summary>The title's size (it is centred across the window).</summary>
    public static readonly Vector2 TitleSize = new(Window.X - (2f * TextSide), 64f);

    /// <summary>The title's font size.</summary>
    public const float TitleFont = UiMetrics.Title;

    /// <summary>The hint's top.</summary>
    public const float HintTop = 92f;

    /// <summary>The hint's size (centred across the window).</summary>
    public static readonly Vector2 HintSize = new(Window.X - (2f * TextSide), 36f);

    /// <summary>The hint's font size.</summary>
    public const float HintFont = UiMetrics.Body;

    /// <summary>The top of the row of choice cards.</summary>
    public const float RowTop = 134f;

    /// <summary>The room between two choice cards.</summary>
    public const float ChoiceCardGap = 30f;

    /// <summary>A choice card's size.</summary>
    public static readonly Vector2 ChoiceCard = new(276f, 370f);

    /// <summary>The row's size: room for <see cref="LoadoutBuilder.ChoiceCards"/> cards (the row centres fewer).</summary>
    public static readonly Vector2 Row = new(
        (LoadoutBuilder.ChoiceCards * ChoiceCard.X) + ((LoadoutBuilder.ChoiceCards - 1) * ChoiceCardGap),
        ChoiceCard.Y);

    /// <summary>The room between Continue's foot and the window's.</summary>
    public const float ContinueBottom = 22f;

    /// <summary>Continue's size (a pill).</summary>
    public static readonly Vector2 Continue = new(340f, 74f);

    /// <summary>Continue's rim: heavier than the house's, as on the shop's buy button.</summary>
    public const float ContinueRim = 3f;

    /// <summary>Continue's font size.</summary>
    public const float ContinueFont = UiMetrics.Heading;

    /// <summary>Every region of the window by name (each is placed from the window's top or foot, centred across it).</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> WindowRegions =>
    [
        ("title", Centred(Window.X, TitleTop, TitleSize)),
        ("hint", Centred(Window.X, HintTop, HintSize)),
        ("cards", Centred(Window.X, RowTop, Row)),
        ("continue", Centred(Window.X, Window.Y - ContinueBottom - Continue.Y, Continue)),
    ];

    // ---- A choice card ----

    /// <summary>A choice card's corners (its sunken slot and its face).</summary>
    public const float ChoiceCardCorner = UiMetrics.CardCorner;

    /// <summary>The picture's well's top.</summary>
    public const float PictureTop = 14f;

    /// <summary>The room between the card's sides and the picture's well.</summary>
    public const float WellSide = 16f;

    /// <summary>The picture's well's size (centred across the card).</summary>
    public static readonly Vector2 Well = new(ChoiceCard.X - (2f * WellSide), 110f);

    /// <summary>The well's corners.</summary>
    public const float WellCorner = 16f;

    /// <summary>The room between the well's sides and the picture.</summary>
    public const float PictureSide = 10f;

    /// <summary>The room between the well's top and foot and the picture.</summary>
    public const float PictureEnd = 8f;

    /// <summary>The picture's size (centred in the well).</summary>
    public static readonly Vector2 ChoicePicture = new(Well.X - (2f * PictureSide), Well.Y - (2f * PictureEnd));

    /// <summary>The name's top.</summary>
    public const float NameTop = 130f;

    /// <summary>The name's size (centred across the card).</summary>
    public static readonly Vector2 Name = new(ChoiceCard.X - 24f, 38f);

    /// <summary>The name's font size: larger than the figures under it.</summary>
    public const float NameFont = 30f;

    /// <summary>The rows of what the gun does: damage, fire rate, magazine.</summary>
    public const int StatRows = 3;

    /// <summary>The first row's top of what the gun does.</summary>
    public const float StatsTop = 172f;

    /// <summary>A row's height.</summary>
    public const float StatRowHeight = 38f;

    /// <summary>The room between the card's sides and the rows.</summary>
    public const float StatInset = 22f;

    /// <summary>A row's width.</summary>
    public static readonly float StatWidth = ChoiceCard.X - (2f * StatInset);

    /// <summary>The share of a row the caption takes, on the left; the figure takes the rest, on the right.</summary>
    public const float StatCaptionShare = 0.6f;

    /// <summary>The height of a row's caption and figure.</summary>
    public const float StatLineHeight = 26f;

    /// <summary>The caption's font size.</summary>
    public const float StatCaptionFont = UiMetrics.Caption;

    /// <summary>The figure's font size.</summary>
    public const float StatFigureFont = UiMetrics.Small;

    /// <summary>The bar's track's top, from the row's top.</summary>
    public const float TrackTop = 29f;

    /// <summary>The bar's track's height.</summary>
    public const float TrackHeight = 6f;

    /// <summary>The Take pill's foot, above the card's.</summary>
    public const float TakeBottom = 16f;

    /// <summary>The Take pill's size (centred across the card).</summary>
    public static readonly Vector2 Take = new(ChoiceCard.X - 64f, 60f);

    /// <summary>The Take pill's font size: as the name's.</summary>
    public const float TakeFont = NameFont;

    /// <summary>The top of row <paramref name="row"/> (from 0) of what the gun does.</summary>
    public static float StatTop(int row) => StatsTop + (row * StatRowHeight);

    /// <summary>Every region of a choice card by name: the picture's well, the name, the three rows and the Take pill.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> ChoiceCardRegions =>
    [
        ("picture", Centred(ChoiceCard.X, PictureTop, Well)),
        ("name", Centred(ChoiceCard.X, NameTop, Name)),
        .. Enumerable.Range(0, StatRows).Select(r => ("row " + (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Centred(ChoiceCard.X, StatTop(r), new Vector2(StatWidth, StatRowHeight)))),
        ("take", Centred(ChoiceCard.X, ChoiceCard.Y - TakeBottom - Take.Y, Take)),
    ];

    // A box of `size` centred across a parent `width` wide, its top at `top`.
    private static LayoutBox Centred(float width, float top, Vector2 size) => new((width - size.X) * 0.5f, top, size.X, size.Y);
}
