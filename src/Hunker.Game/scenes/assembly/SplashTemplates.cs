using System.Globalization;
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Services;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The splash screen's two layouts and the game's logo, drawn in code. Each layout is a template whose root
/// ("Splash Screen") carries <see cref="OVSplashScreenData"/> wired to its widgets: a full-screen background,
/// a shade over it (a soft light behind the logo, faint range rings round it, darker corners), the logo, and the
/// loading bar ("Splash Loading Bar") with its "Loading… 42%" text just above it. The splash manager colours the
/// background, the bar and the text from the services' UI settings; the shade, the glow and the corner marks are
/// the layouts' own and suit any background colour.
/// </summary>
public static class SplashTemplates
{
    /// <summary>
    /// The sort order for the splash's canvas: above the splash scene's other screens, below the first-run privacy
    /// panel (which the player answers while the splash waits behind it) and the ad overlay.
    /// </summary>
    public const int CanvasSortOrder = 50;

    /// <summary>Name of the object carrying the splash manager.</summary>
    public const string ManagerObjectName = "Splash Screen Manager";

    /// <summary>Name of the root of a spawned splash.</summary>
    public const string RootName = "Splash Screen";

    /// <summary>Name of the loading bar.</summary>
    public const string LoadingBarName = "Splash Loading Bar";

    /// <summary>Name of the logo's object.</summary>
    public const string LogoName = "Splash Logo";

    /// <summary>Name of the background's object.</summary>
    public const string BackgroundName = "Splash Background";

    /// <summary>Name of the bar's text.</summary>
    public const string ProgressTextName = "Splash Progress Text";

    /// <summary>The picture name under which the UI settings find <see cref="Logo"/>.</summary>
    public const string LogoPictureName = "logo";

    /// <summary>The picture name under which the UI settings find <see cref="Background"/>.</summary>
    public const string BackgroundPictureName = "splash background";

    /// <summary>The words before the percentage in the bar.</summary>
    public const string LoadingText = "Loading…";

    // The logo: an emblem over the lettering, drawn in design units of one pixel each.
    private const float LetterHeight = 112f;
    private const float LetterStroke = 26f;
    private const float LetterGap = 11f;
    private const float WordGap = 42f;
    private const float EmblemRadius = 128f;
    private const float LogoMargin = 28f;

    private const int BackgroundWidth = 640;
    private const int BackgroundHeight = 360;
    private const int GlowSize = 256;

    private static readonly Lazy<Sprite> LogoPicture = new(DrawLogo);
    private static readonly Lazy<Sprite> BackgroundPicture = new(() => InBackground(BackgroundPictureName, BackgroundWidth, BackgroundHeight, DrawBackground));
    private static readonly Lazy<Sprite> LandscapeShade = new(() => InBackground("Splash Shade Landscape", 960, 540, () => DrawShade(960, 540, 0.5f, 0.40f)));
    private static readonly Lazy<Sprite> PortraitShade = new(() => InBackground("Splash Shade Portrait", 540, 960, () => DrawShade(540, 960, 0.5f, 0.40f)));
    private static readonly Lazy<Sprite> GlowPicture = new(() => InBackground("Splash Glow", GlowSize, GlowSize, DrawGlow));
    private static readonly string[] ProgressTexts = MakeProgressTexts();

    // The emblem's colours.
    private static readonly Color Rim = Color.FromBytes(0x14, 0x18, 0x12);
    private static readonly Color GoldLight = Color.FromBytes(0xFF, 0xDE, 0x7A);
    private static readonly Color GoldDark = Color.FromBytes(0xB8, 0x7A, 0x16);
    private static readonly Color OliveLight = Color.FromBytes(0x6B, 0x82, 0x46);
    private static readonly Color OliveDark = Color.FromBytes(0x27, 0x35, 0x1E);
    private static readonly Color Helmet = Color.FromBytes(0x3B, 0x4B, 0x2A);
    private static readonly Color HelmetLight = Color.FromBytes(0x62, 0x78, 0x43);
    private static readonly Color SandLight = Color.FromBytes(0xE2, 0xCE, 0x94);
    private static readonly Color SandDark = Color.FromBytes(0x9E, 0x86, 0x52);
    private static readonly Color Seam = Color.FromBytes(0x5E, 0x4C, 0x2A);
    private static readonly Color Skin = Color.FromBytes(0xE0, 0xA8, 0x78);
    private static readonly Color SkinDark = Color.FromBytes(0xB0, 0x76, 0x4C);
    private static readonly Color Ink = Color.FromBytes(0x10, 0x12, 0x0E);

