using System.Globalization;

namespace Hunker.Game.Core;

/// <summary>The keys of the values the game keeps in the preference store (all integers).</summary>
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

    /// <summary>1 (the default) to show the fight's caption line, 0 to hide it.</summary>
    public const string Captions = "Captions";

    /// <summary>1 consent, 0 refusal.</summary>
    public const string HasConsent = "HAS_CONSENT";

    /// <summary>1 once the first-run consent panel was accepted.</summary>
    public const string StartPolicyShown = "START_POLICY_SHOWN";

    /// <summary>The key of the most stars won in the level with 0-based index <paramref name="levelIndex"/> (0 to 3; absent, none yet).</summary>
    public static string LevelStars(int levelIndex) => LevelStarsPrefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
}
