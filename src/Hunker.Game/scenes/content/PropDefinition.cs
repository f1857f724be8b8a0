using System.Numerics;
using Hunker.Engine.Rendering;

namespace Hunker.Game.Scenes.Content;

/// <summary>A prop standing on the floor.</summary>
/// <param name="Kind">Kind of prop (see <see cref="PropKind"/>).</param>
/// <param name="Position">Where it stands.</param>
/// <param name="Yaw">Turn about +Y, in degrees.</param>
/// <param name="Scale">Uniform scale.</param>
/// <param name="Paint">Its own colour in place of the theme's colour for its kind, or null.</param>
public sealed record PropDefinition(string Kind, Vector3 Position, float Yaw, float Scale, Color? Paint = null);
