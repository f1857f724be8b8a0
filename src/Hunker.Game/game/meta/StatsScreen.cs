using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.Preferences;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// The player's record, opened from the menu: levels won and stars out of all, kills, accuracy (the shots that hit
/// out of those fired), time played in levels, deaths, revives and the favourite gun (the one fired most). Each figure
/// is a tile with its value large, its name under it and a line of detail; the figures are read as the screen opens.
/// </summary>
public sealed class StatsScreen : Component
{
    /// <summary>The interface sound the screen's buttons make.</summary>
    public const string ClickSound = "Click";

    /// <summary>What a figure with nothing to show yet says.</summary>
    public const string None = "—";

    /// <summary>The live statistics screen.</summary>
    public static StatsScreen? Instance;

    /// <summary>The panel shown and hidden.</summary>
    public SceneObject? panel;

    /// <summary>The tiles' value labels and detail labels, in the order of <see cref="Figures"/>.</summary>
    public List<(Label Value, Label Detail)> tiles = [];

    /// <summary>The number of levels of the game.</summary>
    public int levelCount;

    /// <summary>The game's guns, for the favourite's name.</summary>
    public IReadOnlyList<WeaponData> guns = [];

    /// <summary>The figures the screen shows, in order: the name under each tile.</summary>
    public static IReadOnlyList<string> Figures { get; } =
        ["Levels won", "Stars", "Kills", "Accuracy", "Time played", "Deaths", "Revives", "Favourite gun"];

    /// <summary>True while the screen is shown.</summary>
    public bool IsOpen => panel is { IsAlive: true, ActiveSelf: true };

    /// <summary>Plays the click sound and shows the screen with the figures as they stand.</summary>
    public void Show()
    {
        PlayClick();
        Refresh();
        panel?.SetActive(true);
    }

    /// <summary>Plays the click sound and hides the screen.</summary>
    public void Close()
    {
        PlayClick();
        panel?.SetActive(false);
    }

    /// <summary>Reads every figure into its tile.</summary>
    public void Refresh()
    {
        var prefs = Runtime.Prefs;
        var record = PlayerRecord.Instance is { IsAlive: true } live ? live : null;
        int Total(string key) => record?.Total(key) ?? Math.Max(0, prefs.GetInt(key, 0));

        var won = Math.Clamp(prefs.GetInt(PrefKeys.Level, 0), 0, levelCount);
        var stars = 0;
        for (var i = 0; i < levelCount; i++)
        {
            stars += Math.Clamp(prefs.GetInt(PrefKeys.LevelStars(i), 0), 0, 3);
        }

        var shots = Total(PrefKeys.StatsShots);
        var hits = Math.Min(Total(PrefKeys.StatsHits), shots);
        var (gun, gunShots) = Favourite(prefs, record);
        string[] values =
        [
            Whole(won),
            Whole(stars),
            Whole(Total(PrefKeys.StatsKills)),
            shots == 0 ? None : Whole((int)Math.Round(100.0 * hits / shots, MidpointRounding.AwayFromZero)) + " %",
            Duration(Total(PrefKeys.StatsSeconds)),
            Whole(Total(PrefKeys.StatsDeaths)),
            Whole(Total(PrefKeys.StatsRevives)),
            gun ?? None,
        ];
        string[] details =
        [
            "of " + Whole(levelCount),
            "of " + Whole(levelCount * 3),
            "enemies down",
            shots == 0 ? "no shots yet" : Whole(hits) + " of " + Whole(shots) + " shots hit",
            "in levels",
            "and out of time",
            "after an ad",
            gun is null ? "no shots yet" : Whole(gunShots) + (gunShots == 1 ? " shot" : " shots"),
        ];
        for (var i = 0; i < tiles.Count && i < values.Length; i++)
        {
            tiles[i].Value.Text = values[i];
            tiles[i].Detail.Text = details[i];
        }
    }

    /// <summary>"1 h 05 min", "12 min 30 s" or "45 s".</summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var hours = seconds / 3600;
        var minutes = seconds / 60 % 60;
        return hours > 0 ? string.Create(CultureInfo.InvariantCulture, $"{hours} h {minutes:00} min")
            : minutes > 0 ? string.Create(CultureInfo.InvariantCulture, $"{minutes} min {seconds % 60:00} s")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds} s");
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    private static string Whole(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    // The gun fired most (the first in weapon order on a tie), by its shown name.
    private (string? Name, int Shots) Favourite(PreferenceStore prefs, PlayerRecord? record)
    {
        string? name = null;
        var most = 0;
        foreach (var gun in guns)
        {
            var shots = Math.Max(0, prefs.GetInt(PrefKeys.StatsGun(gun.name), 0)) + (record?.PendingShots(gun.name) ?? 0);
            if (shots > most)
            {
                most = shots;
                name = string.IsNullOrEmpty(gun.weaponName) ? gun.name : gun.weaponName;
            }
        }

        return (name, most);
    }

    private static void PlayClick()
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(ClickSound);
        }
    }
}
