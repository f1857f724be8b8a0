using System.Numerics;
using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Content;

/// <summary>The looks of a chapter: ground, walls, cover and prop colours, sky, light and fog.</summary>
public sealed class ThemeDefinition
{
    /// <summary>The theme's name in the themes file.</summary>
    public required string Name { get; init; }

    /// <summary>Ground colour.</summary>
    public required Color Ground { get; init; }

    /// <summary>Colour of markings on the ground.</summary>
    public required Color GroundDetail { get; init; }

    /// <summary>Wall colour.</summary>
    public required Color Wall { get; init; }

    /// <summary>Colour per cover kind.</summary>
    public required IReadOnlyDictionary<string, Color> Cover { get; init; }

    /// <summary>Colour per prop kind.</summary>
    public required IReadOnlyDictionary<string, Color> Props { get; init; }

    /// <summary>Sky (clear) colour.</summary>
    public required Color Sky { get; init; }

    /// <summary>Direction the sunlight travels.</summary>
    public required Vector3 LightDirection { get; init; }

    /// <summary>Sunlight colour.</summary>
    public required Color LightColor { get; init; }

    /// <summary>Ambient light colour.</summary>
    public required Color Ambient { get; init; }

    /// <summary>Fog colour.</summary>
    public required Color FogColor { get; init; }

    /// <summary>Fog start distance.</summary>
    public required float FogStart { get; init; }

    /// <summary>Fog end distance.</summary>
    public required float FogEnd { get; init; }

    /// <summary>The waterside backdrop, or null.</summary>
    public HarbourDefinition? Harbour { get; init; }

    /// <summary>The mountain backdrop, or null. With neither backdrop a level stands in open country with buildings and trees.</summary>
    public MountainDefinition? Mountains { get; init; }
}
