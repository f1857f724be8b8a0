using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Rendering;

/// <summary>
/// Draws a built-in mesh with a flat colour at its object's transform. Plain data for the window host's
/// renderer; headless, nothing reads it.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>The surface colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Size of the mesh before the transform's scale (a box of size (2, 1, 0.5) is 2 wide).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the mesh from its object's origin, in the object's own axes.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Whether the renderer puts a soft blob shadow on the ground under it (characters).</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Whether the mesh is lit (false: drawn in its flat colour, for effects).</summary>
    public bool Lit { get; set; } = true;
}
