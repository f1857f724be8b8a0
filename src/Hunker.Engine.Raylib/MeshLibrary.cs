using System.Numerics;
using Hunker.Engine.Rendering;
using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The GPU meshes of the engine's built-in primitives, generated and uploaded once (after the window is
/// open) and drawn from then on. Each has the size <see cref="PrimitiveMesh"/> documents, centred on its
/// origin: a box 1×1×1, a capsule 1 wide and 2 tall, a sphere and a cylinder 1 across (the cylinder 1 tall),
/// a plane 1×1 facing +Y. Boxes, planes and spheres are faceted (each face has its own normal), which suits
/// the low-poly look; capsules and the sides of cylinders are smooth.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    private const int SphereSlices = 12;
    private const int SphereRings = 8;
    private const int CapsuleSlices = 16;
    private const int CapsuleCapRings = 4;
    private const int CylinderSlices = 16;

    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];

    /// <summary>Whether the meshes are uploaded.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Generates and uploads every primitive. Needs an open window; a second call does nothing.</summary>
    public void Load()
    {
        if (IsLoaded)
        {
            return;
        }

        _meshes[(int)PrimitiveMesh.Box] = BuildBox().Upload();
        _meshes[(int)PrimitiveMesh.Capsule] = BuildCapsule().Upload();
        _meshes[(int)PrimitiveMesh.Sphere] = BuildSphere().Upload();
        _meshes[(int)PrimitiveMesh.Cylinder] = BuildCylinder().Upload();
        _meshes[(int)PrimitiveMesh.Plane] = BuildPlane().Upload();
        IsLoaded = true;
    }

    /// <summary>The uploaded mesh of <paramref name="kind"/>.</summary>
    public Mesh Get(PrimitiveMesh kind)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException("The meshes are not loaded yet.");
        }

        var index = (int)kind;
        return (uint)index < (uint)_meshes.Length ? _meshes[index] : _meshes[(int)PrimitiveMesh.Box];
    }

    /// <summary>Frees the GPU and native buffers.</summary>
    public void Dispose()
    {
        if (!IsLoaded)
        {
            return;
        }

        for (var i = 0; i < _meshes.Length; i++)
        {
            Raylib_cs.Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }

        IsLoaded = false;
    }

    /// <summary>A 1×1×1 box, one flat quad per face.</summary>
    internal static MeshBuilder BuildBox()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var axis = 0; axis < 3; axis++)
        {
            var u = axes[(axis + 1) % 3] * 0.5f;
            var v = axes[(axis + 2) % 3] * 0.5f;
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                var c = n * 0.5f;
                b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }

        return b;
    }

    /// <summary>A 1×1 square in the XZ plane facing +Y, with texture coordinates 0..1 across it.</summary>
    internal static MeshBuilder BuildPlane()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b;
    }

    /// <summary>A faceted sphere of diameter 1: bands of flat quads, fans of flat triangles at the poles.</summary>
    internal static MeshBuilder BuildSphere()
    {
        var b = new MeshBuilder();
        for (var ring = 0; ring < SphereRings; ring++)
        {
            var t0 = MathF.PI * ring / SphereRings;
            var t1 = MathF.PI * (ring + 1) / SphereRings;
            for (var slice = 0; slice < SphereSlices; slice++)
            {
                var p0 = 2f * MathF.PI * slice / SphereSlices;
                var p1 = 2f * MathF.PI * (slice + 1) / SphereSlices;
                var a = OnSphere(t0, p0);
                var bb = OnSphere(t0, p1);
                var c = OnSphere(t1, p1);
                var d = OnSphere(t1, p0);
                if (ring == 0)
                {
                    b.AddFlatTriangle(a, c, d, Vector3.Zero);
                }
                else if (ring == SphereRings - 1)
                {
                    b.AddFlatTriangle(a, bb, c, Vector3.Zero);
                }
                else
                {
                    AddFlatQuad(b, a, bb, c, d);
                }
            }
        }

        return b;
    }

    /// <summary>A smooth capsule 1 wide and 2 tall along Y: a cylinder of height 1 with a half sphere on each end.</summary>
    internal static MeshBuilder BuildCapsule()
    {
        var b = new MeshBuilder();
        const int rings = (CapsuleCapRings * 2) + 2;
        var ringStart = new int[rings];
        for (var ring = 0; ring < rings; ring++)
        {
            // Rings 0..caps form the top half sphere down to its equator, the rest the bottom one from its equator.
            var top = ring <= CapsuleCapRings;
            var k = top ? ring : ring - 1;
            var theta = MathF.PI * k / (CapsuleCapRings * 2);
            var centreY = top ? 0.5f : -0.5f;
            ringStart[ring] = -1;
            for (var slice = 0; slice < CapsuleSlices; slice++)
            {
                var phi = 2f * MathF.PI * slice / CapsuleSlices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var index = b.AddVertex(new Vector3(0f, centreY, 0f) + (n * 0.5f), n, new Vector2((float)slice / CapsuleSlices, (float)ring / (rings - 1)));
                if (slice == 0)
                {
                    ringStart[ring] = index;
                }
            }
        }

        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var slice = 0; slice < CapsuleSlices; slice++)
            {
                var next = (slice + 1) % CapsuleSlices;
                var a = ringStart[ring] + slice;
                var c = ringStart[ring] + next;
                var d = ringStart[ring + 1] + next;
                var e = ringStart[ring + 1] + slice;
                // The fans at the poles would get a second, empty triangle per slice.
                if (ring != 0)
                {
                    b.AddSmoothTriangle(a, c, d);
                }

                if (ring != rings - 2)
                {
                    b.AddSmoothTriangle(a, d, e);
                }
            }
        }

        return b;
    }

    /// <summary>A cylinder 1 across and 1 tall along Y, centred: smooth sides, flat caps.</summary>
    internal static MeshBuilder BuildCylinder()
    {
        var b = new MeshBuilder();
        for (var slice = 0; slice < CylinderSlices; slice++)
        {
            var p0 = 2f * MathF.PI * slice / CylinderSlices;
            var p1 = 2f * MathF.PI * (slice + 1) / CylinderSlices;
            var n0 = new Vector3(MathF.Cos(p0), 0f, MathF.Sin(p0));
            var n1 = new Vector3(MathF.Cos(p1), 0f, MathF.Sin(p1));
            var up = new Vector3(0f, 0.5f, 0f);
            var a = b.AddVertex((n0 * 0.5f) - up, n0, new Vector2(0f, 0f));
            var c = b.AddVertex((n1 * 0.5f) - up, n1, new Vector2(1f, 0f));
            var d = b.AddVertex((n1 * 0.5f) + up, n1, new Vector2(1f, 1f));
            var e = b.AddVertex((n0 * 0.5f) + up, n0, new Vector2(0f, 1f));
            b.AddSmoothTriangle(a, c, d);
            b.AddSmoothTriangle(a, d, e);

            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.UnitY * sign;
                var centre = b.AddVertex(up * sign, n, new Vector2(0.5f, 0.5f));
                var r0 = b.AddVertex((n0 * 0.5f) + (up * sign), n, Vector2.Zero);
                var r1 = b.AddVertex((n1 * 0.5f) + (up * sign), n, Vector2.Zero);
                b.AddTriangle(centre, r0, r1, n);
            }
        }

        return b;
    }

    private static Vector3 OnSphere(float theta, float phi) =>
        new(0.5f * MathF.Sin(theta) * MathF.Cos(phi), 0.5f * MathF.Cos(theta), 0.5f * MathF.Sin(theta) * MathF.Sin(phi));

    private static void AddFlatQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var normal = Vector3.Normalize(Vector3.Cross(p2 - p0, p3 - p1));
        if (Vector3.Dot(normal, p0 + p1 + p2 + p3) < 0f)
        {
            normal = -normal;
        }

        b.AddQuad(p0, p1, p2, p3, normal);
    }
}
