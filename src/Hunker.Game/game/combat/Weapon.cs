using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Game.Combat;

/// <summary>
/// A weapon model in a character's hands. It takes its numbers from the shared <see cref="weaponData"/> and
/// fires bullets taken from the <see cref="Pool"/> out of <see cref="bulletSpawnPoint"/>, showing a shell
/// case and a muzzle flare, also pooled. The player's fire control and the enemies call <see cref="Shoot"/>;
/// they play the firing sound and keep the ammunition and the timing.
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>Pellets of one pump-action shot.</summary>
    public const int PelletCount = 3;

    /// <summary>Degrees of yaw between neighbouring pellets: they leave at −5, 0 and +5 from the muzzle.</summary>
    public const float PelletYawStep = 5f;

    /// <summary>
    /// Name of the child of a weapon model at the tip of its barrel, which follows the model as the character's
    /// pose moves it (where a muzzle glint shows); the shots themselves leave from <see cref="bulletSpawnPoint"/>.
    /// </summary>
    public const string MuzzleTipName = "Muzzle Tip";

    /// <summary>The definition.</summary>
    public WeaponData weaponData = null!;

    /// <summary>The muzzle: bullets start at its position with its orientation.</summary>
    public Transform bulletSpawnPoint = null!;

    /// <summary>Where the shell case is shown.</summary>
    public Transform bulletShellSpawnPoint = null!;

    /// <summary>Where the muzzle flare is shown.</summary>
    public Transform flareSpawnPoint = null!;

    /// <summary>
    /// Fires one shot now. The "Pump Action" fires three pellets at −5, 0 and +5 degrees of yaw from the
    /// muzzle, without random spread; every other weapon fires one bullet whose rotation is the muzzle's
    /// quaternion with a random offset of up to ±<see cref="WeaponData.bulletSpread"/> added to its x and then
    /// its y component, renormalised. The effects are shown once per shot; a shot without a bullet shows none.
    /// </summary>
    public void Shoot()
    {
        if (Pool.Instance is not { IsAlive: true } pool)
        {
            return;
        }

        if (string.Equals(weaponData.weaponName, WeaponData.PumpActionName, StringComparison.Ordinal))
        {
            ShootPellets(pool);
        }
        else
        {
            ShootBullet(pool);
        }
    }

    /// <summary>First frame: the definition's magazine is full.</summary>
    protected override void Start() => weaponData.currentAmmo = weaponData.maxAmmo;

    private void ShootPellets(Pool pool)
    {
        for (var i = 0; i < PelletCount; i++)
        {
            var bullet = pool.Get(Pool.BulletTag)?.GetComponent<Bullet>();
            if (bullet is null)
            {
                continue;
            }

            bullet.speed = weaponData.bulletSpeed;
            var muzzle = bulletSpawnPoint.EulerAngles;
            bullet.Transform.EulerAngles = new Vector3(muzzle.X, muzzle.Y + ((i - 1) * PelletYawStep), muzzle.Z);
            bullet.Transform.Position = bulletSpawnPoint.Position;
            bullet.Owner.SetActive(true);
            bullet.damageAmount = weaponData.damage;
            bullet.firedBy = weaponData;
        }

        ShowEffects(pool);
    }

    private void ShootBullet(Pool pool)
    {
        var bullet = pool.Get(Pool.BulletTag)?.GetComponent<Bullet>();
        if (bullet is null)
        {
            return;
        }

        bullet.speed = weaponData.bulletSpeed;

        // The offsets go onto the raw quaternion components, not onto angles.
        var q = bulletSpawnPoint.Rotation;
        var spread = weaponData.bulletSpread;
        var r1 = Runtime.Random.Range(-spread, spread);
        var r2 = Runtime.Random.Range(-spread, spread);
        bullet.Transform.Rotation = Quaternion.Normalize(new Quaternion(q.X + r1, q.Y + r2, q.Z, q.W));
        bullet.Transform.Position = bulletSpawnPoint.Position;
        bullet.Owner.SetActive(true);
        ShowEffects(pool);
        bullet.damageAmount = weaponData.damage;
        bullet.firedBy = weaponData;
    }

    // The weapon never takes the effects back: each effect deactivates itself when it has played.
    private void ShowEffects(Pool pool)
    {
        Show(pool, Pool.BulletShellTag, bulletShellSpawnPoint);
        Show(pool, Pool.MuzzleFlareTag, flareSpawnPoint);
    }

    private static void Show(Pool pool, string tag, Transform at)
    {
        var effect = pool.Get(tag);
        if (effect is null)
        {
            return;
        }

        effect.Transform.SetPositionAndRotation(at.Position, Quaternion.Identity);
        effect.SetActive(true);
    }
}
