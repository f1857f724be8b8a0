using System.Globalization;

namespace Hunker.Game.Core;

/// <summary>The keys of the values the game keeps in the preference store (integers; the key bindings are texts).</summary>
public static class PrefKeys
{
    /// <summary>
    /// The start of the keys of the most stars won in each level: the prefix, then the level's 1-based number
    /// ("Stars Level 3" for the level with index 2). No shop item may take a name that starts with it, so an item's
    /// key never meets a level's.
    /// </summary>
    public const string LevelStarsPrefix = "Stars Level ";

    /// <summary>0-based index of the level to play.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Highest 0-based level index unlocked.</summary>
    public const string Level = "Level";

    /// <summary>Stored coin total.</summary>
    public const string Coins = "Coins";

    /// <summary>Index of the worn skin.</summary>
    public const string PlayerSkin = "PlayerSkin";

    /// <summary>1 when the player muted the sound.</summary>
    public const string Music = "Music";

    /// <summary>Volume of all sound, in percent (0–100).</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>Volume of the music, in percent (0–100).</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Volume of the sound effects (shots, steps, clicks), in percent (0–100).</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>1 when the window fills the screen.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>The interface's scale, in percent (75–150).</summary>
    public const string UiScale = "UiScale";

    /// <summary>1 when frames wait for the display's refresh.</summary>
    public const string VSync = "VSync";

    /// <summary>1 when edges are smoothed by multisampling (takes effect at the next start).</summary>
    public const string Multisampling = "Multisampling";

    /// <summary>1 when objects cast shadows.</summary>
    public const string Shadows = "Shadows";

    /// <summary>1 when a press of the fire key holds fire until the next press; 0 while it is held.</summary>
    public const string ToggleFire = "ToggleFire";

    /// <summary>1 when captions are shown (the default).</summary>
    public const string Captions = "Captions";

    /// <summary>The start of the keys of the stored key bindings: the prefix, then the action's name ("Keys Fire"), holding the binding's text form.</summary>
    public const string KeysPrefix = "Keys ";

    /// <summary>1 consent, 0 refusal.</summary>
    public const string HasConsent = "HAS_CONSENT";

    /// <summary>1 once the first-run consent panel was accepted.</summary>
    public const string StartPolicyShown = "START_POLICY_SHOWN";

    /// <summary>Enemies the player has killed, over every level played.</summary>
    public const string StatsKills = "Stats Kills";

    /// <summary>Shots the player has fired.</summary>
    public const string StatsShots = "Stats Shots";

    /// <summary>Shots of the player's that hit an enemy (a shotgun's pellets count once a shot).</summary>
    public const string StatsHits = "Stats Hits";

    /// <summary>Times the player died (or ran out of time).</summary>
    public const string StatsDeaths = "Stats Deaths";

    /// <summary>Times the player was revived.</summary>
    public const string StatsRevives = "Stats Revives";

    /// <summary>Whole seconds of game time spent in levels.</summary>
    public const string StatsSeconds = "Stats Seconds";

    /// <summary>The start of the keys of the shots fired with each gun: the prefix, then the gun's asset name ("Stats Gun Pistol").</summary>
    public const string StatsGunPrefix = "Stats Gun ";

    /// <summary>The key of the most stars won in the level with 0-based index <paramref name="levelIndex"/> (0 to 3; absent, none yet).</summary>
    public static string LevelStars(int levelIndex) => LevelStarsPrefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the shots fired with the gun whose asset name is <paramref name="gunName"/>.</summary>
    public static string StatsGun(string gunName) => StatsGunPrefix + gunName;
}
