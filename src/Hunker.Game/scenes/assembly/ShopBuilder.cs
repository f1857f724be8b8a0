using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the menu's shop: the shop panel laid out by <see cref="ShopLayout"/> for 1280×720 landscape, the card
/// template, the buy button, the preview characters, and the <see cref="ShopManager"/> wired to all of them.
/// </summary>
/// <remarks>
/// The shop window covers the left 60% of the screen: the header "Shop" with the close button, the tabs "Guns" and
/// "Skins", and the page of the open tab with its grid of cards. Each page carries the mark of its own tab (a filled
/// tab drawn under the tab buttons), so opening a page is what marks its tab. The buy button stands in the right
/// part of the screen, under the preview character the menu's camera frames there, with the coins missing and the
/// offer of coins for an ad above it while the item is out of reach, and above those the line of a refused buy; the top-right corner is left
/// to the menu (its coin total). The manager lives on an object of its own that is always active ("Shop"), so it
/// shows the worn skin from the menu's first frame; the panel is that object's child <see cref="PanelName"/>,
/// inactive until the menu opens it (<see cref="PanelOf"/>).
/// A card is the button itself (its root, renamed "Gun Item 1"… and "Skin Item 1"… when spawned) over: the
/// picture in its well, the name, the price (coin and cost) or the owned mark, the child "lock Image" (a shade
/// over the picture with a padlock badge) and the child "Selection UI" (a gold ring round the card).
/// </remarks>
public static class ShopBuilder
{
    /// <summary>Name of the object carrying the shop's component.</summary>
    public const string ObjectName = "Shop";

    /// <summary>Name of the shop panel (the child of <see cref="ObjectName"/> the menu shows and hides).</summary>
    public const string PanelName = "Shop Panel";

    /// <summary>Name of the shop window's close button (the menu binds it).</summary>
    public const string CloseButtonName = "Shop Close Button";

    /// <summary>Name of the guns tab's button.</summary>
    public const string GunsTabButtonName = "Guns Tab Button";

    /// <summary>Name of the skins tab's button.</summary>
    public const string SkinsTabButtonName = "Skins Tab Button";

    /// <summary>Name of the buy button.</summary>
    public const string BuyButtonName = "Buy Button";

    /// <summary>Name of the line beside a buy the player cannot afford: the coins still missing.</summary>
    public const string MissingTextName = "Buy Missing Text";

    /// <summary>Name of the offer of coins for a rewarded ad beside a buy the player cannot afford (the menu binds it).</summary>
    public const string WatchAdButtonName = "Shop Watch Ad Button";

    /// <summary>Name of the line a press on a buy the player cannot afford shows.</summary>
    public const string NoticeName = "Buy Notice";

    /// <summary>Name of the guns tab page.</summary>
    public const string GunsPageName = "Guns Page";

    /// <summary>Name of the skins tab page.</summary>
    public const string SkinsPageName = "Skins Page";

    /// <summary>Name of the card template (and of each card before it is renamed).</summary>
    public const string CardName = "Shop Item";

