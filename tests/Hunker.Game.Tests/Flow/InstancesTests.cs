/*
 * Covers the rules by which a manager takes and gives up its static Instance: the first live one
 * stays, the last one wins, or the first one persists and later copies remove themselves. Three
 * small private components each follow one rule, and the tests create and destroy them in a
 * runtime with two empty scenes. The constructor loads the first scene, so objects always have a
 * scene to live in.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Core;
using Hunker.Game.Tests.Support;

namespace Hunker.Game.Tests.Flow;

public sealed class InstancesTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { ThrowOnErrors = true });

    public InstancesTests()
    {
        // Static fields outlive a test, so instances left by an earlier one are cleared before the
        // runtime is used.
        GameInstances.ResetAll();
        _runtime.Scenes.SetBuildList([new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { })]);
        _runtime.Scenes.LoadScene(0);
        _runtime.Step(1f / 60);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void The_common_rule_keeps_the_first_live_manager_and_treats_a_destroyed_one_as_empty()
    {
        var first = Create<CommonManager>();
        var second = Create<CommonManager>();
        Assert.Same(first, CommonManager.Instance);
        // The loser of a claim stays alive and is merely not the instance, unlike a persistent
        // copy, which is removed.
        Assert.True(second.IsAlive);

        // Destroying the one that is not the instance changes nothing; destroying the instance empties it, so the
        // class-wide reference does not keep the destroyed one (and its scene) in memory.
        _runtime.DestroyNow(second.Owner);
        Assert.Same(first, CommonManager.Instance);
        _runtime.DestroyNow(first.Owner);
        Assert.Null(CommonManager.Instance);
        var third = Create<CommonManager>();
        Assert.Same(third, CommonManager.Instance);
    }

    [Fact]
    public void The_last_created_pool_wins_and_an_older_one_destroyed_later_leaves_it()
    {
        var first = Create<LastWinsManager>();
        var second = Create<LastWinsManager>();
        Assert.Same(second, LastWinsManager.Instance);

        // The release must compare before it clears: this object is no longer the instance, and
        // emptying the field here would lose the second manager.
        _runtime.DestroyNow(first.Owner);
        Assert.Same(second, LastWinsManager.Instance);
    }

    [Fact]
    public void A_second_persistent_manager_removes_its_own_object_before_any_of_its_components_wakes()
    {
        var first = Create<PersistentManager>();
        var log = new List<string>();
        // The callback puts the manager ahead of the recorder, so the manager's claim fails first
        // and the object is gone before the recorder could write to the log.
        var copy = _runtime.Build("Copy", null, obj =>
        {
            obj.AddComponent<PersistentManager>();
            obj.AddComponent<Recorder>().Log = log;
        });

        Assert.False(copy.IsAlive);
        Assert.Empty(log);
        Assert.Same(first, PersistentManager.Instance);

        // The first one survives a scene load.
        _runtime.Scenes.LoadScene(1);
        _runtime.Step(1f / 60);
        Assert.True(first.IsAlive);
        // The claim moved the object out of scene A into the persistent scene, which a load does
        // not unload.
        Assert.Same(_runtime.Scenes.PersistentScene, first.Owner.Scene);
        Assert.Empty(log);
    }

    /// <summary>
    /// Awake has run by the time AddComponent returns, so the tests can check Instance straight
    /// after this call.
    /// </summary>
    private T Create<T>()
        where T : Component, new() => _runtime.CreateObject(typeof(T).Name).AddComponent<T>();

    private sealed class CommonManager : Component
    {
        public static CommonManager? Instance;

        protected override void Awake() => Instances.Claim(ref Instance, this);

        protected override void OnDestroy() => Instances.Release(ref Instance, this);
    }

    private sealed class LastWinsManager : Component
    {
        public static LastWinsManager? Instance;

        protected override void Awake() => Instances.Replace(ref Instance, this);

        protected override void OnDestroy() => Instances.Release(ref Instance, this);
    }

    private sealed class PersistentManager : Component
    {
        public static PersistentManager? Instance;

        protected override void Awake() => Instances.ClaimPersistent(ref Instance, this);
    }

    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = [];

        protected override void Awake() => Log.Add("Awake");

        protected override void Start() => Log.Add("Start");
    }
}
