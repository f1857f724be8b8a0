using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;

namespace Hunker.Engine.Rendering;

/// <summary>A camera looking along its object's forward axis. The one tagged "MainCamera" renders the scene.</summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;

    /// <summary>Nearest distance drawn.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn.</summary>
    public float FarClip { get; set; } = 300f;

    /// <summary>The colour behind everything.</summary>
    public Color Background { get; set; } = new(0.53f, 0.70f, 0.86f);

    /// <summary>The first enabled camera, in enabling order, whose object is tagged "MainCamera".</summary>
    public static Camera? FindMain(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var camera in runtime.EnabledCameras)
        {
            if (camera.Owner.CompareTag(MainCameraTag))
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>
    /// Where <paramref name="world"/> is drawn in a window of <paramref name="width"/>×<paramref name="height"/>
    /// pixels (origin top-left, +y down), as the window host projects it; false, and no point, when it lies at or
    /// behind the camera. Sizes below one pixel count as one.
    /// </summary>
    public bool WorldToScreen(Vector3 world, int width, int height, out Vector2 screen) =>
        UiProjection.WorldToScreen(this, world, Math.Max(1, width), Math.Max(1, height), out screen);

    /// <summary>Where <paramref name="world"/> is drawn in the present window (the interface's screen size).</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen) =>
        WorldToScreen(world, Runtime.UI.ScreenWidth, Runtime.UI.ScreenHeight, out screen);

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.EnabledCameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.EnabledCameras.Remove(this);
}
