/*
 * Runs thousands of random casts through the physics and through a plain loop over the enabled
 * colliders, and demands identical answers. Field owns the colliders and keeps its own list of
 * them in enabling order, which Reference walks to get the expected hit. Each round first calls
 * Shuffle to move, toggle and reshape some of them, then casts 150 times, so anything the physics
 * remembers from earlier rounds has to be brought up to date. A separate test pins down the tie
 * rule with two boxes at one place.
 */
using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Physics;

/// <summary>
/// Casts look only at the colliders near their ray, yet answer exactly as a test of every enabled collider in the
/// order they were enabled would: the same collider, distance, point and normal, to the bit, a tie going to the
/// collider enabled first.
/// </summary>
public class BroadPhaseTests
{
    [Fact]
    public void Casts_answer_as_a_test_of_every_collider_in_enabling_order_through_moves_toggles_and_reshapes()
    {
        var rt = TestRuntime.WithScene(_ => { });
        // Field and the casts draw from this one seeded source. The run is repeatable, but adding
        // or reordering a single draw changes every placement and cast after it.
        var random = new RandomSource(7);
        var world = new Field(rt, random);

        for (var round = 0; round < 40; round++)
        {
            world.Shuffle();
            for (var cast = 0; cast < 150; cast++)
            {
                // Origins reach 10 units past the field on each side, so some rays start outside
                // it and enter; the lowest ones start inside the floor, whose top is at -0.5.
                var origin = new Vector3(random.Range(-70f, 70f), random.Range(-1f, 4f), random.Range(-70f, 70f));
                // About one ray in ten goes straight down, with two components at zero; the rest
                // are shallow and of arbitrary length, since both sides normalise.
                var direction = random.Value < 0.1f ? -Vector3.UnitY : new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 0.2f), random.Range(-1f, 1f));
                // One cast in four is unbounded, one is short (up to 3) and two go up to 60, so
                // rays range from very local to crossing the field.
                var kind = cast % 4;
                var distance = kind == 0 ? float.PositiveInfinity : random.Range(0.5f, kind == 1 ? 3f : 60f);
                // Every seventh cast asks for the other layer alone, to exercise the mask.
                var mask = cast % 7 == 0 ? Layers.Mask(Field.OtherLayer) : Layers.DefaultRaycastMask;

                bool expected, actual;
                RaycastHit reference, hit;
                // An unbounded ray has no end point, so casts such as 0, 20 and 40 stay rays while
                // 5, 10 and 15 become segments.
                if (cast % 5 == 0 && distance < float.PositiveInfinity)
                {
                    // A segment is a ray along its own delta, as long as it is.
                    var end = origin + (VectorMath.NormalizeSafe(direction) * distance);
                    // Taken back from the rounded end point: the original direction and distance
                    // could differ from it in the last bits, and the results are compared by bits.
                    var delta = end - origin;
                    expected = world.Reference(origin, delta / delta.Length(), delta.Length(), mask, out reference);
                    actual = rt.Physics.Linecast(origin, end, out hit, mask);
                }
                else
                {
                    expected = world.Reference(origin, direction, distance, mask, out reference);
                    actual = rt.Physics.Raycast(origin, direction, out hit, distance, mask);
                }

                var what = $"round {round}, cast {cast} from {origin} along {direction} up to {distance}";
                Assert.True(expected == actual, what);
                if (expected)
                {
                    Assert.Same(reference.Collider, hit.Collider);
                    Assert.Equal(Bits(reference.Distance), Bits(hit.Distance));
                    Assert.Equal((Bits(reference.Point.X), Bits(reference.Point.Y), Bits(reference.Point.Z)), (Bits(hit.Point.X), Bits(hit.Point.Y), Bits(hit.Point.Z)));
                    Assert.Equal(reference.Normal, hit.Normal);
                }
            }
        }

        // Agreement on misses proves little, so out of the 6000 casts more than 1000 must have hit
        // something.
        Assert.True(world.Hits > 1000, $"only {world.Hits} casts hit something");
    }

    [Fact]
    public void Of_two_colliders_hit_at_the_same_distance_the_one_enabled_first_wins()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var first = rt.CreateObject("First").AddComponent<BoxCollider>();
        var second = rt.CreateObject("Second").AddComponent<BoxCollider>();
        // Both are unit boxes, so each is hit at 4.5. They are moved after being enabled, which
        // must not affect their order.
        first.Transform.Position = second.Transform.Position = new Vector3(0f, 0f, 5f);

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(first, hit.Collider);

        // Enabled again, the first goes after the second.
        first.Enabled = false;
        first.Enabled = true;
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(second, hit.Collider);
    }

    /// <summary>
    /// Comparing raw bits allows no tolerance at all, and even tells 0 from -0.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>
    /// Colliders of every shape over a field 120 units across: a floor wider than the broad phase's cells, one far
    /// away, some twins at the same place, some under moving parents, turned and scaled; with the order in which
    /// they were enabled, for the reference.
    /// </summary>
    private sealed class Field
    {
        public const int OtherLayer = 3;

        private readonly RandomSource _random;
        /// <summary>
        /// In creation order and never reordered; the floor and the far sphere hold the first two
        /// places, which Shuffle relies on.
        /// </summary>
        private readonly List<Collider> _all = [];
        /// <summary>
        /// In enabling order, which decides ties. Every change to a collider's enabled or active
        /// state must be mirrored here, or the reference goes wrong.
        /// </summary>
        private readonly List<Collider> _enabled = [];
        private readonly List<Transform> _parents = [];

        public Field(GameRuntime rt, RandomSource random)
        {
            _random = random;
            var floor = rt.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            floor.Transform.Position = new Vector3(0f, -1f, 0f);
            Track(floor);
            var far = rt.CreateObject("Far").AddComponent<SphereCollider>();
            far.Transform.Position = new Vector3(90000f, 0f, 50f);
            Track(far);

            for (var i = 0; i < 8; i++)
            {
                var parent = rt.CreateObject("Parent " + i).Transform;
                parent.Position = RandomPoint();
                _parents.Add(parent);
            }

            for (var i = 0; i < 300; i++)
            {
                // Every fifth collider gets a parent; i = 0, 5, 10 and so on, taken modulo 8,
                // reaches all eight parents.
                var parent = i % 5 == 0 ? _parents[i % _parents.Count] : null;
                var obj = rt.CreateObject("Collider " + i, parent);
                Collider c = (i % 3) switch
                {
                    0 => obj.AddComponent<BoxCollider>(),
                    1 => obj.AddComponent<SphereCollider>(),
                    _ => obj.AddComponent<CapsuleCollider>(),
                };
                // The first match wins: 143 divides by both 11 and 13 and lands on the other
                // layer.
                obj.Layer = i % 11 == 0 ? OtherLayer : i % 13 == 0 ? Layers.IgnoreRaycast : Layers.Default;
                Place(obj.Transform, parent is not null);
                Track(c);

                if (i % 17 == 0)
                {
                    // A twin in the very same place, enabled just after it.
                    var twin = rt.CreateObject("Twin " + i, parent);
                    twin.Transform.LocalPosition = obj.Transform.LocalPosition;
                    twin.Transform.LocalRotation = obj.Transform.LocalRotation;
                    twin.Transform.LocalScale = obj.Transform.LocalScale;
                    // The twin repeats the placement and the kind of collider, while Track gives
                    // it dimensions of its own. It is tracked right after c, matching the order in
                    // which the two were enabled.
                    Track(c switch
                    {
                        BoxCollider => twin.AddComponent<BoxCollider>(),
                        SphereCollider => twin.AddComponent<SphereCollider>(),
                        _ => twin.AddComponent<CapsuleCollider>(),
                    });
                }
            }
        }

        public int Hits { get; private set; }

        /// <summary>Moves, toggles and reshapes a share of the colliders; parents move twice, with no cast between.</summary>
        public void Shuffle()
        {
            // Moving a parent shifts its colliders without touching them directly, so the physics
            // has to notice changes made further up the hierarchy.
            foreach (var parent in _parents)
            {
                parent.Position += new Vector3(_random.Range(-3f, 3f), 0f, _random.Range(-3f, 3f));
                parent.Rotate(new Vector3(0f, _random.Range(-40f, 40f), 0f));
            }

            // Starts at 2 to leave the floor and the far sphere as they are.
            for (var i = 2; i < _all.Count; i++)
            {
                var c = _all[i];
                // One roll picks at most one change: 10% are placed anew, 5% toggled, 3% reshaped,
                // 2% have their object toggled, and 80% are left alone.
                var roll = _random.Value;
                if (roll < 0.1f)
                {
                    Place(c.Transform, c.Transform.Parent is not null);
                }
                else if (roll < 0.15f)
                {
                    c.Enabled = !c.Enabled;
                    // Removed first and added again only if now active, so a collider that comes
                    // back goes to the end. One enabled on an inactive object stays out until the
                    // object is activated.
                    _enabled.Remove(c);
                    if (c.IsActiveAndEnabled)
                    {
                        _enabled.Add(c);
                    }
                }
                else if (roll < 0.18f)
                {
                    Reshape(c);
                }
                else if (roll < 0.2f)
                {
                    c.Owner.SetActive(!c.Owner.ActiveSelf);
                    // The same bookkeeping as above: the collider loses its old place and returns
                    // at the end, provided it is itself enabled.
                    _enabled.Remove(c);
                    if (c.IsActiveAndEnabled)
                    {
                        _enabled.Add(c);
                    }
                }
            }

            foreach (var parent in _parents)
            {
                parent.Position += new Vector3(_random.Range(-2f, 2f), 0f, _random.Range(-2f, 2f));
            }
        }

        /// <summary>Every enabled collider in the order it was enabled, each against the nearest hit so far.</summary>
        public bool Reference(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
        {
            hit = default;
            // A unit direction makes the hit distances world units, comparable with maxDistance.
            direction = VectorMath.NormalizeSafe(direction);
            var best = maxDistance;
            var found = false;
            foreach (var c in _enabled)
            {
                var layer = c.Owner.Layer;
                // The ignored layer is skipped even when the mask includes it.
                if (layer == Layers.IgnoreRaycast || !Layers.Contains(mask, layer))
                {
                    continue;
                }

                // The first hit needs the found test, as the default hit has distance 0 and
                // nothing would be less. The strict comparison then lets an equal distance, say
                // 4.5 after 4.5, leave the earlier collider in place.
                if (c.Raycast(origin, direction, best, out var candidate) && (!found || candidate.Distance < hit.Distance))
                {
                    hit = candidate;
                    best = candidate.Distance;
                    found = true;
                }
            }

            Hits += found ? 1 : 0;
            return found;
        }

        /// <summary>
        /// Call this right after adding the collider: it appends to the enabled list on the
        /// assumption that c is the newest one enabled.
        /// </summary>
        private void Track(Collider c)
        {
            _all.Add(c);
            _enabled.Add(c);
            Reshape(c);
        }

        private Vector3 RandomPoint() => new(_random.Range(-60f, 60f), _random.Range(0f, 2f), _random.Range(-60f, 60f));

        /// <summary>
        /// With local set, the point lies within 4 units of the parent; otherwise it may be
        /// anywhere in the field, where local and world position are the same.
        /// </summary>
        private void Place(Transform t, bool local)
        {
            var point = local ? new Vector3(_random.Range(-4f, 4f), _random.Range(0f, 2f), _random.Range(-4f, 4f)) : RandomPoint();
            t.LocalPosition = point;
            t.LocalRotation = VectorMath.FromEulerDegrees(new Vector3(_random.Range(-30f, 30f), _random.Range(0f, 360f), 0f));
            // The axes are scaled separately, so spheres turn into ellipsoids and bounds have to
            // follow uneven scales.
            t.LocalScale = new Vector3(_random.Range(0.5f, 2f), _random.Range(0.5f, 2f), _random.Range(0.5f, 2f));
        }

        private void Reshape(Collider c)
        {
            // These two keep their size and centre: one must stay wider than the field, the other
            // small and far off.
            if (c.Owner.Name is "Floor" or "Far")
            {
                return;
            }

            switch (c)
            {
                case BoxCollider box:
                    box.Size = new Vector3(_random.Range(0.2f, 6f), _random.Range(0.2f, 3f), _random.Range(0.2f, 6f));
                    break;
                case SphereCollider sphere:
                    sphere.Radius = _random.Range(0.2f, 2.5f);
                    break;
                case CapsuleCollider capsule:
                    capsule.Radius = _random.Range(0.2f, 1f);
                    capsule.Height = _random.Range(0.5f, 4f);
                    capsule.Direction = _random.Range(0, 3);
                    break;
            }

            // Nearly a third get a centre away from their transform's position, so placing a
            // collider by its transform alone would give wrong answers.
            c.Center = _random.Value < 0.3f ? new Vector3(_random.Range(-1f, 1f), 0f, 0f) : Vector3.Zero;
        }
    }
}
