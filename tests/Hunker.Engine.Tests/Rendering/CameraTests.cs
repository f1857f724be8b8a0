using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Rendering;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.Rendering;

public class CameraTests
{
    // A camera at (0, 0, -5) looking along +z with a 90° view: a point 5 ahead at the edge of the view's tangent.
    [Theory]
    [InlineData(0f, 0f, 0f, 100, 100, 50f, 50f)]
    [InlineData(5f, 0f, 0f, 100, 100, 100f, 50f)]   // right edge
    [InlineData(0f, 5f, 0f, 100, 100, 50f, 0f)]     // top edge (y down)
    [InlineData(-2.5f, -2.5f, 0f, 100, 100, 25f, 75f)]
    [InlineData(5f, 0f, 0f, 200, 100, 150f, 50f)]   // a wide window shows more across: the same point sits inside
    [InlineData(0f, 5f, 5f, 100, 100, 50f, 25f)]    // twice as far, half as far from the middle
    public void A_point_is_projected_as_the_window_draws_it(float x, float y, float z, int width, int height, float sx, float sy)
    {
        using var rt = NewRuntime();
        var camera = rt.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 90f;

        Assert.True(view.WorldToScreen(new Vector3(x, y, z), width, height, out var screen));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_no_place_on_the_screen_and_a_turned_camera_sees_what_it_faces()
    {
        using var rt = NewRuntime();
        var camera = rt.CreateObject("Camera");
        var view = camera.AddComponent<Camera>();

        Assert.False(view.WorldToScreen(new Vector3(0f, 0f, -1f), 100, 100, out _));

        camera.Transform.Rotation = VectorMath.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        rt.UI.SetScreenSize(640, 480);
        Assert.True(view.WorldToScreen(new Vector3(0f, 0f, -1f), out var middle));
        Assert.Equal(new Vector2(320f, 240f), middle);
    }
}
