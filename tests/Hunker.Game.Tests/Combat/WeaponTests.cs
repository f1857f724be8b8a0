/*
 * Checks what one shot puts into the world: which pooled bullets, shell cases and flares become
 * active, where they stand and what the bullets carry. Each test builds a gun on the range, calls
 * Shoot directly and then reads the pool's active copies. Random spread is made predictable by the
 * fixture's fixed seed, so a second source with that seed can replay the same draws. That only
 * works while nothing else draws from the runtime's random source before the shot.
 */
using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Game.Combat;

namespace Hunker.Game.Tests.Combat;

public sealed class WeaponTests : IDisposable
{
    private static readonly Vector3 Muzzle = new(1f, 1.4f, 2f);

    // Turned and tilted, so that each Euler angle and each quaternion component is distinct.
    private static readonly Quaternion MuzzleRotation = VectorMath.FromEulerDegrees(new Vector3(10f, 30f, 5f));

    private readonly WeaponFixture _range = new();

    public void Dispose() => _range.Dispose();

    [Fact]
    public void The_pump_action_fires_three_pellets_at_minus_five_zero_and_plus_five_degrees_without_spread()
    {
        var data = WeaponFixture.Data(WeaponData.PumpActionName, spread: 0.2f);
        var gun = _range.Gun(data, Muzzle, MuzzleRotation);

        gun.Shoot();

        // Copies come back in creation order and the pool hands out the first free one, so pellet
        // i is the i-th fired.
        var pellets = _range.InUse(Pool.BulletTag).ConvertAll(o => o.GetComponent<Bullet>()!);
        Assert.Equal(3, pellets.Count);
        var muzzle = gun.bulletSpawnPoint.EulerAngles;
        for (var i = 0; i < 3; i++)
        {
            // Only the yaw changes: with the muzzle near 30 degrees the pellets head to about 25,
            // 30 and 35.
            var expected = VectorMath.FromEulerDegrees(new Vector3(muzzle.X, muzzle.Y + ((i - 1) * 5f), muzzle.Z));
            Assert.True(VectorMath.Approximately(expected, pellets[i].Transform.Rotation), $"pellet {i}: {pellets[i].Transform.EulerAngles}");
            Assert.Equal(Muzzle, pellets[i].Transform.Position);
            Assert.Equal(data.bulletSpeed, pellets[i].speed);
            Assert.Equal(data.damage, pellets[i].damageAmount);
        }

        // One shell and one flare per shot, and the spread never drew a random number.
        Assert.Single(_range.InUse(Pool.BulletShellTag));
        Assert.Single(_range.InUse(Pool.MuzzleFlareTag));
        // A fresh source with the same seed gives the same next number only if the runtime's
        // source has not been used, even though the data asks for a spread of 0.2.
        Assert.Equal(new RandomSource(WeaponFixture.Seed).NextUInt(), _range.Runtime.Random.NextUInt());
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void A_single_bullet_adds_two_seeded_draws_to_the_muzzle_quaternion_x_then_y(float spread)
    {
        var gun = _range.Gun(WeaponFixture.Data(spread: spread), Muzzle, MuzzleRotation);
        // The draws must be taken in the gun's order, since the first goes to X and the second to
        // Y.
        var twin = new RandomSource(WeaponFixture.Seed);
        var r1 = twin.Range(-spread, spread);
        var r2 = twin.Range(-spread, spread);

        gun.Shoot();

        var bullet = Assert.Single(_range.InUse(Pool.BulletTag)).GetComponent<Bullet>()!;
        var q = gun.bulletSpawnPoint.Rotation;
        // Adding to two components breaks the unit length, so the sum has to be normalized to be a
        // rotation again.
        Assert.Equal(Quaternion.Normalize(new Quaternion(q.X + r1, q.Y + r2, q.Z, q.W)), bullet.Transform.Rotation);
        Assert.Equal(Muzzle, bullet.Transform.Position);
        Assert.Equal((50f, 30f), (bullet.speed, bullet.damageAmount));
        if (spread == 0f)
        {
            Assert.True(VectorMath.Approximately(q, bullet.Transform.Rotation));
        }
        else
        {
            // Guards the test itself: if either draw were 0, that axis would prove nothing.
            Assert.NotEqual(0f, r1 * r2);
        }

        // The effects stand at their points, unrotated.
        var shell = Assert.Single(_range.InUse(Pool.BulletShellTag));
        var flare = Assert.Single(_range.InUse(Pool.MuzzleFlareTag));
        Assert.Equal((gun.bulletShellSpawnPoint.Position, Quaternion.Identity), (shell.Transform.Position, shell.Transform.Rotation));
        Assert.Equal((gun.flareSpawnPoint.Position, Quaternion.Identity), (flare.Transform.Position, flare.Transform.Rotation));
    }

    [Fact]
    public void The_first_frame_fills_the_shared_magazine()
    {
        var data = WeaponFixture.Data();
        data.currentAmmo = 3;
        _range.Gun(data, Muzzle, MuzzleRotation);

        _range.Frames(1);

        // The gun's first frame writes to the WeaponData object itself, raising 3 to 10, so guns
        // sharing that data share the count.
        Assert.Equal(data.maxAmmo, data.currentAmmo);
    }

    [Fact]
    public void Without_a_bullet_template_a_shot_does_nothing_and_without_effect_templates_only_the_bullet_flies()
    {
        // A count of -1 leaves the bullet item out altogether; 0 would still register the
        // template, and a shot would then grow the pool. The block ends before the next range is
        // built because creating and disposing a range both reset the game-wide instances.
        using (var noBullets = new WeaponFixture(bullets: -1))
        {
            noBullets.Gun(WeaponFixture.Data(), Muzzle, MuzzleRotation).Shoot();
            noBullets.Gun(WeaponFixture.Data(WeaponData.PumpActionName), Muzzle, MuzzleRotation).Shoot();

            // The pump action still shows its effects once; the single bullet shows none.
            Assert.Single(noBullets.InUse(Pool.BulletShellTag));
            Assert.Single(noBullets.InUse(Pool.MuzzleFlareTag));
        }

        using var noEffects = new WeaponFixture(shells: false, flares: false);
        noEffects.Gun(WeaponFixture.Data(), Muzzle, MuzzleRotation).Shoot();

        Assert.Single(noEffects.InUse(Pool.BulletTag));
        // Just the three bullets: asking for the absent effects added no copies.
        Assert.Equal(3, noEffects.Pool.pooledItems.Count);
    }
}
