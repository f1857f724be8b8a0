using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Content;

/// <summary>The model of one weapon of weapons.json: which gun shape (<see cref="LookParts.Guns"/>) and its colours.</summary>
public sealed class GunLook
{
    /// <summary>One of <see cref="LookParts.Guns"/>.</summary>
    public required string Model { get; init; }

    /// <summary>Metal parts.</summary>
    public Color Body { get; init; }

    /// <summary>Furniture: grip, stock, fore-end.</summary>
    public Color Trim { get; init; }
}
