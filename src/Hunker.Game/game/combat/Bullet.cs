using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Game.Enemies;

namespace Hunker.Game.Combat;

/// <summary>
/// A pooled bullet. It flies straight along its own forward axis and, every frame, tests the stretch it has
/// just flown for a hit. A hit collider tagged "Player" or "Enemy" hurts the <see cref="Player"/> or
/// <see cref="Enemy"/> on that collider's parent; any hit, walls and covers included, sends the bullet back
/// to the pool, as does outliving <see cref="maxLifeTime"/>. Bullets carry no owner: any bullet hurts whichever
/// character it hits, with the damage of its gun's falloff for the distance it has flown. Colliders on the layer that rays ignore, and disabled colliders (a crouched character's),
/// are never hit.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>Tag of the collider object of the player's skins.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Tag of the collider object of an enemy.</summary>
    public const string EnemyTag = "Enemy";

    /// <summary>World units per second; set by the weapon at each shot.</summary>
    public float speed;

    /// <summary>Seconds after which an unspent bullet returns to the pool (designer data).</summary>
    public float maxLifeTime = 2f;

    /// <summary>Damage on hit at full strength; set by the weapon at each shot.</summary>
    public float damageAmount;

    /// <summary>The gun that fired the bullet, whose falloff lowers the damage with the distance flown; none keeps it full.</summary>
    public WeaponData? firedBy;

    private float lifeTime;
    private float travelled;

    /// <summary>World units flown since the bullet was last activated.</summary>
    public float Travelled => travelled;

    /// <summary>The damage a hit after <paramref name="distance"/> units of flight deals.</summary>
    public float DamageAt(float distance) => firedBy is { } gun ? damageAmount * gun.DamageShareAt(distance) : damageAmount;

    /// <summary>Seconds since the bullet was last activated.</summary>
    public float LifeTime => lifeTime;

    /// <summary>Each activation starts a new flight.</summary>
    protected override void OnEnable()
    {
        lifeTime = 0f;
        travelled = 0f;
    }

    /// <summary>
    /// Every frame: moves by <see cref="speed"/> × the frame's delta along the bullet's heading and tests the
    /// segment from the old to the new position, so a fast bullet cannot step over a thin collider and the
    /// test always looks where the bullet goes. Then the lifetime runs on; past <see cref="maxLifeTime"/>
    /// the bullet is returned (a second return of a bullet already returned by a hit changes nothing).
    /// </summary>
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var from = Transform.Position;
        var to = from + (Transform.Forward * (speed * dt));
        Transform.Position = to;

        if (Runtime.Physics.Linecast(from, to, out var hit))
        {
            Damage(hit, travelled + hit.Distance);
            ReturnToPool();
        }

        travelled += speed * dt;

        lifeTime += dt;
        if (lifeTime > maxLifeTime)
        {
            ReturnToPool();
        }
    }

    // The character is found through the hit collider's parent: the player's skins are children of the
    // player's object, an enemy's collider sits on the enemy's first child.
    private void Damage(RaycastHit hit, float distance)
    {
        var damage = DamageAt(distance);
        var target = hit.Owner;
        var parent = hit.Transform.Parent?.Owner;
        if (parent is null)
        {
            return;
        }

        if (target.CompareTag(PlayerTag))
        {
            parent.GetComponent<Player>()?.TakeDamage(damage, Transform.Forward);
        }
        else if (target.CompareTag(EnemyTag))
        {
            parent.GetComponent<Enemy>()?.TakeDamage(damage);
        }
    }

    private void ReturnToPool()
    {
        if (Pool.Instance is { IsAlive: true } pool)
        {
            pool.ReturnToPool(this);
        }
        else
        {
            Owner.SetActive(false);
        }
    }
}
