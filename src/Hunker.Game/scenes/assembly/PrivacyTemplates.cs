using System.Numerics;
using Hunker.Engine.Content;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Services;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The privacy spawner of a scene and its four panel templates: the first-run panel and the menu panel, each
/// laid out for landscape (1280×720) and portrait (720×1280) screens.
/// </summary>
/// <remarks>
/// <para>A panel is a card over a dim backdrop that takes every press, so nothing behind it can be pressed: a
/// shield badge and the title, a short body about the data that ads and analytics use, the consent toggle (a
/// dark pill with a switch: grey with its knob on the left and "OFF", or green with its knob on the right and
/// "ON"), the link to the privacy-policy page and the accept button ("Accept" on the first-run panel, "Save" on
/// the menu panel, which also has a close button that discards the toggle).</para>
/// <para>The card, the accept and close buttons, the title, the body and the two captions of the link and the
/// accept button take their colours and font from the services' look when the spawner spawns the panel; the
/// badge and the toggle carry their own colours, so they read on any card.</para>
/// <para>Widgets are named for tests and the bot: <see cref="PanelName"/>, <see cref="AcceptButtonName"/>,
/// <see cref="LinkButtonName"/>, <see cref="ToggleButtonName"/>, <see cref="ToggleOnName"/> and
/// <see cref="CloseButtonName"/>.</para>
/// </remarks>
public static class PrivacyTemplates
{
    /// <summary>Name of the object carrying the spawner.</summary>
    public const string SpawnerName = "Privacy Spawner";

    /// <summary>A sort order for the spawner's canvas that keeps the panel over the menu, its dialogs and the splash screen (the ad overlay stays above).</summary>
    public const int CanvasSortOrder = 60;

    /// <summary>Name of the panel shown and hidden as a whole (backdrop and card).</summary>
    public const string PanelName = "Privacy Panel";

    /// <summary>Name of the card.</summary>
    public const string CardName = "Privacy Card";

    /// <summary>Name of the accept button (first-run panel) or save button (menu panel).</summary>
    public const string AcceptButtonName = "Privacy Accept Button";

    /// <summary>Name of the button that opens the privacy-policy page.</summary>
    public const string LinkButtonName = "Privacy Link Button";

    /// <summary>Name of the consent toggle.</summary>
    public const string ToggleButtonName = "Privacy Toggle Button";

    /// <summary>Name of the toggle's "on" look; its active flag is the consent the panel shows.</summary>
    public const string ToggleOnName = "Privacy Toggle On";

    /// <summary>Name of the menu panel's close button.</summary>
    public const string CloseButtonName = "Privacy Close Button";

    /// <summary>Title of the first-run panel.</summary>
    public const string StartTitle = "Your privacy";

    /// <summary>Body of the first-run panel.</summary>
    public const string StartBody =
        "Hunker Down is free to play thanks to ads. With your OK, our ad and analytics partners may use data "
        + "from this device, such as an advertising ID and how you play, to show ads that suit you and to help us "
        + "improve the game. You can change this at any time under Privacy in the menu.";

    /// <summary>Title of the menu panel.</summary>
    public const string MenuTitle = "Privacy settings";

    /// <summary>Body of the menu panel.</summary>
    public const string MenuBody =
        "Choose whether our ad and analytics partners may use data from this device, such as an advertising ID "
        + "and how you play, to show ads that suit you and to help us improve the game. You still see ads when "
        + "this is off; they are just less personal.";

    /// <summary>Caption of the consent toggle.</summary>
    public const string ToggleCaption = "Personalised ads & analytics";

    /// <summary>Caption of the link to the privacy-policy page.</summary>
    public const string LinkCaption = "Read our Privacy Policy";

    /// <summary>Caption of the first-run panel's accept button.</summary>
    public const string AcceptCaption = "Accept";

    /// <summary>Caption of the menu panel's save button.</summary>
    public const string SaveCaption = "Save";

    // The toggle's own colours: a dark pill, a grey or green track and a white knob.
    private static readonly Color TogglePill = new(0.10f, 0.12f, 0.16f, 0.96f);
    private static readonly Color TrackOff = new(0.40f, 0.43f, 0.49f);
    private static readonly Color TrackOn = new(0.20f, 0.68f, 0.34f);
    private static readonly Color Knob = new(0.97f, 0.97f, 0.97f);
    private static readonly Color BadgeColor = new(0.10f, 0.12f, 0.16f);
    private static readonly Color CardEdge = new(0f, 0f, 0f, 0.22f);
    private static readonly Color CrossInk = new(0.12f, 0.14f, 0.18f);

