using System.Numerics;

namespace Hunker.Engine.Raylib.Tests;

/// <summary>
/// The built-in meshes as built, before any upload: closed, the right size, every triangle wound so that the
/// mirrored view shows its outer side, and normals pointing out.
/// </summary>
public sealed class MeshLibraryTests
{
    public static TheoryData<string, float, Vector3> Shapes() => new()
    {
        // name, volume of the exact solid, half extents
        { "box", 1f, new Vector3(0.5f) },
        { "sphere", MathF.PI / 6f, new Vector3(0.5f) },
        { "capsule", (MathF.PI * 0.25f) + (MathF.PI / 6f), new Vector3(0.5f, 1f, 0.5f) },
        { "cylinder", MathF.PI * 0.25f, new Vector3(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Solids_are_closed_wound_inward_by_the_right_hand_and_fill_their_bounds(string name, float volume, Vector3 halfExtents)
    {
        var mesh = Build(name);

        Assert.Equal(0, mesh.Indices.Count % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Count - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));

        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        AssertClose(-halfExtents, min);
        AssertClose(halfExtents, max);

        // Stored clockwise seen from outside: the right-hand normal of every triangle points at the centre.
        // Summed as signed tetrahedra, the triangles enclose the solid once, negatively: a gap or a triangle
        // turned the other way changes the total.
        var signed = 0f;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            var rightHand = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(rightHand, (a + b + c) / 3f) < 0f, $"{name}: triangle {t / 3} is wound to face inward");
            signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        Assert.InRange(-signed, volume * 0.9f, volume * 1.0001f);
        for (var i = 0; i < mesh.Positions.Count; i++)
        {
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0f, $"{name}: the normal of vertex {i} points out");
        }
    }

    [Fact]
    public void The_plane_is_one_square_facing_up_with_texture_corners()
    {
        var plane = MeshLibrary.BuildPlane();

        Assert.Equal(6, plane.Indices.Count);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(plane.Positions, p => Assert.Equal(0.5f, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))));
        for (var t = 0; t < 6; t += 3)
        {
            var (a, b, c) = Corners(plane, t);
            Assert.True(Vector3.Cross(b - a, c - a).Y < 0f);
        }
    }

    private static MeshBuilder Build(string name) => name switch
    {
        "box" => MeshLibrary.BuildBox(),
        "sphere" => MeshLibrary.BuildSphere(),
        "capsule" => MeshLibrary.BuildCapsule(),
        "cylinder" => MeshLibrary.BuildCylinder(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such shape"),
    };

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(MeshBuilder mesh, int first) =>
        (mesh.Positions[mesh.Indices[first]], mesh.Positions[mesh.Indices[first + 1]], mesh.Positions[mesh.Indices[first + 2]]);

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
