using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Game.Visuals;

/// <summary>
/// Draws a bullet as a short bright streak trailing behind it: the meshes on the object stretch back along its
/// −Z axis, never longer than <see cref="length"/> and never longer than the way flown since the bullet was
/// activated, so a fresh shot does not poke back through the gun that fired it. A bullet flying towards the
/// player's end of the level (−z: enemy fire) is drawn as incoming fire, longer, thicker and red, so a shot at
/// the player is seen coming. Nothing is allocated per frame.
/// </summary>
public sealed class TracerTail : Component
{
    private readonly List<MeshRenderer> _pieces = [];
    private float[] _widths = [];
    private Color[] _colors = [];
    private Vector2[] _thickness = [];
    private Vector3 _start;
    private float _length;

    /// <summary>The streak's full length in world units.</summary>
    public float length = 0.9f;

    /// <summary>The streak's full length for incoming fire.</summary>
    public float incomingLength = 1.6f;

    /// <summary>How much thicker incoming fire is drawn.</summary>
    public float incomingThickness = 2.4f;

    /// <summary>The colours of incoming fire, by piece (the core, then the glow); pieces beyond keep their own.</summary>
    public Color[] incomingColors = [new(1f, 0.86f, 0.78f), new(1f, 0.16f, 0.08f, 0.6f)];

    /// <summary>True while the bullet's flight is drawn as incoming fire.</summary>
    public bool Incoming { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _pieces.Clear();
        Owner.GetComponents(_pieces);
        _widths = new float[_pieces.Count];
        _colors = new Color[_pieces.Count];
        _thickness = new Vector2[_pieces.Count];
        for (var i = 0; i < _pieces.Count; i++)
        {
            // Each piece keeps its share of the full length (a glow a little longer than the core).
            _widths[i] = _pieces[i].Size.Z / MathF.Max(length, 1e-3f);
            _colors[i] = _pieces[i].Color;
            _thickness[i] = new Vector2(_pieces[i].Size.X, _pieces[i].Size.Y);
        }
    }

    /// <summary>A new flight starts where the bullet was placed before it was activated, heading as it was turned.</summary>
    protected override void OnEnable()
    {
        _start = Transform.Position;
        Incoming = Transform.Forward.Z < 0f;
        _length = Incoming ? incomingLength : length;
        var thick = Incoming ? incomingThickness : 1f;
        for (var i = 0; i < _pieces.Count; i++)
        {
            _pieces[i].Color = Incoming && i < incomingColors.Length ? incomingColors[i] : _colors[i];
            var size = _thickness[i] * thick;
            _pieces[i].Size = new Vector3(size.X, size.Y, _pieces[i].Size.Z);
        }

        Stretch(0f);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Stretch(MathF.Min(_length, Vector3.Distance(_start, Transform.Position)));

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
