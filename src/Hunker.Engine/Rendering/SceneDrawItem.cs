using System.Numerics;

namespace Hunker.Engine.Rendering;

/// <summary>
/// One mesh of a frame's 3D draw list: which built-in mesh, its colour (the alpha says whether it is drawn with the
/// opaque or the see-through ones), whether it is lit or flat, the world transform of the unit mesh (the renderer's
/// size and offset already in it) and whether it casts a blob shadow.
/// </summary>
public readonly record struct SceneDrawItem(PrimitiveMesh Mesh, Color Color, bool Lit, Matrix4x4 World, bool CastsShadow);
