using System.Numerics;

namespace Hunker.Game.Scenes.Content;

/// <summary>A wall: a box standing on the floor.</summary>
/// <param name="Position">Centre of the wall's footprint on the floor.</param>
/// <param name="Size">Width, height, depth.</param>
/// <param name="Yaw">Turn about +Y, in degrees.</param>
public sealed record WallDefinition(Vector3 Position, Vector3 Size, float Yaw);
