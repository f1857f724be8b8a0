using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Physics;

/// <summary>The nearest collider a ray or segment met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The hit collider's object.</summary>
    public SceneObject Owner => Collider.Owner;

    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;
}
