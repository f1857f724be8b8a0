using Hunker.Engine.Content;
using Hunker.Engine.Preferences;
using Hunker.Game.Core;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes;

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

    /// <summary>The shop's items of <paramref name="resources"/>.</summary>
    /// <exception cref="ContentException">content/shop.json is missing or wrong.</exception>
    public static ShopCatalog Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Parse);
        return resources.Load<ShopCatalog>(ResourcePath);
    }

    /// <summary>Raises the unlocked flag of every item bought in an earlier session (its key stored above 0).</summary>
    public void RaiseFromStore(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Raise(Guns, prefs);
        Raise(Skins, prefs);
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

    private static ShopCatalog Parse(ContentNode file)
    {
        file.RejectUnknown("guns", "skins");
        var guns = Items(file.Get("guns"), ItemType.Gun);
        var skins = Items(file.Get("skins"), ItemType.Skin);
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

    private static ShopItemData[] Items(ContentNode list, ItemType type)
    {
        var nodes = list.Items();
        if (nodes.Count == 0)
        {
            throw list.Error("must list at least one item");
        }

        var items = new ShopItemData[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            node.RejectUnknown("itemName", "cost", "isUnlocked");
            var name = node.Get("itemName");
            var item = new ShopItemData
            {
                itemType = type,
                itemName = name.AsString(),
                index = i,
                cost = node.Get("cost").AsInt(0, 1_000_000),
                isUnlocked = node.Optional("isUnlocked")?.AsBool() ?? false,
            };

            if (item.itemName.StartsWith(PrefKeys.LevelStarsPrefix, StringComparison.Ordinal))
            {
                throw name.Error($"'{item.itemName}' starts with \"{PrefKeys.LevelStarsPrefix}\", which begins the keys of the stars won in each level (the name is the item's storage key)");
            }

            for (var j = 0; j < i; j++)
            {
                if (string.Equals(items[j].itemName, item.itemName, StringComparison.Ordinal))
                {
                    throw name.Error($"'{item.itemName}' is already the name of item {j} (the name is the item's storage key, so it must be unique)");
                }
            }

            items[i] = item;
        }

        return items;
    }
}
