using System.Diagnostics;
using System.Numerics;
using Hunker.Engine.Raylib;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Hunker.Engine.Rendering.Camera;

namespace Hunker.Bench;

/// <summary>
/// The baseline of the render bench: what a plain raylib program draws for the same frame. It takes from
/// the game's runtime, once, the camera, every mesh the scene renderer draws (each shown mesh and each blob
/// shadow, with its mesh kind and transform) and every label's text, and then draws them itself each frame,
/// with raylib's default shader and font, straight into the open window.
/// </summary>
public sealed class PlainScene : IDisposable
{
    private readonly List<(Mesh Mesh, Matrix4x4 Transform)> _meshes = [];
    private readonly List<(string Text, int X, int Y, int Size, Raylib_cs.Color Color)> _texts = [];
    private Camera3D _camera;
    private float _near;
    private float _far;
    private Raylib_cs.Color _background;
    private Material _material;

    private PlainScene()
    {
    }

    /// <summary>Meshes drawn per frame.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>Texts drawn per frame.</summary>
    public int TextCount => _texts.Count;

    /// <summary>
    /// Takes the frame of <paramref name="runtime"/> as it stands, with the GPU meshes of
    /// <paramref name="meshes"/> (the game's own, already uploaded). Needs the open window.
    /// </summary>
    public static PlainScene Capture(GameRuntime runtime, MeshLibrary meshes)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(meshes);
        var camera = runtime.MainCamera ?? throw new InvalidOperationException("the gameplay scene has no main camera");
        var scene = new PlainScene { _material = LoadMaterialDefault() };
        scene.TakeCamera(camera);

        var renderers = new List<MeshRenderer>();
        runtime.FindAllActive(renderers);
        foreach (var r in renderers)
        {
            if (r.Enabled && r.Color.A > 0f)
            {
                var model = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Offset) * r.Owner.Transform.LocalToWorldMatrix;
                scene._meshes.Add((meshes.Get(r.Mesh), model));
            }
        }

        foreach (var r in renderers)
        {
            if (r.Enabled && r.CastsBlobShadow && ShadowOf(r) is { } shadow)
            {
                scene._meshes.Add((meshes.Get(PrimitiveMesh.Plane), shadow));
            }
        }

        var items = new List<UiDrawItem>();
        runtime.UI.CollectDrawList(items);
        foreach (var item in items)
        {
            if (item.Widget is Label { Text.Length: > 0 } label)
            {
                var size = Math.Max(1, (int)MathF.Round(label.FontSize * item.Canvas.ScaleFactor));
                var width = MeasureText(label.Text, size);
                scene._texts.Add((label.Text,
                    (int)(item.Rect.X + ((item.Rect.Width - width) / 2)),
                    (int)(item.Rect.Y + ((item.Rect.Height - size) / 2)),
                    size,
                    RaylibConvert.ToRaylib(item.Color)));
            }
        }

        return scene;
    }

    /// <summary>
    /// Draws <paramref name="warmUpFrames"/> frames, then <paramref name="frames"/> more, and returns the
    /// time of each of the latter in milliseconds (from the start of drawing to the end of the buffer swap).
    /// </summary>
    public double[] Measure(int warmUpFrames, int frames)
    {
        var times = new double[frames];
        for (var i = 0; i < warmUpFrames + frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            DrawFrame();
            if (i >= warmUpFrames)
            {
                times[i - warmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        return times;
    }

    /// <summary>Frees the default material (the meshes belong to the game's renderer).</summary>
    public void Dispose() => UnloadMaterial(_material);

    // The blob shadow the scene renderer lays under a mesh: a plane on the ground, as wide as the mesh and
    // fading with its height; null when it has faded out.
    private static Matrix4x4? ShadowOf(MeshRenderer r)
    {
        var t = r.Owner.Transform;
        var centre = t.TransformPoint(r.Offset);
        var scale = t.LossyScale;
        var width = MathF.Max(MathF.Abs(r.Size.X * scale.X), MathF.Abs(r.Size.Z * scale.Z));
        var halfHeight = MathF.Abs(r.Size.Y * scale.Y) * (r.Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f);
        var above = MathF.Max(0f, centre.Y - halfHeight - SceneDrawList.ShadowHeight);
        if (1f - (above / SceneDrawList.ShadowFadeHeight) <= 0f || width <= 0f)
        {
            return null;
        }

        var diameter = width * 1.7f;
        return Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(centre.X, SceneDrawList.ShadowHeight, centre.Z);
    }

    private void TakeCamera(EngineCamera camera)
    {
        var t = camera.Owner.Transform;
        _camera = new Camera3D
        {
            Position = RaylibConvert.ToView(t.Position),
            Target = RaylibConvert.ToView(t.Position + t.Forward),
            Up = RaylibConvert.ToView(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        _near = camera.NearClip;
        _far = camera.FarClip;
        _background = RaylibConvert.ToRaylib(camera.Background);
    }

    private void DrawFrame()
    {
        BeginDrawing();
        ClearBackground(_background);
        Rlgl.SetClipPlanes(_near, _far);
        BeginMode3D(_camera);
        Rlgl.MultMatrixf(RaylibConvert.Mirror);
        foreach (var (mesh, transform) in _meshes)
        {
            DrawMesh(mesh, _material, RaylibConvert.ToRaylib(transform));
        }

        EndMode3D();
        foreach (var (text, x, y, size, color) in _texts)
        {
            DrawText(text, x, y, size, color);
        }

        EndDrawing();
    }
}