    // The close button's colour comes from the services' look, so its cross is dark with a light rim: it reads
    // on a light button and on a dark one alike.
    private static readonly Lazy<Sprite> Cross = new(DrawCross);

    /// <summary>
    /// Adds the privacy spawner under <paramref name="canvas"/> (a screen-filling canvas): an object stretched over
    /// it, named <see cref="SpawnerName"/>, whose <see cref="OVPrivacyObjectSpawner"/> holds the four templates.
    /// Nothing is shown until <see cref="OVEventManager.OpenPrivacyPolicy"/> is raised.
    /// </summary>
    public static OVPrivacyObjectSpawner AddSpawner(GameRuntime runtime, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);

        // The panel comes in a landscape and a portrait form (as the services settings say), so the canvas asks for
        // the width of the form it shows and the height every screen asks for: a portrait panel in a portrait window
        // keeps its full size.
        canvas.MinimumLayoutSize = new Vector2(CardFor(IsPortrait()).X + (2f * PrivacyLayout.CardMargin), UiKit.MinimumLayoutSize.Y);
        var obj = runtime.CreateObject(SpawnerName, canvas.Transform);
        obj.Layer = Layers.UI;
        obj.AddComponent<RectTransform>().StretchOverParent();
        return obj.AddComponent(new OVPrivacyObjectSpawner
        {
            LandscapeStartUI = Template("Start Privacy Policy Landscape", PrivacyLayout.Landscape, menu: false),
            PortraitStartUI = Template("Start Privacy Policy Portrait", PrivacyLayout.Portrait, menu: false),
            LandscapeMenuUI = Template("Menu Privacy Policy Landscape", PrivacyLayout.Landscape, menu: true),
            PortraitMenuUI = Template("Menu Privacy Policy Portrait", PrivacyLayout.Portrait, menu: true),
        });
    }

    private static Vector2 CardFor(bool portrait) => portrait ? PrivacyLayout.Portrait.Card : PrivacyLayout.Landscape.Card;

    // Settings that cannot be read are reported where the services read them; the panel is laid out as landscape.
    private static bool IsPortrait()
    {
        try
        {
            return RIDOZ.Instance?.Settings.isPortrait ?? false;
        }
        catch (ContentException)
        {
            return false;
        }
    }

    private static ObjectTemplate Template(string name, PrivacyLayout layout, bool menu) =>
        new(name, root => BuildPanel(root, layout, menu));

    // The panel's root carries the policy and the dialog data; the panel under it starts hidden and the policy
    // opens it on its first frame, with the toggle set from the stored consent.
    private static void BuildPanel(SceneObject root, PrivacyLayout layout, bool menu)
    {
        root.Layer = Layers.UI;
        root.AddComponent<RectTransform>().StretchOverParent();
        PrivacyPolicyBase policy = menu ? root.AddComponent<MenuPrivacyPolicy>() : root.AddComponent<StartPrivacyPolicy>();
        var data = root.AddComponent<OVPrivacyDialogData>();

        var panel = UiKit.Stretch(root.Transform, PanelName);
        UiKit.Panel(panel, UiPalette.EndBackdrop, cornerRadius: 0f);
        var card = UiKit.Rect(panel.Owner.Transform, CardName, UiAnchors.Centre, Vector2.Zero, layout.Card);
        var background = UiKit.Panel(card, UiPalette.Panel, cornerRadius: PrivacyLayout.CardCorner);
        background.OutlineColor = CardEdge;
        background.OutlineWidth = UiMetrics.Rim;

        BuildHeader(card, layout, menu, data);

        var body = UiKit.Text(UiKit.FromTopLeft(card, "Privacy Body", layout.Body), menu ? MenuBody : StartBody, layout.BodySize, UiPalette.Body, TextAlignment.UpperLeft);
        body.Wrap = true;

        var (toggle, on) = BuildToggle(card, layout);

        var linkRect = UiKit.FromTopLeft(card, LinkButtonName, layout.LinkBox);
        var linkImage = UiKit.Panel(linkRect, Color.Clear, cornerRadius: PrivacyLayout.LinkCorner);
        var link = linkRect.Owner.AddComponent<Button>();
        link.TargetGraphic = linkImage;
        var linkText = UiKit.Text(UiKit.Stretch(linkRect.Owner.Transform, LinkButtonName + " Text"), LinkCaption, PrivacyLayout.LinkSize, UiPalette.Neutral, bold: true);

        var acceptRect = UiKit.Rect(card.Owner.Transform, AcceptButtonName, UiAnchors.Bottom, new Vector2(0f, layout.Bottom), new Vector2(layout.AcceptWidth, layout.AcceptHeight));
        var accept = UiKit.Button(acceptRect, menu ? SaveCaption : AcceptCaption, UiPalette.Confirm, fontSize: PrivacyLayout.AcceptFontSize);
        accept.TargetGraphic!.CornerRadius = PrivacyLayout.AcceptCorner;
        accept.TargetGraphic.OutlineColor = CardEdge;
        accept.TargetGraphic.OutlineWidth = UiMetrics.Rim;
        var acceptText = acceptRect.Owner.FindChild(AcceptButtonName + " Text")!.GetComponent<Label>()!;

        policy.PolicyPanel = panel.Owner;
        policy.PolicyEnabledButton = on;
        data.Background = background;
        data.AcceptButton = accept.TargetGraphic;
        data.AcceptButtonText = acceptText;
        data.LinkButtonText = linkText;
        data.BodyText = body;

        // The toggle flips what the panel shows; each panel decides what that stores.
        link.onClick.AddListener(policy, policy.OpenPrivacyPolicy);
        if (policy is MenuPrivacyPolicy menuPolicy)
        {
            toggle.onClick.AddListener(menuPolicy, () => menuPolicy.ToggleConsent(!menuPolicy.PolicyEnabledButton.ActiveSelf));
            accept.onClick.AddListener(menuPolicy, () => menuPolicy.CloseMenuPolicy(true));
            var close = BuildCloseButton(card);
            close.onClick.AddListener(menuPolicy, () => menuPolicy.CloseMenuPolicy(false));
            data.CloseButton = close.TargetGraphic;

            // Esc closes without saving, as the close button does.
            UiKit.Screen(panel.Owner, accept, close);
        }
        else
        {
            var startPolicy = (StartPrivacyPolicy)policy;
            toggle.onClick.AddListener(startPolicy, () => startPolicy.ToggleConsent(!startPolicy.PolicyEnabledButton.ActiveSelf));
            accept.onClick.AddListener(startPolicy, startPolicy.AcceptStartPolicy);

            // The first-run question must be answered: there is no way back from it.
            UiKit.Screen(panel.Owner, accept);
        }

        panel.Owner.SetActive(false);
    }

    // The shield badge and the title: side by side in landscape, stacked and centred in portrait.
    private static void BuildHeader(RectTransform card, PrivacyLayout layout, bool menu, OVPrivacyDialogData data)
    {
        var badge = UiKit.Panel(UiKit.FromTopLeft(card, "Privacy Badge", layout.Badge), BadgeColor, cornerRadius: layout.BadgeSize * 0.5f, takesPointer: false);
        badge.OutlineColor = UiPalette.Gold with { A = 0.6f };
        badge.OutlineWidth = PrivacyLayout.BadgeRim;
        var shieldSize = MathF.Round(layout.BadgeSize * PrivacyLayout.ShieldShare);
        var shield = UiKit.Panel(UiKit.Rect(badge.Owner.Transform, "Privacy Badge Icon", UiAnchors.Centre, Vector2.Zero, new Vector2(shieldSize)), UiPalette.Gold, cornerRadius: 0f, takesPointer: false);
        shield.Sprite = GameIcons.Shield;
        shield.PreserveAspect = true;

        // The menu panel's close button sits in the top right corner; the title keeps clear of it.
        var alignment = layout.CentredHeader ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft;
        var title = UiKit.Text(UiKit.FromTopLeft(card, "Privacy Title", layout.Title(menu)), menu ? MenuTitle : StartTitle, layout.TitleSize, UiPalette.Title, alignment, bold: true);
        title.Wrap = false;
        data.TitleText = title;
    }

    // The toggle: a dark pill (the button, a big target) with the caption on the left and the switch on the
    // right. The switch's "off" look is always there; its "on" look covers it while the consent is shown on.
    private static (Button Toggle, SceneObject On) BuildToggle(RectTransform card, PrivacyLayout layout)
    {
        var box = layout.Toggle;
        var rect = UiKit.FromTopLeft(card, ToggleButtonName, box);
        var pill = UiKit.Panel(rect, TogglePill, cornerRadius: PrivacyLayout.ToggleCorner);
        pill.OutlineColor = UiPalette.HudEdge;
        pill.OutlineWidth = UiMetrics.Rim;
        var toggle = rect.Owner.AddComponent<Button>();
        toggle.TargetGraphic = pill;

        const float inset = PrivacyLayout.ToggleInset;
        var captionSize = new Vector2(box.Width - inset - PrivacyLayout.Track.X - inset - PrivacyLayout.ToggleCaptionGap, box.Height - PrivacyLayout.ToggleCaptionShrink);
        var caption = UiKit.Text(UiKit.Rect(rect.Owner.Transform, ToggleButtonName + " Text", UiAnchors.Left, new Vector2(inset, 0f), captionSize), ToggleCaption, PrivacyLayout.ToggleCaptionSize, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        caption.Wrap = true;

        var off = UiKit.Rect(rect.Owner.Transform, "Privacy Toggle Off", UiAnchors.Right, new Vector2(-inset, 0f), PrivacyLayout.Track);
        Switch(off, TrackOff, knobRight: false, "OFF");
        var on = UiKit.Rect(rect.Owner.Transform, ToggleOnName, UiAnchors.Right, new Vector2(-inset, 0f), PrivacyLayout.Track);
        Switch(on, TrackOn, knobRight: true, "ON");
        return (toggle, on.Owner);
    }

    // A switch track with its knob at one end and the state's word in the other half.
    private static void Switch(RectTransform track, Color color, bool knobRight, string word)
    {
        var size = PrivacyLayout.Track;
        const float knobSize = PrivacyLayout.Knob;
        var image = UiKit.Panel(track, color, cornerRadius: size.Y * 0.5f, takesPointer: false);
        image.OutlineColor = new Color(1f, 1f, 1f, 0.18f);
        image.OutlineWidth = UiMetrics.Rim;
        var margin = (size.Y - knobSize) * 0.5f;
        var side = knobRight ? UiAnchors.Right : UiAnchors.Left;
        var knob = UiKit.Rect(track.Owner.Transform, track.Owner.Name + " Knob", side, new Vector2(knobRight ? -margin : margin, 0f), new Vector2(knobSize));
        UiKit.Panel(knob, Knob, cornerRadius: knobSize * 0.5f, takesPointer: false);
        if (knobRight)
        {
            var check = UiKit.Panel(UiKit.Rect(knob.Owner.Transform, track.Owner.Name + " Check", UiAnchors.Centre, Vector2.Zero, new Vector2(PrivacyLayout.KnobCheck)), TrackOn, cornerRadius: 0f, takesPointer: false);
            check.Sprite = GameIcons.Check;
            check.PreserveAspect = true;
        }

        var wordSide = knobRight ? UiAnchors.Left : UiAnchors.Right;
        var wordWidth = size.X - knobSize - (2f * margin);
        var label = UiKit.Text(UiKit.Rect(track.Owner.Transform, track.Owner.Name + " Text", wordSide, Vector2.Zero, new Vector2(wordWidth, size.Y)), word, PrivacyLayout.SwitchWordSize, UiPalette.ButtonText, bold: true);
        label.Wrap = false;
        label.ShadowColor = UiPalette.Shadow;
    }

    // A round button in the card's top right corner with a dark cross on it.
    private static Button BuildCloseButton(RectTransform card)
    {
        var rect = UiKit.Rect(card.Owner.Transform, CloseButtonName, UiAnchors.TopRight, new Vector2(-PrivacyLayout.CloseInset), new Vector2(PrivacyLayout.CloseSize));
        var image = UiKit.Panel(rect, Color.White, cornerRadius: PrivacyLayout.CloseSize * 0.5f);
        image.OutlineColor = CardEdge;
        image.OutlineWidth = UiMetrics.Rim;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        var cross = UiKit.Panel(UiKit.Rect(rect.Owner.Transform, CloseButtonName + " Icon", UiAnchors.Centre, Vector2.Zero, new Vector2(PrivacyLayout.CloseIcon)), Color.White, cornerRadius: 0f, takesPointer: false);
        cross.Sprite = Cross.Value;
        cross.PreserveAspect = true;
        return button;
    }

    private static Sprite DrawCross()
    {
        var canvas = new ShapeCanvas(GameIcons.Size, GameIcons.Size);
        var a = new Vector2(24f, 24f);
        var b = new Vector2(76f, 76f);
        var c = new Vector2(76f, 24f);
        var d = new Vector2(24f, 76f);
        canvas.Fill(IconShape.Segment(a, b, 24f), Color.White);
        canvas.Fill(IconShape.Segment(c, d, 24f), Color.White);
        canvas.Fill(IconShape.Segment(a, b, 13f), CrossInk);
        canvas.Fill(IconShape.Segment(c, d, 13f), CrossInk);
        return canvas.ToSprite("Privacy Close Cross");
    }
}