    // The lettering's colours: "HUNKER" bone white, "DOWN" gold.
    private static readonly Color BoneLight = Color.FromBytes(0xFF, 0xF8, 0xE6);
    private static readonly Color BoneDark = Color.FromBytes(0xCF, 0xC2, 0x9E);

    /// <summary>
    /// The game's logo: a round badge (a soldier's helmet and eyes peeking over sandbags, in a gun sight, under a
    /// star) over "HUNKER DOWN" in bold stencilled letters, outlined dark so it reads on any background. It is handed
    /// out at once and painted on the thread pool once wanted (<see cref="Sprite.Prepare"/>, or a first look at its
    /// pixels): the first frames never wait for it, and the window shows it from the first frame it is ready.
    /// </summary>
    public static Sprite Logo => LogoPicture.Value;

    /// <summary>A background for the splash: a dark field lit warm behind the logo (it may be stretched to any screen).</summary>
    public static Sprite Background => BackgroundPicture.Value;

    /// <summary>The bar's text for a value from 0 to 1: "Loading… 42%".</summary>
    public static string ProgressText(float value)
    {
        var percent = float.IsNaN(value) ? 0 : (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);
        return ProgressTexts[percent];
    }

    /// <summary>The splash in landscape layout (for a 1280×720 canvas and wider or narrower ones).</summary>
    public static ObjectTemplate Landscape() => new(RootName, root => BuildSplash(root, portrait: false));

    /// <summary>The splash in portrait layout.</summary>
    public static ObjectTemplate Portrait() => new(RootName, root => BuildSplash(root, portrait: true));

    /// <summary>
    /// Adds the splash manager under <paramref name="canvas"/> (which should cover the screen, below the privacy
    /// panel), on an object stretched over it, with both layouts; returns the manager.
    /// </summary>
    public static OVSplashScreenManager AddSplash(GameRuntime runtime, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = UiKit.Stretch(canvas.Transform, ManagerObjectName);
        var manager = rect.Owner.AddComponent<OVSplashScreenManager>();
        manager.SplashScreenLandscapeTemplate = Landscape();
        manager.SplashScreenPortraitTemplate = Portrait();
        return manager;
    }

