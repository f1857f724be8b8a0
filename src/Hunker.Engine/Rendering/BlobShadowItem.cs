using System.Numerics;

namespace Hunker.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground: the world transform of the unit plane it is drawn on and its colour (faded
/// by the height of the object above the ground).
/// </summary>
public readonly record struct BlobShadowItem(Matrix4x4 World, Color Color);
