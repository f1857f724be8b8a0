using System.Numerics;
using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// A camera's perspective projection as the window draws it: vertical field of view, the window's aspect, +X to
/// the right and +Y up on screen, window pixels with the origin top-left.
/// </summary>
internal static class UiProjection
{
    private const float MinDepth = 1e-4f;

    /// <summary>The window point of <paramref name="world"/>; false when it is at or behind the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, int width, int height, out Vector2 screen)
    {
        var local = camera.Transform.InverseTransformPoint(world);
        if (local.Z <= MinDepth)
        {
            screen = default;
            return false;
        }

        var tanHalf = TanHalf(camera);
        var aspect = (float)width / height;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        return true;
    }

    /// <summary>The ray from the camera through a window point.</summary>
    public static void ScreenRay(Camera camera, Vector2 screen, int width, int height, out Vector3 origin, out Vector3 direction)
    {
        var tanHalf = TanHalf(camera);
        var aspect = (float)width / height;
        var ndcX = (screen.X / width * 2f) - 1f;
        var ndcY = 1f - (screen.Y / height * 2f);
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        origin = camera.Transform.Position;
        direction = camera.Transform.TransformPoint(local) - origin;
    }

    private static float TanHalf(Camera camera) => MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
}
