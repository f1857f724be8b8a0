using Hunker.Engine.UI;

namespace Hunker.Game.Combat;

/// <summary>
/// The definition of one kind of weapon, shared by every <see cref="Weapon"/> that refers to it: the player's
/// weapons, the enemies' weapons, the loadout and choice cards and the firing sounds. Loaded once per run from
/// content/weapons.json, so its run-time fields (<see cref="currentAmmo"/>, <see cref="spawnedAlready"/>,
/// <see cref="isUnlocked"/>) are state shared by all its users for the rest of the run; none of it is stored.
/// </summary>
public sealed class WeaponData
{
    /// <summary>The name the weapon choice recognises for the three-pellet pattern.</summary>
    public const string PumpActionName = "Pump Action";

    /// <summary>
    /// The definition's own object (asset) name: the key of its firing sound in the character-sound table.
    /// It need not equal <see cref="weaponName"/>.
    /// </summary>
    public string name = string.Empty;

    /// <summary>The weapon's name; exactly "Pump Action" fires three pellets instead of one bullet.</summary>
    public string weaponName = string.Empty;

    /// <summary>The weapon's position among the player's weapons (the children of a skin's weapons holder).</summary>
    public int index;

    /// <summary>Picture on the loadout and choice cards.</summary>
    public Sprite? weaponImage;

    /// <summary>Speed given to each bullet, in world units per second.</summary>
    public float bulletSpeed;

    /// <summary>Seconds between two shots.</summary>
    public float fireRate;

    /// <summary>
    /// Largest random offset added to the x and y components of the muzzle's rotation quaternion
    /// (single-bullet weapons only).
    /// </summary>
    public float bulletSpread;

    /// <summary>Seconds from standing up to the first shot; also paces the target marker.</summary>
    public float timeToAim;

    /// <summary>Damage dealt by each bullet.</summary>
    public float damage;

    /// <summary>Distance of flight, in world units, over which a bullet keeps its full damage (no falloff when <see cref="falloffTo"/> is 0).</summary>
    public float falloffFrom;

    /// <summary>Distance of flight at which a bullet's damage has fallen to <see cref="falloffLeast"/> of the full; 0 for a gun whose damage never falls.</summary>
    public float falloffTo;

    /// <summary>Share of the full damage a bullet keeps at <see cref="falloffTo"/> and beyond.</summary>
    public float falloffLeast = 1f;

    /// <summary>
    /// Share of <see cref="damage"/> a bullet deals after flying <paramref name="distance"/>: 1 up to
    /// <see cref="falloffFrom"/>, then falling in a straight line to <see cref="falloffLeast"/> at
    /// <see cref="falloffTo"/>, and that much beyond.
    /// </summary>
    public float DamageShareAt(float distance)
    {
        if (falloffTo <= falloffFrom || distance <= falloffFrom)
        {
            return 1f;
        }

        var along = Math.Min((distance - falloffFrom) / (falloffTo - falloffFrom), 1f);
        return 1f + ((falloffLeast - 1f) * along);
    }

    /// <summary>Shots in a full magazine.</summary>
    public int maxAmmo;

    /// <summary>Shots left; kept for the player's weapons by the fire control.</summary>
    public int currentAmmo;

    /// <summary>Seconds an emptied weapon's loadout card stays disabled.</summary>
    public float reloadTime;

    /// <summary>Already offered or taken in this level's weapon choice.</summary>
    public bool spawnedAlready;

    /// <summary>Owned by the player; copied from the shop's data.</summary>
    public bool isUnlocked;

    /// <inheritdoc />
    public override string ToString() => name;
}
