using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The 3D backdrop of the menu: the scenery of a level (its light, floor, walls, covers and props) with the
/// player's character standing in front of his cover, facing a camera that frames him in the right part of the
/// screen, so the menu's panels on the left leave him in view.
/// </summary>
public static class MenuStage
{
    /// <summary>Name of the object the preview characters stand on.</summary>
    public const string PreviewName = "Player Preview";

    // Where the character stands, from the level's player cover point: a step back from his own cover.
    private static readonly Vector3 StandOffset = new(0f, 0f, -0.9f);

    // The camera, from where the character stands: to his left (the screen's left) and in front, at chest height.
    private static readonly Vector3 CameraOffset = new(-1.45f, 1.45f, -4.6f);
    private static readonly Vector3 LookOffset = new(-1.45f, 1.05f, 0f);

    /// <summary>
    /// Builds the stage from <paramref name="level"/> and the main camera; returns the transform the preview
    /// characters go under (at the standing point, facing the camera).
    /// </summary>
    public static Transform Build(GameRuntime runtime, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(level);
        var stage = runtime.CreateObject("Menu Stage");
        LevelBuilder.Build(runtime, stage.Transform, level);

        var stand = level.PlayerCover + StandOffset;
        var preview = runtime.CreateObject(PreviewName);
        preview.Transform.SetPositionAndRotation(stand, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var eye = stand + CameraOffset;
        camera.Transform.Position = eye;
        camera.Transform.Rotation = VectorMath.LookRotation(stand + LookOffset - eye, Vector3.UnitY);
        camera.AddComponent<Camera>().FieldOfView = 40f;
        return preview.Transform;
    }
}
