/*
 * Checks how MeshBuilder stores geometry: triangle winding follows the wanted normal and not the
 * corner order, flat triangles get a normal pointing away from a centre, and the vertex count
 * stays within sixteen-bit indices.
 */
using System.Numerics;

namespace Hunker.Engine.Raylib.Tests;

public sealed class MeshBuilderTests
{
    [Fact]
    public void A_triangle_is_stored_the_same_way_round_whatever_order_its_corners_come_in()
    {
        var orders = new[] { (0, 1, 2), (0, 2, 1), (2, 1, 0) };
        foreach (var (i, j, k) in orders)
        {
            // Corners 0, 1, 2 already have a cross product of (0, -1, 0); the other two orders
            // give +1 in Y and must be turned round when stored.
            var b = new MeshBuilder();
            Span<int> v = [b.AddVertex(Vector3.Zero, Vector3.UnitY, default), b.AddVertex(Vector3.UnitX, Vector3.UnitY, default), b.AddVertex(Vector3.UnitZ, Vector3.UnitY, default)];
            b.AddTriangle(v[i], v[j], v[k], Vector3.UnitY);

            var a = b.Positions[b.Indices[0]];
            var cross = Vector3.Cross(b.Positions[b.Indices[1]] - a, b.Positions[b.Indices[2]] - a);
            Assert.True(cross.Y < 0f, $"corners given as {i}{j}{k}");
        }
    }

    [Fact]
    public void A_flat_triangle_faces_away_from_the_centre_and_a_degenerate_one_is_left_out()
    {
        var b = new MeshBuilder();
        b.AddFlatTriangle(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 1f), Vector3.Zero);
        // These three corners lie on the X axis and span no area, so no normal exists and the
        // count below stays at 3.
        b.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2f, Vector3.Zero);

        Assert.Equal(3, b.Positions.Count);
        Assert.All(b.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Vertices_beyond_sixteen_bit_indices_are_refused()
    {
        var b = new MeshBuilder();
        // The 65535 accepted vertices take indices 0 to 65534.
        for (var i = 0; i < ushort.MaxValue; i++)
        {
            b.AddVertex(Vector3.Zero, Vector3.UnitY, default);
        }

        Assert.Throws<InvalidOperationException>(() => b.AddVertex(Vector3.Zero, Vector3.UnitY, default));
    }
}
