using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Rendering;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Marks a level object as floor or obstacle for the walkable surface. Its shapes are its enabled colliders
/// or, without any, its box mesh. Only marked objects that are active when the surface is rebuilt count, so
/// the surface always matches the live level.
/// </summary>
public sealed class NavStatic : Component
{
    private readonly List<Collider> _colliders = [];

    /// <summary>Floor or obstacle.</summary>
    public NavStaticKind Kind { get; set; } = NavStaticKind.Obstacle;

    /// <summary>Adds this object's shapes, in world space, to <paramref name="into"/>.</summary>
    public void CollectShapes(List<NavShape> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        _colliders.Clear();
        Owner.GetComponents(_colliders);
        var t = Transform;
        var scale = t.LossyScale;
        var any = false;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            any = true;
            switch (c)
            {
                case BoxCollider box:
                    into.Add(NavShape.Box(t.TransformPoint(box.Center), Vector3.Abs(box.Size * scale) / 2, t.Rotation));
                    break;
                case CapsuleCollider capsule:
                    {
                        var horizontal = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                        into.Add(NavShape.Cylinder(t.TransformPoint(capsule.Center), capsule.Radius * horizontal, capsule.Height * MathF.Abs(scale.Y)));
                        break;
                    }

                case SphereCollider sphere:
                    {
                        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                        into.Add(NavShape.Sphere(t.TransformPoint(sphere.Center), sphere.Radius * s));
                        break;
                    }

                default:
                    {
                        var (min, max) = c.WorldBounds;
                        into.Add(NavShape.Box((min + max) / 2, (max - min) / 2));
                        break;
                    }
            }
        }

        if (!any && Owner.GetComponent<MeshRenderer>() is { } mesh)
        {
            into.Add(NavShape.Box(t.TransformPoint(mesh.Offset), Vector3.Abs(mesh.Size * scale) / 2, t.Rotation));
        }
    }
}
