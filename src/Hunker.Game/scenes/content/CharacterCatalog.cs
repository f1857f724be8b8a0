/*
 * Reads the soldier and gun descriptions from a JSON resource and turns them into look and enemy
 * objects that can be looked up by index or name. Loading fetches the weapon list first, because
 * enemies and gun models refer to weapons by asset name. It then registers a parser with the
 * resource store and asks the store for the catalog. The parser works through skins, enemies and
 * guns in that order and throws at the first wrong field, so a catalog exists only when the whole
 * file has passed. Later lookups rely on what the parser checked: lists that are not empty, unique
 * names and a gun model for each weapon.
 */
using Hunker.Engine.Content;
using Hunker.Engine.Rendering;
using Hunker.Game.Combat;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The soldiers of content/characters.json: the player's skins, the enemy and the gun model of every weapon of
/// weapons.json. Loaded and checked once per resource store (later calls return the same catalog). A wrong file
/// stops the program with one line naming the file, the field and the problem.
/// </summary>
public sealed class CharacterCatalog
{
    /// <summary>Resource path of the file.</summary>
    public const string ResourcePath = "characters";

    /// <summary>
    /// The field names a look, its colours and an enemy may have, handed to RejectUnknown so that a
    /// misspelt field is reported. A new field must be added here as well as where it is read, or
    /// files that use it are refused.
    /// </summary>
    private static readonly string[] LookFields = ["name", "build", "colors", "vest", "headgear", "face", "pack", "sleeves"];
    private static readonly string[] ColorFields = ["skin", "hair", "shirt", "trousers", "boots", "gloves"];
    private static readonly string[] EnemyFields = ["kind", "look", "weapon", "maxHealth", "shotsPerRound", "timeBtwAttacks", "runSpeed", "aimDrop"];

    /// <summary>
    /// Called by Parse alone, after its checks; the default enemy kind is read from index 0 and
    /// depends on the list not being empty.
    /// </summary>
    private CharacterCatalog(IReadOnlyList<CharacterLook> skins, IReadOnlyList<EnemyDefinition> enemies, IReadOnlyDictionary<string, GunLook> guns)
    {
        Skins = skins;
        Enemies = enemies;
        Guns = guns;
    }

    /// <summary>The player's skins in shop order; "PlayerSkin" indexes this list.</summary>
    public IReadOnlyList<CharacterLook> Skins { get; }

    /// <summary>The kinds of enemy soldier, in the file's order; at least one.</summary>
    public IReadOnlyList<EnemyDefinition> Enemies { get; }

    /// <summary>The first kind of enemy, the one a level spawns when it names none.</summary>
    public EnemyDefinition Enemy => Enemies[0];

