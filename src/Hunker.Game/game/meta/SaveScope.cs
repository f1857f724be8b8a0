using System.Globalization;
using Hunker.Engine.Content;
using Hunker.Engine.Input;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Meta;

/// <summary>
/// Which stored values make up the player's progress, as a save file carries it, and the range each must keep to:
/// the coins, the levels and the stars won in each, what was bought and the skin worn, the mute, the settings and
/// the keys, and the player's record. The consent answers stay with the device and are not part of it.
/// </summary>
public sealed class SaveScope
{
    // The most stars one level gives.
    private const int MaxStars = 3;

    private readonly Dictionary<string, (int Min, int Max)> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _strings = new(StringComparer.Ordinal);
    private readonly List<string> _intKeys = [];

    /// <summary>The scope of a game of <paramref name="levelCount"/> levels, with the guns <paramref name="guns"/>
    /// and the shop's items <paramref name="shop"/>.</summary>
    public SaveScope(int levelCount, IReadOnlyList<WeaponData> guns, ShopCatalog shop)
    {
        ArgumentNullException.ThrowIfNull(guns);
        ArgumentNullException.ThrowIfNull(shop);
        LevelCount = Math.Max(0, levelCount);
        Guns = guns;
        Skins = [.. shop.Skins.Select(item => item.itemName)];
        Add(PrefKeys.Coins, 0, int.MaxValue);
        Add(PrefKeys.Level, 0, LevelCount);
        Add(PrefKeys.CurrentLevel, 0, LevelCount);
        Add(PrefKeys.PlayerSkin, 0, Math.Max(0, shop.Skins.Length - 1));
        Add(PrefKeys.Music, 0, 1);
        for (var i = 0; i < LevelCount; i++)
        {
            Add(PrefKeys.LevelStars(i), 0, MaxStars);
        }

        foreach (var item in shop.Guns)
        {
            Add(item.itemName, 0, int.MaxValue);
        }

        foreach (var item in shop.Skins)
        {
            Add(item.itemName, 0, int.MaxValue);
        }

        foreach (var setting in GameSettings.All)
        {
            Add(setting.Key, setting.Min, setting.Max);
        }

        foreach (var key in PlayerRecord.CountKeys)
        {
            Add(key, 0, int.MaxValue);
        }

        foreach (var gun in guns)
        {
            Add(PrefKeys.StatsGun(gun.name), 0, int.MaxValue);
        }

        foreach (var action in GameSettings.RebindableActions)
        {
            _strings.Add(GameSettings.KeysKey(action));
        }
    }

    /// <summary>The number of levels of the game.</summary>
    public int LevelCount { get; }

    /// <summary>The game's guns, in weapon order.</summary>
    public IReadOnlyList<WeaponData> Guns { get; }

    /// <summary>The keys of the skins' items, in skin order ("PlayerSkin" indexes them).</summary>
    public IReadOnlyList<string> Skins { get; }

    /// <summary>The whole-number keys of the progress, in the order they were named.</summary>
    public IReadOnlyList<string> IntKeys => _intKeys;

    /// <summary>The text keys of the progress (the key bindings).</summary>
    public IReadOnlyCollection<string> StringKeys => _strings;

    /// <summary>The scope of the content in <paramref name="resources"/>, for a game of <paramref name="levelCount"/> levels.</summary>
    /// <exception cref="ContentException">A content file is missing or wrong.</exception>
    public static SaveScope Load(ResourceStore resources, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return new SaveScope(levelCount, WeaponCatalog.Load(resources), ShopCatalog.Load(resources));
    }

    /// <summary>What is wrong with <paramref name="value"/> under the whole-number key <paramref name="key"/>, or null when it belongs.</summary>
    public string? CheckInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_ints.TryGetValue(key, out var range))
        {
            return _strings.Contains(key) ? $"'{key}' should be a text" : $"'{key}' is not part of the progress";
        }

        return value < range.Min || value > range.Max
            ? string.Create(CultureInfo.InvariantCulture, $"'{key}' is {value}, outside {range.Min} to {range.Max}")
            : null;
    }

    /// <summary>What is wrong with <paramref name="value"/> under the text key <paramref name="key"/>, or null when it belongs.</summary>
    public string? CheckString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_strings.Contains(key))
        {
            return _ints.ContainsKey(key) ? $"'{key}' should be a whole number" : $"'{key}' is not part of the progress";
        }

        return InputMap.TryParse(value, [], out var error) ? null : $"'{key}' is not a key binding ({error})";
    }

    /// <summary>True when <paramref name="key"/> is a whole-number key of the progress.</summary>
    public bool HasInt(string key) => _ints.ContainsKey(key);

    private void Add(string key, int min, int max)
    {
        if (_ints.TryAdd(key, (min, max)))
        {
            _intKeys.Add(key);
        }
    }
}
