using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// Runs the menu's shop: one card per gun and per skin, spawned from <see cref="shopItemTemplate"/> on the first
/// frame; the lock on every item not owned; the selection; the preview of the player's character wearing the
/// chosen skin and holding the chosen gun; and the sale of locked items for coins. It stores what was bought
/// (the item's name = 1) and which skin the player wears ("PlayerSkin"); on the very first run it writes the
/// starting inventory. A locked item the player cannot afford is offered on a dimmed buy, with the coins still
/// missing and the offer of coins for an ad beside it; a press on it plays the refusal sound and shows a line, and
/// buys and charges nothing. Moving to the other tab clears the selection.
/// </summary>
/// <remarks>
/// The unlocked flags live on the shared <see cref="ShopItemData"/> of the run, so a gun bought here is offered by
/// the weapon choice of the next level. The preview state (<see cref="selectedSkinIndex"/>,
/// <see cref="selectWeaponIndex"/>) is not stored. Per frame the shop only compares the coin total with what the buy
/// shows, so coins from a rewarded ad bring an item within reach at once.
/// </remarks>
public sealed class ShopManager : Component
{
    /// <summary>The key whose presence marks that the first-run reset was done (it is written with 0).</summary>
    public const string FirstRunKey = "IsGameStartedForFirstTime0";

    /// <summary>The unlock key of the starting gun, set to 1 by the first-run reset.</summary>
    public const string StartingGunKey = "Pistol";

    /// <summary>The interface sound of every press in the shop.</summary>
    public const string ClickSound = "Click";

    /// <summary>Name of the label among the buy button's children that shows the cost.</summary>
    public const string BuyCostTextName = "Buy Cost Text";

    /// <summary>The interface sound of a press on a buy the player cannot afford.</summary>
    public const string DeniedSound = "Denied";

    /// <summary>The line a press on a buy the player cannot afford shows.</summary>
    public const string NotEnoughCoinsText = "Not enough coins yet";

    /// <summary>The live shop.</summary>
    public static ShopManager? Instance;

    /// <summary>The guns, in index order.</summary>
    public ShopItemData[] gunsData = [];

    /// <summary>The skins, in index order.</summary>
    public ShopItemData[] skinsData = [];

    /// <summary>
    /// The preview models, one per skin in skin order; each carries a <see cref="PlayerMesh"/> whose weaponsParent
    /// holds one gun model per gun, in gun order.
    /// </summary>
    public SceneObject[] skinsMesh = [];

    /// <summary>The skin model shown now.</summary>
    public int selectedSkinIndex;

    /// <summary>The gun previewed now; starts at 0.</summary>
    public int selectWeaponIndex;

    /// <summary>The spawned gun cards, parallel to <see cref="gunsData"/>.</summary>
    public SceneObject[] gunItems = [];

    /// <summary>The spawned skin cards, parallel to <see cref="skinsData"/>.</summary>
    public SceneObject[] skinItems = [];

    /// <summary>The tab pages: guns, then skins.</summary>
    public SceneObject[] tabs = [];

    /// <summary>The card template; its root carries a <see cref="ShopItem"/>.</summary>
    public ObjectTemplate shopItemTemplate = null!;

    /// <summary>Parent of the gun cards.</summary>
    public Transform gunsItemContainer = null!;

    /// <summary>Parent of the skin cards.</summary>
    public Transform skinsItemContainer = null!;

    /// <summary>Buys the selected item; the label <see cref="BuyCostTextName"/> among its children shows the cost.</summary>
    public Button buyButton = null!;

    /// <summary>Shown beside a buy the player cannot afford: the coins still missing, in <see cref="missingText"/>.</summary>
    public SceneObject? missing;

    /// <summary>The coins still missing ("130 more").</summary>
    public Label? missingText;

    /// <summary>Shown beside a buy the player cannot afford: the offer of coins for a rewarded ad (the menu binds its press).</summary>
    public SceneObject? watchAdOffer;

    /// <summary>The line (<see cref="NotEnoughCoinsText"/>) a press on a buy the player cannot afford shows for <see cref="noticeSeconds"/>.</summary>
    public SceneObject? notice;

    /// <summary>How long the line of a refused buy stays, seconds of real time.</summary>
    public float noticeSeconds = 2.5f;

    /// <summary>The buy button's colour while the player cannot afford the item (its own colour otherwise).</summary>
    public Color unaffordableColor = new(0.30f, 0.35f, 0.43f);

