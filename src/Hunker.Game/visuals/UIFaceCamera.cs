using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Game.Visuals;

/// <summary>
/// Keeps a world-space interface object turned the same way as the main camera (parallel to the screen,
/// not towards the camera).
/// </summary>
/// <remarks>
/// The turn is written again only when the camera has turned, the parent has moved or something else has turned
/// the object since (the transforms' change counters say so): the same turn written again would come out the same,
/// and a field of thousands of markers is not marked as moved every frame.
/// </remarks>
public sealed class UIFaceCamera : Component
{
    private Quaternion _cameraRotation;
    private Transform? _parent;
    private int _parentVersion;
    private int _version;
    private bool _written;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            return;
        }

        var rotation = camera.Transform.Rotation;
        var transform = Transform;
        var parent = transform.Parent;
        if (_written && rotation == _cameraRotation && ReferenceEquals(parent, _parent) && transform.Version == _version
            && (parent is null || parent.Version == _parentVersion))
        {
            return;
        }

        // Setting the world turn reads the parent's, which brings it up to date: a later move of the parent or of
        // any ancestor changes its counter.
        transform.Rotation = rotation;
        _cameraRotation = rotation;
        _parent = parent;
        _parentVersion = parent?.Version ?? 0;
        _version = transform.Version;
        _written = true;
    }
}
