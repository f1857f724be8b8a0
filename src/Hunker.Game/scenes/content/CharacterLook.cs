using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Content;

/// <summary>How one soldier looks (a player skin or the enemy): build, colours and the parts of the outfit (see <see cref="LookParts"/>).</summary>
public sealed class CharacterLook
{
    /// <summary>The look's name; a skin's object is named after it.</summary>
    public required string Name { get; init; }

    /// <summary>Height relative to an average soldier.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Width of the shoulders relative to an average soldier.</summary>
    public float Shoulders { get; init; } = 1f;

    /// <summary>Thickness of body and limbs relative to an average soldier.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Face and bare arms.</summary>
    public Color Skin { get; init; }

    /// <summary>Hair, seen without headgear or under a cap.</summary>
    public Color Hair { get; init; }

    /// <summary>Shirt or jacket: torso and sleeves.</summary>
    public Color Shirt { get; init; }

    /// <summary>Trousers: pelvis and legs.</summary>
    public Color Trousers { get; init; }

    /// <summary>Boots.</summary>
    public Color Boots { get; init; }

    /// <summary>Gloves (the hands).</summary>
    public Color Gloves { get; init; }

    /// <summary>One of <see cref="LookParts.Vests"/>.</summary>
    public string Vest { get; init; } = "none";

    /// <summary>The vest's colour.</summary>
    public Color VestColor { get; init; }

    /// <summary>One of <see cref="LookParts.Headgear"/>.</summary>
    public string Headgear { get; init; } = "none";

    /// <summary>The headgear's main colour.</summary>
    public Color HeadgearColor { get; init; }

    /// <summary>The headgear's second colour (rim, band, brim).</summary>
    public Color HeadgearTrim { get; init; }

    /// <summary>One of <see cref="LookParts.Faces"/>.</summary>
    public string Face { get; init; } = "none";

    /// <summary>One of <see cref="LookParts.Packs"/>.</summary>
    public string Pack { get; init; } = "none";

    /// <summary>True when the sleeves are rolled up (bare forearms).</summary>
    public bool RolledSleeves { get; init; }
}
