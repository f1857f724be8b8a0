using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// What a picture is drawn from: every enabled <see cref="MeshRenderer"/> on the active objects under a root,
/// taken with its world placement and colour as they stood when <see cref="Capture"/> ran. It holds no reference
/// to the objects, so they may be destroyed at once and the picture drawn later, on any thread; it never changes.
/// </summary>
public sealed class PictureModel
{
    private readonly PicturePart[] _parts;

    private PictureModel(PicturePart[] parts)
    {
        _parts = parts;
        Bounds = Measure(parts);
    }

    /// <summary>How many meshes the picture shows.</summary>
    public int PartCount => _parts.Length;

    /// <summary>The world-space box round every mesh of the model, or null when there is nothing to draw.</summary>
    public PictureBounds? Bounds { get; }

    internal ReadOnlySpan<PicturePart> Parts => _parts;

    /// <summary>Takes the meshes under <paramref name="root"/> (the root's own included) as they stand now.</summary>
    public static PictureModel Capture(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var parts = new List<PicturePart>();
        CollectFrom(root, parts);
        return new PictureModel([.. parts]);
    }

    private static void CollectFrom(SceneObject obj, List<PicturePart> parts)
    {
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { Enabled: true, IsAlive: true } renderer && PicturePart.TryCreate(renderer, out var part))
            {
                parts.Add(part);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            CollectFrom(obj.GetChild(i), parts);
        }
    }

    private static PictureBounds? Measure(PicturePart[] parts)
    {
        if (parts.Length == 0)
        {
            return null;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var part in parts)
        {
            var (cx, hx) = part.Extent(Vector3.UnitX);
            var (cy, hy) = part.Extent(Vector3.UnitY);
            var (cz, hz) = part.Extent(Vector3.UnitZ);
            min = Vector3.Min(min, new Vector3(cx - hx, cy - hy, cz - hz));
            max = Vector3.Max(max, new Vector3(cx + hx, cy + hy, cz + hz));
        }

        return new PictureBounds(min, max);
    }
}
