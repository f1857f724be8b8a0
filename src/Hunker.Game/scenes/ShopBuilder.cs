using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes;

/// <summary>
/// Builds the menu's shop: the shop panel laid out for 1280×720 landscape, the card template, the buy button, the
/// preview characters, and the <see cref="ShopManager"/> wired to all of them.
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

    /// <summary>Size of the shop window.</summary>
    public static readonly Vector2 WindowSize = new(744f, 672f);

    /// <summary>Size of a card.</summary>
    public static readonly Vector2 CardSize = new(212f, 212f);

    // The window, from its top-left corner: header, tabs, then the page's well of cards.
    private const float Margin = 24f;
    private const float TabsTop = 100f;
    private const float TabHeight = 64f;
    private const float TabWidth = 212f;
    private const float TabGap = 16f;
    private const float WellTop = 184f;
    private const float CardGap = 18f;
    private const int Columns = 3;

    // The card, from its top edge.
    private const float PictureHeight = 112f;
    private const float CardInset = 10f;
    private const float NameTop = 128f;

    // The buy area fills the screen right of the window, so it never overlaps it, even on a 4:3 screen (about 300
    // units there): the buy button at its foot, the coins missing and the ad's offer above it, the refusal above them.
    private const float BuyAreaGap = 16f;
    private const float BuyBottom = 30f;
    private const float OfferRowTop = BuyBottom + 88f + 12f;
    private const float OfferRowHeight = 60f;
    private const float NoticeTop = OfferRowTop + OfferRowHeight + 10f;

    private static readonly Vector2 BuySize = new(300f, 88f);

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

        var window = UiKit.Rect(panel.Owner.Transform, "Shop Window", new Vector2(0f, 0.5f), new Vector2(Margin, 0f), WindowSize);
        var frame = UiKit.Panel(window, UiPalette.Card with { A = 1f }, cornerRadius: 28f);
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.OutlineWidth = 2f;
        BuildHeader(window);

        // The pages come before the tab buttons: each page's tab mark is drawn under the buttons.
        var (gunsPage, gunsGrid) = BuildPage(window, GunsPageName, 0);
        var (skinsPage, skinsGrid) = BuildPage(window, SkinsPageName, 1);
        var gunsTab = TabButton(window, GunsTabButtonName, "Guns", GameIcons.Bullet, Color.White, 0);
        var skinsTab = TabButton(window, SkinsTabButtonName, "Skins", GameIcons.Enemy, UiPalette.Title, 1);
        var close = CloseButton(window);

        var buyArea = UiKit.Rect(panel.Owner.Transform, "Buy Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        buyArea.AnchorMin = Vector2.Zero;
        buyArea.AnchorMax = new Vector2(1f, 0f);
        buyArea.OffsetMin = new Vector2(Margin + WindowSize.X + BuyAreaGap, 0f);
        buyArea.OffsetMax = new Vector2(-BuyAreaGap, NoticeTop + 44f);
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
        var title = UiKit.Text(FromTopLeft(window, "Shop Title", new Vector2(36f, 20f), new Vector2(180f, 72f)), "Shop", 56f, UiPalette.Title, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(title);
        UiKit.Panel(FromTopLeft(window, "Shop Title Accent", new Vector2(38f, 88f), new Vector2(72f, 5f)), UiPalette.Gold, cornerRadius: 2.5f, takesPointer: false);
        var hint = UiKit.Text(FromTopLeft(window, "Shop Subtitle", new Vector2(196f, 30f), new Vector2(440f, 54f)), "Spend your coins on guns and looks", 26f, UiPalette.Body, TextAlignment.MiddleLeft);
        hint.Wrap = false;
    }

    // A page: the mark of its tab and the sunken well with the grid of cards.
    private static (SceneObject Page, Transform Grid) BuildPage(RectTransform window, string name, int tab)
    {
        var page = UiKit.Stretch(window.Owner.Transform, name);
        var markRect = FromTopLeft(page, name + " Tab Mark", new Vector2(36f + (tab * (TabWidth + TabGap)), TabsTop), new Vector2(TabWidth, TabHeight));
        var mark = UiKit.Panel(markRect, UiPalette.Neutral, cornerRadius: 18f, takesPointer: false);
        mark.OutlineColor = UiPalette.Title with { A = 0.35f };
        mark.OutlineWidth = 2f;
        UiKit.Panel(UiKit.Rect(markRect.Owner.Transform, name + " Tab Underline", new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(TabWidth - 60f, 5f)), UiPalette.Gold, cornerRadius: 2.5f, takesPointer: false);

        var well = FromTopLeft(page, name + " Well", new Vector2(Margin, WellTop), new Vector2(WindowSize.X - (2f * Margin), WindowSize.Y - WellTop - Margin));
        UiKit.Panel(well, UiPalette.Inset, cornerRadius: 22f, takesPointer: false);
        var grid = UiKit.Stretch(well.Owner.Transform, name + " Items");
        var layout = grid.Owner.AddComponent<GridLayout>();
        layout.CellSize = CardSize;
        layout.Spacing = new Vector2(CardGap, CardGap);
        layout.Columns = Columns;
        var side = (well.SizeDelta.X - ((Columns * CardSize.X) + ((Columns - 1) * CardGap))) * 0.5f;
        var top = (well.SizeDelta.Y - ((2f * CardSize.Y) + CardGap)) * 0.5f;
        layout.Padding = new Padding(side, side, top, top);
        layout.ChildAlignment = TextAlignment.UpperLeft;
        return (page.Owner, grid.Owner.Transform);
    }

    // A tab: a faint pill with an icon and a caption; the open page's mark shows through it.
    private static Button TabButton(RectTransform window, string name, string caption, Sprite icon, Color iconTint, int tab)
    {
        var rect = FromTopLeft(window, name, new Vector2(36f + (tab * (TabWidth + TabGap)), TabsTop), new Vector2(TabWidth, TabHeight));
        var image = UiKit.Panel(rect, UiPalette.EmptySlot, cornerRadius: 18f);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = 2f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        Icon(rect, name + " Icon", icon, iconTint, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 36f);
        var label = UiKit.Text(UiKit.Rect(rect.Owner.Transform, name + " Text", new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(TabWidth - 92f, TabHeight)), caption, 30f, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(label);
        return button;
    }

    private static Button CloseButton(RectTransform window)
    {
        var rect = UiKit.Rect(window.Owner.Transform, CloseButtonName, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(64f, 64f));
        var image = UiKit.Panel(rect, UiPalette.Secondary, cornerRadius: 32f);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = 2f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        Icon(rect, CloseButtonName + " Icon", GameIcons.Close, UiPalette.ButtonText, new Vector2(0.5f), Vector2.Zero, 34f);
        return button;
    }

    // Centred under the preview character, in the right part of the screen: "Buy", a coin and the cost.
    private static Button BuildBuyButton(RectTransform area)
    {
        var rect = UiKit.Rect(area.Owner.Transform, BuyButtonName, new Vector2(0.5f, 0f), new Vector2(0f, BuyBottom), BuySize);
        var image = UiKit.Panel(rect, UiPalette.Confirm, cornerRadius: BuySize.Y * 0.5f);
        image.OutlineColor = UiPalette.Title with { A = 0.35f };
        image.OutlineWidth = 3f;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;

        var caption = UiKit.Text(UiKit.Rect(rect.Owner.Transform, BuyButtonName + " Text", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(118f, BuySize.Y)), "Buy", 38f, UiPalette.ButtonText, bold: true);
        UiKit.Readable(caption);
        UiKit.Panel(UiKit.Rect(rect.Owner.Transform, "Buy Divider", new Vector2(0f, 0.5f), new Vector2(136f, 0f), new Vector2(3f, BuySize.Y - 36f)), UiPalette.ButtonText with { A = 0.35f }, cornerRadius: 1.5f, takesPointer: false);
        Icon(rect, "Buy Coin Icon", GameIcons.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(152f, 0f), 44f);
        var cost = UiKit.Text(UiKit.Rect(rect.Owner.Transform, ShopManager.BuyCostTextName, new Vector2(0f, 0.5f), new Vector2(204f, 0f), new Vector2(BuySize.X - 212f, BuySize.Y)), "0", 38f, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(cost);
        return button;
    }

    // Above the buy, shown while the player cannot afford the item: the coins missing with the offer of 100 coins
    // for an ad beside them (the menu's own offer, small), and above those the line a refused press shows.
    private static (SceneObject Missing, Label MissingText, SceneObject Offer, SceneObject Notice) BuildBuyHints(RectTransform area)
    {
        var rowWidth = BuySize.X;
        const float offerWidth = 124f;

        // The coins missing on a dark pill the width of the buy, whose right end the offer covers.
        var missingRect = UiKit.Rect(area.Owner.Transform, MissingTextName, new Vector2(0.5f, 0f), new Vector2(0f, OfferRowTop), new Vector2(rowWidth, OfferRowHeight));
        var pill = UiKit.Panel(missingRect, UiPalette.HudPanel with { A = 0.85f }, cornerRadius: OfferRowHeight * 0.5f, takesPointer: false);
        pill.OutlineColor = UiPalette.Gold with { A = 0.45f };
        pill.OutlineWidth = 2f;
        Icon(missingRect, MissingTextName + " Coin", GameIcons.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 30f);
        var text = UiKit.Text(UiKit.Rect(missingRect.Owner.Transform, MissingTextName + " Line", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(rowWidth - offerWidth - 56f, OfferRowHeight)), string.Empty, 26f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(text);

        var offerRect = UiKit.Rect(area.Owner.Transform, WatchAdButtonName, new Vector2(0.5f, 0f), new Vector2((rowWidth - offerWidth) * 0.5f, OfferRowTop), new Vector2(offerWidth, OfferRowHeight));
        var face = UiKit.Panel(offerRect, UiPalette.Reward, cornerRadius: OfferRowHeight * 0.5f);
        face.OutlineColor = UiPalette.Title with { A = 0.45f };
        face.OutlineWidth = 2f;
        var offer = offerRect.Owner.AddComponent<Button>();
        offer.TargetGraphic = face;
        Icon(offerRect, WatchAdButtonName + " Icon", GameIcons.Video, UiPalette.ButtonText, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 34f);
        var reward = UiKit.Text(UiKit.Rect(offerRect.Owner.Transform, WatchAdButtonName + " Text", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(70f, OfferRowHeight)), "+" + Menu.AdReward.ToString(System.Globalization.CultureInfo.InvariantCulture), 28f, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(reward);

        var noticeRect = UiKit.Rect(area.Owner.Transform, NoticeName, new Vector2(0.5f, 0f), new Vector2(0f, NoticeTop), new Vector2(rowWidth, 40f));
        var back = UiKit.Panel(noticeRect, UiPalette.HudPanel with { A = 0.85f }, cornerRadius: 20f, takesPointer: false);
        back.OutlineColor = UiPalette.Danger with { A = 0.6f };
        back.OutlineWidth = 2f;
        var line = UiKit.Text(UiKit.Stretch(noticeRect.Owner.Transform, NoticeName + " Line"), ShopManager.NotEnoughCoinsText, 26f, UiPalette.Danger, bold: true);
        UiKit.Readable(line);
        return (missingRect.Owner, text, offerRect.Owner, noticeRect.Owner);
    }

    private static void BuildCard(SceneObject root)
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = CardSize;
        var card = root.AddComponent<ShopItem>();

        // The card's face is the button's image: a press anywhere on the card selects it.
        var face = UiKit.Panel(rect, UiPalette.HudPanel with { A = 0.95f }, cornerRadius: 20f);
        face.OutlineColor = UiPalette.HudEdge;
        face.OutlineWidth = 2f;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        card.button = button;

        var well = FromTopLeft(rect, "Picture Well", new Vector2(CardInset, CardInset), new Vector2(CardSize.X - (2f * CardInset), PictureHeight));
        UiKit.Panel(well, UiPalette.Inset, cornerRadius: 14f, takesPointer: false);
        var picture = UiKit.Panel(Inset(well.Owner.Transform, "Item Image", 6f), Color.White, cornerRadius: 0f, takesPointer: false);
        picture.PreserveAspect = true;
        card.itemImage = picture;

        var name = UiKit.Text(FromTopLeft(rect, "Item Name", new Vector2(8f, NameTop), new Vector2(CardSize.X - 16f, 36f)), string.Empty, 28f, UiPalette.Title, bold: true);
        UiKit.Readable(name);
        card.itemNameText = name;

        // The price, or in its place the owned mark.
        var price = UiKit.Rect(root.Transform, "Price Tag", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(CardSize.X - 24f, 40f));
        Icon(price, "Price Coin Icon", GameIcons.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(38f, 0f), 32f);
        var cost = UiKit.Text(UiKit.Rect(price.Owner.Transform, "Price Text", new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(100f, 40f)), "0", 30f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(cost);
        card.costText = cost;
        card.priceTag = price.Owner;

        var owned = UiKit.Rect(root.Transform, "Owned Mark", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(CardSize.X - 24f, 40f));
        Icon(owned, "Owned Icon", GameIcons.Check, UiPalette.Owned, new Vector2(0f, 0.5f), new Vector2(30f, 0f), 30f);
        var ownedText = UiKit.Text(UiKit.Rect(owned.Owner.Transform, "Owned Text", new Vector2(0f, 0.5f), new Vector2(68f, 0f), new Vector2(110f, 40f)), "Owned", 28f, UiPalette.Owned, TextAlignment.MiddleLeft, bold: true);
        UiKit.Readable(ownedText);
        card.ownedMark = owned.Owner;
        owned.Owner.SetActive(false);

        // The lock: a shade over the picture, which still shows what is for sale, and a padlock badge in its corner.
        var lockRect = FromTopLeft(rect, ShopItem.LockImageName, new Vector2(CardInset, CardInset), new Vector2(CardSize.X - (2f * CardInset), PictureHeight));
        UiKit.Panel(lockRect, UiPalette.LockedShade, cornerRadius: 14f, takesPointer: false);
        var badge = UiKit.Rect(lockRect.Owner.Transform, "Lock Badge", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(46f, 46f));
        var badgeBack = UiKit.Panel(badge, UiPalette.HudPanel with { A = 0.9f }, cornerRadius: 23f, takesPointer: false);
        badgeBack.OutlineColor = UiPalette.Gold with { A = 0.6f };
        badgeBack.OutlineWidth = 2f;
        card.lockImage = Icon(badge, "Lock Icon", GameIcons.Lock, UiPalette.Gold, new Vector2(0.5f), Vector2.Zero, 28f);

        // The selection: a gold ring just outside the card's edge.
        var ringRect = Inset(root.Transform, ShopItem.SelectionUIName, -5f);
        var ring = UiKit.Panel(ringRect, Color.Clear, cornerRadius: 25f, takesPointer: false);
        ring.OutlineColor = UiPalette.LoadoutSelection;
        ring.OutlineWidth = 5f;
        card.selectionUI = ring;
        ringRect.Owner.SetActive(false);
    }

    // A rect whose top-left corner is `offset` right of and below the top-left corner of `parent`.
    private static RectTransform FromTopLeft(RectTransform parent, string name, Vector2 offset, Vector2 size) =>
        UiKit.Rect(parent.Owner.Transform, name, new Vector2(0f, 1f), new Vector2(offset.X, -offset.Y), size);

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
