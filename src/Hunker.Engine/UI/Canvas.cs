using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// The root of a tree of widgets. A screen-space canvas covers the whole window and is scaled from its reference
/// resolution, so a layout made for one window size fits any other; a world-space canvas is a plane in the world
/// placed by its object's transform. Canvases draw and take the pointer in <see cref="SortOrder"/> order.
/// </summary>
/// <remarks>
/// A canvas inside another canvas is part of the outer one: it is drawn with the outer canvas, and its own mode,
/// scaling and sort order are not used; disabling it still hides its subtree.
/// </remarks>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;
    private float _worldUnitsPerPixel = 0.01f;
    private Vector2 _minimumLayoutSize;
    private int _sortOrder;

    /// <summary>Whether the canvas covers the window or sits in the world.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The window size the layout was made for, in reference pixels (default 1280×720); both parts positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas's reference resolution must be positive in both directions.");
            }

            _referenceResolution = value;
        }
    }

    /// <summary>
    /// How the scale follows the window: 0 by width, 1 by height, in between a blend of the two in log2 space
    /// (default 0.5). Clamped to 0..1.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases with a higher order are drawn later (on top) and take the pointer first; equal orders keep enabling order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                OwnerOrNull?.Runtime.UI.CanvasesMoved();
            }
        }
    }

    /// <summary>The camera that looks at a world-space canvas; null uses the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>World units per canvas unit of a world-space canvas (default 0.01); positive.</summary>
    public float WorldUnitsPerPixel
    {
        get => _worldUnitsPerPixel;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "World units per pixel must be positive.");
            }

            _worldUnitsPerPixel = value;
        }
    }

    /// <summary>
    /// Screen space: the window area, in canvas units, that the layout needs to fit — below the reserved band when the
    /// canvas keeps clear of it. The scale is lowered where the window would otherwise leave less than this in either
    /// direction (a narrow, a portrait or a very wide window, a large <see cref="UiSystem.UserScale"/>). Zero in a
    /// direction (the default) asks nothing there; negative parts count as zero.
    /// </summary>
    public Vector2 MinimumLayoutSize
    {
        get => _minimumLayoutSize;
        set => _minimumLayoutSize = Vector2.Max(Vector2.Zero, value);
    }

    /// <summary>
    /// Screen space: lay out below the band <see cref="UiSystem.ReservedTop"/> keeps along the window's top, so that
    /// widgets anchored to the top sit under it (default false: the whole window).
    /// </summary>
    public bool KeepsClearOfReservedTop { get; set; }

    /// <summary>
    /// Window pixels per canvas unit. Screen space: <c>2^lerp(log2(w / refW), log2(h / refH), match)</c> for the
    /// current window size, times <see cref="UiSystem.UserScale"/>, lowered as far as the
    /// <see cref="MinimumLayoutSize"/> needs; world space: 1. A canvas inside another reports the outer canvas's factor.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            var ui = Runtime.UI;
            var scale = ComputeScaleFactor(ui.ScreenWidth, ui.ScreenHeight, root._referenceResolution, root._match) * ui.UserScale;
            var need = root._minimumLayoutSize;
            if (need.X > 0f)
            {
                scale = MathF.Min(scale, Math.Max(1, ui.ScreenWidth) / need.X);
            }

            if (need.Y > 0f)
            {
                var reserved = root.KeepsClearOfReservedTop ? ui.ReservedTop : 0f;
                scale = MathF.Min(scale, Math.Max(1, ui.ScreenHeight) / (need.Y + reserved));
            }

            return scale;
        }
    }

    /// <summary>The outermost canvas on this object or an ancestor (this canvas when it is a root).</summary>
    public Canvas RootCanvas => UiSystem.RootCanvasOf(Owner) ?? this;

    /// <summary>The scale factor of a screen-space canvas for a window of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public static float ComputeScaleFactor(int width, int height, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var logW = MathF.Log2(Math.Max(1, width) / referenceResolution.X);
        var logH = MathF.Log2(Math.Max(1, height) / referenceResolution.Y);
        var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * t));
    }

    /// <summary>The UI's structure count as of which <see cref="HasLayoutGroups"/> holds.</summary>
    internal int LayoutScanVersion { get; set; } = -1;

    /// <summary>Whether a layout group lies below this root canvas (see <see cref="LayoutScanVersion"/>).</summary>
    internal bool HasLayoutGroups { get; set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.UI.AddCanvas(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.UI.RemoveCanvas(this);
}
