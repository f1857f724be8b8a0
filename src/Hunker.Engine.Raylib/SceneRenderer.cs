using System.Numerics;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Hunker.Engine.Rendering.Color;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Draws the loaded scenes through the main camera: a sky gradient, every enabled <see cref="MeshRenderer"/>
/// on an active object (opaque ones first, then soft blob shadows under those that cast one, then
/// see-through ones), lit by the first active <see cref="SceneLighting"/> with distance fog. Meshes, shaders
/// and materials are made once in <see cref="Load"/>; a frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Height above the ground at which blob shadows lie (just over the floor and its markings).</summary>
    public const float ShadowHeight = 0.02f;

    /// <summary>How far above the ground an object's shadow has faded out, in world units.</summary>
    public const float ShadowFadeHeight = 2.5f;

    private static readonly EngineColor ShadowColor = new(0.05f, 0.06f, 0.1f, 0.5f);

    private readonly DebugLog _log;
    private readonly List<MeshRenderer> _renderers = [];
    private LitProgram _lit;
    private LitProgram _flat;
    private LitProgram _shadow;
    private Camera3D _camera;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private float _cameraNear;
    private bool _hasCamera;
    private bool _loaded;

    /// <summary>Creates a renderer; call <see cref="Load"/> once the window is open.</summary>
    public SceneRenderer(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>The built-in meshes.</summary>
    public MeshLibrary Meshes { get; } = new();

    /// <summary>Meshes drawn in the last frame.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Whether objects cast their blob shadows (the display settings' shadows); true by default.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Blob shadows drawn in the last frame.</summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>Whether the last frame had a main camera (and so a 3D view to project into).</summary>
    public bool HasCamera => _hasCamera;

    /// <summary>Uploads the meshes and compiles the shaders. Needs an open window.</summary>
    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        Meshes.Load();
        _lit = LitProgram.Create(_log, "lit", ShaderSources.MeshVertex, ShaderSources.LitFragment);
        _flat = LitProgram.Create(_log, "flat", ShaderSources.MeshVertex, ShaderSources.FlatFragment);
        _shadow = LitProgram.Create(_log, "shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _loaded = true;
    }

    /// <summary>
    /// Draws the background and the 3D scene of <paramref name="runtime"/> into the current frame (between
    /// BeginDrawing and EndDrawing). Without a main camera it only clears the screen.
    /// </summary>
    public void Draw(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!_loaded)
        {
            throw new InvalidOperationException("The scene renderer is not loaded yet.");
        }

        MeshesDrawn = 0;
        ShadowsDrawn = 0;
        var camera = runtime.MainCamera;
        var lighting = FindLighting(runtime.Scenes.ActiveScene) ?? FindLighting(runtime.Scenes.PersistentScene);
        _hasCamera = camera is not null;
        if (camera is null)
        {
            ClearBackground(RaylibConvert.ToRaylib(lighting?.FogColor ?? EngineColor.Black));
            return;
        }

        var fogColor = lighting?.FogColor ?? camera.Background;
        SetUpCamera(camera);
        DrawSky(fogColor, lighting?.SkyColor ?? camera.Background);

        SetFrameUniforms(lighting, fogColor);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMode3D(_camera);

        // The world is viewed through a mirror (see RaylibConvert); model matrices stay in the engine's frame.
        MultiplyByMirror();

        _renderers.Clear();
        CollectRenderers(runtime.Scenes.ActiveScene);
        CollectRenderers(runtime.Scenes.PersistentScene);
        DrawMeshes(opaque: true);
        if (ShadowsEnabled)
        {
            DrawShadows();
        }

        DrawMeshes(opaque: false);

        EndMode3D();

        // Keep stale components out of reach of the collector between frames.
        _renderers.Clear();
    }

    /// <summary>
    /// Where a point of the world appears on screen in the last drawn frame (window pixels, top-left
    /// origin), or null when there is no camera or the point is behind it.
    /// </summary>
    public Vector2? ProjectToScreen(Vector3 world)
    {
        if (!_hasCamera || Vector3.Dot(world - _cameraPosition, _cameraForward) <= _cameraNear)
        {
            return null;
        }

        return GetWorldToScreen(RaylibConvert.ToView(world), _camera);
    }

    /// <summary>Frees the shaders, materials and meshes.</summary>
    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _lit.Unload();
        _flat.Unload();
        _shadow.Unload();
        Meshes.Dispose();
        _loaded = false;
    }

    // The managed overload of rlMultMatrixf copies the matrix into a new array; this one does not.
    private static unsafe void MultiplyByMirror()
    {
        var m = stackalloc float[16];
        var mirror = RaylibConvert.Mirror;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // rlgl takes column-major floats; the mirror is diagonal, so either order reads the same.
                m[(column * 4) + row] = mirror[row, column];
            }
        }

        Rlgl.MultMatrixf(m);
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

    private void CollectRenderers(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_renderers);
        }
    }

    private void SetUpCamera(Camera camera)
    {
        var t = camera.Owner.Transform;
        _cameraPosition = t.Position;
        _cameraForward = t.Forward;
        _cameraNear = camera.NearClip;
        _camera = new Camera3D
        {
            Position = RaylibConvert.ToView(_cameraPosition),
            Target = RaylibConvert.ToView(_cameraPosition + _cameraForward),
            Up = RaylibConvert.ToView(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private void DrawSky(EngineColor horizon, EngineColor background)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var zenith = EngineColor.Lerp(horizon, background, 0.65f);
        zenith = new EngineColor(zenith.R * 0.86f, zenith.G * 0.9f, zenith.B * 0.97f);

        // Where the horizon crosses the screen: a far point straight ahead, level with the camera.
        var flat = new Vector3(_cameraForward.X, 0f, _cameraForward.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f)
        {
            horizonY = _cameraForward.Y < 0 ? -1f : height;
        }
        else
        {
            var far = _cameraPosition + (Vector3.Normalize(flat) * 1000f);
            horizonY = GetWorldToScreen(RaylibConvert.ToView(far), _camera).Y;
        }

        ClearBackground(RaylibConvert.ToRaylib(horizon));
        if (horizonY <= 0f)
        {
            return;
        }

        var bandHeight = (int)MathF.Min(horizonY, height);
        var top = EngineColor.Lerp(horizon, zenith, Math.Clamp(horizonY / (height * 0.6f), 0f, 1f));
        DrawRectangleGradientV(0, 0, width, bandHeight + 1, RaylibConvert.ToRaylib(top), RaylibConvert.ToRaylib(horizon));
    }

    private void SetFrameUniforms(SceneLighting? lighting, EngineColor fogColor)
    {
        var toward = -(lighting?.LightDirection ?? new Vector3(-0.4f, -1f, 0.35f));
        toward = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : Vector3.UnitY;
        var lightColor = RaylibConvert.ToVector3(lighting?.LightColor ?? new EngineColor(1f, 0.96f, 0.88f));
        var ambient = RaylibConvert.ToVector3(lighting?.Ambient ?? new EngineColor(0.42f, 0.45f, 0.52f));
        var fog = RaylibConvert.ToVector3(fogColor);
        var fogRange = new Vector2(lighting?.FogStart ?? 30f, lighting?.FogEnd ?? 120f);

        _lit.SetLight(toward, lightColor, ambient, fog);
        _lit.SetView(_cameraPosition, fogRange, fog);
        _flat.SetView(_cameraPosition, fogRange, fog);
        _shadow.SetView(_cameraPosition, fogRange, fog);
    }

    private void DrawMeshes(bool opaque)
    {
        foreach (var r in _renderers)
        {
            if (!r.Enabled || (r.Color.A >= 0.999f) != opaque || r.Color.A <= 0f)
            {
                continue;
            }

            // A plane has no thickness, so its height does not matter; any other mesh with a zero side is not
            // there to see (and its normal matrix could not be inverted).
            var size = r.Size;
            if (r.Mesh == PrimitiveMesh.Plane && size.Y == 0f)
            {
                size.Y = 1f;
            }

            if (size.X == 0f || size.Y == 0f || size.Z == 0f)
            {
                continue;
            }

            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(r.Offset) * r.Owner.Transform.LocalToWorldMatrix;
            var program = r.Lit ? _lit : _flat;
            program.SetColor(r.Color);
            DrawMesh(Meshes.Get(r.Mesh), program.Material, RaylibConvert.ToRaylib(model));
            MeshesDrawn++;
        }
    }

    private void DrawShadows()
    {
        var plane = Meshes.Get(PrimitiveMesh.Plane);
        Rlgl.DisableDepthMask();
        foreach (var r in _renderers)
        {
            if (!r.Enabled || !r.CastsBlobShadow)
            {
                continue;
            }

            var t = r.Owner.Transform;
            var centre = t.TransformPoint(r.Offset);
            var scale = t.LossyScale;
            var width = MathF.Max(MathF.Abs(r.Size.X * scale.X), MathF.Abs(r.Size.Z * scale.Z));
            var halfHeight = MathF.Abs(r.Size.Y * scale.Y) * (r.Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f);
            var above = MathF.Max(0f, centre.Y - halfHeight - ShadowHeight);
            var strength = 1f - (above / ShadowFadeHeight);
            if (strength <= 0f || width <= 0f)
            {
                continue;
            }

            var diameter = width * 1.7f;
            var model = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(centre.X, ShadowHeight, centre.Z);
            _shadow.SetColor(ShadowColor.WithAlpha(ShadowColor.A * strength));
            DrawMesh(plane, _shadow.Material, RaylibConvert.ToRaylib(model));
            ShadowsDrawn++;
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>A compiled program with its material and the locations of its uniforms.</summary>
    private struct LitProgram
    {
        public Material Material;
        private int _lightToward;
        private int _lightColor;
        private int _ambient;
        private int _sky;
        private int _fogColor;
        private int _fogRange;
        private int _viewPosition;

        public static LitProgram Create(DebugLog log, string name, string vertex, string fragment)
        {
            var shader = LoadShaderFromMemory(vertex, fragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                log.Warning($"The {name} shader did not compile; meshes are drawn in raylib's plain shader.");
            }

            var material = LoadMaterialDefault();
            material.Shader = shader;
            return new LitProgram
            {
                Material = material,
                _lightToward = GetShaderLocation(shader, "lightToward"),
                _lightColor = GetShaderLocation(shader, "lightColor"),
                _ambient = GetShaderLocation(shader, "ambientColor"),
                _sky = GetShaderLocation(shader, "skyColor"),
                _fogColor = GetShaderLocation(shader, "fogColor"),
                _fogRange = GetShaderLocation(shader, "fogRange"),
                _viewPosition = GetShaderLocation(shader, "viewPosition"),
            };
        }

        public readonly void SetLight(Vector3 toward, Vector3 color, Vector3 ambient, Vector3 sky)
        {
            Set(_lightToward, toward);
            Set(_lightColor, color);
            Set(_ambient, ambient);
            Set(_sky, sky);
        }

        public readonly void SetView(Vector3 viewPosition, Vector2 fogRange, Vector3 fogColor)
        {
            Set(_viewPosition, viewPosition);
            Set(_fogColor, fogColor);
            if (_fogRange >= 0)
            {
                SetShaderValue(Material.Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
            }
        }

        public readonly unsafe void SetColor(EngineColor color) =>
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(color);

        public readonly void Unload()
        {
            // Unloading the material also unloads its shader (unless it is raylib's default one).
            UnloadMaterial(Material);
        }

        private readonly void Set(int location, Vector3 value)
        {
            if (location >= 0)
            {
                SetShaderValue(Material.Shader, location, value, ShaderUniformDataType.Vec3);
            }
        }
    }
}
