using System.Numerics;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Hunker.Engine.Rendering.Color;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Draws a frame's <see cref="SceneDrawList"/> through raylib: a sky gradient, the opaque meshes, the soft blob
/// shadows, then the see-through meshes, lit by the list's light with distance fog. What is in the frame is the
/// list's business; this renderer only draws it. Meshes are drawn instanced: the opaque ones grouped by mesh and
/// program (with the depth test their order does not change the picture), the shadows in one draw, the see-through
/// ones in their order, neighbours of the same mesh and program sharing a draw. Meshes, shaders and materials are
/// made once in <see cref="Load"/>; a frame allocates nothing once its buffers have grown to the busiest frame.
/// </summary>
public sealed class SceneRenderer : ISceneRenderer, IDisposable
{
    private const int MeshKinds = (int)PrimitiveMesh.Plane + 1;
    private const string OneByOne = "meshes are drawn one at a time";

    private readonly DebugLog _log;
    private LitProgram _lit;
    private LitProgram _flat;
    private LitProgram _shadow;
    private LitProgram _litInstanced;
    private LitProgram _flatInstanced;
    private LitProgram _shadowInstanced;
    private readonly InstancedMeshes _instances = new();
    private int[] _order = new int[1024];
    private readonly int[] _kindStarts = new int[(MeshKinds * 2) + 1];
    private bool _instanced;
    private Matrix4x4 _viewProjection;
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
        _litInstanced = LitProgram.Create(_log, "instanced lit", InstancedMeshes.MeshVertex, InstancedMeshes.Fragment(ShaderSources.LitFragment), OneByOne);
        _flatInstanced = LitProgram.Create(_log, "instanced flat", InstancedMeshes.MeshVertex, InstancedMeshes.Fragment(ShaderSources.FlatFragment), OneByOne);
        _shadowInstanced = LitProgram.Create(_log, "instanced shadow", InstancedMeshes.ShadowVertex, InstancedMeshes.Fragment(ShaderSources.ShadowFragment), OneByOne);
        _instanced = _litInstanced.Compiled && _flatInstanced.Compiled && _shadowInstanced.Compiled;

