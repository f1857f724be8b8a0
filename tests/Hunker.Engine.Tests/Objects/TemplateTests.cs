/*
 * Spawns copies from one shared recipe and checks that they are independent, complete before they
 * wake, and placed where asked. Gun and Counter record what they see in Awake, and the tests read
 * those records once Spawn has returned. The later tests vary the moment and the place: during
 * scene building, under a turned parent, and under an inactive parent, where waking is put off
 * until activation.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Objects;

public class TemplateTests
{
    /// <summary>A part of a template that holds state and a reference to another part of the same copy.</summary>
    private sealed class Gun : Component
    {
        public Transform? Muzzle { get; set; }

        public int Ammo { get; set; } = 10;

        /// <summary>
        /// Stays null if Awake runs before the recipe has reached its last line, which adds the
        /// Counter.
        /// </summary>
        public Counter? CounterSeenInAwake { get; private set; }

        public bool MuzzleFoundInAwake { get; private set; }

        protected internal override void Awake()
        {
            // Both are added after this component in the recipe: the copy is complete before anything wakes.
            MuzzleFoundInAwake = Transform.Find("Muzzle") == Muzzle && Muzzle is not null;
            CounterSeenInAwake = GetComponent<Counter>();
        }
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// A count rather than a flag, so that waking twice shows up as well as not waking.
        /// </summary>
        public int Awakes { get; private set; }

        protected internal override void Awake() => Awakes++;
    }

    /// <summary>
    /// Gun goes on first and Counter last, so an Awake run straight from AddComponent would find
    /// neither the muzzle nor the counter.
    /// </summary>
    private static readonly ObjectTemplate GunTemplate = new("Gun", root =>
    {
        var gun = root.AddComponent<Gun>();
        var muzzle = root.Runtime.CreateObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        gun.Muzzle = muzzle.Transform;
        root.AddComponent<Counter>();
    });

    [Fact]
    public void Copies_have_their_own_state_and_parts()
    {
        var rt = TestRuntime.WithScene(_ => { });

        var a = rt.Spawn(GunTemplate).GetComponent<Gun>()!;
        var b = rt.Spawn(GunTemplate).GetComponent<Gun>()!;
        // Changed only after both copies exist; b must still hold the initial 10.
        a.Ammo = 3;

        Assert.Equal(10, b.Ammo);
        Assert.NotSame(a.Muzzle, b.Muzzle);
        Assert.Same(a.Transform, a.Muzzle!.Parent);
        Assert.Same(b.Transform, b.Muzzle!.Parent);
    }

    [Fact]
    public void A_copy_wakes_once_it_is_complete_and_before_spawn_returns()
    {
        var rt = TestRuntime.WithScene(_ => { });

        var copy = rt.Spawn(GunTemplate);

        var gun = copy.GetComponent<Gun>()!;
        Assert.True(gun.MuzzleFoundInAwake);
        Assert.Same(copy.GetComponent<Counter>(), gun.CounterSeenInAwake);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Awakes);
    }

    [Fact]
    public void A_copy_spawned_while_a_scene_is_built_is_awake_when_spawn_returns()
    {
        Counter? counter = null;
        // Minus one is no possible count, so the check also fails if the scene callback never got
        // this far.
        var awakesWhenSpawnReturned = -1;
        TestRuntime.WithScene(ctx =>
        {
            counter = ctx.Runtime.Spawn(GunTemplate).GetComponent<Counter>();
            awakesWhenSpawnReturned = counter!.Awakes;
        });

        Assert.Equal(1, awakesWhenSpawnReturned);
        // Read again after the scene has started, to show that its own startup does not wake the
        // copy a second time.
        Assert.Equal(1, counter!.Awakes);
    }

    [Fact]
    public void A_copy_is_placed_in_world_space_under_its_parent()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var parent = rt.CreateObject("Rack");
        // The parent is shifted and turned so that local and world placement differ: taken as
        // local, (1, 2, 3) would end up at (8, 2, -1).
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var copy = rt.Spawn(GunTemplate, parent.Transform, new Vector3(1f, 2f, 3f), turn);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("Gun", copy.Name);
        AssertNear(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        // The half turn is a world rotation too. Added to the parent's quarter turn it would give
        // 270 degrees and a forward of -X instead of -Z.
        AssertNear(-Vector3.UnitZ, copy.Transform.Forward);

        // The muzzle one unit ahead of the copy, whose forward is now -Z.
        AssertNear(new Vector3(1f, 2f, 2f), copy.FindChild("Muzzle")!.Transform.Position);
    }

    [Fact]
    public void A_copy_spawned_under_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var parent = rt.CreateObject("Pool");
        parent.SetActive(false);

        var copy = rt.Spawn(GunTemplate, parent.Transform);
        var counter = copy.GetComponent<Counter>()!;
        Assert.Equal(0, counter.Awakes);

        parent.SetActive(true);
        // Checked with no Step between, so activation itself must wake the copy.
        Assert.Equal(1, counter.Awakes);
        Assert.True(copy.GetComponent<Gun>()!.MuzzleFoundInAwake);
    }

    /// <summary>
    /// The tolerance absorbs the rounding that sines and cosines of multiples of pi bring in.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
