using System.Numerics;
using System.Runtime.InteropServices;
using Hunker.Engine.Rendering;
using Raylib_cs;
using EngineColor = Hunker.Engine.Rendering.Color;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Draws runs of one mesh through one program as a single instanced draw: each instance's model matrix, normal
/// matrix and colour come from a buffer filled once a frame (<see cref="Add"/>, then <see cref="Upload"/>), so a
/// frame of a few hundred meshes costs the driver a handful of draws instead of one draw, with its uniforms, per
/// mesh. The programs are the scene renderer's own fragment stages behind a vertex stage that reads the instance;
/// colours and matrices reach the fragment stage as one draw per mesh would give them. A frame allocates nothing
/// once the buffer has grown to the busiest frame.
/// </summary>
internal sealed class InstancedMeshes : IDisposable
{
    // Vertex inputs of the instance, at locations no mesh buffer and no raylib default input uses.
    private const uint ModelLocation = 8;
    private const uint NormalLocation = 12;
    private const uint ColorLocation = 15;
    private const int FloatsPerInstance = 16 + 9 + 4;
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    // Room for a busy frame from the start, so play does not grow it (it doubles past that).
    private float[] _data = new float[1024 * FloatsPerInstance];
    private uint _buffer;
    private int _bufferInstances;
    private int _count;

    /// <summary>Instances added this frame.</summary>
    public int Count => _count;

    /// <summary>The vertex stage of lit and flat meshes drawn instanced (the fragment stages are the renderer's).</summary>
    public static string MeshVertex => """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec3 instanceNormal0;
        layout(location = 13) in vec3 instanceNormal1;
        layout(location = 14) in vec3 instanceNormal2;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 instanceTint;
        void main()
        {
            vec4 world = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3) * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(instanceNormal0, instanceNormal1, instanceNormal2) * vertexNormal;
            instanceTint = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>The vertex stage of blob shadows drawn instanced.</summary>
    public static string ShadowVertex => """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        flat out vec4 instanceTint;
        void main()
        {
            vec4 world = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3) * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragPosition = world.xyz;
            instanceTint = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>A fragment stage of the renderer with its colour taken from the instance instead of the material.</summary>
    public static string Fragment(string source) =>
        source.Replace("uniform vec4 colDiffuse;", "flat in vec4 instanceTint;\n#define colDiffuse instanceTint", StringComparison.Ordinal);

    /// <summary>Empties the frame's instances.</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds an instance of <paramref name="world"/> (the engine's matrix) in <paramref name="color"/>; returns its index.</summary>
    public int Add(in Matrix4x4 world, EngineColor color)
    {
        if ((_count + 1) * FloatsPerInstance > _data.Length)
        {
            Array.Resize(ref _data, _data.Length * 2);
        }

        var o = _count * FloatsPerInstance;
        var d = _data.AsSpan(o, FloatsPerInstance);

        // The engine's matrices act on row vectors, so their rows are the columns the vertex stage multiplies by.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(d), in world);

        // The normal matrix: the inverse's transpose for column vectors, whose columns are the inverse's columns.
        Matrix4x4.Invert(world, out var inverse);
        d[16] = inverse.M11;
        d[17] = inverse.M21;
        d[18] = inverse.M31;
        d[19] = inverse.M12;
        d[20] = inverse.M22;
        d[21] = inverse.M32;
        d[22] = inverse.M13;
        d[23] = inverse.M23;
        d[24] = inverse.M33;

        // The colour as a material's would reach the program: through bytes.
        var c = RaylibConvert.ToRaylib(color);
        d[25] = c.R / 255f;
        d[26] = c.G / 255f;
        d[27] = c.B / 255f;
        d[28] = c.A / 255f;
        return _count++;
    }

    /// <summary>Hands the frame's instances to the graphics, before the first <see cref="Draw"/> of the frame.</summary>
    public unsafe void Upload()
    {
        if (_count == 0)
        {
            return;
        }

        if (_count > _bufferInstances)
        {
            if (_buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_buffer);
            }

            _bufferInstances = Math.Max(_count, _data.Length / FloatsPerInstance);
            fixed (float* data = _data)
            {
                _buffer = Rlgl.LoadVertexBuffer(data, _bufferInstances * Stride, true);
            }

            return;
        }

        fixed (float* data = _data)
        {
            Rlgl.UpdateVertexBuffer(_buffer, data, _count * Stride, 0);
        }
    }

    /// <summary>
    /// Draws instances <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of
    /// <paramref name="mesh"/> through <paramref name="shader"/> (an instanced program, its frame uniforms set),
    /// with <paramref name="viewProjection"/> at its location <paramref name="viewProjectionLocation"/>.
    /// </summary>
    public unsafe void Draw(Mesh mesh, Shader shader, int viewProjectionLocation, in Matrix4x4 viewProjection, int first, int count, bool normals)
    {
        if (count <= 0 || _buffer == 0 || !Rlgl.EnableVertexArray(mesh.VaoId))
        {
            return;
        }

        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLocation, viewProjection);
        Rlgl.EnableVertexBuffer(_buffer);
        var offset = first * Stride;
        for (uint i = 0; i < 4; i++)
        {
            Attribute(ModelLocation + i, 4, offset + ((int)i * 4 * sizeof(float)));
        }

        if (normals)
        {
            for (uint i = 0; i < 3; i++)
            {
                Attribute(NormalLocation + i, 3, offset + ((16 + ((int)i * 3)) * sizeof(float)));
            }
        }

        Attribute(ColorLocation, 4, offset + (25 * sizeof(float)));
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        // The mesh's arrays are left as they were, for whatever draws it one at a time.
        for (var location = ModelLocation; location <= ColorLocation; location++)
        {
            Rlgl.DisableVertexAttribute(location);
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Frees the instance buffer.</summary>
    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _bufferInstances = 0;
        }
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>Whether a mesh kind's instances may share a draw with the one before (same mesh, same program).</summary>
    public static bool SameRun(in SceneDrawItem a, in SceneDrawItem b) => a.Mesh == b.Mesh && a.Lit == b.Lit;
}