    /// <summary>
    /// Builds the shop under <paramref name="canvas"/> (give it a canvas that draws over the menu's; the panel is
    /// on the left, so the right of the screen shows the preview) and one preview character per skin under
    /// <paramref name="previewParent"/>, each holding a model of every gun of <paramref name="weapons"/> in order;
    /// returns the shop's component with every field set. <paramref name="shop"/> holds the run's items (their
    /// pictures, if any, are set beforehand by <see cref="WeaponPictures.Apply"/>). The cards are spawned on the
    /// shop's first frame. The close button is left for the menu to bind; find it by <see cref="CloseButtonName"/>
    /// in <see cref="PanelOf"/>.
    /// </summary>
    /// <exception cref="Engine.Content.ContentException">characters.json is missing or wrong.</exception>
    public static ShopManager Build(GameRuntime runtime, Canvas canvas, ShopCatalog shop, IReadOnlyList<WeaponData> weapons, Transform previewParent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(weapons);
        ArgumentNullException.ThrowIfNull(previewParent);

        var models = CharacterTemplates.AddShowcaseSkins(runtime, previewParent.Owner, weapons);
        for (var i = 1; i < models.Length; i++)
        {
            models[i].SetActive(false);
        }

        var root = UiKit.Stretch(canvas.Transform, ObjectName);
        var panel = UiKit.Stretch(root.Owner.Transform, PanelName);

        var window = UiKit.Rect(panel.Owner.Transform, "Shop Window", UiAnchors.Left, new Vector2(ShopLayout.Margin, 0f), ShopLayout.Window);
        var frame = UiKit.Panel(window, UiPalette.Card with { A = 1f }, cornerRadius: ShopLayout.WindowCorner);
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.OutlineWidth = UiMetrics.Rim;
        BuildHeader(window);

        // The pages come before the tab buttons: each page's tab mark is drawn under the buttons.
        var (gunsPage, gunsGrid) = BuildPage(window, GunsPageName, 0);
        var (skinsPage, skinsGrid) = BuildPage(window, SkinsPageName, 1);
        var gunsTab = TabButton(window, GunsTabButtonName, "Guns", GameIcons.Bullet, Color.White, 0);
        var skinsTab = TabButton(window, SkinsTabButtonName, "Skins", GameIcons.Enemy, UiPalette.Title, 1);
        var close = CloseButton(window);

        var buyArea = UiKit.Rect(panel.Owner.Transform, "Buy Area", UiAnchors.BottomLeft, Vector2.Zero, Vector2.Zero);
        buyArea.AnchorMin = UiAnchors.BottomLeft;
        buyArea.AnchorMax = UiAnchors.BottomRight;
        buyArea.OffsetMin = new Vector2(ShopLayout.BuyAreaLeft, 0f);
        buyArea.OffsetMax = new Vector2(-ShopLayout.BuyAreaGap, ShopLayout.BuyAreaHeight);
        var buy = BuildBuyButton(buyArea);
        var (missing, missingText, offer, notice) = BuildBuyHints(buyArea);

        var manager = root.Owner.AddComponent(new ShopManager
        {
            gunsData = shop.Guns,
            skinsData = shop.Skins,
            skinsMesh = models,
            tabs = [gunsPage, skinsPage],
            shopItemTemplate = CardTemplate(),
            gunsItemContainer = gunsGrid,
            skinsItemContainer = skinsGrid,
            buyButton = buy,
            missing = missing,
            missingText = missingText,
            watchAdOffer = offer,
            notice = notice,
            unaffordableColor = UiPalette.Secondary,
        });
        gunsTab.onClick.AddListener(manager, () => manager.OpenTab(0));
        skinsTab.onClick.AddListener(manager, () => manager.OpenTab(1));

        // The guns page is open when the shop first shows; nothing is offered for sale before a card is chosen.
        skinsPage.SetActive(false);
        buy.Owner.SetActive(false);
        missing.SetActive(false);
        offer.SetActive(false);
        notice.SetActive(false);

        // The keyboard starts on the first card; Esc closes the shop.
        UiKit.Screen(panel.Owner, null, close);
        panel.Owner.SetActive(false);
        return manager;
    }

    /// <summary>The shop panel of <paramref name="manager"/> (built by <see cref="Build"/>): what the menu shows and hides.</summary>
    public static SceneObject PanelOf(ShopManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return manager.Owner.FindChild(PanelName) ?? throw new InvalidOperationException($"The shop '{manager.Owner.Name}' has no child '{PanelName}'.");
    }

    /// <summary>
    /// The card template: a root with the <see cref="ShopItem"/> and the button covering the card, the picture in
    /// its well, the name, the price or owned mark, and the children "lock Image" and "Selection UI".
    /// </summary>
    public static ObjectTemplate CardTemplate() => new(CardName, BuildCard);

