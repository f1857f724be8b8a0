using Hunker.Engine.Content;
using Hunker.Game.Combat;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The weapon definitions of content/weapons.json, loaded and checked once per resource store: every call of
/// <see cref="Load"/> on the same store returns the same <see cref="WeaponData"/> objects, so their run-time
/// fields (ammunition, unlocked and offered flags) are shared by every scene for the rest of the run. A wrong
/// file stops the program with one line naming the file, the field and the problem.
/// </summary>
public sealed class WeaponCatalog
{
    /// <summary>Resource path of the weapon definitions.</summary>
    public const string ResourcePath = "weapons";

    /// <summary>The weapon name of the first definition: the starting gun, the one the shop's first run unlocks.</summary>
    public const string StartingWeaponName = "Pistol";

    private static readonly string[] Fields =
    [
        "asset", "weaponName", "bulletSpeed", "fireRate", "bulletSpread", "timeToAim", "damage", "maxAmmo", "reloadTime", "falloff", "isUnlocked",
    ];

    private static readonly string[] FalloffFields = ["from", "to", "least"];

    private readonly List<WeaponData> _weapons;

    private WeaponCatalog(List<WeaponData> weapons)
    {
        _weapons = weapons;
    }

    /// <summary>The weapon definitions in index order (entry i has <see cref="WeaponData.index"/> i).</summary>
    /// <exception cref="ContentException">content/weapons.json is missing or wrong.</exception>
    public static IReadOnlyList<WeaponData> Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Parse);
        return resources.Load<WeaponCatalog>(ResourcePath)._weapons;
    }

    private static WeaponCatalog Parse(ContentNode file)
    {
        file.RejectUnknown("weapons");
        var list = file.Get("weapons");
        var items = list.Items();
        if (items.Count == 0)
        {
            throw list.Error("must list at least one weapon");
        }

        var weapons = new List<WeaponData>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var node = items[i];
            node.RejectUnknown(Fields);
            var asset = node.Get("asset");
            var weaponName = node.Get("weaponName");
            var data = new WeaponData
            {
                name = asset.AsString(),
                weaponName = weaponName.AsString(),
                index = i,
                bulletSpeed = node.Get("bulletSpeed").AsFloat(1f, 500f),
                fireRate = node.Get("fireRate").AsFloat(0.02f, 10f),
                bulletSpread = node.Get("bulletSpread").AsFloat(0f, 0.25f),
                timeToAim = node.Get("timeToAim").AsFloat(0.05f, 5f),
                damage = node.Get("damage").AsFloat(0.1f, 10000f),
                maxAmmo = node.Get("maxAmmo").AsInt(1, 1000),
                reloadTime = node.Get("reloadTime").AsFloat(0f, 60f),
                isUnlocked = node.Optional("isUnlocked")?.AsBool() ?? false,
            };

            if (node.Optional("falloff") is { } falloff)
            {
                falloff.RejectUnknown(FalloffFields);
                data.falloffFrom = falloff.Get("from").AsFloat(0f, 500f);
                var to = falloff.Get("to");
                data.falloffTo = to.AsFloat(0f, 500f);
                data.falloffLeast = falloff.Get("least").AsFloat(0f, 1f);
                if (data.falloffTo <= data.falloffFrom)
                {
                    throw to.Error($"must be beyond \"from\" ({data.falloffFrom.ToString(System.Globalization.CultureInfo.InvariantCulture)}): the damage falls between the two");
                }
            }

            foreach (var other in weapons)
            {
                if (string.Equals(other.name, data.name, StringComparison.Ordinal))
                {
                    throw asset.Error($"'{data.name}' is already the asset name of weapons[{other.index}] (it keys the firing sound, so it must be unique)");
                }

                if (string.Equals(other.weaponName, data.weaponName, StringComparison.Ordinal))
                {
                    throw weaponName.Error($"'{data.weaponName}' is already the name of weapons[{other.index}]");
                }
            }

            if (i == 0)
            {
                if (!string.Equals(data.weaponName, StartingWeaponName, StringComparison.Ordinal))
                {
                    throw weaponName.Error($"must be '{StartingWeaponName}': the first weapon is the starting gun, got '{data.weaponName}'");
                }

                if (!data.isUnlocked)
                {
                    throw (node.Optional("isUnlocked") ?? node).Error("the first weapon is the starting gun and must be unlocked (\"isUnlocked\": true)");
                }
            }

            weapons.Add(data);
        }

        return new WeaponCatalog(weapons);
    }
}
