/*
 * Measures whether a running scene allocates managed memory once its start-up costs are paid. The
 * builder fills a scene with a floor, four falling, animated objects carrying the nested
 * component, a navigation surface and a walking agent. That component uses events, physics queries
 * and three endless routines, so their per-frame paths fall inside the measurement. The test
 * builds the mesh, sends the agent off and warms up, and only then counts.
 */
using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Events;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.Timing;
using Hunker.Testing;

namespace Hunker.Engine.Tests.Runtime;

/// <summary>Once warm, a frame of the loop allocates nothing on the managed heap.</summary>
[Collection(AllocationCollection.Name)]
public class SteadyStateAllocationTests
{
    /// <summary>Does a little of everything a game component does every frame.</summary>
    private sealed class Busy : Component
    {
        private readonly GameEvent _ticked = new();
        private readonly FloatEvent _moved = new();
        private int _ticks;
        private float _sum;

        protected internal override void Start()
        {
            // Subscribing and starting routines allocate, so they happen once here, during the
            // warm-up, and leave only invoking and resuming to the counted frames.
            _ticked.AddListener(this, OnTicked);
            _moved.AddListener(this, OnMoved);
            StartRoutine(Frames());
            StartRoutine(Steps());
            StartRoutine(Timed());
        }

        protected internal override void Update()
        {
            _ticked.Invoke();
            _moved.Invoke(Time.DeltaTime);
            Runtime.Physics.Raycast(Transform.Position, Vector3.UnitZ, out _);
            Runtime.Physics.Linecast(Transform.Position, Transform.Position + new Vector3(0f, -3f, 0f), out _);
        }

        protected internal override void FixedUpdate() => _sum += Time.DeltaTime;

        /// <summary>
        /// Turning in every frame keeps the transform changing, so the counted frames include the
        /// work of a moved object.
        /// </summary>
        protected internal override void LateUpdate() => Transform.Rotate(new Vector3(0f, 1f, 0f));

        private void OnTicked() => _ticks++;

        private void OnMoved(float value) => _sum += value;

        /// <summary>
        /// The loop never ends, so the iterator made in Start is resumed for the whole test and no
        /// new one is needed.
        /// </summary>
        private IEnumerator<Wait> Frames()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }

        private IEnumerator<Wait> Steps()
        {
            while (true)
            {
                yield return Wait.NextFixedStep;
            }
        }

        private IEnumerator<Wait> Timed()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    [Fact]
    public void A_frame_of_a_busy_scene_allocates_nothing_once_warm()
    {
        // Assigned by the scene builder, which has to run before WithScene returns for the uses
        // below to hold.
        NavAgent? agent = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            var r = ctx.Runtime;
            var floor = r.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // Centred at y -0.5 and 1 high, the floor has its top at y 0. It reaches from -20 to
            // 20 on x and z, so the walker's start at -15 and goal at 15 both lie on it.
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            floor.AddComponent<NavStatic>().Kind = NavStaticKind.Walkable;
            for (var i = 0; i < 4; i++)
            {
                var obj = r.CreateObject($"Busy {i}");
                obj.Transform.Position = new Vector3(i, 1f, 0f);
                obj.AddComponent<Busy>();
                obj.AddComponent<SphereCollider>();
                obj.AddComponent<Rigidbody>();
                obj.AddComponent<Animator>().Controller = AnimatorController.Create("Idle").AddState("Idle", 1f, loop: true).Build();
            }

            r.CreateObject("Surface").AddComponent<NavSurface>();
            var walker = r.CreateObject("Walker");
            walker.Transform.Position = new Vector3(-15f, 0f, -15f);
            agent = walker.AddComponent<NavAgent>();
        });
        rt.FindActive<NavSurface>()!.BuildNavMesh();
        agent!.SetDestination(new Vector3(15f, 0f, 15f));
        rt.StepFrames(120);
        // Without a path the agent would have nothing to follow, and the count would pass without
        // covering navigation.
        Assert.True(agent.HasPath);

        // Rounds of 40 frames hold fixed steps, timed waits and frame waits alike; the walker is still on its way
        // after all of them.
        ThreadAllocations.AssertNone(() => rt.StepFrames(40));

        Assert.True(agent.HasPath);
    }
}
