namespace Hunker.Game.Core;

/// <summary>The keys of the values the game keeps in the preference store (all integers).</summary>
public static class PrefKeys
{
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
}