    private static string[] MakeProgressTexts()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = LoadingText + " " + i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }

    // One layout (see SplashLayout): the background, its shade, the glow, the logo, the corner marks and the bar.
    private static void BuildSplash(SceneObject root, bool portrait)
    {
        var layout = portrait ? SplashLayout.Portrait : SplashLayout.Landscape;
        root.Layer = Layers.UI;
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.StretchOverParent();
        var data = root.AddComponent<OVSplashScreenData>();

        // The splash has nothing to press, and while it covers the screen nothing under it is worked blind.
        UiKit.Screen(root, null);

        // The background takes every press, so nothing under the splash can be reached through it.
        var background = UiKit.Panel(UiKit.Stretch(root.Transform, BackgroundName), Color.Black, cornerRadius: 0f);
        data.Background = background;

        var shade = UiKit.Panel(UiKit.Stretch(root.Transform, "Splash Shade"), Color.White, cornerRadius: 0f, takesPointer: false);
        shade.Sprite = portrait ? PortraitShade.Value : LandscapeShade.Value;

        var glowRect = UiKit.Rect(root.Transform, "Splash Glow", layout.LogoCentre, Vector2.Zero, layout.Glow);
        glowRect.Pivot = UiAnchors.Centre;
        var glow = UiKit.Panel(glowRect, new Color(1f, 0.78f, 0.45f, 0.30f), cornerRadius: 0f, takesPointer: false);
        glow.Sprite = GlowPicture.Value;

        var logoRect = UiKit.Rect(root.Transform, LogoName, UiAnchors.Centre, Vector2.Zero, Vector2.Zero);
        logoRect.SetAnchors(layout.LogoMin, layout.LogoMax);
        logoRect.SizeDelta = Vector2.Zero;
        var logo = UiKit.Panel(logoRect, Color.White, cornerRadius: 0f, takesPointer: false);
        logo.PreserveAspect = true;
        data.Logo = logo;

        AddCornerMarks(root.Transform, layout.CornerInset);
        AddLoadingBar(root.Transform, data, layout);
    }

    // The bar: a slim rounded track with the fill inset in it and a sheen on the fill's upper half, and the text
    // centred just above it, on the background, where it reads whatever colour the fill is.
    private static void AddLoadingBar(Transform parent, OVSplashScreenData data, SplashLayout layout)
    {
        var y = layout.BarY;
        var height = layout.BarHeight;
        var barRect = UiKit.Rect(parent, LoadingBarName, new Vector2(0.5f, y), Vector2.Zero, new Vector2(0f, height));
        barRect.Pivot = UiAnchors.Centre;
        barRect.SetAnchors(new Vector2(layout.BarLeft, y), new Vector2(layout.BarRight, y));
        var track = UiKit.Panel(barRect, Color.Black, cornerRadius: height * 0.5f, takesPointer: false);
        track.OutlineColor = new Color(1f, 1f, 1f, 0.28f);
        track.OutlineWidth = UiMetrics.Rim;
        data.ProgressBGBar = track;

        var area = UiKit.Stretch(barRect.Owner.Transform, "Splash Fill Area");
        area.OffsetMin = new Vector2(SplashLayout.BarInset);
        area.OffsetMax = new Vector2(-SplashLayout.BarInset);
        var fillRect = UiKit.Stretch(area.Owner.Transform, "Splash Progress Fill");
        var fill = UiKit.Panel(fillRect, Color.White, cornerRadius: (height * 0.5f) - SplashLayout.BarInset, takesPointer: false);
        data.ProgressFillBar = fill;

        var sheenRect = UiKit.Stretch(fillRect.Owner.Transform, "Splash Progress Sheen");
        sheenRect.AnchorMin = UiAnchors.Left;
        sheenRect.OffsetMin = new Vector2(SplashLayout.SheenInset, 0f);
        sheenRect.OffsetMax = new Vector2(-SplashLayout.SheenInset, -SplashLayout.SheenTop);
        UiKit.Panel(sheenRect, new Color(1f, 1f, 1f, 0.18f), cornerRadius: SplashLayout.SheenCorner, takesPointer: false);

        var slider = barRect.Owner.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fillRect;
        slider.SetValueWithoutNotify(0f);
        data.LoadingBar = slider;

        var textRect = UiKit.Rect(barRect.Owner.Transform, ProgressTextName, UiAnchors.Top, new Vector2(0f, SplashLayout.TextGap), new Vector2(0f, SplashLayout.TextHeight));
        textRect.SetAnchors(UiAnchors.TopLeft, UiAnchors.TopRight);
        textRect.Pivot = UiAnchors.Bottom;
        var text = UiKit.Text(textRect, ProgressText(0f), SplashLayout.TextSize, Color.White, bold: true);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        text.Wrap = false;
        data.ProgressBarText = text;
        slider.onValueChanged.AddListener(text, value => text.Text = ProgressText(value));
    }

    // Thin L-shaped marks in the four corners, like the frame of a gun sight.
    private static void AddCornerMarks(Transform parent, float inset)
    {
        const float Length = SplashLayout.CornerLength;
        const float Thickness = SplashLayout.CornerThickness;
        var colour = new Color(1f, 1f, 1f, 0.22f);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i % 2, i / 2);
            var inward = new Vector2(1f - (2f * corner.X), 1f - (2f * corner.Y));
            var origin = inward * inset;
            var name = "Splash Corner " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var across = UiKit.Rect(parent, name, corner, origin, new Vector2(Length, Thickness));
            UiKit.Panel(across, colour, cornerRadius: Thickness * 0.5f, takesPointer: false);
            var down = UiKit.Rect(across.Owner.Transform, name + " Down", corner, Vector2.Zero, new Vector2(Thickness, Length));
            UiKit.Panel(down, colour, cornerRadius: Thickness * 0.5f, takesPointer: false);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- The logo ----

    // The logo's size follows from its lettering, so the sprite is made at once; it is painted on the thread pool
    // only when the splash wants it (a run that starts in a level never shows it), ahead of other held-back work.
    private static Sprite DrawLogo()
    {
        var textWidth = Lettering(Vector2.Zero, [], []);
        var width = (int)MathF.Ceiling(textWidth + (2f * LogoMargin));
        var textTop = LogoMargin + (2f * EmblemRadius) + 30f;
        var height = (int)MathF.Ceiling(textTop + LetterHeight + LogoMargin + 10f);
        return Sprite.OnDemand(LogoPictureName, width, height, () => BackgroundWork.Run(() => PaintLogo(width, height, textTop), first: true));
    }

    private static byte[] PaintLogo(int width, int height, float textTop)
    {
        var letters = new List<(IconShape Shape, bool Gold)>();
        var cuts = new List<IconShape>();
        var canvas = new ShapeCanvas(width, height, Math.Max(width, height));

        DrawEmblem(canvas, V(width * 0.5f, LogoMargin + EmblemRadius));

        Lettering(V(LogoMargin, textTop), letters, cuts);
        foreach (var (shape, gold) in letters)
        {
            canvas.FillGradient(shape, gold ? GoldLight : BoneLight, gold ? GoldDark : BoneDark, V(0f, textTop), V(0f, textTop + LetterHeight));
        }

        // The stencil gaps are cut before the outline, so the outline runs round them too.
        foreach (var cut in cuts)
        {
            canvas.Cut(cut);
        }

        // A dark outline holds the lettering and the badge together on any background; a soft shadow lifts them.
        canvas.Underlay(Ink, grow: 5f);
        canvas.Underlay(new Color(0f, 0f, 0f, 0.45f), grow: 0f, blur: 7f, offset: V(0f, 7f));
        return canvas.ToRgba();
    }

    // A sprite of a known size whose pixels are drawn on the thread pool; whoever reads them first waits for them.
    // The splash shows these a moment after the first frame, so they go ahead of other held-back work.
    private static Sprite InBackground(string name, int width, int height, Func<byte[]> draw) => Sprite.Deferred(name, width, height, BackgroundWork.Run(draw, first: true));

    // Lays "HUNKER DOWN" out from the top-left corner at origin ("DOWN" in gold); returns its width.
    private static float Lettering(Vector2 origin, List<(IconShape Shape, bool Gold)> into, List<IconShape> cuts)
    {
        var x = 0f;
        var secondWord = false;
        foreach (var c in "HUNKER DOWN")
        {
            if (c == ' ')
            {
                x += WordGap - LetterGap;
                secondWord = true;
                continue;
            }

            x += Letter(c, origin.X + x, origin.Y, secondWord, into, cuts) + LetterGap;
        }

        return x - LetterGap;
    }

    // A round badge: a dark rim and a gold ring round an olive field, a gun sight's ring and ticks, a star, and a
    // soldier's helmet and eyes peeking over a wall of sandbags.
    private static void DrawEmblem(ShapeCanvas canvas, Vector2 c)
    {
        var r = EmblemRadius;
        canvas.Fill(IconShape.Circle(c, r), Rim);
        canvas.FillGradient(IconShape.Circle(c, r - 14f), OliveLight, OliveDark, c - V(0f, r), c + V(0f, r));

        // The sight.
        var sight = new Color(1f, 1f, 1f, 0.20f);
        canvas.Fill(IconShape.Ring(c, r * 0.62f, 5f), sight);
        for (var i = 0; i < 4; i++)
        {
            var a = i * 90f;
            canvas.Fill(IconShape.Segment(IconShape.OnCircle(c, r * 0.48f, a), IconShape.OnCircle(c, r * 0.80f, a), 5f), sight);
        }

        // The star at the top.
        canvas.FillGradient(Star(c - V(0f, r * 0.60f), 25f, 10.5f, 2f), GoldLight, GoldDark, c - V(0f, r * 0.80f), c - V(0f, r * 0.42f));

        // A soldier's helmet and eyes peeking over the wall.
        var domeCentre = c + V(0f, 8f);
        canvas.FillGradient(IconShape.Box(c + V(0f, 26f), V(70f, 30f), 8f), Skin, SkinDark, c + V(0f, 12f), c + V(0f, 40f));
        canvas.Fill(IconShape.Circle(c + V(-15f, 26f), 6f), Ink);
        canvas.Fill(IconShape.Circle(c + V(15f, 26f), 6f), Ink);
        canvas.Fill(IconShape.Circle(c + V(-13f, 24f), 2f), Color.White);
        canvas.Fill(IconShape.Circle(c + V(17f, 24f), 2f), Color.White);
        canvas.Fill(IconShape.Polygon(Dome(domeCentre, 54f), 2f), Ink);
        canvas.FillGradient(IconShape.Polygon(Dome(domeCentre + V(0f, 1f), 49f), 1f), HelmetLight, Helmet, domeCentre - V(0f, 49f), domeCentre);
        canvas.Fill(IconShape.Arc(domeCentre, 38f, 5f, 298f, 50f), new Color(1f, 1f, 1f, 0.30f));
        canvas.Fill(IconShape.Box(domeCentre + V(0f, 3f), V(138f, 16f), 8f), Ink);
        canvas.FillGradient(IconShape.Box(domeCentre + V(0f, 3f), V(132f, 10f), 5f), HelmetLight, Helmet, domeCentre, domeCentre + V(0f, 8f));

        // The sandbags: two on top, three below; the badge's edge trims the wall.
        Sandbag(canvas, c + V(-40f, 54f), V(80f, 36f));
        Sandbag(canvas, c + V(40f, 54f), V(80f, 36f));
        Sandbag(canvas, c + V(-80f, 88f), V(80f, 36f));
        Sandbag(canvas, c + V(0f, 88f), V(80f, 36f));
        Sandbag(canvas, c + V(80f, 88f), V(80f, 36f));
        canvas.Cut(IconShape.Ring(c, r + 40f, 80f));

        // The gold ring goes over the wall's ends, so the wall sits inside the badge.
        canvas.Fill(IconShape.Ring(c, r - 3.5f, 9f), Rim);
        canvas.FillGradient(IconShape.Ring(c, r - 11f, 8f), GoldLight, GoldDark, c - V(0f, r), c + V(0f, r));
        canvas.Fill(IconShape.Arc(c, r - 11f, 3f, 300f, 70f), new Color(1f, 1f, 1f, 0.45f));
    }

    // The upper half of a disc.
    private static Vector2[] Dome(Vector2 centre, float radius)
    {
        var points = new Vector2[19];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = IconShape.OnCircle(centre, radius, 270f + (i * 10f));
        }

        return points;
    }

    private static void Sandbag(ShapeCanvas canvas, Vector2 centre, Vector2 size)
    {
        canvas.Fill(IconShape.Box(centre, size, size.Y * 0.48f), Ink);
        canvas.FillGradient(IconShape.Box(centre, size - V(5f, 5f), (size.Y - 5f) * 0.48f), SandLight, SandDark, centre - V(0f, size.Y * 0.5f), centre + V(0f, size.Y * 0.5f));

        // The tie across the middle and a seam along the bag.
        canvas.Fill(IconShape.Segment(centre - V(0f, size.Y * 0.30f), centre + V(0f, size.Y * 0.30f), 3f), Seam);
        canvas.Fill(IconShape.Segment(centre + V(-size.X * 0.36f, size.Y * 0.14f), centre + V(size.X * 0.36f, size.Y * 0.14f), 2f), new Color(Seam.R, Seam.G, Seam.B, 0.45f));
    }

    private static IconShape Star(Vector2 centre, float outer, float inner, float round)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            points[i] = IconShape.OnCircle(centre, i % 2 == 0 ? outer - round : inner, i * 36f);
        }

        return IconShape.Polygon(points, round);
    }

    // Adds the shapes of one bold block letter whose cell's top-left corner is (x, y) and returns its width. The
    // round letters get the thin gaps of a stencil.
    private static float Letter(char c, float x, float y, bool gold, List<(IconShape Shape, bool Gold)> into, List<IconShape> cuts)
    {
        const float H = LetterHeight;
        const float S = LetterStroke;
        var o = V(x, y);
        void Add(IconShape shape) => into.Add((shape, gold));
        IconShape Box(float x0, float y0, float x1, float y1) => IconShape.Box(o + V((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), V(x1 - x0, y1 - y0), 1.5f);
        IconShape Quad(Vector2 a, Vector2 b, Vector2 d, Vector2 e)
        {
            Span<Vector2> points = [o + a, o + b, o + d, o + e];
            return IconShape.Polygon(points, 1.5f);
        }

        var midTop = (H - (S * 0.9f)) * 0.5f;
        var midBottom = midTop + (S * 0.9f);
        switch (c)
        {
            case 'H':
            {
                const float W = 86f;
                Add(Box(0f, 0f, S, H));
                Add(Box(W - S, 0f, W, H));
                Add(Box(S - 2f, midTop, W - S + 2f, midBottom));
                return W;
            }

            case 'U':
            {
                const float W = 86f;
                var r = (W - S) * 0.5f;
                var bowl = H - (S * 0.5f) - r;
                Add(Box(0f, 0f, S, bowl + 2f));
                Add(Box(W - S, 0f, W, bowl + 2f));
                Add(IconShape.Arc(o + V(W * 0.5f, bowl), r, S, 90f, 180f));
                return W;
            }

            case 'N':
            {
                const float W = 90f;
                Add(Box(0f, 0f, S, H));
                Add(Box(W - S, 0f, W, H));
                Add(Quad(V(0f, 0f), V(S + 6f, 0f), V(W, H), V(W - S - 6f, H)));
                return W;
            }

            case 'K':
            {
                const float W = 88f;
                Add(Box(0f, 0f, S, H));
                Add(Quad(V(S - 4f, H * 0.46f), V(W - 30f, 0f), V(W, 0f), V(S - 4f, H * 0.80f)));
                Add(Quad(V(S + 14f, H * 0.40f), V(W, H), V(W - 31f, H), V(S + 2f, H * 0.64f)));
                return W;
            }

            case 'E':
            {
                const float W = 72f;
                Add(Box(0f, 0f, S, H));
                Add(Box(S - 2f, 0f, W, S * 0.92f));
                Add(Box(S - 2f, midTop, W - 8f, midBottom));
                Add(Box(S - 2f, H - (S * 0.92f), W, H));
                return W;
            }

            case 'R':
            {
                const float W = 88f;
                var bar = S * 0.92f;
                var bowlBottom = (H * 0.58f) + (bar * 0.5f);
                var r = (bowlBottom - bar) * 0.5f;
                var centre = V(W - r - (bar * 0.5f), bowlBottom * 0.5f);
                Add(Box(0f, 0f, S, H));
                Add(Box(S - 2f, 0f, centre.X + 1f, bar));
                Add(Box(S - 2f, bowlBottom - bar, centre.X + 1f, bowlBottom));
                Add(IconShape.Arc(o + centre, r, bar, 0f, 180f));
                Add(Quad(V(S + 16f, bowlBottom - 6f), V(S + 42f, bowlBottom - 6f), V(W, H), V(W - 29f, H)));
                return W;
            }

            case 'D':
            {
                const float W = 96f;
                var bar = S * 0.92f;
                var r = (H - bar) * 0.5f;
                var cx = W - r - (bar * 0.5f);
                Add(Box(0f, 0f, S, H));
                Add(Box(S - 2f, 0f, cx + 1f, bar));
                Add(Box(S - 2f, H - bar, cx + 1f, H));
                Add(IconShape.Arc(o + V(cx, H * 0.5f), r, bar, 0f, 180f));
                cuts.Add(IconShape.Box(o + V(cx + r, H * 0.5f), V(S + 8f, 5f)));
                return W;
            }

            case 'O':
            {
                const float W = 104f;
                var r = (W - S) * 0.5f;
                var h = H - S - (2f * r);
                var centre = V(W * 0.5f, H * 0.5f);
                Add(IconShape.Arc(o + centre - V(0f, h * 0.5f), r, S, 270f, 180f));
                Add(IconShape.Arc(o + centre + V(0f, h * 0.5f), r, S, 90f, 180f));
                if (h > 0f)
                {
                    Add(Box(0f, centre.Y - (h * 0.5f) - 1f, S, centre.Y + (h * 0.5f) + 1f));
                    Add(Box(W - S, centre.Y - (h * 0.5f) - 1f, W, centre.Y + (h * 0.5f) + 1f));
                }

                cuts.Add(IconShape.Box(o + V(W * 0.5f, S * 0.5f), V(5f, S + 8f)));
                cuts.Add(IconShape.Box(o + V(W * 0.5f, H - (S * 0.5f)), V(5f, S + 8f)));
                return W;
            }

            case 'W':
            {
                const float W = 132f;
                const float Half = 84f;
                for (var k = 0; k < 2; k++)
                {
                    var left = k * (W - Half);
                    var foot = left + (Half * 0.5f);
                    Add(Quad(V(left, 0f), V(left + S + 2f, 0f), V(foot + (S * 0.5f) + 1f, H), V(foot - (S * 0.5f) - 1f, H)));
                    Add(Quad(V(left + Half - S - 2f, 0f), V(left + Half, 0f), V(foot + (S * 0.5f) + 1f, H), V(foot - (S * 0.5f) - 1f, H)));
                }

                return W;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(c), c, "The logo's lettering has no shape for this letter.");
        }
    }

    // ---- The backgrounds ----

    // A dark field with a warm light low behind the logo, a little grain against banding, and darker edges.
    private static byte[] DrawBackground()
    {
        const int W = BackgroundWidth;
        const int H = BackgroundHeight;
        var rgba = new byte[W * H * 4];
        var top = new Vector3(0.055f, 0.080f, 0.095f);
        var middle = new Vector3(0.105f, 0.145f, 0.125f);
        var bottom = new Vector3(0.030f, 0.038f, 0.040f);
        var warm = new Vector3(0.42f, 0.27f, 0.10f);
        for (var y = 0; y < H; y++)
        {
            var v = (y + 0.5f) / H;
            var baseColour = v < 0.55f ? Vector3.Lerp(top, middle, v / 0.55f) : Vector3.Lerp(middle, bottom, (v - 0.55f) / 0.45f);
            for (var x = 0; x < W; x++)
            {
                var u = (x + 0.5f) / W;
                var d = new Vector2((u - 0.5f) * 1.6f, (v - 0.42f) * 1.1f);
                var light = MathF.Exp(-d.LengthSquared() * 3.2f);
                var edge = new Vector2((u - 0.5f) * 2f, (v - 0.5f) * 2f).LengthSquared();
                var colour = (baseColour + (warm * light * 0.55f)) * (1f - (0.35f * Math.Clamp(edge * 0.5f, 0f, 1f)));
                colour += new Vector3(Grain(x, y) * 0.012f);
                Put(rgba, ((y * W) + x) * 4, colour, 1f);
            }
        }

        return rgba;
    }

    // The shade over the background, drawn for one screen shape so its rings stay round: faint range rings and a
    // fine grid round the logo's place (cx, cy as fractions, y from the top), and corners darkened towards black.
    private static byte[] DrawShade(int w, int h, float cx, float cy)
    {
        var rgba = new byte[w * h * 4];
        var scale = 1f / Math.Min(w, h);
        var centre = new Vector2(cx * w, cy * h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = Vector2.Distance(p, centre) * scale;

                // Rings every 0.16 of the short side, fading out with distance; a fine cross-hair grid.
                var ring = 1f - Math.Clamp(MathF.Abs(Frac((d / 0.16f) + 0.5f) - 0.5f) * 0.16f / (1.4f * scale), 0f, 1f);
                var lines = ring * 0.10f * MathF.Exp(-d * 1.1f);
                var axis = MathF.Min(MathF.Abs(p.X - centre.X), MathF.Abs(p.Y - centre.Y)) * scale;
                lines += (1f - Math.Clamp(axis / (0.9f * scale), 0f, 1f)) * 0.05f * MathF.Exp(-d * 1.6f);

                var u = (x + 0.5f) / w;
                var v = (y + 0.5f) / h;
                var edge = new Vector2((u - 0.5f) * 2f, (v - 0.5f) * 2f);
                var dark = Math.Clamp((edge.LengthSquared() - 0.35f) * 0.42f, 0f, 0.55f);

                // White lines over black shade: the combined colour and cover of the two.
                var alpha = lines + (dark * (1f - lines));
                var white = alpha > 0f ? lines / alpha : 0f;
                Put(rgba, ((y * w) + x) * 4, new Vector3(white), alpha);
            }
        }

        return rgba;
    }

    // A soft round light, white, for tinting.
    private static byte[] DrawGlow()
    {
        const int Size = GlowSize;
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = new Vector2(((x + 0.5f) / Size) - 0.5f, ((y + 0.5f) / Size) - 0.5f).Length() * 2f;
                var a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2.2f);
                Put(rgba, ((y * Size) + x) * 4, Vector3.One, a);
            }
        }

        return rgba;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    // A fixed pseudo-random value in [-1, 1] per pixel.
    private static float Grain(int x, int y)
    {
        var n = unchecked((uint)((x * 73856093) ^ (y * 19349663)));
        n ^= n >> 13;
        n = unchecked(n * 0x5BD1E995u);
        n ^= n >> 15;
        return ((n & 0xFFFF) / 32767.5f) - 1f;
    }

    private static void Put(byte[] rgba, int k, Vector3 colour, float alpha)
    {
        rgba[k] = ToByte(colour.X);
        rgba[k + 1] = ToByte(colour.Y);
        rgba[k + 2] = ToByte(colour.Z);
        rgba[k + 3] = ToByte(alpha);
    }

    private static byte ToByte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
