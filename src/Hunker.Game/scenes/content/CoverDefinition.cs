using System.Numerics;

namespace Hunker.Game.Scenes.Content;

/// <summary>An enemy cover point and the object in front of it.</summary>
/// <param name="Position">Where the enemy crouches.</param>
/// <param name="Object">Kind of cover object (see <see cref="CoverKind"/>).</param>
/// <param name="Yaw">Turn of the cover object about +Y, in degrees.</param>
public sealed record CoverDefinition(Vector3 Position, string Object, float Yaw);
