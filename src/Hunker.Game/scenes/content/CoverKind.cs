using System.Numerics;

namespace Hunker.Game.Scenes.Content;

/// <summary>The cover objects a level can put in front of a cover point, with their footprint and height.</summary>
public static class CoverKind
{
    /// <summary>The names designers use, in a fixed order.</summary>
    public static readonly string[] Names = ["sandbags", "crate", "barrier", "car", "pallets", "reel"];

    /// <summary>Size (width, height, depth) of a cover object; high enough to hide a crouched soldier.</summary>
    public static Vector3 Size(string kind) => kind switch
    {
        "sandbags" => new Vector3(2.0f, 1.1f, 0.8f),
        "crate" => new Vector3(1.4f, 1.2f, 1.0f),
        "barrier" => new Vector3(2.2f, 1.05f, 0.6f),
        "car" => new Vector3(3.6f, 1.4f, 1.8f),
        "pallets" => new Vector3(1.7f, 1.15f, 1.1f),
        "reel" => new Vector3(1.6f, 1.3f, 1.3f),
        _ => new Vector3(1.8f, 1.1f, 0.8f),
    };

    /// <summary>
    /// How far in front of its cover point (towards the player, −z) the centre of a cover object stands:
    /// <see cref="LevelLayout.CoverObjectOffset"/>, or more for a deep object, so that its back face keeps
    /// <see cref="LevelLayout.CoverClearance"/> free behind it and the crouching soldier stands on walkable ground.
    /// </summary>
    public static float Offset(string kind) => MathF.Max(LevelLayout.CoverObjectOffset, (Size(kind).Z / 2f) + LevelLayout.CoverClearance);
}
