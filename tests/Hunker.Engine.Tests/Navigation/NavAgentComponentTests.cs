/*
 * Runs the navigation components inside a real scene and watches an agent walk, stop or stay put.
 * Level builds the scene in a fixed order: floor, the test's own obstacles, surface builder,
 * agent, and then a first BuildNavMesh. A test sets a destination, which searches the surface as
 * last built, and steps frames while it reads position, velocity and path. After obstacles change,
 * the surface must be rebuilt and the destination set again for the agent to take a new way.
 */
using System.Numerics;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Navigation;

/// <summary>
/// The navigation components in a running scene: a floor and obstacles marked with <see cref="NavStatic"/>, a
/// <see cref="NavSurface"/> that rebuilds the walkable surface from them, and a <see cref="NavAgent"/> walking on it.
/// </summary>
public class NavAgentComponentTests
{
    /// <summary>
    /// Start and Goal lie on opposite sides of z = 0, so the wall built by Wall cuts the straight
    /// line between them.
    /// </summary>
    private static readonly Vector3 Start = new(-5f, 0f, -5f);
    private static readonly Vector3 Goal = new(5f, 0f, 5f);

    /// <summary>A marked box with its bottom on the floor, given by its centre in the XZ plane and its size.</summary>
    private static SceneObject Block(GameRuntime rt, string name, Transform? parent, float x, float z, float sizeX, float sizeZ, NavStaticKind kind = NavStaticKind.Obstacle)
    {
        var obj = rt.CreateObject(name, parent);
        // A walkable box is 1 high and centred at -0.5, so its top is at y = 0. An obstacle is 2
        // high and centred at 1, so it stands on that level.
        var height = kind == NavStaticKind.Walkable ? 1f : 2f;
        obj.Transform.Position = new Vector3(x, kind == NavStaticKind.Walkable ? -0.5f : 1f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(sizeX, height, sizeZ);
        obj.AddComponent<NavStatic>().Kind = kind;
        return obj;
    }

    /// <summary>A 20 x 20 floor, the surface builder and an agent at <see cref="Start"/>; <paramref name="level"/> adds the rest.</summary>
    private static (GameRuntime Runtime, NavSurface Surface, NavAgent Agent) Level(Action<GameRuntime> level)
    {
        // The scene callback fills these two variables; the code after it relies on the callback
        // having run by then.
        NavSurface? surface = null;
        NavAgent? agent = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            var r = ctx.Runtime;
            Block(r, "Floor", null, 0f, 0f, 20f, 20f, NavStaticKind.Walkable);
            level(r);
            surface = r.CreateObject("Surface").AddComponent<NavSurface>();
            var body = r.CreateObject("Agent");
            body.Transform.Position = Start;
            agent = body.AddComponent<NavAgent>();
        });
        // Built once everything is in place, so the obstacles added by the level callback are part
        // of the surface. This build counts in BuildCount.
        surface!.BuildNavMesh();
        return (rt, surface, agent!);
    }

    /// <summary>A wall across z = 0 from x = -3 to the right edge: the way round is by its left end.</summary>
    private static void Wall(GameRuntime rt) => Block(rt, "Wall", null, 3.5f, 0f, 13f, 0.5f);

    /// <summary>Four walls fencing in the goal.</summary>
    private static void Pocket(GameRuntime rt, Transform? parent)
    {
        // The walls overlap at the corners: North reaches from x = 3.15 to 6.85, the outer edges
        // of West and East, so no gap is left to slip through.
        Block(rt, "North", parent, 5f, 6.6f, 3.7f, 0.5f);
        Block(rt, "South", parent, 5f, 3.4f, 3.7f, 0.5f);
        Block(rt, "West", parent, 3.4f, 5f, 0.5f, 3.7f);
        Block(rt, "East", parent, 6.6f, 5f, 0.5f, 3.7f);
    }

    /// <summary>
    /// Distance in the XZ plane, which leaves out any difference in height between agent and goal.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_an_obstacle_and_rests_within_its_stopping_distance(float stoppingDistance)
    {
        var (rt, _, agent) = Level(Wall);
        agent.StoppingDistance = stoppingDistance;

        Assert.True(agent.SetDestination(Goal));
        Assert.True(agent.HasPath);
        // A straight path has two corners, its start and its end, so a third one means a bend.
        Assert.True(agent.Path.Count > 2, "the path bends round the wall");
        var fastest = 0f;
        var closest = float.MaxValue;
        // The stop condition also takes the measurements, since it is evaluated as the frames go
        // by. It ends when the agent drops its path, which is how arrival shows. The four numbers
        // after the position are the wall's footprint in x and z.
        var frames = rt.StepUntil(
            () =>
            {
                closest = MathF.Min(closest, NavFixtures.DistanceToFootprint(agent.Transform.Position, -3f, 10f, -0.25f, 0.25f));
                fastest = MathF.Max(fastest, agent.Velocity.Length());
                return !agent.HasPath;
            },
            maxFrames: 900);

        Assert.InRange(closest, 0.3f, 1f); // kept its radius (0.4, less a cell) off the wall
        // A stopping distance of 1.5 allows a rest between 1.4 and 1.52 from the goal. For 0 the
        // lower bound is negative and so has no effect.
        Assert.InRange(Flat(agent.Transform.Position, Goal), stoppingDistance - 0.1f, stoppingDistance + 0.02f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The agent must get close to its full speed on the way, or the upper limit would prove
        // little.
        Assert.InRange(fastest, agent.Speed * 0.9f, agent.Speed + 1e-3f);
        Assert.InRange(frames, 60, 900);

        var rest = agent.Transform.Position;
        rt.StepFrames(30);
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void A_fenced_in_point_has_no_path_and_the_agent_stays()
    {
        var (rt, _, agent) = Level(r => Pocket(r, null));

        // An unreachable goal is refused as a whole: no path to the nearest reachable point is set
        // in its place.
        Assert.False(agent.SetDestination(Goal));
        Assert.False(agent.HasPath);
        rt.StepFrames(30);

        Assert.Equal(Start, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Rebuilding_after_switching_the_active_level_object_changes_the_paths()
    {
        SceneObject? open = null;
        SceneObject? walled = null;
        SceneObject? fenced = null;
        var (rt, surface, agent) = Level(r =>
        {
            open = r.CreateObject("Open level");
            walled = r.CreateObject("Walled level");
            // The wall is a child of its level object, so switching that object off takes the wall
            // out of the next build.
            Block(r, "Wall", walled.Transform, 3.5f, 0f, 13f, 0.5f);
            fenced = r.CreateObject("Fenced level");
            Pocket(r, fenced.Transform);
        });

        (bool Found, int Corners) PathWith(SceneObject level)
        {
            // Leaves exactly one of the three level objects active.
            foreach (var l in new[] { open!, walled!, fenced! })
            {
                l.SetActive(l == level);
            }

            // The rebuild has to come between switching and searching; before it, the surface
            // still describes the previous level.
            surface.BuildNavMesh();
            var found = agent.SetDestination(Goal);
            return (found, agent.Path.Count);
        }

        Assert.Equal((true, 2), PathWith(open!));
        var (walledFound, walledCorners) = PathWith(walled!);
        Assert.True(walledFound);
        Assert.True(walledCorners > 2);
        // The failed search leaves no corners behind from the walled path found just before.
        Assert.Equal((false, 0), PathWith(fenced!));
        // Going back to the open level shows that nothing of the other two remains in the surface.
        Assert.Equal((true, 2), PathWith(open!));
        // One build in Level and four in PathWith.
        Assert.Equal(5, rt.Navigation.BuildCount);
    }

    [Fact]
    public void An_agent_stands_still_while_time_stands_still_or_it_is_disabled()
    {
        var (rt, _, agent) = Level(_ => { });
        agent.SetDestination(Goal);
        // Time stops after the destination is set, so the agent has a path and stands still for
        // want of elapsed time alone.
        rt.Time.TimeScale = 0f;

        rt.StepFrames(30);
        Assert.Equal(Start, agent.Transform.Position);

        // No new destination is set: the path kept during the standstill is simply followed.
        rt.Time.TimeScale = 1f;
        rt.StepFrames(30);
        var moving = agent.Transform.Position;
        Assert.NotEqual(Start, moving);

        // Disabling the agent in mid-walk has to drop its path and velocity, not merely pause the
        // movement.
        agent.Enabled = false;
        rt.StepFrames(30);
        Assert.Equal(moving, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
    }
}
