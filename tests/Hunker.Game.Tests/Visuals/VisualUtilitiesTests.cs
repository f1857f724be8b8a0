/*
 * Checks the motion of AutoRotate and the camera alignment of UIFaceCamera by running real frames
 * in a runtime with one empty scene. The constructor loads that scene and steps once; each test
 * then creates its objects, sets their pose, advances time with Seconds and compares directions
 * and positions through AssertNear. Spinner supplies configured AutoRotate objects, whose pose the
 * tests may still change because no frame has run on them yet.
 */
using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Visuals;

namespace Hunker.Game.Tests.Visuals;

public sealed class VisualUtilitiesTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly GameRuntime _runtime = new(new RuntimeOptions { ThrowOnErrors = true });

    public VisualUtilitiesTests()
    {
        _runtime.Scenes.SetBuildList([new SceneDefinition("Test", _ => { })]);
        _runtime.Scenes.LoadScene(0);
        _runtime.Step(Step);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Spinning_about_its_own_up_axis_makes_a_quarter_turn_per_second_without_moving()
    {
        // 90 degrees per second for one second is a quarter turn about Y, which takes forward from
        // +Z to +X.
        var obj = Spinner(new Vector3(0, 90, 0), Space.Self, Vector3.Zero, Space.Self);
        obj.Transform.Position = new Vector3(1, 2, 3);

        Seconds(1f);

        AssertNear(new Vector3(1, 0, 0), obj.Transform.Forward);
        AssertNear(new Vector3(1, 2, 3), obj.Transform.Position);
    }

    [Fact]
    public void Moving_along_world_axes_while_spinning_about_its_own()
    {
        // Tilted so that its own axes differ from the world's.
        var obj = Spinner(new Vector3(0, 0, 90), Space.Self, new Vector3(0, 0, 2), Space.World);
        // Turned 90 degrees about Y, its forward is world +X. A move along its own axes would end
        // at (2, 0, 0), so reaching (0, 0, 2) shows that world axes were used.
        obj.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(0, 90, 0));

        Seconds(1f);

        AssertNear(new Vector3(0, 0, 2), obj.Transform.Position);

        // Spinning about its own forward (world +X) keeps the forward where it was.
        AssertNear(new Vector3(1, 0, 0), obj.Transform.Forward);
        // A quarter turn about world +X carries up from +Y to +Z.
        AssertNear(new Vector3(0, 0, 1), obj.Transform.Up);
    }

    [Fact]
    public void Defaults_do_nothing_and_a_stopped_clock_stops_the_motion()
    {
        var idle = _runtime.CreateObject("Idle").AddComponent<AutoRotate>();
        // It turns while moving along its own X, so any time that leaks through the stopped clock
        // would shift its position.
        var moving = Spinner(new Vector3(0, 45, 0), Space.World, new Vector3(1, 0, 0), Space.Self);
        Seconds(0.5f);
        var held = moving.Transform.Position;

        // Frames still run at time scale 0; only the time they pass on is zero, so the component
        // is updated but must not move.
        _runtime.Time.TimeScale = 0f;
        Seconds(1f);

        Assert.Equal(Vector3.Zero, idle.Transform.Position);
        Assert.Equal(Quaternion.Identity, idle.Transform.Rotation);
        // Exact equality on purpose: a stopped clock must add nothing, not even a rounding error.
        Assert.Equal(held, moving.Transform.Position);
    }

    [Fact]
    public void A_widget_under_a_camera_looking_straight_down_points_straight_down()
    {
        var camera = _runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, 0);
        // A pitch of 90 degrees turns forward from +Z to -Y, straight down.
        camera.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(90, 0, 0));
        var widget = _runtime.CreateObject("Health Bar");
        widget.Transform.Position = new Vector3(3, 1, 5);
        widget.AddComponent<UIFaceCamera>();

        Seconds(Step);

        // The widget stands at (3, 1, 5), off to the side of the camera at (0, 10, 0). Aiming at
        // or away from the camera would give a slanted forward, so straight down proves it copies
        // the camera's direction.
        AssertNear(new Vector3(0, -1, 0), widget.Transform.Forward);

        // Parallel to the camera, not turned towards it.
        camera.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(20, 30, 0));
        Seconds(Step);
        AssertNear(camera.Transform.Forward, widget.Transform.Forward);
    }

    [Fact]
    public void A_widget_keeps_facing_the_camera_when_its_parent_turns_or_it_is_turned_by_hand()
    {
        var camera = _runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(20, 30, 0));
        var soldier = _runtime.CreateObject("Soldier");
        // The extra level means that turning the soldier changes the widget's world rotation while
        // its own local rotation and its direct parent's stay as they were.
        var grand = _runtime.CreateObject("Overhead", soldier.Transform);
        var widget = _runtime.CreateObject("Health Bar", grand.Transform);
        widget.AddComponent<UIFaceCamera>();
        Seconds(Step);
        AssertNear(camera.Transform.Forward, widget.Transform.Forward);

        // The grandparent turns, then the widget itself is turned: each time it faces the camera again.
        soldier.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(0, 75, 0));
        Seconds(Step);
        AssertNear(camera.Transform.Forward, widget.Transform.Forward);
        // With an identity local rotation the widget would take on the soldier's 75 degree heading
        // until it is aligned again.
        widget.Transform.LocalRotation = Quaternion.Identity;
        Seconds(Step);
        AssertNear(camera.Transform.Forward, widget.Transform.Forward);
        // Two turns fall between frames, so the widget has to work from the final 120 degrees and
        // not from the -40 in between.
        soldier.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(0, -40, 0));
        soldier.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(0, 120, 0));
        Seconds(Step);
        AssertNear(camera.Transform.Forward, widget.Transform.Forward);

        // A new parent, and a camera that turns.
        widget.Transform.SetParent(soldier.Transform);
        // The parent and the camera both change before the next frame, so one update has to
        // account for both.
        camera.Transform.Rotation = VectorMath.FromEulerDegrees(new Vector3(5, -60, 0));
        Seconds(Step);
        AssertNear(camera.Transform.Forward, widget.Transform.Forward);
    }

    /// <summary>
    /// Offsets are amounts per second: degrees for the spin, units for the move. Returns the owner
    /// so that callers can pose it before the first frame.
    /// </summary>
    private SceneObject Spinner(Vector3 spin, Space spinSpace, Vector3 move, Space moveSpace)
    {
        var rotate = _runtime.CreateObject("Spinner").AddComponent<AutoRotate>();
        rotate.rotateScale.offset = spin;
        rotate.rotateScale.rotationSpace = spinSpace;
        rotate.moveScale.offset = move;
        rotate.moveScale.rotationSpace = moveSpace;
        return rotate.Owner;
    }

    /// <summary>
    /// Runs one zero-length frame and then the whole number of steps nearest to the time asked for,
    /// so 0.5 s gives 30 steps and a single Step gives one. Rounding matters because a quotient
    /// such as 59.9999 would lose a frame if it were simply cut off.
    /// </summary>
    private void Seconds(float seconds)
    {
        // The first frame of a new component is its first-frame call; motion starts the frame after.
        var frames = (int)MathF.Round(seconds / Step);
        // With no time in it, this frame uses up the first-frame call without costing any motion,
        // so the steps below add up to the full time.
        _runtime.Step(0f);
        for (var i = 0; i < frames; i++)
        {
            _runtime.Step(Step);
        }
    }

    /// <summary>
    /// The tolerance absorbs the rounding that builds up over dozens of small float steps.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
