using System.Numerics;

namespace Hunker.Game.Scenes.Content;

/// <summary>The props a level can scatter, with their footprint and height.</summary>
public static class PropKind
{
    /// <summary>The names designers use, in a fixed order.</summary>
    public static readonly string[] Names = ["barrel", "rock", "tree", "crate", "lamp", "container", "bollard", "pallet", "pine", "hut"];

    /// <summary>Size (width, height, depth) of a prop; a container's and a hut's length runs along its depth.</summary>
    public static Vector3 Size(string kind) => kind switch
    {
        "barrel" => new Vector3(0.7f, 1.0f, 0.7f),
        "rock" => new Vector3(1.6f, 0.9f, 1.3f),
        "tree" => new Vector3(1.8f, 4.5f, 1.8f),
        "crate" => new Vector3(1.0f, 1.0f, 1.0f),
        "lamp" => new Vector3(0.3f, 4.0f, 0.3f),
        "container" => new Vector3(2.4f, 2.6f, 6.0f),
        "bollard" => new Vector3(0.45f, 0.75f, 0.45f),
        "pallet" => new Vector3(1.2f, 0.45f, 1.0f),
        "pine" => new Vector3(2.0f, 5.0f, 2.0f),
        "hut" => new Vector3(3.2f, 4.0f, 4.2f),
        _ => Vector3.One,
    };
}
