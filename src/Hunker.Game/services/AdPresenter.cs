using System.Numerics;
using Hunker.Engine.Content;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Sdk.Ads;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Services;

/// <summary>
/// Draws what the ad network puts on the screen, in the game's own window: the full-screen ad (interstitial,
/// rewarded or app-open) as an overlay clearly marked "Advertisement", with a made-up product card, the ad's
/// kind, its countdown and then the close button; and each visible banner as a strip at its anchor. While a
/// full-screen ad is up the game is frozen beneath it (time scale 0, audio paused) and the overlay's backdrop
/// takes every press; both are restored to what they were when the ad closes.
/// </summary>
/// <remarks>
/// It sits on the SDK host's object, after the host, and reads the host's <see cref="SdkHost.AdScreen"/> every
/// frame, right after the host has advanced the network, so the freeze spans every notification of the ad. Its
/// canvas (sort order 100) is a child of that object and lives as long. Nothing is allocated per frame: the
/// widgets (the first banner's strip too) are built once, on wake, and their texts change only when the
/// countdown passes a whole second or a banner refreshes.
/// </remarks>
public sealed class AdPresenter : Component
{
    /// <summary>Name of the presenter's canvas.</summary>
    public const string CanvasName = "Ad Canvas";

    /// <summary>Sort order of the presenter's canvas: above every screen of the game.</summary>
    public const int CanvasSortOrder = 100;

    /// <summary>Name of the full-screen ad's root (its backdrop).</summary>
    public const string FullScreenAdName = "Full Screen Ad";

    /// <summary>Name of the close button, shown once the ad's countdown has ended.</summary>
    public const string CloseButtonName = "Close Ad Button";

    /// <summary>Name of the countdown label ("Reward in 5", "Close in 3").</summary>
    public const string CountdownName = "Ad Countdown Text";

    /// <summary>Name of the badge shown once a rewarded ad has granted its reward.</summary>
    public const string RewardBadgeName = "Ad Reward Badge";

    /// <summary>Name of the ad-kind label beside the "Advertisement" mark.</summary>
    public const string KindName = "Ad Kind Text";

    /// <summary>Name of the product card's headline.</summary>
    public const string ProductName = "Ad Product Text";

    /// <summary>Name of the card's call-to-action button (a click on the ad).</summary>
    public const string ActionButtonName = "Ad Action Button";

    /// <summary>Name of every banner strip.</summary>
    public const string BannerName = "Banner Ad";

    /// <summary>The text of the full-screen ad's mark.</summary>
    public const string AdvertisementText = "Advertisement";

    /// <summary>The text shown once a rewarded ad has granted its reward.</summary>
    public const string RewardEarnedText = "Reward earned";

    /// <summary>Size of a banner strip in reference pixels (1280×720).</summary>
    public static readonly Vector2 BannerSize = new(440f, 54f);

    private const float BannerMargin = 8f;

