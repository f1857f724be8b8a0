using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Game.Visuals;

/// <summary>
/// Draws a bullet as a short bright streak trailing behind it: the meshes on the object stretch back along its
/// −Z axis, never longer than <see cref="length"/> and never longer than the way flown since the bullet was
/// activated, so a fresh shot does not poke back through the gun that fired it. Nothing is allocated per frame.
/// </summary>
public sealed class TracerTail : Component
{
    private readonly List<MeshRenderer> _pieces = [];
    private float[] _widths = [];
    private Vector3 _start;

    /// <summary>The streak's full length in world units.</summary>
    public float length = 0.9f;

    /// <inheritdoc />
    protected override void Awake()
    {
        _pieces.Clear();
        Owner.GetComponents(_pieces);
        _widths = new float[_pieces.Count];
        for (var i = 0; i < _pieces.Count; i++)
        {
            // Each piece keeps its share of the full length (a glow a little longer than the core).
            _widths[i] = _pieces[i].Size.Z / MathF.Max(length, 1e-3f);
        }
    }

    /// <summary>A new flight starts where the bullet was placed before it was activated.</summary>
    protected override void OnEnable()
    {
        _start = Transform.Position;
        Stretch(0f);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Stretch(MathF.Min(length, Vector3.Distance(_start, Transform.Position)));

    private void Stretch(float tail)
    {
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            var z = MathF.Max(tail * _widths[i], 1e-3f);
            piece.Size = new Vector3(piece.Size.X, piece.Size.Y, z);
            piece.Offset = new Vector3(0f, 0f, -z / 2f);
        }
    }
}