    /// <summary>How much of their colour the buy button's texts keep while the player cannot afford the item.</summary>
    public float unaffordableTextAlpha = 0.55f;

    // The buy button's listener for the present selection, so the next selection can take it off again.
    private Action? _buyListener;
    private Label? _costLabel;
    private bool _warnedSkin;

    // The present selection (none after a purchase or a change of tab), the tab open and what the buy shows.
    private ShopItemData? _selected;
    private int _openTab;
    private int _shownTotal = -1;
    private float _noticeLeft;
    private Color _buyColor = Color.White;
    private readonly List<(Label Label, Color Color)> _buyTexts = [];

    /// <summary>Name of the button of the card at <paramref name="position"/> (from 0) of the guns' or the skins' list.</summary>
    public static string ItemButtonName(ItemType type, int position) =>
        (type == ItemType.Gun ? "Gun Item " : "Skin Item ") + (position + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the tab page at <paramref name="index"/> and hides the others. Bound to the tab buttons. Moving to
    /// another tab clears the selection made on the one left: nothing is offered for sale, a gun's preview goes back
    /// to the first gun and a skin's to the worn skin, marked again as the selected one.
    /// </summary>
    public void OpenTab(int index)
    {
        PlayClick();
        foreach (var tab in tabs)
        {
            tab.SetActive(false);
        }

        if (index >= 0 && index < tabs.Length)
        {
            tabs[index].SetActive(true);
        }

        if (index != _openTab)
        {
            _openTab = index;
            ClearSelection();
        }
    }

    /// <summary>
    /// Selects the item at position <paramref name="index"/> of <paramref name="data"/>, whose card is
    /// <paramref name="item"/> among <paramref name="items"/>: marks it, offers it on the buy button when it is
    /// locked, and previews it (a gun in the hands of the skin shown; a skin holding the gun previewed). An owned
    /// skin becomes the worn one. Called by each card's press.
    /// </summary>
    public void SelectItem(int index, SceneObject item, SceneObject[] items, ShopItemData[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        PlayClick();
        SetSelectionUI(index, items);
        var selected = data[index];

        buyButton.Owner.SetActive(!selected.isUnlocked);
        if (CostLabel() is { } cost)
        {
            cost.Text = selected.cost.ToString(CultureInfo.InvariantCulture);
        }

        if (_buyListener is not null)
        {
            buyButton.onClick.RemoveListener(_buyListener);
        }

        _buyListener = () => BuyItem(index, data, item);
        buyButton.onClick.AddListener(this, _buyListener);
        _selected = selected;
        HideNotice();
        ShowAffordability();

        if (selected.itemType == ItemType.Gun)
        {
            selectWeaponIndex = index;
            if (selectedSkinIndex >= 0 && selectedSkinIndex < skinsMesh.Length)
            {
                ShowGun(skinsMesh[selectedSkinIndex], index);
            }

            return;
        }

        // A locked skin is previewed without being worn.
        if (selected.isUnlocked)
        {
            Runtime.Prefs.SetInt(PrefKeys.PlayerSkin, index);
        }

        HideModels();
        selectedSkinIndex = index;
        if (index < skinsMesh.Length)
        {
            skinsMesh[index].SetActive(true);
            ShowGun(skinsMesh[index], selectWeaponIndex);
        }
    }

    /// <summary>Puts the preview back to the worn skin (the gun it holds stays). Called by the menu when the shop closes.</summary>
    public void SetPlayerSkinOnShopExit()
    {
        HideModels();
        selectedSkinIndex = StoredSkin();
        ShowStoredModel();
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>
    /// Every frame: the buy follows the coin total (a rewarded ad may bring the item within reach), and the line
    /// of a refused buy goes once its time is up.
    /// </summary>
    protected override void Update()
    {
        if (_selected is { isUnlocked: false } && Runtime.Prefs.GetInt(PrefKeys.Coins, 0) != _shownTotal)
        {
            ShowAffordability();
        }

        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f)
            {
                HideNotice();
            }
        }
    }

    /// <summary>The first-run reset, the cards, the worn skin marked and shown.</summary>
    protected override void Start()
    {
        IsGameStartedForFirstTime();
        gunItems = new SceneObject[gunsData.Length];
        skinItems = new SceneObject[skinsData.Length];
        SetShopItems(gunsItemContainer, gunsData);
        SetShopItems(skinsItemContainer, skinsData);
        SetSelectionUI(StoredSkin(), skinItems);
        SetPlayerSkin();
        selectedSkinIndex = StoredSkin();

        _buyColor = buyButton.TargetGraphic?.Color ?? Color.White;
        var labels = new List<Label>();
        buyButton.Owner.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            _buyTexts.Add((label, label.Color));
        }

        ShowAffordability();
    }

