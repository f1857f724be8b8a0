using System.Diagnostics;
using System.Numerics;
using Hunker.Engine.Raylib;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Hunker.Engine.UI.Image;

namespace Hunker.Bench;

/// <summary>
/// The baseline of the render bench: the game's picture drawn by a plain raylib program, one raylib call per thing
/// drawn. It takes a frame of the game (<see cref="Capture"/>: the engine's 3D draw list and every widget on the
/// screen) and draws it itself: the sky's gradient, each mesh with the game's own GPU meshes, transform and colour
/// through the game's shader programs (compiled again from the same source, their uniforms set as the game sets
/// them), the blob shadows as the game lays them (the shadow program, depth writes off), then every widget's panel
/// (a rounded rectangle and its outline; a picture as a plain rectangle) and every text (with its shadow) in the
/// game's TrueType font through DrawTextEx.
/// </summary>
public sealed class PlainScene : IDisposable
{
    private const int FontAtlasSize = 48;
    private const int CornerSegments = 6;

    private readonly SceneDrawList _list = new();
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Panel> _panels = [];
    private readonly List<Text> _texts = [];
    private readonly MeshLibrary _meshes;
    private readonly Program _lit;
    private readonly Program _flat;
    private readonly Program _shadow;
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _ownFonts;
    private Camera3D _camera;

    private PlainScene(MeshLibrary meshes, FontLibrary fonts)
    {
        _meshes = meshes;
        _lit = Program.Load(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        _flat = Program.Load(ShaderSources.MeshVertex, ShaderSources.FlatFragment);
        _shadow = Program.Load(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        if (fonts.RegularPath is { } regular)
        {
            _regular = LoadFontEx(regular, FontAtlasSize, null, 0);
            _bold = fonts.BoldPath is { } bold ? LoadFontEx(bold, FontAtlasSize, null, 0) : _regular;
            SetTextureFilter(_regular.Texture, TextureFilter.Bilinear);
            SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);
            _ownFonts = true;
        }
        else
        {
            _regular = GetFontDefault();
            _bold = _regular;
        }
    }

    /// <summary>Meshes and shadows drawn per frame.</summary>
    public int MeshCount => _list.Opaque.Length + _list.Transparent.Length + _list.Shadows.Length;

    /// <summary>Widget panels drawn per frame.</summary>
    public int PanelCount => _panels.Count;

    /// <summary>Texts drawn per frame.</summary>
    public int TextCount => _texts.Count;

    /// <summary>
    /// Readies the baseline with the game's GPU meshes (<paramref name="meshes"/>, already uploaded) and the fonts
    /// the game's interface uses (<paramref name="fonts"/>, loaded). Needs the open window.
    /// </summary>
    public static PlainScene Load(MeshLibrary meshes, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(fonts);
        return new PlainScene(meshes, fonts);
    }

    /// <summary>
    /// Takes the frame of <paramref name="runtime"/> as it stands: the 3D draw list and every widget, world-space
    /// ones placed through <paramref name="project"/> (the game's last drawn camera).
    /// </summary>
    public void Capture(GameRuntime runtime, Func<Vector3, Vector2?> project)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(project);
        _list.Collect(runtime);
        _camera = new Camera3D
        {
            Position = RaylibConvert.ToView(_list.CameraPosition),
            Target = RaylibConvert.ToView(_list.CameraPosition + _list.CameraForward),
            Up = RaylibConvert.ToView(_list.CameraUp),
            FovY = _list.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        _panels.Clear();
        _texts.Clear();
        runtime.UI.CollectDrawList(_items);
        var corners = new Vector3[4];
        foreach (var item in _items)
        {
            if (item.Color.A <= 0f && item.Widget is not Image { OutlineColor: not null })
            {
                continue;
            }

            var rect = item.Rect;
            if (item.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                if (!runtime.UI.TryGetWorldCorners(item.Widget.Rect, corners) || project(corners[1]) is not { } upperLeft || project(corners[3]) is not { } lowerRight)
                {
                    continue;
                }

                rect = new ScreenRect(MathF.Min(upperLeft.X, lowerRight.X), MathF.Min(upperLeft.Y, lowerRight.Y), MathF.Abs(lowerRight.X - upperLeft.X), MathF.Abs(lowerRight.Y - upperLeft.Y));
            }

            var local = item.Widget.Rect.LocalRect;
            var scale = local.Height > 0f ? rect.Height / local.Height : item.Canvas.ScaleFactor;
            var bounds = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
            switch (item.Widget)
            {
                case Image image:
                    var roundness = image.Sprite is null && rect.Width > 0f && rect.Height > 0f
                        ? Math.Clamp(2f * image.CornerRadius * scale / MathF.Min(rect.Width, rect.Height), 0f, 1f)
                        : 0f;
                    Raylib_cs.Color? outline = image.OutlineColor is { } o && image.OutlineWidth > 0f ? RaylibConvert.ToRaylib(o) : null;
                    var fill = RaylibConvert.ToRaylib(item.Color);

                    // What would be drawn fully transparent is left out, as the game leaves it out.
                    if (fill.A == 0 && outline is null)
                    {
                        break;
                    }

                    _panels.Add(new Panel(bounds, roundness, fill, outline, image.OutlineWidth * scale));
                    break;
                case Label { Text.Length: > 0 } label when RaylibConvert.ToRaylib(item.Color).A > 0:
                    var font = label.Bold ? _bold : _regular;
                    var size = MathF.Max(1f, label.FontSize * scale);
                    var measured = MeasureTextEx(font, label.Text, size, 0f);
                    var at = new Vector2(rect.X + ((rect.Width - measured.X) / 2f), rect.Y + ((rect.Height - measured.Y) / 2f));
                    Raylib_cs.Color? shadow = label.ShadowColor is { } s ? RaylibConvert.ToRaylib(s) : null;
                    _texts.Add(new Text(label.Text, label.Bold, at, size, RaylibConvert.ToRaylib(item.Color), shadow));
                    break;
            }
        }

        _items.Clear();
    }

    /// <summary>Draws <paramref name="frames"/> frames and returns each one's time in milliseconds (drawing and the buffer swap).</summary>
    public double[] Measure(int frames)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            DrawFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return times;
    }