        // Without the instanced programs every mesh is drawn by itself, as raylib draws one, through these; with
        // them, these are never used, so they are not compiled before the first frame.
        if (!_instanced)
        {
            _lit = LitProgram.Create(_log, "lit", ShaderSources.MeshVertex, ShaderSources.LitFragment);
            _flat = LitProgram.Create(_log, "flat", ShaderSources.MeshVertex, ShaderSources.FlatFragment);
            _shadow = LitProgram.Create(_log, "shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        }

        _loaded = true;
    }

    /// <summary>
    /// Draws the background and the 3D scene of <paramref name="list"/> into the current frame (between
    /// BeginDrawing and EndDrawing). Without a camera it only clears the screen.
    /// </summary>
    public void Draw(SceneDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_loaded)
        {
            throw new InvalidOperationException("The scene renderer is not loaded yet.");
        }

        MeshesDrawn = 0;
        ShadowsDrawn = 0;
        _hasCamera = list.HasCamera;
        if (!list.HasCamera)
        {
            ClearBackground(RaylibConvert.ToRaylib(list.ClearColor));
            return;
        }

        SetUpCamera(list);
        DrawSky(list.HorizonColor, list.SkyColor);

        SetFrameUniforms(list);
        Rlgl.SetClipPlanes(list.NearClip, list.FarClip);
        BeginMode3D(_camera);

        // The world is viewed through a mirror (see RaylibConvert); model matrices stay in the engine's frame.
        MultiplyByMirror();

        if (_instanced)
        {
            DrawInstanced(list);
        }
        else
        {
            DrawMeshes(list.Opaque);
            DrawShadows(list.Shadows);
            DrawMeshes(list.Transparent);
        }

        EndMode3D();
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
        _litInstanced.Unload();
        _flatInstanced.Unload();
        _shadowInstanced.Unload();
        _lit = _flat = _shadow = _litInstanced = _flatInstanced = _shadowInstanced = default;
        _instances.Dispose();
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

    private void SetUpCamera(SceneDrawList list)
    {
        _cameraPosition = list.CameraPosition;
        _cameraForward = list.CameraForward;
        _cameraNear = list.NearClip;
        _camera = new Camera3D
        {
            Position = RaylibConvert.ToView(_cameraPosition),
            Target = RaylibConvert.ToView(_cameraPosition + _cameraForward),
            Up = RaylibConvert.ToView(list.CameraUp),
            FovY = list.FieldOfView,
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

    private void SetFrameUniforms(SceneDrawList list)
    {
        var lightColor = RaylibConvert.ToVector3(list.LightColor);
        var ambient = RaylibConvert.ToVector3(list.Ambient);
        var fog = RaylibConvert.ToVector3(list.HorizonColor);
        var fogRange = new Vector2(list.FogStart, list.FogEnd);

        if (_instanced)
        {
            _litInstanced.SetLight(list.LightToward, lightColor, ambient, fog);
            _litInstanced.SetView(_cameraPosition, fogRange, fog);
            _flatInstanced.SetView(_cameraPosition, fogRange, fog);
            _shadowInstanced.SetView(_cameraPosition, fogRange, fog);
            return;
        }

        _lit.SetLight(list.LightToward, lightColor, ambient, fog);
        _lit.SetView(_cameraPosition, fogRange, fog);
        _flat.SetView(_cameraPosition, fogRange, fog);
        _shadow.SetView(_cameraPosition, fogRange, fog);
    }

    // Every instance of the frame goes to the graphics at once (the opaque ones grouped by mesh and program, then
    // the shadows, then the see-through ones in order), then each group is one draw.
    private void DrawInstanced(SceneDrawList list)
    {
        var opaque = list.Opaque;
        var shadows = list.Shadows;
        var transparent = list.Transparent;
        _instances.Clear();
        GroupOpaque(opaque);
        for (var i = 0; i < opaque.Length; i++)
        {
            ref readonly var item = ref opaque[_order[i]];
            _instances.Add(item.World, item.Color);
        }

        foreach (ref readonly var shadow in shadows)
        {
            _instances.Add(shadow.World, shadow.Color);
        }

        foreach (ref readonly var item in transparent)
        {
            _instances.Add(item.World, item.Color);
        }

        _instances.Upload();
        _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        for (var key = 0; key < MeshKinds * 2; key++)
        {
            DrawRun((PrimitiveMesh)(key >> 1), (key & 1) == 1, _kindStarts[key], _kindStarts[key + 1] - _kindStarts[key]);
        }

        MeshesDrawn += opaque.Length;
        if (!shadows.IsEmpty)
        {
            Rlgl.DisableDepthMask();
            _instances.Draw(Meshes.Get(PrimitiveMesh.Plane), _shadowInstanced.Material.Shader, _shadowInstanced.ViewProjection, _viewProjection, opaque.Length, shadows.Length, normals: false);
            Rlgl.EnableDepthMask();
            ShadowsDrawn += shadows.Length;
        }

        var first = opaque.Length + shadows.Length;
        var start = 0;
        for (var i = 1; i <= transparent.Length; i++)
        {
            if (i == transparent.Length || !InstancedMeshes.SameRun(transparent[i], transparent[start]))
            {
                DrawRun(transparent[start].Mesh, transparent[start].Lit, first + start, i - start);
                start = i;
            }
        }

        MeshesDrawn += transparent.Length;
    }

    private void DrawRun(PrimitiveMesh mesh, bool lit, int first, int count)
    {
        if (count > 0)
        {
            var program = lit ? _litInstanced : _flatInstanced;
            _instances.Draw(Meshes.Get(mesh), program.Material.Shader, program.ViewProjection, _viewProjection, first, count, normals: true);
        }
    }

    // _order: the opaque items' indices grouped by mesh and program, each group in the list's order;
    // _kindStarts: where each group starts in it.
    private void GroupOpaque(ReadOnlySpan<SceneDrawItem> items)
    {
        if (_order.Length < items.Length)
        {
            _order = new int[Math.Max(items.Length, _order.Length * 2)];
        }

        Array.Clear(_kindStarts);
        foreach (ref readonly var item in items)
        {
            _kindStarts[Key(item) + 1]++;
        }

        for (var key = 1; key < _kindStarts.Length; key++)
        {
            _kindStarts[key] += _kindStarts[key - 1];
        }

        // Place each item after those of its group already placed, counting on from the group's start.
        Span<int> next = stackalloc int[MeshKinds * 2];
        _kindStarts.AsSpan(0, next.Length).CopyTo(next);
        for (var i = 0; i < items.Length; i++)
        {
            _order[next[Key(items[i])]++] = i;
        }
    }

    private static int Key(in SceneDrawItem item) =>
        ((uint)item.Mesh < MeshKinds ? (int)item.Mesh * 2 : 0) + (item.Lit ? 1 : 0);

    private void DrawMeshes(ReadOnlySpan<SceneDrawItem> items)
    {
        foreach (ref readonly var item in items)
        {
            var program = item.Lit ? _lit : _flat;
            program.SetColor(item.Color);
            DrawMesh(Meshes.Get(item.Mesh), program.Material, RaylibConvert.ToRaylib(item.World));
            MeshesDrawn++;
        }
    }

    private void DrawShadows(ReadOnlySpan<BlobShadowItem> shadows)
    {
        if (shadows.IsEmpty)
        {
            return;
        }

        var plane = Meshes.Get(PrimitiveMesh.Plane);
        Rlgl.DisableDepthMask();
        foreach (ref readonly var shadow in shadows)
        {
            _shadow.SetColor(shadow.Color);
            DrawMesh(plane, _shadow.Material, RaylibConvert.ToRaylib(shadow.World));
            ShadowsDrawn++;
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>A compiled program with its material and the locations of its uniforms.</summary>
    private struct LitProgram
    {
        public Material Material;
        public int ViewProjection;
        public bool Compiled;
        private int _lightToward;
        private int _lightColor;
        private int _ambient;
        private int _sky;
        private int _fogColor;
        private int _fogRange;
        private int _viewPosition;

        public static LitProgram Create(DebugLog log, string name, string vertex, string fragment, string instead = "meshes are drawn in raylib's plain shader")
        {
            var shader = LoadShaderFromMemory(vertex, fragment);
            var compiled = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
            if (!compiled)
            {
                log.Warning($"The {name} shader did not compile; {instead}.");
            }

            var material = LoadMaterialDefault();
            material.Shader = shader;
            return new LitProgram
            {
                Material = material,
                Compiled = compiled,
                ViewProjection = GetShaderLocation(shader, "viewProjection"),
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
            // A program never made (the one-at-a-time ones, when the instanced ones compiled) has nothing to unload.
            if (Material.Shader.Id == 0)
            {
                return;
            }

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
