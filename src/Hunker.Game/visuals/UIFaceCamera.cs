using Hunker.Engine.Objects;

namespace Hunker.Game.Visuals;

/// <summary>
/// Keeps a world-space interface object turned the same way as the main camera (parallel to the screen,
/// not towards the camera).
/// </summary>
public sealed class UIFaceCamera : Component
{
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var camera = Runtime.MainCamera;
        if (camera is not null)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
