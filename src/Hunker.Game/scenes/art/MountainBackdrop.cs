using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// The scenery round a level of a mountain theme: a snowfield with the outpost's perimeter fence beyond the
/// floor's far end, pine woods and huts on both sides and a band of wood beyond the fence, low foothills, a radio
/// mast, and far off a range of snow-capped peaks fading into the haze. Meshes only (nobody goes there), placed
/// the same for a level every time (from its number).
/// </summary>
internal static class MountainBackdrop
{
    /// <summary>How far beyond the floor's far end the perimeter fence runs.</summary>
    public const float FenceApron = 3f;

    /// <summary>Builds the scenery under a new "Backdrop" child of <paramref name="parent"/>.</summary>
    public static void Build(GameRuntime runtime, Transform parent, LevelDefinition level, MountainDefinition mountains)
    {
        var theme = level.Theme;
        var backdrop = runtime.CreateObject("Backdrop", parent).Transform;
        var random = new RandomSource((ulong)(level.Number * 7919));
        var cx = (level.FloorMin.X + level.FloorMax.X) / 2f;
        var far = level.FloorMax.Y;

        var field = runtime.CreateObject("Snowfield", backdrop);
        field.Transform.LocalPosition = new Vector3(cx, -0.02f, far);
        var fieldMesh = field.AddComponent<MeshRenderer>();
        fieldMesh.Mesh = PrimitiveMesh.Plane;
        fieldMesh.Size = new Vector3(600f, 1f, 600f);
        fieldMesh.Color = LevelBuilder.Darker(mountains.Snow, 0.93f);

        Range(runtime, backdrop, random, cx, far, mountains);
        Foothills(runtime, backdrop, random, cx, far, mountains);
        Fence(runtime, backdrop, cx, far + FenceApron, theme);
        for (var side = -1; side <= 1; side += 2)
        {
            Woods(runtime, backdrop, random, level, side, mountains);
        }

        Mast(runtime, backdrop, new Vector3(cx + 34f, 0f, far + 38f), theme.Props["lamp"]);
    }

