using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The looks of a waterside chapter: beyond the floor's far end the quay drops into the water, with cranes
/// on its edge, a moored ship, and container stacks between the warehouses on both sides.
/// </summary>
public sealed class HarbourDefinition
{
    /// <summary>Water colour.</summary>
    public required Color Water { get; init; }

    /// <summary>Colour of the quay cranes.</summary>
    public required Color Crane { get; init; }

    /// <summary>Colour of the moored ship's hull.</summary>
    public required Color Hull { get; init; }

    /// <summary>Paints of the stacked containers in the backdrop (at least one).</summary>
    public required IReadOnlyList<Color> Paints { get; init; }
}