    /// <summary>
    /// Height of the band the screens keep clear along the window's top for a banner anchored there, in reference
    /// pixels: the strip and its margin above and below.
    /// </summary>
    public static readonly float BannerBand = BannerSize.Y + (2f * BannerMargin);

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.06f, 0.96f);
    private static readonly Color CardColor = new(0.97f, 0.96f, 0.93f);
    private static readonly Color Ink = new(0.12f, 0.14f, 0.18f);
    private static readonly Color SoftInk = new(0.33f, 0.36f, 0.42f);
    private static readonly Color MarkColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color MarkEdge = new(1f, 1f, 1f, 0.35f);
    private static readonly Color BannerBadge = new(0.98f, 0.80f, 0.28f);

    private readonly List<BannerStrip> _strips = [];

    private IAdScreen? _screen;
    private Canvas? _canvas;
    private RectTransform? _bannerLayer;
    private SceneObject? _overlay;
    private Label? _kind;
    private Label? _countdown;
    private SceneObject? _countdownPill;
    private Button? _close;
    private SceneObject? _rewardBadge;
    private Label? _footer;
    private Image? _art;
    private Image? _artIcon;
    private Label? _brand;
    private Label? _product;
    private Label? _tagline;
    private Button? _action;
    private Label? _actionText;
    private Image? _actionImage;

    private AdLook _look = AdLook.ByKey[AdLook.DefaultKey];
    private bool _adShown;
    private int _adsShown;
    private int _shownSeconds = -1;
    private bool _frozen;
    private float _savedTimeScale = 1f;
    private bool _savedAudioPause;

    /// <summary>The screen being drawn, or null when the SDK host offers none.</summary>
    public IAdScreen? Screen => _screen;

    /// <summary>True while a full-screen ad is up and the game is frozen beneath it.</summary>
    public bool IsFreezingGame => _frozen;

    /// <summary>The presenter's canvas.</summary>
    public Canvas Canvas => _canvas ?? throw new InvalidOperationException("The ad presenter has not woken yet.");

    /// <summary>Builds the canvas with the hidden overlay.</summary>
    protected override void Awake()
    {
        var obj = Runtime.CreateObject(CanvasName, Owner.Transform);
        obj.Layer = Layers.UI;
        _canvas = obj.AddComponent<Canvas>();
        UiKit.ScreenSpace(_canvas, CanvasSortOrder, clearOfBanner: false);
        KeepBand();
        obj.AddComponent<RectTransform>();

        // Banners first, so the full-screen ad draws over them.
        _bannerLayer = UiKit.Stretch(obj.Transform, "Banner Layer");
        BuildOverlay(obj.Transform);
        _overlay!.SetActive(false);

        // The first banner's strip, hidden, and the products' pictures are made now, with the services, so
        // that a banner appearing in play allocates nothing.
        _ = AdCreative.All;
        _strips.Add(BuildBanner());
    }

    /// <summary>Every frame: follows the host's screen and draws what it shows.</summary>
    protected override void Update()
    {
        var screen = Owner.GetComponent<SdkHost>()?.AdScreen ?? SdkHost.Instance?.AdScreen;
        if (!ReferenceEquals(screen, _screen))
        {
            _screen = screen;
            HideAll();
        }

        if (_screen is null)
        {
            return;
        }

        DrawFullScreenAd(_screen.FullScreenAd);
        DrawBanners(_screen.Banners);
    }

    // The band is kept for as long as the settings may put a banner at the top, whether or not one is up at the
    // moment, so the screens never jump when a banner loads, refreshes or fails. Settings that cannot be read keep
    // no band (the services report them when they start).
    private void KeepBand()
    {
        RIDOZ_Settings settings;
        try
        {
            settings = ServicesSettingsLoader.Load(Runtime.Resources);
        }
        catch (ContentException)
        {
            Runtime.UI.ReservedTop = 0f;
            return;
        }

        Runtime.UI.ReservedTop = ReservesTopBand(settings) ? BannerBand : 0f;
    }

    /// <summary>Gives the game back its time and sound, and the screens the band, if the presenter goes.</summary>
    protected override void OnDestroy()
    {
        Unfreeze();
        Runtime.UI.ReservedTop = 0f;
    }

    /// <summary>True when <paramref name="settings"/> may put a banner along the top of the window.</summary>
    public static bool ReservesTopBand(RIDOZ_Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.enableAds && settings.enableBannerAds && !string.IsNullOrEmpty(settings.BannerID)
               && settings.BannerPosition is BannerAnchor.TopLeft or BannerAnchor.TopCenter or BannerAnchor.TopRight;
    }

    private void DrawFullScreenAd(FullScreenAdView? view)
    {
        if (view is not { } ad)
        {
            HideFullScreenAd();
            Unfreeze();
            return;
        }

        Freeze();
        if (!_adShown)
        {
            _adShown = true;
            _shownSeconds = -1;
            FillCard(AdCreative.At(_adsShown++), ad.Format);
            _rewardBadge!.SetActive(false);
            _overlay!.SetActive(true);

            // A full-screen ad covers the banners, as it would on a phone.
            SetActive(_bannerLayer!.Owner, false);
        }

        SetActive(_countdownPill!, !ad.CloseAvailable);
        SetActive(_close!.Owner, ad.CloseAvailable);
        if (ad.RewardEarned && !_rewardBadge!.ActiveSelf)
        {
            _rewardBadge.SetActive(true);
            _footer!.Text = _look.EarnedFooter;
        }

        if (!ad.CloseAvailable)
        {
            var seconds = Math.Max(1, (int)Math.Ceiling(ad.SecondsLeft));
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _countdown!.Text = _look.CountdownText(seconds);
            }
        }
    }

    private void DrawBanners(IReadOnlyList<BannerView> banners)
    {
        for (var i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            if (i == _strips.Count)
            {
                // A further banner at once on the screen gets its strip when it first shows.
                if (!view.IsVisible)
                {
                    continue;
                }

                _strips.Add(BuildBanner());
            }

            _strips[i].Draw(view);
        }

        for (var i = banners.Count; i < _strips.Count; i++)
        {
            _strips[i].Hide();
        }
    }

    private void Freeze()
    {
        if (_frozen)
        {
            return;
        }

        _frozen = true;
        _savedTimeScale = Time.TimeScale;
        _savedAudioPause = Runtime.Audio.GlobalPause;
        Time.TimeScale = 0f;
        Runtime.Audio.GlobalPause = true;
    }

    private void Unfreeze()
    {
        if (!_frozen)
        {
            return;
        }

        _frozen = false;
        Time.TimeScale = _savedTimeScale;
        Runtime.Audio.GlobalPause = _savedAudioPause;
    }

    private void HideAll()
    {
        HideFullScreenAd();
        Unfreeze();
        for (var i = 0; i < _strips.Count; i++)
        {
            _strips[i].Hide();
        }
    }

    private void HideFullScreenAd()
    {
        if (!_adShown)
        {
            return;
        }

        _adShown = false;
        _overlay!.SetActive(false);
        SetActive(_bannerLayer!.Owner, true);
    }

    // The close button: closes the ad when its countdown has ended. The overlay goes at once; the game stays
    // frozen until the next frame, when the network has delivered the ad's closing notifications.
    private void OnClose()
    {
        if (_screen is not null && _screen.Close())
        {
            HideFullScreenAd();
        }
    }

    private void OnAction() => _screen?.ClickFullScreenAd();

    // The card's product, and the kind and footer of the format's look.
    private void FillCard(in AdCreative creative, AdFormat format)
    {
        _look = AdLook.For(format);
        _kind!.Text = _look.Kind;
        _footer!.Text = _look.Footer;
        _art!.Color = creative.Accent;
        _artIcon!.Sprite = creative.Icon;
        _brand!.Text = creative.Brand;
        _product!.Text = creative.Product;
        _tagline!.Text = creative.Tagline;
        _actionText!.Text = creative.Action;
        _actionImage!.Color = creative.Accent;
    }

    private void BuildOverlay(Transform canvas)
    {
        var root = UiKit.Stretch(canvas, FullScreenAdName);
        UiKit.Panel(root, Backdrop, cornerRadius: 0f);
        _overlay = root.Owner;
        var t = root.Owner.Transform;

        // The mark and the kind, top left.
        var mark = UiKit.Rect(t, "Ad Mark", new Vector2(0f, 1f), new Vector2(32f, -28f), new Vector2(236f, 52f));
        var markImage = UiKit.Panel(mark, MarkColor, cornerRadius: 26f, takesPointer: false);
        markImage.OutlineColor = MarkEdge;
        markImage.OutlineWidth = 2f;
        UiKit.Text(UiKit.Stretch(mark.Owner.Transform, "Ad Mark Text"), AdvertisementText, 26f, UiPalette.Title, bold: true);
        _kind = UiKit.Text(UiKit.Rect(t, KindName, new Vector2(0f, 1f), new Vector2(288f, -28f), new Vector2(280f, 52f)), string.Empty, 26f, UiPalette.Body, TextAlignment.MiddleLeft);

        // The countdown, top right; the close button takes its place when it ends.
        var pill = UiKit.Rect(t, "Ad Countdown", new Vector2(1f, 1f), new Vector2(-32f, -28f), new Vector2(220f, 56f));
        var pillImage = UiKit.Panel(pill, UiPalette.Panel, cornerRadius: 28f, takesPointer: false);
        pillImage.OutlineColor = MarkEdge;
        pillImage.OutlineWidth = 2f;
        _countdown = UiKit.Text(UiKit.Stretch(pill.Owner.Transform, CountdownName), string.Empty, 28f, UiPalette.Title, bold: true);
        _countdownPill = pill.Owner;

        _close = UiKit.Button(UiKit.Rect(t, CloseButtonName, new Vector2(1f, 1f), new Vector2(-32f, -24f), new Vector2(200f, 64f)), "Close", UiPalette.Secondary, 28f);
        Icon(_close.Owner.Transform, "Close Ad Icon", GameIcons.Close, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 30f, UiPalette.ButtonText);
        _close.Owner.FindChild(CloseButtonName + " Text")!.GetComponent<RectTransform>()!.OffsetMin = new Vector2(36f, 0f);
        _close.onClick.AddListener(OnClose);

        // The reward badge, left of the close button.
        var badge = UiKit.Rect(t, RewardBadgeName, new Vector2(1f, 1f), new Vector2(-248f, -28f), new Vector2(264f, 56f));
        UiKit.Panel(badge, UiPalette.Confirm, cornerRadius: 28f, takesPointer: false);
        Icon(badge.Owner.Transform, "Ad Reward Icon", GameIcons.Check, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 30f, UiPalette.ButtonText);
        var rewardText = UiKit.Stretch(badge.Owner.Transform, "Ad Reward Text");
        rewardText.OffsetMin = new Vector2(44f, 0f);
        rewardText.OffsetMax = new Vector2(-8f, 0f);
        UiKit.Text(rewardText, RewardEarnedText, 26f, UiPalette.ButtonText, bold: true);
        _rewardBadge = badge.Owner;

        BuildCard(t);

        _footer = UiKit.Text(UiKit.Rect(t, "Ad Footer Text", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1000f, 40f)), string.Empty, 24f, UiPalette.Body);

        // The keyboard and the gamepad reach only the close button, once it shows (Enter or Esc closes the ad); until
        // then the ad holds them, so nothing under it is pressed.
        UiKit.Screen(_overlay, _close, _close);
    }

    // The product card in the middle: the picture on its accent tile at the left; brand, headline, copy and the
    // call to action at the right.
    private void BuildCard(Transform parent)
    {
        var card = UiKit.Rect(parent, "Ad Card", new Vector2(0.5f), new Vector2(0f, -6f), new Vector2(860f, 420f));
        UiKit.Panel(card, CardColor, cornerRadius: 28f, takesPointer: false);
        var c = card.Owner.Transform;

        var art = UiKit.Rect(c, "Ad Art", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(320f, 340f));
        _art = UiKit.Panel(art, Color.White, cornerRadius: 24f, takesPointer: false);
        _artIcon = Icon(art.Owner.Transform, "Ad Art Icon", GameIcons.Star, new Vector2(0.5f), Vector2.Zero, 190f, Color.White);

        const float left = 400f;
        const float width = 420f;
        _brand = UiKit.Text(UiKit.Rect(c, "Ad Brand Text", new Vector2(0f, 1f), new Vector2(left, -52f), new Vector2(width, 32f)), string.Empty, 24f, SoftInk, TextAlignment.MiddleLeft, bold: true);
        _product = UiKit.Text(UiKit.Rect(c, ProductName, new Vector2(0f, 1f), new Vector2(left, -90f), new Vector2(width, 60f)), string.Empty, 46f, Ink, TextAlignment.MiddleLeft, bold: true);
        _tagline = UiKit.Text(UiKit.Rect(c, "Ad Tagline Text", new Vector2(0f, 1f), new Vector2(left, -164f), new Vector2(width, 100f)), string.Empty, 26f, SoftInk, TextAlignment.UpperLeft);

        _action = UiKit.Button(UiKit.Rect(c, ActionButtonName, new Vector2(0f, 0f), new Vector2(left, 52f), new Vector2(240f, 64f)), string.Empty, Color.White, 28f);
        _actionImage = _action.TargetGraphic;
        _actionText = _action.Owner.FindChild(ActionButtonName + " Text")!.GetComponent<Label>();
        _action.onClick.AddListener(OnAction);

        // The advert's own link is for a pointer only: a key pressed to get past the ad never opens it.
        _action.Navigable = false;
    }

    private BannerStrip BuildBanner()
    {
        var rect = UiKit.Rect(_bannerLayer!.Owner.Transform, BannerName, Vector2.Zero, Vector2.Zero, BannerSize);
        var background = UiKit.Panel(rect, Color.Clear, cornerRadius: 0f, takesPointer: false);
        var t = rect.Owner.Transform;

        var body = UiKit.Stretch(t, "Banner Ad Body");
        body.OffsetMin = new Vector2(2f, 2f);
        body.OffsetMax = new Vector2(-2f, -2f);
        var bodyImage = UiKit.Panel(body, CardColor, cornerRadius: 12f);
        bodyImage.OutlineColor = new Color(0f, 0f, 0f, 0.18f);
        bodyImage.OutlineWidth = 2f;
        var button = body.Owner.AddComponent<Button>();
        button.TargetGraphic = bodyImage;
        var b = body.Owner.Transform;

        var badge = UiKit.Rect(b, "Banner Ad Badge", new Vector2(0f, 1f), new Vector2(6f, -5f), new Vector2(30f, 18f));
        UiKit.Panel(badge, BannerBadge, cornerRadius: 6f, takesPointer: false);
        UiKit.Text(UiKit.Stretch(badge.Owner.Transform, "Banner Ad Badge Text"), "Ad", 14f, Ink, bold: true);

        var tile = UiKit.Rect(b, "Banner Ad Art", new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(40f, 40f));
        var tileImage = UiKit.Panel(tile, Color.White, cornerRadius: 12f, takesPointer: false);
        var icon = Icon(tile.Owner.Transform, "Banner Ad Icon", GameIcons.Star, new Vector2(0.5f), Vector2.Zero, 26f, Color.White);

        var product = UiKit.Text(UiKit.Rect(b, "Banner Ad Product Text", new Vector2(0f, 1f), new Vector2(90f, -3f), new Vector2(220f, 26f)), string.Empty, 20f, Ink, TextAlignment.MiddleLeft, bold: true);
        var tagline = UiKit.Text(UiKit.Rect(b, "Banner Ad Tagline Text", new Vector2(0f, 0f), new Vector2(90f, 3f), new Vector2(220f, 24f)), string.Empty, 16f, SoftInk, TextAlignment.MiddleLeft);
        tagline.Wrap = false;

        var pill = UiKit.Rect(b, "Banner Ad Action", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(112f, 38f));
        var pillImage = UiKit.Panel(pill, Color.White, cornerRadius: 19f, takesPointer: false);
        var action = UiKit.Text(UiKit.Stretch(pill.Owner.Transform, "Banner Ad Action Text"), string.Empty, 18f, UiPalette.ButtonText, bold: true);

        var strip = new BannerStrip(this, rect, background, tileImage, icon, product, tagline, pillImage, action);
        button.onClick.AddListener(strip.OnClick);
        rect.Owner.SetActive(false);
        return strip;
    }

    private static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size, Color tint)
    {
        var image = UiKit.Panel(UiKit.Rect(parent, name, anchor, position, new Vector2(size)), tint, cornerRadius: 0f, takesPointer: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    private static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    // Where a strip sits for an anchor: its pivot and anchor at that point of the screen, a small margin inside.
    private static (Vector2 Anchor, Vector2 Offset) Place(BannerAnchor anchor) => anchor switch
    {
        BannerAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(BannerMargin, -BannerMargin)),
        BannerAnchor.TopCenter => (new Vector2(0.5f, 1f), new Vector2(0f, -BannerMargin)),
        BannerAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(-BannerMargin, -BannerMargin)),
        BannerAnchor.Centered => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        BannerAnchor.CenterLeft => (new Vector2(0f, 0.5f), new Vector2(BannerMargin, 0f)),
        BannerAnchor.CenterRight => (new Vector2(1f, 0.5f), new Vector2(-BannerMargin, 0f)),
        BannerAnchor.BottomLeft => (new Vector2(0f, 0f), new Vector2(BannerMargin, BannerMargin)),
        BannerAnchor.BottomCenter => (new Vector2(0.5f, 0f), new Vector2(0f, BannerMargin)),
        _ => (new Vector2(1f, 0f), new Vector2(-BannerMargin, BannerMargin)),
    };

    /// <summary>The widgets of one banner; refilled only when the banner's creative or place changes.</summary>
    private sealed class BannerStrip(AdPresenter presenter, RectTransform rect, Image background, Image tile, Image icon, Label product, Label tagline, Image pill, Label action)
    {
        private string _adUnitId = string.Empty;
        private int _loadCount = -1;
        private BannerAnchor? _anchor;

        public void Draw(in BannerView view)
        {
            if (!view.IsVisible)
            {
                Hide();
                return;
            }

            _adUnitId = view.AdUnitId;
            if (_anchor != view.Anchor)
            {
                _anchor = view.Anchor;
                var (anchor, offset) = Place(view.Anchor);
                rect.AnchorMin = anchor;
                rect.AnchorMax = anchor;
                rect.Pivot = anchor;
                rect.AnchoredPosition = offset;
            }

            var bg = view.BackgroundColor;
            background.Color = new Color(bg.R, bg.G, bg.B, bg.A);
            if (_loadCount != view.LoadCount)
            {
                _loadCount = view.LoadCount;

                // Each refresh brings the next product, starting half-way round so the banner and the first
                // full-screen ad differ.
                var creative = AdCreative.At(view.LoadCount + (AdCreative.All.Length / 2));
                tile.Color = creative.Accent;
                icon.Sprite = creative.Icon;
                product.Text = creative.Product;
                tagline.Text = creative.BannerLine;
                pill.Color = creative.Accent;
                action.Text = creative.Action;
            }

            SetActive(rect.Owner, true);
        }

        public void Hide() => SetActive(rect.Owner, false);

        public void OnClick() => presenter._screen?.ClickBanner(_adUnitId);
    }
}
