/*
 * Checks the object pool through a headless weapon range that holds three bullets, two shell cases
 * and two muzzle flares, so the copies sit at indexes 0 to 2, 3 to 4 and 5 to 6. A request only
 * looks a copy up; activating it marks it as taken, and deactivating it by whatever route frees
 * it. The tests drive that cycle by hand, then step the runtime to see effects free themselves.
 * The test framework builds a new instance per test, so growth in one test cannot shift the
 * indexes in another.
 */
using Hunker.Game.Tests.Support;
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Combat;

namespace Hunker.Game.Tests.Combat;

public sealed class PoolTests : IDisposable
{
    private readonly WeaponFixture _range = new(bullets: 3);

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// The property shares its type's name, so Pool.BulletTag and Pool.Instance bind to static
    /// members, while Pool.Get and Pool.pooledItems go to this range's own pool.
    /// </summary>
    private Pool Pool => _range.Pool;

    [Fact]
    public void The_first_frame_makes_every_items_copies_in_order_free_and_unparented()
    {
        Assert.Equal(
            [Pool.BulletTag, Pool.BulletTag, Pool.BulletTag, Pool.BulletShellTag, Pool.BulletShellTag, Pool.MuzzleFlareTag, Pool.MuzzleFlareTag],
            Pool.pooledItems.ConvertAll(c => c.Tag));
        Assert.All(Pool.pooledItems, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Null(c.Transform.Parent);
            Assert.Equal((Vector3.Zero, Quaternion.Identity), (c.Transform.Position, c.Transform.Rotation));
        });
        Assert.Same(Pool, Pool.Instance);
    }

    [Fact]
    public void Get_returns_the_first_free_copy_of_the_tag_without_activating_it()
    {
        var first = Pool.Get(Pool.BulletTag)!;
        Assert.Same(Pool.pooledItems[0], first);
        Assert.False(first.ActiveSelf);
        // Get reserves nothing: until the caller activates the copy, a second request returns the
        // same one.
        Assert.Same(first, Pool.Get(Pool.BulletTag));

        first.SetActive(true);
        Assert.Same(Pool.pooledItems[1], Pool.Get(Pool.BulletTag));
        Assert.Same(Pool.pooledItems[5], Pool.Get(Pool.MuzzleFlareTag));

        Pool.ReturnToPool(first.GetComponent<Bullet>()!);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, Pool.Get(Pool.BulletTag));
    }

    [Fact]
    public void A_copy_put_away_by_anyone_is_found_again_before_the_later_free_ones()
    {
        // Each copy must be activated before the next request, or all three requests would return
        // bullet 0. ToList runs them here rather than lazily later.
        var bullets = Enumerable.Range(0, 3).Select(_ =>
        {
            var b = Pool.Get(Pool.BulletTag)!;
            b.SetActive(true);
            return b;
        }).ToList();

        // Every bullet is in use; the next request grows the pool.
        var extra = Pool.Get(Pool.BulletTag)!;
        Assert.Same(Pool.pooledItems[^1], extra);

        // Put away out of order and not through the pool (as an effect puts itself away).
        bullets[2].SetActive(false);
        bullets[0].SetActive(false);
        Assert.Same(bullets[0], Pool.Get(Pool.BulletTag));
        bullets[0].SetActive(true);
        Assert.Same(bullets[2], Pool.Get(Pool.BulletTag));
        bullets[2].SetActive(true);
        // The grown copy sits last, at index 7, and was never activated, so it is offered only
        // while bullets 0 to 2 are all busy.
        Assert.Same(extra, Pool.Get(Pool.BulletTag));
        Assert.Same(Pool.pooledItems[3], Pool.Get(Pool.BulletShellTag));
    }

    [Fact]
    public void A_miss_grows_the_pool_by_one_copy_and_an_unknown_tag_gives_none()
    {
        for (var i = 0; i < 3; i++)
        {
            Pool.Get(Pool.BulletTag)!.SetActive(true);
        }

        var extra = Pool.Get(Pool.BulletTag)!;

        // Seven copies made in advance plus one for the miss.
        Assert.Equal(8, Pool.pooledItems.Count);
        Assert.Same(Pool.pooledItems[^1], extra);
        Assert.Equal(Pool.BulletTag, extra.Tag);
        Assert.False(extra.ActiveSelf);
        Assert.NotNull(extra.GetComponent<Bullet>());

        // No item carries this tag, so there is no template to copy and the count stays at 8.
        Assert.Null(Pool.Get("Grenade"));
        Assert.Equal(8, Pool.pooledItems.Count);
    }

    [Fact]
    public void A_template_made_zero_times_in_advance_is_copied_once_on_its_first_request()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
        GameInstances.ResetAll();
        var template = new ObjectTemplate("Rocket", root =>
        {
            root.Tag = "Rocket";
            root.AddComponent<Bullet>();
        });
        var pool = runtime.Build("Pool", null, o => o.AddComponent<Pool>().items = [new PoolItem { template = template, amount = 0 }]).GetComponent<Pool>()!;

        // Asked before its first frame, and again after it: the pool learns the tag without keeping a stray copy.
        Assert.Null(pool.Get("Flare"));
        var rocket = pool.Get("Rocket");
        runtime.Step(WeaponFixture.Step);

        // The first frame makes the advance copies. Here it must neither drop the rocket made
        // before it nor add a second one.
        Assert.Equal([rocket!], pool.pooledItems);
        Assert.Same(rocket, pool.Get("Rocket"));
    }

    [Fact]
    public void The_last_pool_created_is_the_instance()
    {
        // Adding the component is enough to take over the instance; no frame has to run.
        var second = _range.Runtime.CreateObject("Second Pool").AddComponent<Pool>();

        Assert.Same(second, Pool.Instance);
    }

    [Fact]
    public void Effects_deactivate_themselves_after_their_time_which_a_stopped_clock_holds()
    {
        var flare = Pool.Get(Pool.MuzzleFlareTag)!;
        var shell = Pool.Get(Pool.BulletShellTag)!;
        shell.Transform.Position = new Vector3(0f, 1f, 0f);
        flare.SetActive(true);
        shell.SetActive(true);

        // At scale 0 these 30 frames are ten times the flare's life of 3 frames, yet neither age
        // nor movement builds up.
        _range.Runtime.Time.TimeScale = 0f;
        _range.Frames(30);
        Assert.True(flare.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), shell.Transform.Position);

        _range.Runtime.Time.TimeScale = 1f;
        // Four frames pass the flare's 0.05 s but stay well short of the shell's 0.5 s.
        _range.Frames(FramesFor(WeaponFixture.FlareSeconds));
        Assert.False(flare.ActiveSelf);
        Assert.True(shell.ActiveSelf);

        // The shell case flew out sideways and up, and is falling by now.
        Assert.True(shell.Transform.Position.X > 0f && shell.Transform.Position.Y > 1f);
        _range.Frames(FramesFor(WeaponFixture.ShellSeconds));
        Assert.False(shell.ActiveSelf);

        // Freed, each is what the pool hands out next, and plays afresh.
        Assert.Same(flare, Pool.Get(Pool.MuzzleFlareTag));
        flare.SetActive(true);
        Assert.Equal(0f, flare.GetComponent<PooledEffect>()!.Age);
    }

    /// <summary>
    /// Rounds up to whole steps and adds one for margin: 0.05 s at 60 steps a second is 3 steps, so
    /// 4 frames; 0.5 s gives 31.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / WeaponFixture.Step) + 1;
}