    private void IsGameStartedForFirstTime()
    {
        if (!Runtime.Prefs.HasKey(FirstRunKey))
        {
            ResetStoredItems();
            Runtime.Prefs.SetInt(FirstRunKey, 0);
        }
    }

    // The first run locks every item but the first of each list, wears skin 0 and owns the starting gun.
    private void ResetStoredItems()
    {
        var prefs = Runtime.Prefs;
        for (var i = 1; i < skinsData.Length; i++)
        {
            prefs.SetInt(skinsData[i].itemName, 0);
            skinsData[i].isUnlocked = false;
        }

        for (var i = 1; i < gunsData.Length; i++)
        {
            prefs.SetInt(gunsData[i].itemName, 0);
            gunsData[i].isUnlocked = false;
        }

        prefs.SetInt(PrefKeys.PlayerSkin, 0);
        prefs.SetInt(StartingGunKey, 1);
    }

    private void SetShopItems(Transform parent, ShopItemData[] itemData)
    {
        var guns = ReferenceEquals(parent, gunsItemContainer);
        for (var i = 0; i < itemData.Length; i++)
        {
            var data = itemData[i];
            var card = Runtime.Spawn(shopItemTemplate, parent);
            var shopItem = card.GetComponent<ShopItem>()!;
            if (shopItem.itemImage is { } picture)
            {
                // Without a picture the image stays hidden rather than showing a blank tile.
                picture.Sprite = data.sprite;
                picture.Enabled = data.sprite is not null;
            }

            if (shopItem.itemNameText is { } name)
            {
                name.Text = data.itemName;
            }

            if (shopItem.costText is { } cost)
            {
                cost.Text = data.cost.ToString(CultureInfo.InvariantCulture);
            }

            // Raised only: a flag set earlier in the run (a purchase) stays.
            if (Runtime.Prefs.GetInt(data.itemName, 0) > 0)
            {
                data.isUnlocked = true;
            }

            card.FindChild(ShopItem.LockImageName)?.SetActive(!data.isUnlocked);
            shopItem.ShowOwned(data.isUnlocked);

            // The index passed is the item's own, which is also its position in its list.
            var index = data.index;
            var button = shopItem.button;
            if (guns)
            {
                gunItems[i] = card;
                button?.onClick.AddListener(this, () => SelectItem(index, card, gunItems, gunsData));
            }
            else
            {
                skinItems[i] = card;
                button?.onClick.AddListener(this, () => SelectItem(index, card, skinItems, skinsData));
            }

            if (button is not null)
            {
                button.Owner.Name = ItemButtonName(guns ? ItemType.Gun : ItemType.Skin, i);
            }
        }
    }

    private static void SetSelectionUI(int index, SceneObject[] items)
    {
        foreach (var card in items)
        {
            card?.FindChild(ShopItem.SelectionUIName)?.SetActive(false);
        }

        if (index >= 0 && index < items.Length)
        {
            items[index]?.FindChild(ShopItem.SelectionUIName)?.SetActive(true);
        }
    }

    private void SetPlayerSkin()
    {
        HideModels();
        ShowStoredModel();
    }

    private void BuyItem(int index, ShopItemData[] data, SceneObject item)
    {
        PlayClick();
        var bought = data[index];
        if (bought.isUnlocked)
        {
            return;
        }

        if (CoinsManager.Instance is not { IsAlive: true } coins)
        {
            Runtime.Log.Warning("The shop found no coins keeper; nothing was sold.");
            return;
        }

        var total = coins.GetTotalCoins();
        if (total < bought.cost)
        {
            // Nothing is bought and nothing is charged; the player hears and reads why.
            if (SoundManager.Instance is { IsAlive: true } sound)
            {
                sound.PlayUISound(DeniedSound);
            }

            ShowAffordability();
            if (notice is not null)
            {
                notice.SetActive(true);
                _noticeLeft = noticeSeconds;
            }

            return;
        }

        buyButton.Owner.SetActive(false);
        _selected = null;
        HideNotice();
        bought.isUnlocked = true;
        Runtime.Prefs.SetInt(bought.itemName, 1);
        if (bought.itemType == ItemType.Skin)
        {
            // A bought skin is worn at once.
            Runtime.Prefs.SetInt(PrefKeys.PlayerSkin, index);
        }

        item.FindChild(ShopItem.LockImageName)?.SetActive(false);
        item.GetComponent<ShopItem>()?.ShowOwned(true);
        coins.SetTotalCoins(total - bought.cost);
        if (Menu.Instance is { IsAlive: true } menu)
        {
            menu.SetCoinsText();
        }

        ShowAffordability();
    }

