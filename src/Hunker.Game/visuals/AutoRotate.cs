using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Game.Visuals;

/// <summary>Moves and spins its object at constant rates, in scaled game time.</summary>
public sealed class AutoRotate : Component
{
    /// <summary>Translation per second and the space it is applied in.</summary>
    public RotData moveScale = new();

    /// <summary>Rotation per second (Euler degrees) and the space it is applied in.</summary>
    public RotData rotateScale = new();

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (moveScale.offset != Vector3.Zero)
        {
            Transform.Translate(moveScale.offset * dt, moveScale.rotationSpace);
        }

        if (rotateScale.offset != Vector3.Zero)
        {
            Transform.Rotate(rotateScale.offset * dt, rotateScale.rotationSpace);
        }
    }

    /// <summary>An amount per second and the space in which it is applied.</summary>
    public sealed class RotData
    {
        /// <summary>Amount per second.</summary>
        public Vector3 offset;

        /// <summary>The space in which <see cref="offset"/> is applied.</summary>
        public Space rotationSpace = Space.Self;
    }
}
