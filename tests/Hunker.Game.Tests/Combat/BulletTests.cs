using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Game.Tests.Combat;

public sealed class BulletTests : IDisposable
{
    private const float Speed = 30f;

    private readonly WeaponFixture _range = new(maxLifeTime: 2f);

    public void Dispose() => _range.Dispose();

    [Theory]
    [InlineData(Layers.Default, false)]
    [InlineData(Layers.IgnoreRaycast, true)]
    public void A_wall_stops_a_bullet_unless_it_is_on_the_layer_rays_ignore(int layer, bool passes)
    {
        _range.Wall(new Vector3(0f, 1f, 5f), new Vector3(4f, 3f, 0.5f), layer);
        var enemy = _range.SpawnEnemy(new Vector3(0f, 0f, 10f));
        var bullet = _range.Fire(new Vector3(0f, 1f, 0f), Vector3.UnitZ, Speed);

        // Past the wall (z = 5), short of the enemy (z = 10).
        _range.Frames(14);

        Assert.Equal(passes, bullet.Owner.ActiveSelf);
        Assert.Equal(100f, enemy.CurrentHealth);
        if (passes)
        {
            _range.Frames(10);
            Assert.False(bullet.Owner.ActiveSelf);
            Assert.Equal(70f, enemy.CurrentHealth);
        }
    }

    [Fact]
    public void Characters_are_hurt_through_the_parent_of_the_collider_hit_and_the_bullet_goes_back()
    {
        var player = _range.SpawnPlayer(new Vector3(-3f, 0f, 8f));
        var enemy = _range.SpawnEnemy(new Vector3(3f, 0f, 8f));

        // An enemy's bullet and a bullet without any owner at all hurt whoever they meet.
        var atPlayer = _range.Fire(new Vector3(-3f, 1f, 0f), Vector3.UnitZ, Speed, damage: 12f);
        var atEnemy = _range.Fire(new Vector3(3f, 1f, 16f), -Vector3.UnitZ, Speed, damage: 40f);
        _range.Frames(20);

        Assert.Equal(player.maxHealth - 12f, player.currentHealth);
        Assert.Equal(60f, enemy.CurrentHealth);
        Assert.False(atPlayer.Owner.ActiveSelf);
        Assert.False(atEnemy.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(6f, 40f)] // inside the full-damage distance
    [InlineData(10f, 40f)] // at its end
    [InlineData(20f, 25f)] // half way down the fall: 40 × (1 − 0.75 × 0.5)
    [InlineData(40f, 10f)] // past its end: the least share
    public void A_bullet_deals_its_guns_damage_less_its_falloff_for_the_distance_flown_to_the_hit(float distance, float expected)
    {
        var gun = WeaponFixture.Data();
        (gun.falloffFrom, gun.falloffTo, gun.falloffLeast) = (10f, 30f, 0.25f);

        // The enemy's front stands the capsule's radius short of its centre; the bullet starts that far behind
        // the origin, so the distance flown to the hit is the distance named.
        var enemy = _range.SpawnEnemy(new Vector3(0f, 0f, distance));
        var bullet = _range.Fire(new Vector3(0f, 1f, -enemy.col.Radius), Vector3.UnitZ, Speed, damage: 40f);
        bullet.firedBy = gun;

        _range.Frames((int)(distance / (Speed * WeaponFixture.Step)) + 5);

        Assert.False(bullet.Owner.ActiveSelf);
        Assert.Equal(100f - expected, enemy.CurrentHealth, 0.01f);
    }

    [Fact]
    public void A_crouched_character_is_passed_by()
    {
        var enemy = _range.SpawnEnemy(new Vector3(0f, 0f, 4f));
        enemy.col.Enabled = false;
        var bullet = _range.Fire(new Vector3(0f, 1f, 0f), Vector3.UnitZ, Speed);

        _range.Frames(20);

        Assert.True(bullet.Owner.ActiveSelf);
        Assert.Equal(100f, enemy.CurrentHealth);
    }

    [Fact]
    public void The_hit_test_sweeps_the_whole_step_along_the_heading()
    {
        // 10 units a frame sideways: both thin walls lie strictly between two positions of the bullet, and
        // neither is behind it along -z.
        _range.Wall(new Vector3(25f, 1f, 0f), new Vector3(0.05f, 3f, 3f));
        var beside = _range.SpawnEnemy(new Vector3(-25f, 0f, 0f));
        var fast = _range.Fire(new Vector3(0f, 1f, 0f), Vector3.UnitX, 600f);
        var sideways = _range.Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitX, 600f, damage: 5f);

        _range.Frames(2);
        Assert.True(fast.Owner.ActiveSelf);
        Assert.True(sideways.Owner.ActiveSelf);

        _range.Frames(1);
        Assert.False(fast.Owner.ActiveSelf);
        Assert.False(sideways.Owner.ActiveSelf);
        Assert.Equal(95f, beside.CurrentHealth);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_returns_in_the_first_frame_its_lifetime_exceeds_the_limit()
    {
        using var range = new WeaponFixture(maxLifeTime: 0.5f);
        var bullet = range.Fire(Vector3.Zero, Vector3.UnitZ, 10f);

        // The same sum the bullet keeps, frame by frame.
        var frames = 0;
        for (var t = 0f; t <= 0.5f; t += WeaponFixture.Step)
        {
            frames++;
        }

        range.Frames(frames - 1);
        Assert.True(bullet.Owner.ActiveSelf);
        Assert.InRange(bullet.LifeTime, 0.45f, 0.5f);

        range.Frames(1);
        Assert.False(bullet.Owner.ActiveSelf);

        // Taken again, it starts a new life.
        var again = range.Fire(Vector3.Zero, Vector3.UnitZ, 10f);
        Assert.Same(bullet, again);
        Assert.Equal(0f, again.LifeTime);
    }

    [Fact]
    public void A_stopped_clock_stops_the_flight_and_the_hit_test()
    {
        _range.Wall(new Vector3(0f, 1f, 0.2f), new Vector3(4f, 3f, 0.1f));
        var bullet = _range.Fire(Vector3.UnitY, Vector3.UnitZ, Speed);
        _range.Runtime.Time.TimeScale = 0f;

        _range.Frames(10);

        Assert.True(bullet.Owner.ActiveSelf);
        Assert.Equal(Vector3.UnitY, bullet.Transform.Position);
    }
}