    /// <summary>The index in <see cref="Enemies"/> of the kind named <paramref name="kind"/>; -1 when there is none.</summary>
    public int KindIndex(string kind)
    {
        // Names are compared ordinally, so case matters. Parse refuses two kinds of the same name,
        // so the first match is the only one.
        for (var i = 0; i < Enemies.Count; i++)
        {
            if (string.Equals(Enemies[i].Kind, kind, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The gun model of each weapon, by the weapon's asset name.</summary>
    public IReadOnlyDictionary<string, GunLook> Guns { get; }

    /// <summary>Loads (once per store) and checks the file against the weapons of weapons.json.</summary>
    /// <exception cref="ContentException">characters.json or weapons.json is missing or wrong.</exception>
    public static CharacterCatalog Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // The weapons come first because the parser receives only its own file's node; the lambda
        // below carries them in. The registration must precede the load, which needs a parser for
        // this type.
        var weapons = WeaponCatalog.Load(resources);
        resources.Register(node => Parse(node, weapons));
        return resources.Load<CharacterCatalog>(ResourcePath);
    }

    /// <summary>The gun model of <paramref name="weapon"/>; every weapon has one once the catalog has loaded.</summary>
    public GunLook GunFor(WeaponData weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        // Parse has checked the weapons of weapons.json, so the exception is reached only by a
        // weapon whose name is not among them.
        return Guns.TryGetValue(weapon.name, out var look)
            ? look
            : throw new ContentException(ResourcePath + ".json", "guns", $"has no model for the weapon '{weapon.name}'");
    }

    /// <summary>
    /// Builds the catalog from the root node. Skins and enemies keep the file's order, since
    /// callers address both by index: reordering the skins changes which one a stored index means.
    /// </summary>
    private static CharacterCatalog Parse(ContentNode file, IReadOnlyList<WeaponData> weapons)
    {
        file.RejectUnknown("skins", "enemies", "guns");
        var skinsNode = file.Get("skins");
        var items = skinsNode.Items();
        if (items.Count == 0)
        {
            throw skinsNode.Error("must list at least one skin");
        }

        var skins = new List<CharacterLook>(items.Count);
        foreach (var item in items)
        {
            var look = ParseLook(item);
            // Compares the new look with those already accepted, so the error falls on the later
            // of two equal names. Names that differ only in case count as different.
            foreach (var other in skins)
            {
                if (string.Equals(other.Name, look.Name, StringComparison.Ordinal))
                {
                    throw item.Get("name").Error($"'{look.Name}' is already the name of another skin");
                }
            }

            skins.Add(look);
        }

        var enemiesNode = file.Get("enemies");
        var kinds = enemiesNode.Items();
        if (kinds.Count == 0)
        {
            throw enemiesNode.Error("must list at least one kind of enemy");
        }

        var enemies = new List<EnemyDefinition>(kinds.Count);
        foreach (var item in kinds)
        {
            // Parsed in full before the duplicate check, so a wrong field inside an enemy is
            // reported ahead of a repeated kind name.
            var enemy = ParseEnemy(item, weapons);
            foreach (var other in enemies)
            {
                if (string.Equals(other.Kind, enemy.Kind, StringComparison.Ordinal))
                {
                    throw item.Get("kind").Error($"'{enemy.Kind}' is already the name of another kind");
                }
            }

            enemies.Add(enemy);
        }

        var guns = ParseGuns(file.Get("guns"), weapons);
        return new CharacterCatalog(skins, enemies, guns);
    }

    /// <summary>
    /// Reads one look, for a player skin and for an enemy alike, so both keep the same fields and
    /// ranges. Nested objects are checked for unknown fields one by one, because each check covers
    /// only the names of its own node.
    /// </summary>
    private static CharacterLook ParseLook(ContentNode node)
    {
        node.RejectUnknown(LookFields);
        var build = node.Get("build");
        build.RejectUnknown("height", "shoulders", "bulk");
        var colors = node.Get("colors");
        colors.RejectUnknown(ColorFields);
        var vest = node.Get("vest");
        vest.RejectUnknown("style", "color");
        var headgear = node.Get("headgear");
        headgear.RejectUnknown("style", "color", "trim");
        // Read ahead of the initializer because it serves twice: as the main colour, and as the
        // trim when the file gives none.
        var headgearColor = ColorOf(headgear.Get("color"));
        // AsChoice yields an index into the list it is given, and that index picks the stored
        // string from the same list. The sleeves are kept as a flag instead: index 1 of
        // LookParts.Sleeves means rolled up and any other index does not, so the order of that
        // list matters.
        return new CharacterLook
        {
            Name = node.Get("name").AsString(),
            Height = build.Get("height").AsFloat(0.85f, 1.15f),
            Shoulders = build.Get("shoulders").AsFloat(0.8f, 1.3f),
            Bulk = build.Get("bulk").AsFloat(0.8f, 1.4f),
            Skin = ColorOf(colors.Get("skin")),
            Hair = ColorOf(colors.Get("hair")),
            Shirt = ColorOf(colors.Get("shirt")),
            Trousers = ColorOf(colors.Get("trousers")),
            Boots = ColorOf(colors.Get("boots")),
            Gloves = ColorOf(colors.Get("gloves")),
            Vest = LookParts.Vests[vest.Get("style").AsChoice(LookParts.Vests)],
            VestColor = ColorOf(vest.Get("color")),
            Headgear = LookParts.Headgear[headgear.Get("style").AsChoice(LookParts.Headgear)],
            HeadgearColor = headgearColor,
            HeadgearTrim = headgear.Optional("trim") is { } trim ? ColorOf(trim) : headgearColor,
            Face = LookParts.Faces[node.Get("face").AsChoice(LookParts.Faces)],
            Pack = LookParts.Packs[node.Get("pack").AsChoice(LookParts.Packs)],
            RolledSleeves = node.Get("sleeves").AsChoice(LookParts.Sleeves) == 1,
        };
    }

    /// <summary>
    /// Reads one kind of enemy. Its weapon is checked against weapons.json here, so a wrong name
    /// stops the load and not a later spawn.
    /// </summary>
    private static EnemyDefinition ParseEnemy(ContentNode node, IReadOnlyList<WeaponData> weapons)
    {
        node.RejectUnknown(EnemyFields);
        var weaponNode = node.Get("weapon");
        var weapon = weaponNode.AsString();
        if (!HasWeapon(weapons, weapon))
        {
            throw weaponNode.Error($"names no weapon of {WeaponCatalog.ResourcePath}.json (asset names: {AssetNames(weapons)})");
        }

        var kindNode = node.Get("kind");
        var kind = kindNode.AsString();
        // The name is shown in messages and matched against the lists in level files, so it must
        // be printable and short: 40 characters pass, 41 do not.
        if (kind.Length == 0 || kind.Length > 40 || kind.Any(char.IsControl))
        {
            throw kindNode.Error("must be a name of 1 to 40 characters without control characters");
        }

        return new EnemyDefinition
        {
            Kind = kind,
            Look = ParseLook(node.Get("look")),
            Weapon = weapon,
            MaxHealth = node.Get("maxHealth").AsFloat(1f, 100000f),
            ShotsPerRound = node.Get("shotsPerRound").AsInt(1, 100),

            // The idle wait is drawn from [timeBtwAttacks - 3, timeBtwAttacks]: below 3 it could be negative.
            TimeBtwAttacks = node.Get("timeBtwAttacks").AsFloat(3f, 60f),
            RunSpeed = node.Get("runSpeed").AsFloat(0.5f, 20f),
            AimDrop = node.Get("aimDrop").AsFloat(-10f, 10f),
        };
    }

    /// <summary>
    /// Checks the gun models in both directions: an entry must name a known weapon, and a weapon
    /// must have an entry. GunFor relies on the second half.
    /// </summary>
    private static Dictionary<string, GunLook> ParseGuns(ContentNode node, IReadOnlyList<WeaponData> weapons)
    {
        // EnumerateObject throws an InvalidOperationException on anything but an object; testing
        // first gives the designer an error that names the field.
        if (node.Element.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            throw node.Error("must be an object of gun models by weapon asset name");
        }

        var guns = new Dictionary<string, GunLook>(StringComparer.Ordinal);
        foreach (var property in node.Element.EnumerateObject())
        {
            // Fetched through the node and not taken from the raw property, so that errors below
            // can be raised on this entry.
            var gun = node.Get(property.Name);
            if (!HasWeapon(weapons, property.Name))
            {
                throw gun.Error($"names no weapon of {WeaponCatalog.ResourcePath}.json (asset names: {AssetNames(weapons)})");
            }

            gun.RejectUnknown("model", "color", "trim");
            guns[property.Name] = new GunLook
            {
                Model = LookParts.Guns[gun.Get("model").AsChoice(LookParts.Guns)],
                Body = ColorOf(gun.Get("color")),
                Trim = ColorOf(gun.Get("trim")),
            };
        }

        // Runs after all entries are read, as only then is a missing model certain. Adding a
        // weapon to weapons.json therefore requires adding its gun here too.
        foreach (var weapon in weapons)
        {
            if (!guns.ContainsKey(weapon.name))
            {
                throw node.Error($"has no model for the weapon '{weapon.name}' of {WeaponCatalog.ResourcePath}.json");
            }
        }

        return guns;
    }

    /// <summary>
    /// Ordinal comparison, the same rule the gun dictionary uses, so a name accepted here is also
    /// found there.
    /// </summary>
    private static bool HasWeapon(IReadOnlyList<WeaponData> weapons, string asset)
    {
        foreach (var weapon in weapons)
        {
            if (string.Equals(weapon.name, asset, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lists the valid names for an error message; called only while an exception is being built.
    /// </summary>
    private static string AssetNames(IReadOnlyList<WeaponData> weapons)
    {
        var names = new string[weapons.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = weapons[i].name;
        }

        return string.Join(", ", names);
    }

    /// <summary>
    /// Reads a colour with or without alpha and repeats the rejected text in the error, so the
    /// designer can find it in the file.
    /// </summary>
    private static Color ColorOf(ContentNode node)
    {
        var text = node.AsString();
        return Color.TryParseHex(text, out var color) ? color : throw node.Error($"must be a colour written #RRGGBB or #RRGGBBAA, got '{text}'");
    }
}
