using System.Numerics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;

namespace Hunker.Engine.Rendering;

/// <summary>
/// What a frame's 3D view holds, collected from the loaded scenes by <see cref="Collect"/> for a renderer to draw:
/// the main camera, the light, fog and sky of the first active <see cref="SceneLighting"/>, every enabled
/// <see cref="MeshRenderer"/> on an active object that can be seen (the opaque ones and the see-through ones apart,
/// each in the order of the scenes' hierarchy) and the blob shadows under those that cast one (when the display
/// settings have shadows on). The buffers are kept from frame to frame and grow only when a frame holds more than
/// any before it, so collecting a frame allocates nothing.
/// </summary>
public sealed class SceneDrawList
{
    /// <summary>Height above the ground at which blob shadows lie (just over the floor and its markings).</summary>
    public const float ShadowHeight = 0.02f;

    /// <summary>How far above the ground an object's shadow has faded out, in world units.</summary>
    public const float ShadowFadeHeight = 2.5f;

    /// <summary>How much wider than its object a blob shadow is.</summary>
    public const float ShadowSpread = 1.7f;

    /// <summary>The colour of a blob shadow right under its object (its alpha fades with the height).</summary>
    public static readonly Color ShadowColor = new(0.05f, 0.06f, 0.1f, 0.5f);

