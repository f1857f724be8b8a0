using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Combat;

/// <summary>
/// The object pool of the gameplay scene: bullets, shell cases and muzzle flares are made once and reused.
/// A copy is free while its scene object is inactive and in use while it is active; copies are found by the
/// tag of their root. On its first frame the pool makes each item's <see cref="PoolItem.amount"/> copies;
/// afterwards every miss adds one more copy, so the pool never shrinks and has no upper bound.
/// </summary>
public sealed class Pool : Component
{
    /// <summary>Tag of the bullet template's copies (which carry a <see cref="Bullet"/>).</summary>
    public const string BulletTag = "Bullet";

    /// <summary>Tag of the shell case effect's copies.</summary>
    public const string BulletShellTag = "Bullet Shell";

    /// <summary>Tag of the muzzle flare effect's copies.</summary>
    public const string MuzzleFlareTag = "Muzzle Flare";

    /// <summary>The live pool: the last one created.</summary>
    public static Pool? Instance;

    /// <summary>The templates and how many copies of each to make in advance (designer data).</summary>
    public List<PoolItem> items = [];

    /// <summary>Every copy made, in creation order.</summary>
    public List<SceneObject> pooledItems = [];

    // The tag each template's copies carry, learnt from the first copy made (or from a probe, below).
    private readonly Dictionary<ObjectTemplate, string> _templateTags = [];
    private readonly Dictionary<string, Kind> _byTag = new(StringComparer.Ordinal);
    private SceneObject? _probeHolder;

    /// <summary>
    /// A free copy tagged <paramref name="tag"/>, not yet activated: the caller places and activates it.
    /// The first free copy in creation order is taken; when there is none, one more copy is made of the first
    /// item whose template carries the tag. Null when no template carries it.
    /// </summary>
    public SceneObject? Get(string tag)
    {
        // The copies of each tag in creation order: those before FirstFree are known to be in use (a copy put
        // away tells the pool), so a fight of thousands of shots does not walk every copy at every shot.
        if (tag is not null && _byTag.TryGetValue(tag, out var kind))
        {
            var copies = kind.Copies;
            for (var i = kind.FirstFree; i < copies.Count; i++)
            {
                var copy = copies[i];
                if (copy.IsAlive && !copy.ActiveSelf && copy.CompareTag(tag))
                {
                    kind.FirstFree = i;
                    return copy;
                }
            }

            kind.FirstFree = copies.Count;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var template = items[i].template;
            if (template is not null && string.Equals(TagOf(template), tag, StringComparison.Ordinal))
            {
                return MakeCopy(template);
            }
        }

        return null;
    }

    /// <summary>Frees a bullet: its scene object is deactivated. Returning a free bullet again does nothing.</summary>
    public void ReturnToPool(Bullet bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        bullet.Owner.SetActive(false);
    }

    /// <summary>Frees every bullet in flight (the level's fight is over, so none of them may still hit).</summary>
    public void ReturnBullets()
    {
        for (var i = 0; i < pooledItems.Count; i++)
        {
            var copy = pooledItems[i];
            if (copy.IsAlive && copy.ActiveSelf && copy.CompareTag(BulletTag))
            {
                copy.SetActive(false);
            }
        }
    }

    /// <summary>When created: becomes the instance, whatever it held before.</summary>
    protected override void Awake() => Instances.Replace(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: makes every item's copies in advance, in item order.</summary>
    protected override void Start()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.template is null)
            {
                continue;
            }

            for (var k = 0; k < item.amount; k++)
            {
                MakeCopy(item.template);
            }
        }
    }

    // A copy at the template's own place (the origin, unrotated), without a parent, free.
    private SceneObject MakeCopy(ObjectTemplate template)
    {
        var copy = Runtime.Spawn(template, null, Vector3.Zero, Quaternion.Identity);
        if (!_byTag.TryGetValue(copy.Tag, out var kind))
        {
            kind = new Kind();
            _byTag[copy.Tag] = kind;
        }

        var marker = copy.AddComponent<PoolCopy>();
        marker.Pool = this;
        marker.Index = kind.Copies.Count;
        marker.Kind = copy.Tag;
        kind.Copies.Add(copy);
        copy.SetActive(false);
        pooledItems.Add(copy);
        _templateTags[template] = copy.Tag;
        return copy;
    }

    /// <summary>A copy was put away: the search for a free copy of its tag starts no later than it.</summary>
    internal void CopyFreed(PoolCopy copy)
    {
        if (_byTag.TryGetValue(copy.Kind, out var kind) && copy.Index < kind.FirstFree)
        {
            kind.FirstFree = copy.Index;
        }
    }

    private string TagOf(ObjectTemplate template)
    {
        if (_templateTags.TryGetValue(template, out var tag))
        {
            return tag;
        }

        // A template of which no copy exists yet (an amount of 0, or a request before the first frame):
        // build one under an inactive holder, where none of its components wakes, read its tag and drop it.
        if (_probeHolder is not { IsAlive: true })
        {
            _probeHolder = Runtime.CreateObject("Pool Probe", Transform);
            _probeHolder.SetActive(false);
        }

        var probe = Runtime.Spawn(template, _probeHolder.Transform, Vector3.Zero, Quaternion.Identity);
        tag = probe.Tag;
        Runtime.DestroyNow(probe);
        _templateTags[template] = tag;
        return tag;
    }

    // The copies of one tag, in creation order, and where the search for a free one starts.
    private sealed class Kind
    {
        public List<SceneObject> Copies { get; } = [];

        public int FirstFree { get; set; }
    }
}