    // Two rows of peaks, the farther higher and hazier: each a square block turned 45 degrees about the view's
    // axis, its lower half under the snowfield, so its face shows as a ridge; a smaller block on its crest, a
    // little nearer, is its snow cap.
    private static void Range(GameRuntime runtime, Transform backdrop, RandomSource random, float cx, float far, MountainDefinition mountains)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        for (var row = 0; row < 2; row++)
        {
            var z = far + 150f - (row * 45f);
            var x = cx - 200f + random.Range(0f, 20f);
            while (x < cx + 200f)
            {
                var height = random.Range(28f, 52f) + ((1 - row) * 18f);
                var side = height * MathF.Sqrt(2f);
                var depth = random.Range(30f, 50f);
                var rock = LevelBuilder.Darker(mountains.Rock, random.Range(0.85f, 1.1f));
                var peakZ = z + random.Range(-10f, 10f);
                Block(runtime, backdrop, "Peak", new Vector3(x, 0f, peakZ), new Vector3(side, side, depth), turn, rock);

                // The cap shares the peak's crest and reaches down about half way.
                var cap = side * random.Range(0.45f, 0.6f);
                var capY = height - (cap / MathF.Sqrt(2f));
                Block(runtime, backdrop, "Snow Cap", new Vector3(x, capY, peakZ - 0.8f), new Vector3(cap, cap, depth), turn, mountains.Snow);
                x += height * random.Range(0.9f, 1.5f);
            }
        }
    }

    // Low snowy hills between the fence and the range, with a band of pine wood at their feet.
    private static void Foothills(GameRuntime runtime, Transform backdrop, RandomSource random, float cx, float far, MountainDefinition mountains)
    {
        for (var i = 0; i < 9; i++)
        {
            var x = cx - 120f + (i * 30f) + random.Range(-6f, 6f);
            var z = far + random.Range(80f, 105f);
            var width = random.Range(40f, 60f);
            var height = random.Range(5f, 10f);
            Block(runtime, backdrop, "Hill", new Vector3(x, 0f, z), new Vector3(width, height * 2f, width * 0.5f), Quaternion.Identity, LevelBuilder.Darker(mountains.Snow, random.Range(0.9f, 0.97f)), PrimitiveMesh.Sphere);
        }

        for (var x = cx - 90f; x < cx + 90f; x += random.Range(2.5f, 4.5f))
        {
            var scale = random.Range(0.9f, 1.6f);
            var pine = runtime.CreateObject("Wood Pine", backdrop).Transform;
            pine.LocalPosition = new Vector3(x, 0f, far + random.Range(22f, 34f));
            LevelBuilder.Pine(runtime, pine, Vector3.Zero, new Vector3(2f, 5f, 2f) * scale, LevelBuilder.Darker(mountains.Forest, random.Range(0.8f, 1.1f)), mountains.Snow);
        }
    }

    // The outpost's perimeter: posts and two strands of wire along the far end.
    private static void Fence(GameRuntime runtime, Transform backdrop, float cx, float z, ThemeDefinition theme)
    {
        var post = LevelBuilder.Darker(theme.Wall, 0.6f);
        for (var x = cx - 60f; x <= cx + 60f; x += 3f)
        {
            Block(runtime, backdrop, "Fence Post", new Vector3(x, 0.9f, z), new Vector3(0.12f, 1.8f, 0.12f), Quaternion.Identity, post);
        }

        for (var strand = 0; strand < 2; strand++)
        {
            Block(runtime, backdrop, "Fence Wire", new Vector3(cx, 0.8f + (strand * 0.8f), z), new Vector3(120f, 0.04f, 0.04f), Quaternion.Identity, new Color(0.2f, 0.21f, 0.23f));
        }
    }

    // Pine woods beside the play area, thinning out towards it, with a hut or two of the outpost among them.
    private static void Woods(GameRuntime runtime, Transform backdrop, RandomSource random, LevelDefinition level, int side, MountainDefinition mountains)
    {
        var theme = level.Theme;
        var inner = side > 0 ? level.FloorMax.X + 5f : level.FloorMin.X - 5f;
        var z = level.FloorMin.Y - 10f;
        while (z < level.FloorMax.Y + 30f)
        {
            if (random.Value < 0.25f)
            {
                var hut = runtime.CreateObject("Outpost Hut", backdrop).Transform;
                var scale = random.Range(1.1f, 1.5f);
                var size = PropKind.Size("hut") * scale;
                hut.LocalPosition = new Vector3(inner + (side * (random.Range(1f, 3f) + (size.X / 2f))), 0f, z + (size.Z / 2f));
                LevelBuilder.Hut(runtime, hut, Vector3.Zero, size, LevelBuilder.Darker(theme.Props["hut"], random.Range(0.85f, 1.05f)), mountains.Snow);
                z += size.Z + random.Range(1f, 3f);
                continue;
            }

            var rows = random.Range(2, 5);
            for (var r = 0; r < rows; r++)
            {
                var scale = random.Range(0.8f, 1.2f) + (r * 0.2f);
                var pine = runtime.CreateObject("Wood Pine", backdrop).Transform;
                pine.LocalPosition = new Vector3(inner + (side * ((r * 3.2f) + random.Range(0f, 1.5f))), 0f, z + random.Range(-1f, 1f));
                LevelBuilder.Pine(runtime, pine, Vector3.Zero, new Vector3(2f, 5f, 2f) * scale, LevelBuilder.Darker(mountains.Forest, random.Range(0.8f, 1.1f)), mountains.Snow);
            }

            z += random.Range(2.5f, 4.5f);
        }
    }

    // A lattice radio mast on its concrete foot, stayed, with its warning light.
    private static void Mast(GameRuntime runtime, Transform backdrop, Vector3 at, Color color)
    {
        const float Height = 30f;
        Block(runtime, backdrop, "Mast Foot", at + new Vector3(0f, 0.4f, 0f), new Vector3(2.4f, 0.8f, 2.4f), Quaternion.Identity, new Color(0.55f, 0.56f, 0.58f));
        for (var leg = 0; leg < 4; leg++)
        {
            var offset = new Vector3(leg < 2 ? -0.5f : 0.5f, 0f, leg % 2 == 0 ? -0.5f : 0.5f);
            Block(runtime, backdrop, "Mast Leg", at + offset + new Vector3(0f, Height / 2f, 0f), new Vector3(0.12f, Height, 0.12f), Quaternion.Identity, color);
        }

        for (var y = 2f; y < Height; y += 3f)
        {
            Block(runtime, backdrop, "Mast Rung", at + new Vector3(0f, y, 0f), new Vector3(1.1f, 0.1f, 1.1f), Quaternion.Identity, color);
        }

        Block(runtime, backdrop, "Mast Light", at + new Vector3(0f, Height + 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, new Color(1f, 0.25f, 0.2f), PrimitiveMesh.Sphere, lit: false);
        Block(runtime, backdrop, "Dish", at + new Vector3(0f, Height * 0.7f, -0.7f), new Vector3(1.6f, 1.6f, 0.3f), Quaternion.Identity, new Color(0.85f, 0.86f, 0.88f), PrimitiveMesh.Sphere);
    }

    private static void Block(GameRuntime runtime, Transform parent, string name, Vector3 position, Vector3 size, Quaternion rotation, Color color, PrimitiveMesh shape = PrimitiveMesh.Box, bool lit = true)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Mesh = shape;
        mesh.Size = size;
        mesh.Color = color;
        mesh.Lit = lit;
    }
}
