using System.Globalization;
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the loadout bar of the gameplay scene, in the lower left of the heads-up display, and the weapon
/// choice panel that fills it before a level, centred over everything on a canvas of its own; both are laid out by
/// <see cref="LoadoutLayout"/>.
/// </summary>
/// <remarks>
/// A loadout card is named by its index and holds, in this order: its face, the button (named "Loadout Card 1"…,
/// the whole card is its tap target, and its image shows the weapon picture), the ammunition label
/// "Text_AmmoCount", the icon "Image_Ammo Icon", the key hint and the reload shade "Reload Animation", which drains
/// clockwise from the top. The highlight of the card in hand is the image on the card object, a ring round the face.
/// A choice card is drawn on a sunken slot (its own image), which shows once its offer is taken; its children are
/// the face with the picture, the name with the gun's damage, fire rate and magazine (a figure and a bar each), the
/// selection button ("Choice Card 1"…, the whole card, with a "Take" pill) and a placeholder, the child the loadout
/// bar leaves alone. The cards stand in a centred row, and a card with nothing to offer is not shown.
/// </remarks>
public static class LoadoutBuilder
{
    /// <summary>Number of loadout cards.</summary>
    public const int LoadoutCards = 4;

    /// <summary>Number of choice cards.</summary>
    public const int ChoiceCards = 3;

    /// <summary>Name of the choice panel.</summary>
    public const string ChoicePanelName = "Choose Weapon Panel";

    /// <summary>Name of the choice panel's continue button.</summary>
    public const string ContinueButtonName = "Choice Continue Button";

    /// <summary>Title of the choice panel.</summary>
    public const string ChoiceTitle = "Choose Your Weapons";

