namespace Hunker.Engine.Navigation;

/// <summary>The geometric form of a <see cref="NavShape"/>.</summary>
public enum NavShapeKind
{
    /// <summary>An oriented box: centre, half extents along its local axes, rotation.</summary>
    Box,

    /// <summary>An upright cylinder: centre, radius, total height. Also stands for an upright capsule, whose footprint and vertical extent are the same.</summary>
    Cylinder,

    /// <summary>A sphere: centre and radius.</summary>
    Sphere,
}