    // The buy as the coin total stands: bright with its price when the selected item is within reach; otherwise
    // dimmed, with the coins still missing and the offer of coins for an ad beside it. Nothing locked selected,
    // neither is shown.
    private void ShowAffordability()
    {
        var total = Runtime.Prefs.GetInt(PrefKeys.Coins, 0);
        _shownTotal = total;
        var wanted = _selected is { isUnlocked: false } item ? item : null;
        var affordable = wanted is null || total >= wanted.cost;
        if (buyButton.TargetGraphic is { } face)
        {
            face.Color = affordable ? _buyColor : unaffordableColor;
        }

        foreach (var (label, color) in _buyTexts)
        {
            label.Color = affordable ? color : color with { A = color.A * unaffordableTextAlpha };
        }

        missing?.SetActive(!affordable);
        if (missingText is not null && !affordable)
        {
            missingText.Text = string.Create(CultureInfo.InvariantCulture, $"{wanted!.cost - total} more");
        }

        watchAdOffer?.SetActive(!affordable);
    }

    private void HideNotice()
    {
        _noticeLeft = 0f;
        notice?.SetActive(false);
    }

    // Leaving a tab: nothing is for sale any more, and the preview and the marks go back to their rest: no gun
    // marked and the first gun held, the worn skin marked and shown.
    private void ClearSelection()
    {
        _selected = null;
        if (_buyListener is not null)
        {
            buyButton.onClick.RemoveListener(_buyListener);
            _buyListener = null;
        }

        buyButton.Owner.SetActive(false);
        HideNotice();
        ShowAffordability();
        SetSelectionUI(-1, gunItems);
        SetSelectionUI(StoredSkin(), skinItems);
        selectWeaponIndex = 0;
        HideModels();
        selectedSkinIndex = StoredSkin();
        if (selectedSkinIndex < skinsMesh.Length)
        {
            skinsMesh[selectedSkinIndex].SetActive(true);
            ShowGun(skinsMesh[selectedSkinIndex], selectWeaponIndex);
        }
    }

    // The worn skin's index; a stored index that names no model (a damaged preference file) shows skin 0.
    private int StoredSkin()
    {
        var stored = Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, 0);
        if (stored >= 0 && (stored < skinsMesh.Length || skinsMesh.Length == 0))
        {
            return stored;
        }

        if (!_warnedSkin)
        {
            _warnedSkin = true;
            Runtime.Log.Warning($"The stored skin {stored.ToString(CultureInfo.InvariantCulture)} is not one of the {skinsMesh.Length.ToString(CultureInfo.InvariantCulture)} skins; skin 0 is shown.");
        }

        return 0;
    }

    private void ShowStoredModel()
    {
        var index = StoredSkin();
        if (index < skinsMesh.Length)
        {
            skinsMesh[index].SetActive(true);
        }
    }

    private void HideModels()
    {
        foreach (var model in skinsMesh)
        {
            model.SetActive(false);
        }
    }

    // In the model's weapons holder only child `index` is shown.
    private static void ShowGun(SceneObject model, int index)
    {
        var holder = model.GetComponent<PlayerMesh>()?.weaponsParent;
        if (holder is null)
        {
            return;
        }

        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).SetActive(i == index);
        }
    }

    // The cost label among the buy button's children: the one named for it, else the first label.
    private Label? CostLabel()
    {
        if (_costLabel is { IsAlive: true })
        {
            return _costLabel;
        }

        var labels = new List<Label>();
        buyButton.Owner.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            if (string.Equals(label.Owner.Name, BuyCostTextName, StringComparison.Ordinal))
            {
                return _costLabel = label;
            }
        }

        return _costLabel = labels.Count > 0 ? labels[0] : null;
    }

    private static void PlayClick()
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(ClickSound);
        }
    }
}
