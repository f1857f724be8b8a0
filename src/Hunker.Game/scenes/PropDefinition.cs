using System.Numerics;

namespace Hunker.Game.Scenes;

/// <summary>A prop standing on the floor.</summary>
/// <param name="Kind">Kind of prop (see <see cref="PropKind"/>).</param>
/// <param name="Position">Where it stands.</param>
/// <param name="Yaw">Turn about +Y, in degrees.</param>
/// <param name="Scale">Uniform scale.</param>
public sealed record PropDefinition(string Kind, Vector3 Position, float Yaw, float Scale);
