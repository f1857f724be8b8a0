namespace Hunker.Engine.Rendering;

/// <summary>The built-in meshes, each of unit size centred on its object's origin (scaled by the transform).</summary>
public enum PrimitiveMesh
{
    /// <summary>A 1×1×1 box.</summary>
    Box,

    /// <summary>A capsule 1 wide and 2 tall along Y.</summary>
    Capsule,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder 1 wide and 1 tall along Y.</summary>
    Cylinder,

    /// <summary>A flat 1×1 square in the XZ plane, facing +Y.</summary>
    Plane,
}