    private static void BuildHeader(RectTransform window)
    {
        var title = UiKit.Text(UiKit.FromTopLeft(window, "Shop Title", ShopLayout.Title), "Shop", ShopLayout.TitleFont, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(title);
        UiKit.Panel(UiKit.FromTopLeft(window, "Shop Title Accent", ShopLayout.TitleAccent), UiPalette.Gold, cornerRadius: ShopLayout.StrokeCorner, takesPointer: false);
        var hint = UiKit.Text(UiKit.FromTopLeft(window, "Shop Subtitle", ShopLayout.Subtitle), "Spend your coins on guns and looks", ShopLayout.SubtitleFont, UiPalette.Body, TextAlignment.MiddleLeft);
        hint.Wrap = false;
    }

    // A page: the mark of its tab and the sunken well with the grid of cards.
    private static (SceneObject Page, Transform Grid) BuildPage(RectTransform window, string name, int tab)
    {
        var page = UiKit.Stretch(window.Owner.Transform, name);
        var markRect = UiKit.FromTopLeft(page, name + " Tab Mark", ShopLayout.Tab(tab));
        var mark = UiKit.Panel(markRect, UiPalette.Neutral, cornerRadius: ShopLayout.TabCorner, takesPointer: false);
        mark.OutlineColor = UiPalette.Title with { A = 0.35f };
        mark.OutlineWidth = UiMetrics.Rim;
        UiKit.Panel(UiKit.Rect(markRect.Owner.Transform, name + " Tab Underline", UiAnchors.Bottom, new Vector2(0f, -ShopLayout.TabUnderlineDrop), ShopLayout.TabUnderline), UiPalette.Gold, cornerRadius: ShopLayout.StrokeCorner, takesPointer: false);

        var well = UiKit.FromTopLeft(page, name + " Well", ShopLayout.Well);
        UiKit.Panel(well, UiPalette.Inset, cornerRadius: ShopLayout.WellCorner, takesPointer: false);
        var grid = UiKit.Stretch(well.Owner.Transform, name + " Items");
        var layout = grid.Owner.AddComponent<GridLayout>();
        layout.CellSize = ShopLayout.Card;
        layout.Spacing = new Vector2(ShopLayout.CardGap, ShopLayout.CardGap);
        layout.Columns = ShopLayout.Columns;
        var padding = ShopLayout.GridPadding;
        layout.Padding = new Padding(padding.X, padding.X, padding.Y, padding.Y);
        layout.ChildAlignment = TextAlignment.UpperLeft;
        return (page.Owner, grid.Owner.Transform);
    }

    // A tab: a faint pill with an icon and a caption; the open page's mark shows through it.
    private static Button TabButton(RectTransform window, string name, string caption, Sprite icon, Color iconTint, int tab)
    {
        var rect = UiKit.FromTopLeft(window, name, ShopLayout.Tab(tab));
        var image = UiKit.Panel(rect, UiPalette.EmptySlot, cornerRadius: ShopLayout.TabCorner);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = UiMetrics.Rim;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        Icon(rect, name + " Icon", icon, iconTint, UiAnchors.Left, new Vector2(ShopLayout.TabIconLeft, 0f), ShopLayout.TabIconSize);
        var captionSize = new Vector2(ShopLayout.TabSize.X - ShopLayout.TabCaptionLeft - ShopLayout.TabCaptionEnd, ShopLayout.TabSize.Y);
        var label = UiKit.Text(UiKit.Rect(rect.Owner.Transform, name + " Text", UiAnchors.Left, new Vector2(ShopLayout.TabCaptionLeft, 0f), captionSize), caption, ShopLayout.TabFont, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(label);
        return button;
    }

    private static Button CloseButton(RectTransform window)
    {
        var rect = UiKit.Rect(window.Owner.Transform, CloseButtonName, UiAnchors.TopRight, new Vector2(-ShopLayout.CloseInset), new Vector2(ShopLayout.CloseSize));
        var image = UiKit.Panel(rect, UiPalette.Secondary, cornerRadius: ShopLayout.CloseSize * 0.5f);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = UiMetrics.Rim;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        Icon(rect, CloseButtonName + " Icon", GameIcons.Close, UiPalette.ButtonText, UiAnchors.Centre, Vector2.Zero, ShopLayout.CloseIconSize);
        return button;
    }

    // Centred under the preview character, in the right part of the screen: "Buy", a coin and the cost.
    private static Button BuildBuyButton(RectTransform area)
    {
        var size = ShopLayout.Buy;
        var rect = UiKit.Rect(area.Owner.Transform, BuyButtonName, UiAnchors.Bottom, new Vector2(0f, ShopLayout.BuyBottom), size);
        var image = UiKit.Panel(rect, UiPalette.Confirm, cornerRadius: size.Y * 0.5f);
        image.OutlineColor = UiPalette.Title with { A = 0.35f };
        image.OutlineWidth = ShopLayout.BuyRim;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;

        var caption = UiKit.Text(UiKit.Rect(rect.Owner.Transform, BuyButtonName + " Text", UiAnchors.Left, new Vector2(ShopLayout.BuyCaptionLeft, 0f), new Vector2(ShopLayout.BuyCaptionWidth, size.Y)), "Buy", ShopLayout.BuyFont, UiPalette.ButtonText, bold: true);
        UiKit.Readable(caption);
        var divider = ShopLayout.BuyDivider;
        UiKit.Panel(UiKit.Rect(rect.Owner.Transform, "Buy Divider", UiAnchors.Left, new Vector2(ShopLayout.BuyDividerLeft, 0f), divider), UiPalette.ButtonText with { A = 0.35f }, cornerRadius: divider.X * 0.5f, takesPointer: false);
        Icon(rect, "Buy Coin Icon", GameIcons.Coin, Color.White, UiAnchors.Left, new Vector2(ShopLayout.BuyCoinLeft, 0f), ShopLayout.BuyCoinSize);
        var costSize = new Vector2(size.X - ShopLayout.BuyCostLeft - ShopLayout.BuyCostEnd, size.Y);
        var cost = UiKit.Text(UiKit.Rect(rect.Owner.Transform, ShopManager.BuyCostTextName, UiAnchors.Left, new Vector2(ShopLayout.BuyCostLeft, 0f), costSize), "0", ShopLayout.BuyFont, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(cost);
        return button;
    }

    // Above the buy, shown while the player cannot afford the item: the coins missing with the offer of 100 coins
    // for an ad beside them (the menu's own offer, small), and above those the line a refused press shows.
    private static (SceneObject Missing, Label MissingText, SceneObject Offer, SceneObject Notice) BuildBuyHints(RectTransform area)
    {
        var rowWidth = ShopLayout.Buy.X;
        var rowBottom = ShopLayout.OfferRowBottom;
        var rowHeight = ShopLayout.OfferRowHeight;
        const float offerWidth = ShopLayout.OfferWidth;

        // The coins missing on a dark pill the width of the buy, whose right end the offer covers.
        var missingRect = UiKit.Rect(area.Owner.Transform, MissingTextName, UiAnchors.Bottom, new Vector2(0f, rowBottom), new Vector2(rowWidth, rowHeight));
        var pill = UiKit.Panel(missingRect, UiPalette.HudPanel with { A = 0.85f }, cornerRadius: rowHeight * 0.5f, takesPointer: false);
        pill.OutlineColor = UiPalette.Gold with { A = 0.45f };
        pill.OutlineWidth = UiMetrics.Rim;
        Icon(missingRect, MissingTextName + " Coin", GameIcons.Coin, Color.White, UiAnchors.Left, new Vector2(ShopLayout.MissingCoinLeft, 0f), ShopLayout.MissingCoinSize);
        var lineSize = new Vector2(rowWidth - offerWidth - ShopLayout.MissingTextLeft - ShopLayout.MissingTextEnd, rowHeight);
        var text = UiKit.Text(UiKit.Rect(missingRect.Owner.Transform, MissingTextName + " Line", UiAnchors.Left, new Vector2(ShopLayout.MissingTextLeft, 0f), lineSize), string.Empty, ShopLayout.MissingFont, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(text);

        var offerRect = UiKit.Rect(area.Owner.Transform, WatchAdButtonName, UiAnchors.Bottom, new Vector2((rowWidth - offerWidth) * 0.5f, rowBottom), new Vector2(offerWidth, rowHeight));
        var face = UiKit.Panel(offerRect, UiPalette.Reward, cornerRadius: rowHeight * 0.5f);
        face.OutlineColor = UiPalette.Title with { A = 0.45f };
        face.OutlineWidth = UiMetrics.Rim;
        var offer = offerRect.Owner.AddComponent<Button>();
        offer.TargetGraphic = face;
        Icon(offerRect, WatchAdButtonName + " Icon", GameIcons.Video, UiPalette.ButtonText, UiAnchors.Left, new Vector2(ShopLayout.OfferIconLeft, 0f), ShopLayout.OfferIconSize);
        var rewardRect = UiKit.Rect(offerRect.Owner.Transform, WatchAdButtonName + " Text", UiAnchors.Left, new Vector2(ShopLayout.OfferTextLeft, 0f), new Vector2(ShopLayout.OfferTextWidth, rowHeight));
        var reward = UiKit.Text(rewardRect, "+" + Menu.AdReward.ToString(System.Globalization.CultureInfo.InvariantCulture), ShopLayout.OfferFont, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(reward);

        var noticeRect = UiKit.Rect(area.Owner.Transform, NoticeName, UiAnchors.Bottom, new Vector2(0f, ShopLayout.NoticeBottom), new Vector2(rowWidth, ShopLayout.NoticeHeight));
        var back = UiKit.Panel(noticeRect, UiPalette.HudPanel with { A = 0.85f }, cornerRadius: ShopLayout.NoticeHeight * 0.5f, takesPointer: false);
        back.OutlineColor = UiPalette.Danger with { A = 0.6f };
        back.OutlineWidth = UiMetrics.Rim;
        var line = UiKit.Text(UiKit.Stretch(noticeRect.Owner.Transform, NoticeName + " Line"), ShopManager.NotEnoughCoinsText, ShopLayout.NoticeFont, UiPalette.Danger, bold: true);
        UiKit.Readable(line);
        return (missingRect.Owner, text, offerRect.Owner, noticeRect.Owner);
    }

    private static void BuildCard(SceneObject root)
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = ShopLayout.Card;
        var card = root.AddComponent<ShopItem>();

        // The card's face is the button's image: a press anywhere on the card selects it.
        var face = UiKit.Panel(rect, UiPalette.HudPanel with { A = 0.95f }, cornerRadius: ShopLayout.CardCorner);
        face.OutlineColor = UiPalette.HudEdge;
        face.OutlineWidth = UiMetrics.Rim;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        card.button = button;

        var well = UiKit.FromTopLeft(rect, "Picture Well", ShopLayout.Picture);
        UiKit.Panel(well, UiPalette.Inset, cornerRadius: ShopLayout.PictureCorner, takesPointer: false);
        var picture = UiKit.Panel(Inset(well.Owner.Transform, "Item Image", ShopLayout.PictureInset), Color.White, cornerRadius: 0f, takesPointer: false);
        picture.PreserveAspect = true;
        card.itemImage = picture;

        var name = UiKit.Text(UiKit.FromTopLeft(rect, "Item Name", ShopLayout.Name), string.Empty, ShopLayout.NameFont, UiPalette.Title, bold: true);
        UiKit.Readable(name);
        card.itemNameText = name;

        // The price, or in its place the owned mark.
        var price = UiKit.Rect(root.Transform, "Price Tag", UiAnchors.Bottom, new Vector2(0f, ShopLayout.PriceBottom), ShopLayout.PriceSize);
        Icon(price, "Price Coin Icon", GameIcons.Coin, Color.White, UiAnchors.Left, new Vector2(ShopLayout.PriceCoinLeft, 0f), ShopLayout.PriceCoinSize);
        var cost = UiKit.Text(UiKit.Rect(price.Owner.Transform, "Price Text", UiAnchors.Left, new Vector2(ShopLayout.PriceTextLeft, 0f), ShopLayout.PriceText), "0", ShopLayout.PriceFont, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(cost);
        card.costText = cost;
        card.priceTag = price.Owner;

        var owned = UiKit.Rect(root.Transform, "Owned Mark", UiAnchors.Bottom, new Vector2(0f, ShopLayout.PriceBottom), ShopLayout.PriceSize);
        Icon(owned, "Owned Icon", GameIcons.Check, UiPalette.Owned, UiAnchors.Left, new Vector2(ShopLayout.OwnedIconLeft, 0f), ShopLayout.OwnedIconSize);
        var ownedText = UiKit.Text(UiKit.Rect(owned.Owner.Transform, "Owned Text", UiAnchors.Left, new Vector2(ShopLayout.OwnedTextLeft, 0f), ShopLayout.OwnedText), "Owned", ShopLayout.OwnedFont, UiPalette.Owned, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(ownedText);
        card.ownedMark = owned.Owner;
        owned.Owner.SetActive(false);

        // The lock: a shade over the picture, which still shows what is for sale, and a padlock badge in its corner.
        var lockRect = UiKit.FromTopLeft(rect, ShopItem.LockImageName, ShopLayout.Picture);
        UiKit.Panel(lockRect, UiPalette.LockedShade, cornerRadius: ShopLayout.PictureCorner, takesPointer: false);
        var badge = UiKit.Rect(lockRect.Owner.Transform, "Lock Badge", UiAnchors.TopRight, new Vector2(-ShopLayout.LockBadgeInset), new Vector2(ShopLayout.LockBadgeSize));
        var badgeBack = UiKit.Panel(badge, UiPalette.HudPanel with { A = 0.9f }, cornerRadius: ShopLayout.LockBadgeSize * 0.5f, takesPointer: false);
        badgeBack.OutlineColor = UiPalette.Gold with { A = 0.6f };
        badgeBack.OutlineWidth = UiMetrics.Rim;
        card.lockImage = Icon(badge, "Lock Icon", GameIcons.Lock, UiPalette.Gold, UiAnchors.Centre, Vector2.Zero, ShopLayout.LockIconSize);

        // The selection: a gold ring just outside the card's edge.
        var ringRect = Inset(root.Transform, ShopItem.SelectionUIName, -ShopLayout.SelectionOutset);
        var ring = UiKit.Panel(ringRect, Color.Clear, cornerRadius: ShopLayout.CardCorner + ShopLayout.SelectionOutset, takesPointer: false);
        ring.OutlineColor = UiPalette.LoadoutSelection;
        ring.OutlineWidth = ShopLayout.SelectionWidth;
        card.selectionUI = ring;
        ringRect.Owner.SetActive(false);
    }

    private static RectTransform Inset(Transform parent, string name, float inset)
    {
        var rect = UiKit.Stretch(parent, name);
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    // A square icon of `size`, placed by its anchor (which is also its pivot) at `position`.
    private static Image Icon(RectTransform parent, string name, Sprite sprite, Color tint, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiKit.Panel(UiKit.Rect(parent.Owner.Transform, name, anchor, position, new Vector2(size)), tint, cornerRadius: 0f, takesPointer: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }
}