    /// <summary>Draws one frame and saves it as a PNG file at <paramref name="path"/>, to compare with the game's.</summary>
    public void SavePicture(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        DrawFrame(() =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, path);
            UnloadImage(image);
        });
    }

    /// <summary>Frees the programs and the fonts (the meshes belong to the game's renderer).</summary>
    public void Dispose()
    {
        _lit.Unload();
        _flat.Unload();
        _shadow.Unload();
        if (_ownFonts)
        {
            UnloadFont(_regular);
            if (_bold.Texture.Id != _regular.Texture.Id)
            {
                UnloadFont(_bold);
            }
        }
    }

    private void DrawFrame(Action? beforeSwap = null)
    {
        BeginDrawing();
        DrawSky();
        if (_list.HasCamera)
        {
            var fog = RaylibConvert.ToVector3(_list.HorizonColor);
            var fogRange = new Vector2(_list.FogStart, _list.FogEnd);
            _lit.SetLight(_list.LightToward, RaylibConvert.ToVector3(_list.LightColor), RaylibConvert.ToVector3(_list.Ambient), fog);
            _lit.SetView(_list.CameraPosition, fogRange, fog);
            _flat.SetView(_list.CameraPosition, fogRange, fog);
            _shadow.SetView(_list.CameraPosition, fogRange, fog);
            Rlgl.SetClipPlanes(_list.NearClip, _list.FarClip);
            BeginMode3D(_camera);
            Rlgl.MultMatrixf(RaylibConvert.Mirror);
            DrawMeshes(_list.Opaque);
            var plane = _meshes.Get(PrimitiveMesh.Plane);
            Rlgl.DisableDepthMask();
            foreach (var shadow in _list.Shadows)
            {
                _shadow.SetColor(shadow.Color);
                DrawMesh(plane, _shadow.Material, RaylibConvert.ToRaylib(shadow.World));
            }

            Rlgl.EnableDepthMask();
            DrawMeshes(_list.Transparent);
            EndMode3D();
        }

        foreach (var panel in _panels)
        {
            if (panel.Color.A == 0)
            {
            }
            else if (panel.Roundness > 0f)
            {
                DrawRectangleRounded(panel.Bounds, panel.Roundness, CornerSegments, panel.Color);
            }
            else
            {
                DrawRectangleRec(panel.Bounds, panel.Color);
            }

            if (panel.Outline is { } outline)
            {
                DrawRectangleRoundedLinesEx(panel.Bounds, panel.Roundness, CornerSegments, panel.OutlineWidth, outline);
            }
        }

        foreach (var text in _texts)
        {
            var font = text.Bold ? _bold : _regular;
            if (text.Shadow is { } shadow)
            {
                var offset = MathF.Max(1f, text.Size * 0.06f);
                DrawTextEx(font, text.Value, text.Position + new Vector2(offset, offset), text.Size, 0f, shadow);
            }

            DrawTextEx(font, text.Value, text.Position, text.Size, 0f, text.Color);
        }

        beforeSwap?.Invoke();
        EndDrawing();
    }

    private void DrawMeshes(ReadOnlySpan<SceneDrawItem> items)
    {
        foreach (var item in items)
        {
            var program = item.Lit ? _lit : _flat;
            program.SetColor(item.Color);
            DrawMesh(_meshes.Get(item.Mesh), program.Material, RaylibConvert.ToRaylib(item.World));
        }
    }

    // The game's sky: the horizon's colour, and above the horizon a gradient towards the sky's colour.
    private void DrawSky()
    {
        if (!_list.HasCamera)
        {
            ClearBackground(RaylibConvert.ToRaylib(_list.ClearColor));
            return;
        }

        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var horizon = _list.HorizonColor;
        var zenith = Engine.Rendering.Color.Lerp(horizon, _list.SkyColor, 0.65f);
        zenith = new Engine.Rendering.Color(zenith.R * 0.86f, zenith.G * 0.9f, zenith.B * 0.97f);
        var forward = _list.CameraForward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var horizonY = flat.LengthSquared() < 1e-6f
            ? (forward.Y < 0 ? -1f : height)
            : GetWorldToScreen(RaylibConvert.ToView(_list.CameraPosition + (Vector3.Normalize(flat) * 1000f)), _camera).Y;
        ClearBackground(RaylibConvert.ToRaylib(horizon));
        if (horizonY > 0f)
        {
            var top = Engine.Rendering.Color.Lerp(horizon, zenith, Math.Clamp(horizonY / (height * 0.6f), 0f, 1f));
            DrawRectangleGradientV(0, 0, width, (int)MathF.Min(horizonY, height) + 1, RaylibConvert.ToRaylib(top), RaylibConvert.ToRaylib(horizon));
        }
    }

    private readonly record struct Panel(Rectangle Bounds, float Roundness, Raylib_cs.Color Color, Raylib_cs.Color? Outline, float OutlineWidth);

    private readonly record struct Text(string Value, bool Bold, Vector2 Position, float Size, Raylib_cs.Color Color, Raylib_cs.Color? Shadow);

    /// <summary>One of the game's programs, compiled again from its source, with its uniforms' locations.</summary>
    private readonly struct Program
    {
        public readonly Material Material;
        private readonly int _lightToward;
        private readonly int _lightColor;
        private readonly int _ambient;
        private readonly int _sky;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private readonly int _viewPosition;

        private Program(Material material)
        {
            Material = material;
            var shader = material.Shader;
            _lightToward = GetShaderLocation(shader, "lightToward");
            _lightColor = GetShaderLocation(shader, "lightColor");
            _ambient = GetShaderLocation(shader, "ambientColor");
            _sky = GetShaderLocation(shader, "skyColor");
            _fogColor = GetShaderLocation(shader, "fogColor");
            _fogRange = GetShaderLocation(shader, "fogRange");
            _viewPosition = GetShaderLocation(shader, "viewPosition");
        }

        public static Program Load(string vertex, string fragment)
        {
            var material = LoadMaterialDefault();
            material.Shader = LoadShaderFromMemory(vertex, fragment);
            return new Program(material);
        }

        public void SetLight(Vector3 toward, Vector3 color, Vector3 ambient, Vector3 sky)
        {
            Set(_lightToward, toward);
            Set(_lightColor, color);
            Set(_ambient, ambient);
            Set(_sky, sky);
        }

        public void SetView(Vector3 viewPosition, Vector2 fogRange, Vector3 fogColor)
        {
            Set(_viewPosition, viewPosition);
            Set(_fogColor, fogColor);
            if (_fogRange >= 0)
            {
                SetShaderValue(Material.Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
            }
        }

        public unsafe void SetColor(Engine.Rendering.Color color) =>
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(color);

        public void Unload() => UnloadMaterial(Material);

        private void Set(int location, Vector3 value)
        {
            if (location >= 0)
            {
                SetShaderValue(Material.Shader, location, value, ShaderUniformDataType.Vec3);
            }
        }
    }
}
