using System.Numerics;
using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Collects triangles of a built-in mesh and hands them to raylib as one uploaded mesh. Triangles are
/// wound for the engine's left-handed frame (see <see cref="AddTriangle"/>), so callers give the corners
/// in any order together with the way the surface faces.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<ushort> _indices = [];

    /// <summary>The vertex positions so far.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>The vertex normals so far.</summary>
    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>The triangles so far, three indices each.</summary>
    public IReadOnlyList<ushort> Indices => _indices;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A built-in mesh has too many vertices for 16-bit indices.");
        }

        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle facing <paramref name="outward"/>. The renderer mirrors the engine's left-handed world
    /// into raylib's right-handed view, which turns every triangle over; so a triangle is stored clockwise
    /// (seen from the side it faces, by the right-hand rule) and reaches the screen counter-clockwise, the
    /// way back-face culling expects.
    /// </summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (Vector3.Dot(cross, outward) > 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Adds a triangle of shared vertices, facing the way their normals point.</summary>
    public void AddSmoothTriangle(int a, int b, int c) => AddTriangle(a, b, c, _normals[a] + _normals[b] + _normals[c]);

    /// <summary>Adds a flat triangle with its own three vertices, facing away from the mesh's centre line.</summary>
    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 centre)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (normal.LengthSquared() < 1e-12f)
        {
            return;
        }

        normal = Vector3.Normalize(normal);
        var middle = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(normal, middle - centre) < 0f)
        {
            normal = -normal;
        }

        var a = AddVertex(p0, normal, Vector2.Zero);
        var b = AddVertex(p1, normal, Vector2.Zero);
        var c = AddVertex(p2, normal, Vector2.Zero);
        AddTriangle(a, b, c, normal);
    }

    /// <summary>Adds a flat quad (two triangles) with its own four vertices, corners in order round the edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var a = AddVertex(p0, normal, new Vector2(0f, 0f));
        var b = AddVertex(p1, normal, new Vector2(1f, 0f));
        var c = AddVertex(p2, normal, new Vector2(1f, 1f));
        var d = AddVertex(p3, normal, new Vector2(0f, 1f));
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>Copies the triangles into raylib's buffers and uploads them to the GPU.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < _positions.Count; i++)
        {
            vertices[i] = _positions[i];
            normals[i] = _normals[i];
            uvs[i] = _uvs[i];
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            indices[i] = _indices[i];
        }

        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
