using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Enemies;

namespace Hunker.Game.Visuals;

/// <summary>
/// The widgets that show one enemy's warning, made up front and handed from enemy to enemy by the
/// <see cref="ThreatView"/>: the warning sign (its body, a fill that rises as the shot nears, and its "!"), the
/// muzzle glint, and the arrow that points the sign at an enemy out of view.
/// </summary>
public sealed class ThreatMarker
{
    /// <summary>The warning sign's rect; its pivot is the middle of its bottom edge.</summary>
    public RectTransform sign = null!;

    /// <summary>The sign's dark body with its bright edge.</summary>
    public Image signBack = null!;

    /// <summary>The sign's fill, cut from the bottom by how near the shot is.</summary>
    public Image signFill = null!;

    /// <summary>The sign's "!".</summary>
    public Image signMark = null!;

    /// <summary>The glint's rect, centred on the muzzle.</summary>
    public RectTransform glint = null!;

    /// <summary>The glint's picture.</summary>
    public Image glintImage = null!;

    /// <summary>The arrow's rect, beside the sign on the way to the enemy out of view.</summary>
    public RectTransform arrow = null!;

    /// <summary>The arrow's picture (one of eight directions).</summary>
    public Image arrowImage = null!;

    /// <summary>The enemy shown now; null when the marker is free.</summary>
    public Enemy? enemy;

    /// <summary>Where that enemy's muzzle is, found once when the enemy is taken on.</summary>
    public Transform? muzzle;
}
