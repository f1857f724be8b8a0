using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hunker.Bench;

/// <summary>
/// The plain raylib programs the start-up bench measures the game against: a window opened as the window host opens
/// it (1280×720, resizable, vsync, 4× multisampled when the game would be) with nothing of the engine or the game
/// loaded, drawing with raylib's default shader and font.
/// </summary>
public static class PlainRaylib
{
    private const int Cubes = 200;
    private const int Capsules = 40;
    private const int Texts = 30;

    /// <summary>Opens the window, draws one frame, calls <paramref name="onFirstFrame"/> and closes it.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    public static void FirstFrame(bool multisampling, Action onFirstFrame)
    {
        ArgumentNullException.ThrowIfNull(onFirstFrame);
        Open(multisampling);
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        DrawText("Hunker Down", 40, 40, 40, Color.Black);
        EndDrawing();
        onFirstFrame();
        CloseWindow();
    }

    /// <summary>
    /// Opens the window and draws a scene of the order of a level for <paramref name="seconds"/> seconds: 200 cubes,
    /// 40 capsules (a cylinder and two spheres each), a ground plane and 30 lines of text, every frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    public static void Scene(int seconds, bool multisampling, Action onFirstFrame)
    {
        ArgumentNullException.ThrowIfNull(onFirstFrame);
        Open(multisampling);
        var cube = GenMeshCube(1f, 1f, 1f);
        var sphere = GenMeshSphere(0.5f, 16, 16);
        var cylinder = GenMeshCylinder(0.5f, 1f, 16);
        var plane = GenMeshPlane(60f, 60f, 1, 1);
        var material = LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(1.1f, 2.6f, -3.4f), new Vector3(0f, 0f, 14f), Vector3.UnitY, 52f, CameraProjection.Perspective);
        var texts = new string[Texts];
        for (var i = 0; i < Texts; i++)
        {
            texts[i] = "Label " + i.ToString(CultureInfo.InvariantCulture);
        }

        var clock = Stopwatch.StartNew();
        var first = true;
        while (clock.Elapsed.TotalSeconds < seconds && !WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            BeginMode3D(camera);
            DrawMesh(plane, material, Matrix4x4.Identity);
            for (var i = 0; i < Cubes; i++)
            {
                var at = Matrix4x4.CreateTranslation((i % 20) - 10f, 0.5f, 4f + (i / 20 * 2f));
                DrawMesh(cube, material, Matrix4x4.Transpose(at));
            }

            for (var i = 0; i < Capsules; i++)
            {
                var x = (i % 10) - 5f;
                var z = 6f + (i / 10 * 3f);
                DrawMesh(cylinder, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.5f, z)));
                DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.5f, z)));
                DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 1.5f, z)));
            }

            EndMode3D();
            for (var i = 0; i < Texts; i++)
            {
                DrawText(texts[i], 20 + (i % 3 * 400), 20 + (i / 3 * 60), 28, Color.Black);
            }

            EndDrawing();
            if (first)
            {
                first = false;
                onFirstFrame();
            }
        }

        UnloadMaterial(material);
        UnloadMesh(cube);
        UnloadMesh(sphere);
        UnloadMesh(cylinder);
        UnloadMesh(plane);
        CloseWindow();
    }

    private static void Open(bool multisampling)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (multisampling ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(1280, 720, "plain");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("cannot open a window");
        }
    }
}