    /// <summary>Name of a loadout card's button, <paramref name="card"/> counted from 0.</summary>
    public static string LoadoutCardName(int card) => "Loadout Card " + (card + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Name of a choice card's selection button, <paramref name="card"/> counted from 0.</summary>
    public static string ChoiceCardName(int card) => "Choice Card " + (card + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds the loadout bar with its cards under <paramref name="canvas"/> and the weapon choice panel on a canvas
    /// of its own ("Choice Canvas", one sort order above), so that the panel covers the whole display whatever is
    /// added to <paramref name="canvas"/> later, and returns the bar's <see cref="LoadoutUI"/> with every field
    /// set, its continue button bound to <see cref="LoadoutUI.CloseChooseWeaponPanel"/>. Call it after the player is created:
    /// the bar reads the player's weapons when it is created. <paramref name="guns"/> are the shop's gun entries
    /// in weapon order (their unlocked flags tell which weapons may be offered).
    /// </summary>
    public static LoadoutUI AddLoadoutBar(GameRuntime runtime, Canvas canvas, ShopItemData[] guns)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(guns);

        var bar = UiKit.Rect(canvas.Transform, "Loadout Bar", UiAnchors.BottomLeft, new Vector2(LoadoutLayout.BarLeft, LoadoutLayout.BarBottom), LoadoutLayout.Bar);

        // The bar's first child is not a card: the caption above the cards.
        var caption = UiKit.Text(UiKit.FromTopLeft(bar, "Loadout Caption", LoadoutLayout.Caption), "WEAPONS", LoadoutLayout.CaptionFont, UiPalette.Body, TextAlignment.MiddleLeft, bold: true);
        caption.ShadowColor = UiPalette.Shadow;

        // Empty cards show no picture: their button image carries a clear pixel until a weapon takes the card.
        var emptySlot = Sprite.FromPixels("Empty Loadout Slot", 1, 1, [0, 0, 0, 0]);
        var cards = new SceneObject[LoadoutCards];
        for (var i = 0; i < LoadoutCards; i++)
        {
            cards[i] = AddLoadoutCard(bar.Owner.Transform, i, emptySlot);
        }

        var overlay = UiKit.Canvas(runtime, "Choice Canvas", canvas.SortOrder + 1);
        var (panel, choiceCards, continueButton) = AddChoicePanel(overlay);

        var loadout = bar.Owner.AddComponent(new LoadoutUI
        {
            chooseWeaponPanel = panel,
            ChooseWeaponCards = choiceCards,
            loadoutCards = cards,
            shopItemsData = guns,
            continueBtn = continueButton,
        });
        continueButton.onClick.AddListener(loadout, loadout.CloseChooseWeaponPanel);
        bar.Owner.AddComponent<LoadoutCycle>();

        // The first card's Take; once it is taken, the nearest card left, and at last Continue.
        UiKit.Screen(panel, choiceCards[0].GetComponent<WeaponCard>()!.selectionButton, continueButton);
        return loadout;
    }

    private static SceneObject AddLoadoutCard(Transform bar, int index, Sprite emptySlot)
    {
        var card = UiKit.Rect(bar, index.ToString(CultureInfo.InvariantCulture), UiAnchors.BottomLeft, new Vector2(LoadoutLayout.CardLeft(index), 0f), LoadoutLayout.Card);

        // The highlight: the card object's own image, seen as a bright ring round the face.
        var highlight = UiKit.Panel(card, UiPalette.LoadoutSelection, cornerRadius: LoadoutLayout.HighlightCorner, takesPointer: false);
        highlight.Enabled = index == 0;

        var face = UiKit.Panel(Inset(card.Owner.Transform, "Loadout Face " + (index + 1).ToString(CultureInfo.InvariantCulture), LoadoutLayout.Ring), UiPalette.HudPanel with { A = 0.86f }, cornerRadius: LoadoutLayout.FaceCorner, takesPointer: false);
        face.OutlineColor = UiPalette.HudEdge;
        face.OutlineWidth = UiMetrics.Rim;

        // The button covers the whole face, so a tap anywhere on the card takes it; its image is the weapon picture.
        var buttonRect = Inset(card.Owner.Transform, LoadoutCardName(index), LoadoutLayout.PictureInset);
        var picture = buttonRect.Owner.AddComponent<Image>();
        picture.Sprite = emptySlot;
        picture.PreserveAspect = true;
        var button = buttonRect.Owner.AddComponent<Button>();
        button.TargetGraphic = picture;
        button.Interactable = false;

        var ammo = UiKit.Text(UiKit.Rect(card.Owner.Transform, LoadoutUI.AmmoCountName, UiAnchors.BottomRight, LoadoutLayout.AmmoOffset, LoadoutLayout.Ammo), string.Empty, LoadoutLayout.AmmoFont, UiPalette.Title, TextAlignment.MiddleRight, bold: true);
        ammo.ShadowColor = UiPalette.Shadow with { A = 0.8f };

        var icon = UiKit.Panel(UiKit.Rect(card.Owner.Transform, LoadoutUI.AmmoIconName, UiAnchors.BottomLeft, LoadoutLayout.AmmoIconOffset, LoadoutLayout.AmmoIcon), UiPalette.Gold, cornerRadius: 0f, takesPointer: false);
        icon.Sprite = GameIcons.Bullet;
        icon.PreserveAspect = true;
        icon.Owner.SetActive(false);

        // The key that taps this card in the window (1 for the first card).
        var key = UiKit.Text(UiKit.FromTopLeft(card, "Loadout Key " + (index + 1).ToString(CultureInfo.InvariantCulture), LoadoutLayout.Key), (index + 1).ToString(CultureInfo.InvariantCulture), LoadoutLayout.KeyFont, UiPalette.Body with { A = 0.75f }, TextAlignment.MiddleLeft, bold: true);
        key.ShadowColor = UiPalette.Shadow;

        var reload = UiKit.Panel(Inset(card.Owner.Transform, LoadoutUI.ReloadAnimationName, LoadoutLayout.Ring), UiPalette.ReloadShade, cornerRadius: LoadoutLayout.FaceCorner, takesPointer: false);
        reload.FillMethod = ImageFillMethod.Radial360;
        reload.FillOrigin = 2;
        var reloading = UiKit.Text(UiKit.Stretch(reload.Owner.Transform, "Reload Text " + (index + 1).ToString(CultureInfo.InvariantCulture)), "RELOADING", LoadoutLayout.ReloadingFont, UiPalette.Title, bold: true);
        reloading.ShadowColor = UiPalette.Shadow with { A = 0.9f };
        reload.Owner.SetActive(false);
        return card.Owner;
    }

    // The modal panel: a backdrop that takes every press, the window with its title, the cards and continue.
    private static (SceneObject Panel, SceneObject[] Cards, Button Continue) AddChoicePanel(Canvas canvas)
    {
        var panelRect = UiKit.Stretch(canvas.Transform, ChoicePanelName);
        UiKit.Panel(panelRect, UiPalette.EndBackdrop, cornerRadius: 0f);

        var window = UiKit.Rect(panelRect.Owner.Transform, "Choose Weapon Window", UiAnchors.Centre, new Vector2(0f, LoadoutLayout.WindowRise), LoadoutLayout.Window);
        var frame = UiKit.Panel(window, UiPalette.Card, cornerRadius: LoadoutLayout.WindowCorner);
        frame.OutlineColor = UiPalette.HudEdge;
        frame.OutlineWidth = UiMetrics.Rim;

        var title = UiKit.Text(UiKit.Rect(window.Owner.Transform, "Choose Weapon Title", UiAnchors.Top, new Vector2(0f, -LoadoutLayout.TitleTop), LoadoutLayout.TitleSize), ChoiceTitle, LoadoutLayout.TitleFont, UiPalette.Title, bold: true);
        title.ShadowColor = UiPalette.Shadow;
        UiKit.Text(UiKit.Rect(window.Owner.Transform, "Choose Weapon Hint", UiAnchors.Top, new Vector2(0f, -LoadoutLayout.HintTop), LoadoutLayout.HintSize), "Tap a weapon to add it to your loadout", LoadoutLayout.HintFont, UiPalette.Body);

        // The cards on offer stand in a row centred in the window: with one gun on offer, one card in the middle.
        var row = UiKit.Rect(window.Owner.Transform, "Choice Cards", UiAnchors.Top, new Vector2(0f, -LoadoutLayout.RowTop), LoadoutLayout.Row);
        var layout = row.Owner.AddComponent<RowLayout>();
        layout.Spacing = LoadoutLayout.ChoiceCardGap;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var cards = new SceneObject[ChoiceCards];
        for (var i = 0; i < ChoiceCards; i++)
        {
            cards[i] = AddChoiceCard(row.Owner.Transform, i);
        }

        var continueRect = UiKit.Rect(window.Owner.Transform, ContinueButtonName, UiAnchors.Bottom, new Vector2(0f, LoadoutLayout.ContinueBottom), LoadoutLayout.Continue);
        var continueButton = UiKit.Button(continueRect, "Continue", UiPalette.Confirm, LoadoutLayout.ContinueFont);
        continueButton.TargetGraphic!.CornerRadius = LoadoutLayout.Continue.Y * 0.5f;
        continueButton.TargetGraphic.OutlineColor = UiPalette.Title with { A = 0.35f };
        continueButton.TargetGraphic.OutlineWidth = LoadoutLayout.ContinueRim;

        // The continue button appears with the first pick; the panel opens only when a level starts with a choice.
        continueRect.Owner.SetActive(false);
        panelRect.Owner.SetActive(false);
        return (panelRect.Owner, cards, continueButton);
    }

    private static SceneObject AddChoiceCard(Transform row, int index)
    {
        var number = (index + 1).ToString(CultureInfo.InvariantCulture);

        // The card is the row's child; its own image is the sunken slot that shows once its offer is taken.
        var cardRect = UiKit.Rect(row, "Weapon Card " + number, UiAnchors.TopLeft, Vector2.Zero, LoadoutLayout.ChoiceCard);
        var sunken = UiKit.Panel(cardRect, UiPalette.EmptySlot, cornerRadius: LoadoutLayout.ChoiceCardCorner, takesPointer: false);
        sunken.OutlineColor = UiPalette.HudEdge;
        sunken.OutlineWidth = UiMetrics.Rim;
        var card = cardRect.Owner.AddComponent<WeaponCard>();

        // Child 0: the face and the picture.
        var faceRect = UiKit.Stretch(cardRect.Owner.Transform, "Choice Face " + number);
        var face = UiKit.Panel(faceRect, UiPalette.HudPanel with { A = 0.95f }, cornerRadius: LoadoutLayout.ChoiceCardCorner, takesPointer: false);
        face.OutlineColor = UiPalette.Gold with { A = 0.55f };
        face.OutlineWidth = UiMetrics.Rim;
        var well = UiKit.Panel(UiKit.Rect(faceRect.Owner.Transform, "Choice Picture Well " + number, UiAnchors.Top, new Vector2(0f, -LoadoutLayout.PictureTop), LoadoutLayout.Well), UiPalette.Inset, cornerRadius: LoadoutLayout.WellCorner, takesPointer: false);
        var picture = UiKit.Panel(UiKit.Rect(well.Owner.Transform, "Choice Picture " + number, UiAnchors.Centre, Vector2.Zero, LoadoutLayout.ChoicePicture), Color.White, cornerRadius: 0f, takesPointer: false);
        picture.PreserveAspect = true;
        card.weaponImage = picture;

        // Child 1: the weapon's name and what it does: damage, fire rate and magazine, each a figure over a bar.
        var info = UiKit.Stretch(cardRect.Owner.Transform, "Choice Info " + number);
        var name = UiKit.Text(UiKit.Rect(info.Owner.Transform, "Choice Name " + number, UiAnchors.Top, new Vector2(0f, -LoadoutLayout.NameTop), LoadoutLayout.Name), string.Empty, LoadoutLayout.NameFont, UiPalette.Title, bold: true);
        name.Wrap = false;
        name.ShadowColor = UiPalette.Shadow;
        card.weaponNameText = name;
        (card.damageText, card.damageBar) = StatRow(info, "Choice Damage " + number, "Damage", 0);
        (card.fireRateText, card.fireRateBar) = StatRow(info, "Choice Fire Rate " + number, "Fire rate", 1);
        (card.ammoCountText, card.magazineBar) = StatRow(info, "Choice Ammo " + number, "Magazine", 2);

        // Child 2: the selection button. It covers the whole card; the pill at the foot shows where to tap and is
        // what the button tints when pressed.
        var buttonRect = UiKit.Stretch(cardRect.Owner.Transform, ChoiceCardName(index));
        var hitArea = buttonRect.Owner.AddComponent<Image>();
        hitArea.Color = Color.White with { A = 0f };
        var pill = UiKit.Panel(UiKit.Rect(buttonRect.Owner.Transform, ChoiceCardName(index) + " Pill", UiAnchors.Bottom, new Vector2(0f, LoadoutLayout.TakeBottom), LoadoutLayout.Take), UiPalette.Neutral, cornerRadius: LoadoutLayout.Take.Y * 0.5f, takesPointer: false);
        var take = UiKit.Text(UiKit.Stretch(pill.Owner.Transform, ChoiceCardName(index) + " Text"), "Take", LoadoutLayout.TakeFont, UiPalette.ButtonText, bold: true);
        take.ShadowColor = UiPalette.Shadow;
        var button = buttonRect.Owner.AddComponent<Button>();
        button.TargetGraphic = pill;
        card.selectionButton = button;

        // The last child: a placeholder, left alone by offers and picks.
        UiKit.Stretch(cardRect.Owner.Transform, "Choice Card Frame " + number);

        // Nothing is offered until a level starts.
        for (var c = 0; c < cardRect.Owner.ChildCount; c++)
        {
            cardRect.Owner.GetChild(c).SetActive(false);
        }

        return cardRect.Owner;
    }

    // One row of what a gun does: its caption on the left, its figure on the right, a bar under both whose fill the
    // loadout bar sets against the best of the player's guns.
    private static (Label Figure, Image Bar) StatRow(RectTransform info, string name, string caption, int row)
    {
        var width = LoadoutLayout.StatWidth;
        var rect = UiKit.Rect(info.Owner.Transform, name + " Row", UiAnchors.Top, new Vector2(0f, -LoadoutLayout.StatTop(row)), new Vector2(width, LoadoutLayout.StatRowHeight));
        var captionSize = new Vector2(width * LoadoutLayout.StatCaptionShare, LoadoutLayout.StatLineHeight);
        UiKit.Text(UiKit.Rect(rect.Owner.Transform, name + " Caption", UiAnchors.TopLeft, Vector2.Zero, captionSize), caption, LoadoutLayout.StatCaptionFont, UiPalette.Body, TextAlignment.MiddleLeft);
        var figureSize = new Vector2(width * (1f - LoadoutLayout.StatCaptionShare), LoadoutLayout.StatLineHeight);
        var figure = UiKit.Text(UiKit.Rect(rect.Owner.Transform, name, UiAnchors.TopRight, Vector2.Zero, figureSize), string.Empty, LoadoutLayout.StatFigureFont, UiPalette.Gold, TextAlignment.MiddleRight, bold: true);
        figure.Wrap = false;
        var track = UiKit.Rect(rect.Owner.Transform, name + " Track", UiAnchors.Top, new Vector2(0f, -LoadoutLayout.TrackTop), new Vector2(width, LoadoutLayout.TrackHeight));
        const float trackCorner = LoadoutLayout.TrackHeight * 0.5f;
        UiKit.Panel(track, UiPalette.Inset with { A = 0.6f }, cornerRadius: trackCorner, takesPointer: false);
        var bar = UiKit.Panel(UiKit.Stretch(track.Owner.Transform, name + " Bar"), UiPalette.Gold, cornerRadius: trackCorner, takesPointer: false);
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0f;
        return (figure, bar);
    }

    private static RectTransform Inset(Transform parent, string name, float inset)
    {
        var rect = UiKit.Stretch(parent, name);
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }
}
