using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of a privacy panel's card sits (<see cref="PrivacyTemplates"/>), in reference units measured from
/// the card's top-left corner, for one of the two forms: <see cref="Landscape"/> (1280×720) and
/// <see cref="Portrait"/> (720×1280). From the top: the badge and the title (side by side, or stacked and centred),
/// the body, the consent toggle and the link; the accept button stands on the card's foot. The sizes both forms share
/// are the constants below.
/// </summary>
/// <param name="Card">The card's size.</param>
/// <param name="CentredHeader">True to stack the badge over the title, both centred; false to set them side by side.</param>
/// <param name="Side">The room between the card's sides and its content.</param>
/// <param name="HeaderTop">The badge's top.</param>
/// <param name="BadgeSize">The badge's diameter.</param>
/// <param name="TitleTop">The title's top.</param>
/// <param name="TitleSize">The title's font size.</param>
/// <param name="BodyTop">The body's top.</param>
/// <param name="BodyHeight">The body's height.</param>
/// <param name="BodySize">The body's font size.</param>
/// <param name="ToggleTop">The toggle's top.</param>
/// <param name="ToggleHeight">The toggle's height (it is as wide as the body).</param>
/// <param name="LinkTop">The link's top.</param>
/// <param name="AcceptWidth">The accept button's width.</param>
/// <param name="AcceptHeight">The accept button's height.</param>
/// <param name="Bottom">The room between the accept button's foot and the card's.</param>
public sealed record PrivacyLayout(
    Vector2 Card,
    bool CentredHeader,
    float Side,
    float HeaderTop,
    float BadgeSize,
    float TitleTop,
    float TitleSize,
    float BodyTop,
    float BodyHeight,
    float BodySize,
    float ToggleTop,
    float ToggleHeight,
    float LinkTop,
    float AcceptWidth,
    float AcceptHeight,
    float Bottom)
{
    /// <summary>The least room kept on each side of the card.</summary>
    public const float CardMargin = 20f;

    /// <summary>The card's corners.</summary>
    public const float CardCorner = UiMetrics.WindowCorner;

    /// <summary>The badge's gold rim.</summary>
    public const float BadgeRim = 3f;

    /// <summary>The share of the badge the shield takes.</summary>
    public const float ShieldShare = 0.58f;

    /// <summary>The room between the badge and the title beside it.</summary>
    public const float TitleGap = 20f;

    /// <summary>The room the menu panel's title keeps from the card's right edge, for the close button.</summary>
    public const float TitleEndBesideClose = 120f;

    /// <summary>The height of a title stacked under the badge (a title beside it is as high as the badge).</summary>
    public const float StackedTitleHeight = 64f;

    /// <summary>The toggle's pill's corners.</summary>
    public const float ToggleCorner = 24f;

    /// <summary>The room between the toggle's ends and its caption and switch.</summary>
    public const float ToggleInset = 28f;

    /// <summary>The room between the toggle's caption and its switch.</summary>
    public const float ToggleCaptionGap = 20f;

    /// <summary>How much lower than the toggle its caption is (it may wrap onto two lines).</summary>
    public const float ToggleCaptionShrink = 16f;

    /// <summary>The toggle's caption's font size.</summary>
    public const float ToggleCaptionSize = UiMetrics.Emphasis;

    /// <summary>The switch's track.</summary>
    public static readonly Vector2 Track = new(136f, 64f);

    /// <summary>The switch's knob (round).</summary>
    public const float Knob = 52f;

    /// <summary>The tick on the knob of the switch turned on.</summary>
    public const float KnobCheck = 30f;

    /// <summary>The font size of the switch's word ("ON", "OFF").</summary>
    public const float SwitchWordSize = UiMetrics.Body;

    /// <summary>The link to the privacy page: its size (it is centred across the card).</summary>
    public static readonly Vector2 Link = new(440f, 64f);

    /// <summary>The link's corners.</summary>
    public const float LinkCorner = 12f;

    /// <summary>The link's font size.</summary>
    public const float LinkSize = UiMetrics.Emphasis;

    /// <summary>The accept button's corners.</summary>
    public const float AcceptCorner = 20f;

    /// <summary>The accept button's font size.</summary>
    public const float AcceptFontSize = UiMetrics.LargeButton;

    /// <summary>The menu panel's close button (round): its diameter.</summary>
    public const float CloseSize = 68f;

    /// <summary>The room between the card's top-right corner and the close button.</summary>
    public const float CloseInset = 22f;

    /// <summary>The close button's cross.</summary>
    public const float CloseIcon = 36f;

    /// <summary>The landscape card: the badge beside the title.</summary>
    public static readonly PrivacyLayout Landscape = new(
        Card: new Vector2(920f, 640f),
        CentredHeader: false,
        Side: 48f,
        HeaderTop: 30f,
        BadgeSize: 64f,
        TitleTop: 30f,
        TitleSize: 50f,
        BodyTop: 112f,
        BodyHeight: 168f,
        BodySize: UiMetrics.Body,
        ToggleTop: 296f,
        ToggleHeight: 96f,
        LinkTop: 404f,
        AcceptWidth: 340f,
        AcceptHeight: 84f,
        Bottom: 40f);

    /// <summary>The portrait card: taller, the badge over the title, larger targets.</summary>
    public static readonly PrivacyLayout Portrait = new(
        Card: new Vector2(640f, 900f),
        CentredHeader: true,
        Side: 44f,
        HeaderTop: 40f,
        BadgeSize: 88f,
        TitleTop: 146f,
        TitleSize: 50f,
        BodyTop: 228f,
        BodyHeight: 240f,
        BodySize: 28f,
        ToggleTop: 488f,
        ToggleHeight: 120f,
        LinkTop: 628f,
        AcceptWidth: 552f,
        AcceptHeight: 96f,
        Bottom: 52f);

    /// <summary>The width of the body and the toggle: the card's inside its sides.</summary>
    public float ContentWidth => Card.X - (2f * Side);

    /// <summary>The badge.</summary>
    public LayoutBox Badge => new(CentredHeader ? (Card.X - BadgeSize) * 0.5f : Side, HeaderTop, BadgeSize, BadgeSize);

    /// <summary>The title, keeping clear of the close button on the menu panel (<paramref name="menu"/>).</summary>
    public LayoutBox Title(bool menu)
    {
        var left = CentredHeader ? Side : Side + BadgeSize + TitleGap;
        var end = CentredHeader ? Side : menu ? TitleEndBesideClose : Side;
        return new LayoutBox(left, TitleTop, Card.X - left - end, CentredHeader ? StackedTitleHeight : BadgeSize);
    }

    /// <summary>The body.</summary>
    public LayoutBox Body => new(Side, BodyTop, ContentWidth, BodyHeight);

    /// <summary>The consent toggle.</summary>
    public LayoutBox Toggle => new(Side, ToggleTop, ContentWidth, ToggleHeight);

    /// <summary>The link to the privacy page, centred across the card.</summary>
    public LayoutBox LinkBox => new((Card.X - Link.X) * 0.5f, LinkTop, Link.X, Link.Y);

    /// <summary>The accept button, centred on the card's foot.</summary>
    public LayoutBox Accept => new((Card.X - AcceptWidth) * 0.5f, Card.Y - Bottom - AcceptHeight, AcceptWidth, AcceptHeight);

    /// <summary>The menu panel's close button, in the card's top-right corner.</summary>
    public LayoutBox Close => new(Card.X - CloseInset - CloseSize, CloseInset, CloseSize, CloseSize);

    /// <summary>Every region of the card by name, for the first-run panel or the menu panel (<paramref name="menu"/>, with its close button).</summary>
    public IReadOnlyList<(string Name, LayoutBox Box)> Regions(bool menu)
    {
        List<(string, LayoutBox)> regions =
        [
            ("badge", Badge), ("title", Title(menu)), ("body", Body), ("toggle", Toggle), ("link", LinkBox), ("accept", Accept),
        ];
        if (menu)
        {
            regions.Add(("close", Close));
        }

        return regions;
    }
}