    private static readonly Vector3 DefaultLightDirection = new(-0.4f, -1f, 0.35f);
    private static readonly Color DefaultLightColor = new(1f, 0.96f, 0.88f);
    private static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.52f);

    private readonly List<MeshRenderer> _renderers = [];
    private SceneDrawItem[] _opaque = new SceneDrawItem[64];
    private SceneDrawItem[] _transparent = new SceneDrawItem[16];
    private BlobShadowItem[] _shadows = new BlobShadowItem[32];
    private int _opaqueCount;
    private int _transparentCount;
    private int _shadowCount;

    /// <summary>Whether the frame has a main camera; without one only <see cref="ClearColor"/> is drawn.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The colour the frame is cleared with: the fog's (the horizon's) colour, black without lighting or camera.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>The camera's position in the world.</summary>
    public Vector3 CameraPosition { get; private set; }

    /// <summary>The camera's forward direction.</summary>
    public Vector3 CameraForward { get; private set; }

    /// <summary>The camera's up direction.</summary>
    public Vector3 CameraUp { get; private set; }

    /// <summary>The camera's vertical field of view in degrees.</summary>
    public float FieldOfView { get; private set; }

    /// <summary>The camera's near clipping distance.</summary>
    public float NearClip { get; private set; }

    /// <summary>The camera's far clipping distance.</summary>
    public float FarClip { get; private set; }

    /// <summary>The sky's colour at the horizon (the fog's colour, or the camera's background without lighting).</summary>
    public Color HorizonColor { get; private set; }

    /// <summary>The colour the sky turns towards above the horizon (the lighting's sky, or the camera's background).</summary>
    public Color SkyColor { get; private set; }

    /// <summary>The direction towards the light, normalised.</summary>
    public Vector3 LightToward { get; private set; }

    /// <summary>The light's colour.</summary>
    public Color LightColor { get; private set; }

    /// <summary>The ambient light's colour.</summary>
    public Color Ambient { get; private set; }

    /// <summary>The distance at which the fog starts.</summary>
    public float FogStart { get; private set; }

    /// <summary>The distance at which the fog is complete.</summary>
    public float FogEnd { get; private set; }

    /// <summary>The opaque meshes, in the order of the scenes' hierarchy.</summary>
    public ReadOnlySpan<SceneDrawItem> Opaque => _opaque.AsSpan(0, _opaqueCount);

    /// <summary>The see-through meshes, in the order of the scenes' hierarchy (drawn after the shadows).</summary>
    public ReadOnlySpan<SceneDrawItem> Transparent => _transparent.AsSpan(0, _transparentCount);

    /// <summary>The blob shadows, drawn after the opaque meshes without writing depth.</summary>
    public ReadOnlySpan<BlobShadowItem> Shadows => _shadows.AsSpan(0, _shadowCount);

    /// <summary>
    /// Replaces the list with the frame of <paramref name="runtime"/> as it stands: its active scene first, then the
    /// persistent one. Without a main camera the list is empty but for the clear colour.
    /// </summary>
    public void Collect(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _opaqueCount = 0;
        _transparentCount = 0;
        _shadowCount = 0;
        var camera = runtime.MainCamera;
        var lighting = FindLighting(runtime.Scenes.ActiveScene) ?? FindLighting(runtime.Scenes.PersistentScene);
        HasCamera = camera is not null;
        if (camera is null)
        {
            ClearColor = lighting?.FogColor ?? Color.Black;
            return;
        }

        var t = camera.Owner.Transform;
        CameraPosition = t.Position;
        CameraForward = t.Forward;
        CameraUp = t.Up;
        FieldOfView = camera.FieldOfView;
        NearClip = camera.NearClip;
        FarClip = camera.FarClip;

        HorizonColor = lighting?.FogColor ?? camera.Background;
        SkyColor = lighting?.SkyColor ?? camera.Background;
        ClearColor = HorizonColor;
        var toward = -(lighting?.LightDirection ?? DefaultLightDirection);
        LightToward = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : Vector3.UnitY;
        LightColor = lighting?.LightColor ?? DefaultLightColor;
        Ambient = lighting?.Ambient ?? DefaultAmbient;
        FogStart = lighting?.FogStart ?? 30f;
        FogEnd = lighting?.FogEnd ?? 120f;

        _renderers.Clear();
        CollectRenderers(runtime.Scenes.ActiveScene);
        CollectRenderers(runtime.Scenes.PersistentScene);
        var shadows = runtime.Display.Shadows;
        foreach (var r in _renderers)
        {
            if (!r.Enabled)
            {
                continue;
            }

            AddMesh(r);
            if (shadows && r.CastsBlobShadow)
            {
                AddShadow(r);
            }
        }

        // Keep stale components out of reach of the collector between frames.
        _renderers.Clear();
    }

    // The same walk as GameRuntime.FindActive / FindAllActive, indexed so that no enumerator is boxed.
    private static SceneLighting? FindLighting(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<SceneLighting>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Append<T>(ref T[] buffer, ref int count, in T item)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = item;
    }

    private void CollectRenderers(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_renderers);
        }
    }

    private void AddMesh(MeshRenderer r)
    {
        var alpha = r.Color.A;
        if (alpha <= 0f)
        {
            return;
        }

        // A plane has no thickness, so its height does not matter; any other mesh with a zero side is not there to
        // see (and its normal matrix could not be inverted).
        var size = r.Size;
        if (r.Mesh == PrimitiveMesh.Plane && size.Y == 0f)
        {
            size.Y = 1f;
        }

        if (size.X == 0f || size.Y == 0f || size.Z == 0f)
        {
            return;
        }

        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(r.Offset) * r.Owner.Transform.LocalToWorldMatrix;
        var item = new SceneDrawItem(r.Mesh, r.Color, r.Lit, world, r.CastsBlobShadow);
        if (alpha >= 0.999f)
        {
            Append(ref _opaque, ref _opaqueCount, item);
        }
        else
        {
            Append(ref _transparent, ref _transparentCount, item);
        }
    }

    // A plane on the ground as wide as the object (and a little more), fading out as the object rises above it.
    private void AddShadow(MeshRenderer r)
    {
        var t = r.Owner.Transform;
        var centre = t.TransformPoint(r.Offset);
        var scale = t.LossyScale;
        var width = MathF.Max(MathF.Abs(r.Size.X * scale.X), MathF.Abs(r.Size.Z * scale.Z));
        var halfHeight = MathF.Abs(r.Size.Y * scale.Y) * (r.Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f);
        var above = MathF.Max(0f, centre.Y - halfHeight - ShadowHeight);
        var strength = 1f - (above / ShadowFadeHeight);
        if (strength <= 0f || width <= 0f)
        {
            return;
        }

        var diameter = width * ShadowSpread;
        var world = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(centre.X, ShadowHeight, centre.Z);
        Append(ref _shadows, ref _shadowCount, new BlobShadowItem(world, ShadowColor.WithAlpha(ShadowColor.A * strength)));
    }
}
