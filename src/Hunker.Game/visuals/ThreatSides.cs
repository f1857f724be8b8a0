using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Game.Visuals;

/// <summary>Which side of the view a point lies on, the same for the hit flash and the captions.</summary>
public static class ThreatSides
{
    /// <summary>Degrees to either side of the view's middle line that still count as ahead.</summary>
    public const float AheadDegrees = 6f;

    /// <summary>
    /// The side of <paramref name="view"/> (a camera's transform) that <paramref name="point"/> lies on, by its
    /// bearing in the horizontal plane; a point behind is on the side it is on.
    /// </summary>
    public static ThreatSide Of(Transform view, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(view);
        var local = view.InverseTransformDirection(point - view.Position);
        var bearing = MathF.Atan2(local.X, MathF.Abs(local.Z)) * (180f / MathF.PI);
        return bearing < -AheadDegrees ? ThreatSide.Left : bearing > AheadDegrees ? ThreatSide.Right : ThreatSide.Ahead;
    }
}
