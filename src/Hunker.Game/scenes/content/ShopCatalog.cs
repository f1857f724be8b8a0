using Hunker.Engine.Content;
using Hunker.Engine.Preferences;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The shop's items of content/shop.json, loaded and checked once per resource store: every call of
/// <see cref="Load"/> on the same store returns the same <see cref="ShopItemData"/> objects, so their unlocked
/// flags are shared by the shop and the weapon choice for the rest of the run. A wrong file stops the program
/// with one line naming the file, the field and the problem.
/// </summary>
public sealed class ShopCatalog
{
    /// <summary>Resource path of the shop's items.</summary>
    public const string ResourcePath = "shop";

    private ShopCatalog(ShopItemData[] guns, ShopItemData[] skins)
    {
        Guns = guns;
        Skins = skins;
    }

    /// <summary>The gun items, in weapon order.</summary>
    public ShopItemData[] Guns { get; }

    /// <summary>The skin items, in skin order.</summary>
    public ShopItemData[] Skins { get; }

    /// <summary>
    /// The keys the game stores its own values under. An item's name is its storage key, so an item named like one
    /// of these would overwrite that value (the shop's first run sets every item's key to 0).
    /// </summary>
    public static readonly IReadOnlyList<string> StoredKeys =
    [
        PrefKeys.CurrentLevel, PrefKeys.Level, PrefKeys.Coins, PrefKeys.PlayerSkin, PrefKeys.Music, PrefKeys.HasConsent,
        PrefKeys.StartPolicyShown, CoinsManager.FirstRunKey, ShopManager.FirstRunKey,
        .. GameSettings.All.Select(setting => setting.Key),
    ];

    /// <summary>The shop's items of <paramref name="resources"/>, checked against the weapons and the skins.</summary>
    /// <exception cref="ContentException">content/shop.json (or weapons.json or characters.json, which it is checked against) is missing or wrong.</exception>
    public static ShopCatalog Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var weapons = WeaponCatalog.Load(resources);
        var skins = CharacterCatalog.Load(resources).Skins;
        resources.Register(file => Parse(file, weapons, skins));
        return resources.Load<ShopCatalog>(ResourcePath);
    }

    /// <summary>Raises the unlocked flag of every item bought in an earlier session (its key stored above 0).</summary>
    public void RaiseFromStore(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Raise(Guns, prefs);
        Raise(Skins, prefs);
    }

    /// <summary>
    /// Sets the unlocked flag of every item but the first of each list (which the game always owns) from the store,
    /// lowering it too: after an import has replaced the purchases.
    /// </summary>
    public void SetFromStore(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var items in new[] { Guns, Skins })
        {
            for (var i = 1; i < items.Length; i++)
            {
                items[i].isUnlocked = prefs.GetInt(items[i].itemName, 0) > 0;
            }
        }
    }

    private static void Raise(ShopItemData[] items, PreferenceStore prefs)
    {
        foreach (var item in items)
        {
            if (prefs.GetInt(item.itemName, 0) > 0)
            {
                item.isUnlocked = true;
            }
        }
    }

    // Gun item i is weapon i and skin item i is skin i: each item is named as what it sells (a weapon's asset
    // name, a skin's name), and each list has one item for each of them.
    private static ShopCatalog Parse(ContentNode file, IReadOnlyList<WeaponData> weapons, IReadOnlyList<CharacterLook> looks)
    {
        file.RejectUnknown("guns", "skins");
        var weaponNames = new string[weapons.Count];
        for (var i = 0; i < weaponNames.Length; i++)
        {
            weaponNames[i] = weapons[i].name;
        }

        var skinNames = new string[looks.Count];
        for (var i = 0; i < skinNames.Length; i++)
        {
            skinNames[i] = looks[i].Name;
        }

        var guns = Items(file.Get("guns"), ItemType.Gun, weaponNames, "asset", "weapons", WeaponCatalog.ResourcePath + ".json");
        var skins = Items(file.Get("skins"), ItemType.Skin, skinNames, "name", "skins", CharacterCatalog.ResourcePath + ".json");
        foreach (var gun in guns)
        {
            foreach (var skin in skins)
            {
                if (string.Equals(gun.itemName, skin.itemName, StringComparison.Ordinal))
                {
                    throw file.Get("skins").Error($"'{skin.itemName}' is also a gun's name (the name is the item's storage key, so it must be unique)");
                }
            }
        }

        return new ShopCatalog(guns, skins);
    }

    private static ShopItemData[] Items(ContentNode list, ItemType type, string[] sold, string soldField, string soldList, string soldFile)
    {
        var nodes = list.Items();
        if (nodes.Count == 0)
        {
            throw list.Error("must list at least one item");
        }

        if (nodes.Count != sold.Length)
        {
            throw list.Error($"must list one item for each of the {sold.Length} {soldList} of {soldFile}, in its order ({string.Join(", ", sold)}), got {nodes.Count}");
        }

        var items = new ShopItemData[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            node.RejectUnknown("itemName", "cost", "isUnlocked");
            var name = node.Get("itemName");
            var itemName = name.AsString();
            foreach (var key in StoredKeys)
            {
                if (string.Equals(key, itemName, StringComparison.Ordinal))
                {
                    throw name.Error($"'{itemName}' is a key the game stores a value of its own under (the name is the item's storage key; the game's keys are {string.Join(", ", StoredKeys)})");
                }
            }

            if (itemName.StartsWith(PrefKeys.LevelStarsPrefix, StringComparison.Ordinal))
            {
                throw name.Error($"'{itemName}' starts with \"{PrefKeys.LevelStarsPrefix}\", which begins the keys of the stars won in each level (the name is the item's storage key)");
            }

            if (itemName.StartsWith(PlayerRecord.KeyPrefix, StringComparison.Ordinal))
            {
                throw name.Error($"'{itemName}' starts with \"{PlayerRecord.KeyPrefix}\", which begins the keys of the player's record (the name is the item's storage key)");
            }

            if (itemName.StartsWith(PrefKeys.KeysPrefix, StringComparison.Ordinal))
            {
                throw name.Error($"'{itemName}' starts with \"{PrefKeys.KeysPrefix}\", which begins the keys of the stored key bindings (the name is the item's storage key)");
            }

            if (!string.Equals(itemName, sold[i], StringComparison.Ordinal))
            {
                throw name.Error($"must be '{sold[i]}', the {soldField} of {soldList}[{i}] in {soldFile} (item i sells {soldList}[i]), got '{itemName}'");
            }

            items[i] = new ShopItemData
            {
                itemType = type,
                itemName = itemName,
                index = i,
                cost = node.Get("cost").AsInt(0, 1_000_000),
                isUnlocked = node.Optional("isUnlocked")?.AsBool() ?? false,
            };
        }

        return items;
    }
}
