using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// Runs the menu's shop: one card per gun and per skin, spawned from <see cref="shopItemTemplate"/> on the first
/// frame; the lock on every item not owned; the selection; the preview of the player's character wearing the
/// chosen skin and holding the chosen gun; and the sale of locked items for coins. It stores what was bought
/// (the item's name = 1) and which skin the player wears ("PlayerSkin"); on the very first run it writes the
/// starting inventory. Nothing runs per frame: everything answers a press.
/// </summary>
/// <remarks>
/// The unlocked flags live on the shared <see cref="ShopItemData"/> of the run, so a gun bought here is offered by
/// the weapon choice of the next level. The preview state (<see cref="selectedSkinIndex"/>,
/// <see cref="selectWeaponIndex"/>) is not stored.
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

    // The buy button's listener for the present selection, so the next selection can take it off again.
    private Action? _buyListener;
    private Label? _costLabel;
    private bool _warnedSkin;

    /// <summary>Name of the button of the card at <paramref name="position"/> (from 0) of the guns' or the skins' list.</summary>
    public static string ItemButtonName(ItemType type, int position) =>
        (type == ItemType.Gun ? "Gun Item " : "Skin Item ") + (position + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the tab page at <paramref name="index"/> and hides the others. Bound to the tab buttons.</summary>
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
            return;
        }

        buyButton.Owner.SetActive(false);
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
