using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The looks of a mountain chapter: a snowfield round the floor with pine woods and the outpost's huts on both
/// sides, and beyond the far end a range of snow-capped peaks behind the foothills.
/// </summary>
public sealed class MountainDefinition
{
    /// <summary>Colour of the bare rock of the peaks.</summary>
    public required Color Rock { get; init; }

    /// <summary>Colour of the snow on the peaks and the snowfield round the floor.</summary>
    public required Color Snow { get; init; }

    /// <summary>Colour of the pine woods on the slopes.</summary>
    public required Color Forest { get; init; }
}
