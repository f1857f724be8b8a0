using System.Numerics;
using EngineColor = Hunker.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Conversions between the engine's types and raylib's. The engine's world is left-handed (+X right, +Y up,
/// +Z forward) and raylib's camera maths is right-handed, so the renderer views the world through a mirror
/// that negates Z (<see cref="ToView"/>); matrices stay in the engine's frame and only the view is mirrored.
/// </summary>
public static class RaylibConvert
{
    /// <summary>The mirror between the engine's world and raylib's view space (Z negated).</summary>
    public static Matrix4x4 Mirror { get; } = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// A System.Numerics matrix (row vectors, translation in the fourth row) as raylib expects it: raylib
    /// reads the same 16 floats as column vectors, so its matrix is the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    /// <summary>A point or direction of the engine's world in raylib's (mirrored) view space.</summary>
    public static Vector3 ToView(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A colour with 0..1 channels as raylib's 8-bit colour.</summary>
    public static RlColor ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The colour's red, green and blue as a vector (for shader uniforms).</summary>
    public static Vector3 ToVector3(EngineColor color) => new(color.R, color.G, color.B);

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
