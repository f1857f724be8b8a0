/*
 * Builds static scenery from coloured primitives around the rectangle of a level's floor, whose Y
 * coordinates are used as world Z. Build finds the floor's middle and the quay's edge, lays the
 * quay and water, then calls Ship, Crane and Yard, which place nearly all their parts relative to
 * those values through Block and Beam. One random source, seeded from the level number, is passed
 * along in that order. An added, removed or reordered draw therefore changes the scenery built
 * after it, though each level still looks the same on every run.
 */
using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// The waterside scenery around a level of a harbour theme: the quay runs on past the floor's far end to its
/// edge, where cranes stand over the water and a container ship lies moored; warehouses and container stacks
/// line both sides. Meshes only (nobody goes there), placed the same for a level every time (from its number).
/// </summary>
internal static class HarbourBackdrop
{
    /// <summary>How far the quay runs on beyond the floor's far end before it drops into the water.</summary>
    public const float QuayApron = 5f;

    /// <summary>Height of the water surface.</summary>
    public const float WaterLevel = -1.3f;

    /// <summary>
    /// X is the width, Y the height and Z the length. The yard stacks use it as it stands, with the
    /// length along Z; Ship swaps X and Z.
    /// </summary>
    private static readonly Vector3 ContainerSize = new(2.4f, 2.6f, 6.0f);

    /// <summary>Builds the scenery under a new "Backdrop" child of <paramref name="parent"/>.</summary>
    public static void Build(GameRuntime runtime, Transform parent, LevelDefinition level, HarbourDefinition harbour)
    {
        var theme = level.Theme;
        var backdrop = runtime.CreateObject("Backdrop", parent).Transform;
        // Level 3, for example, seeds with 23757. The ripples draw from this source first, then
        // the ship, then the left yard and the right one; the cranes draw nothing.
        var random = new RandomSource((ulong)(level.Number * 7919));
        var cx = (level.FloorMin.X + level.FloorMax.X) / 2f;
        // The Z of the quay's edge, from which the scenery on the waterside is measured.
        var edge = level.FloorMax.Y + QuayApron;

        // The paved quay from far behind the player to its edge, and the water beyond.
        var quayLength = edge - level.FloorMin.Y + 150f;
        // Centred so that the front lies on the edge and the back 150 behind the floor's start.
        // For a floor from 0 to 40 the edge is 45 and the length 195, so the centre is at -52.5
        // and the quay spans -150 to 45. It sits a little below y = 0 so as not to share a plane
        // with a floor at that height.
        Plane(runtime, backdrop, "Quay", new Vector3(cx, -0.02f, edge - (quayLength / 2f)), new Vector3(320f, 1f, quayLength), LevelBuilder.Darker(theme.Ground, 0.9f));
        Plane(runtime, backdrop, "Water", new Vector3(cx, WaterLevel, edge + 250f), new Vector3(800f, 1f, 500f), harbour.Water);
        // Closes the step between quay and water: it spans y = -1.8 to 0, so its foot is 0.5 under
        // the surface and no gap shows at the waterline.
        Block(runtime, backdrop, "Quay Wall", new Vector3(cx, (WaterLevel - 0.5f) / 2f, edge - 0.5f), new Vector3(320f, 0.5f - WaterLevel, 1f), Quaternion.Identity, LevelBuilder.Darker(theme.Ground, 0.75f));
        Block(runtime, backdrop, "Kerb", new Vector3(cx, 0.12f, edge - 0.3f), new Vector3(320f, 0.24f, 0.6f), Quaternion.Identity, LevelBuilder.Lighter(theme.Ground, 0.25f));
        var glint = Color.Lerp(harbour.Water, theme.FogColor, 0.45f);
        for (var i = 0; i < 36; i++)
        {
            // The underside of a streak is 0.01 above the water, which keeps the two surfaces from
            // flickering through each other.
            var streak = new Vector3(cx + random.Range(-70f, 70f), WaterLevel + 0.02f, edge + random.Range(3f, 90f));
            Block(runtime, backdrop, "Ripple", streak, new Vector3(random.Range(3f, 10f), 0.02f, random.Range(0.12f, 0.3f)), Quaternion.Identity, glint, lit: false);
        }

        for (var x = cx - 64f; x <= cx + 64f; x += 8f)
        {
            // Mooring bollards along the edge, where the floor does not reach.
            if (x >= level.FloorMin.X - 1f && x <= level.FloorMax.X + 1f && edge - 0.9f <= level.FloorMax.Y)
            {
                continue;
            }

            Block(runtime, backdrop, "Bollard", new Vector3(x, 0.35f, edge - 0.9f), new Vector3(0.35f, 0.7f, 0.35f), Quaternion.Identity, theme.Props["bollard"], PrimitiveMesh.Cylinder);
        }

        // The ship lies off to the left with its bridge near the field's centre line, leaving open water on the right.
        Ship(runtime, backdrop, random, new Vector3(cx - 42f, 0f, edge + 20f), harbour);
        // Set 5 back from the edge, so that the front legs, 5 ahead of a crane's centre, stand on
        // the edge line. The first crane's boom crosses the ship: it reaches edge + 30, and the
        // hull's far side is at edge + 27.
        Crane(runtime, backdrop, new Vector3(cx - 27f, 0f, edge - 5f), harbour.Crane);
        Crane(runtime, backdrop, new Vector3(cx + 25f, 0f, edge - 5f), harbour.Crane);
        Crane(runtime, backdrop, new Vector3(cx + 60f, 0f, edge - 5f), harbour.Crane);

        for (var side = -1; side <= 1; side += 2)
        {
            Yard(runtime, backdrop, random, level, side, edge, harbour);
        }
    }

    // Warehouses and container stacks in a row beside the play area, then light masts in front of them.
    private static void Yard(GameRuntime runtime, Transform backdrop, RandomSource random, LevelDefinition level, int side, float edge, HarbourDefinition harbour)
    {
        var theme = level.Theme;
        // The line where the yard begins, 3.5 outside the floor. Offsets from it are multiplied by
        // side (-1 or 1), so one formula builds outwards on both sides.
        var inner = side > 0 ? level.FloorMax.X + 3.5f : level.FloorMin.X - 3.5f;
        var z = level.FloorMin.Y - 8f;
        // Walks along Z one plot at a time. Both branches advance z by the depth they used plus a
        // random gap, which ends the loop and keeps neighbouring plots apart.
        while (z < edge - 8f)
        {
            if (random.Value < 0.45f)
            {
                var width = random.Range(9f, 14f);
                var depth = random.Range(12f, 18f);
                var height = random.Range(6f, 9f);
                // The random 1 to 4 is the gap from the yard line to the near wall; half the width
                // is added because Block places by centre. On the right with inner 23.5, a gap of
                // 2 and a width of 10, the centre is at 30.5 and the near wall at 25.5.
                var x = inner + (side * (random.Range(1f, 4f) + (width / 2f)));
                var tint = LevelBuilder.Darker(theme.Wall, random.Range(0.8f, 1.05f));
                Block(runtime, backdrop, "Warehouse", new Vector3(x, height / 2f, z + (depth / 2f)), new Vector3(width, height, depth), Quaternion.Identity, tint);
                Block(runtime, backdrop, "Roof", new Vector3(x, height + 0.25f, z + (depth / 2f)), new Vector3(width + 0.6f, 0.5f, depth + 0.6f), Quaternion.Identity, LevelBuilder.Darker(tint, 0.65f));
                // Subtracting along side puts the door on the wall that faces the play area. Its
                // centre is 0.03 outside the wall and it is 0.08 thick, so it stands out by 0.07
                // and stays rooted in the wall.
                Block(runtime, backdrop, "Door", new Vector3(x - (side * ((width / 2f) + 0.03f)), height * 0.3f, z + (depth / 2f)), new Vector3(0.08f, height * 0.6f, depth * 0.35f), Quaternion.Identity, LevelBuilder.Darker(tint, 0.55f));
                z += depth + random.Range(2f, 4f);
            }
            else
            {
                // The upper bound of the whole-number Range is exclusive, as the index into Paints
                // below relies on, so this gives 2 to 4 columns, each 1 to 3 high.
                var columns = random.Range(2, 5);
                for (var c = 0; c < columns; c++)
                {
                    var high = random.Range(1, 4);
                    var x = inner + (side * ((c * (ContainerSize.X + 0.15f)) + (ContainerSize.X / 2f)));
                    for (var h = 0; h < high; h++)
                    {
                        // Paints must hold at least one colour, here and in Ship, as an empty list
                        // has no valid index.
                        var paint = harbour.Paints[random.Range(0, harbour.Paints.Count)];
                        var box = runtime.CreateObject("Stacked Container", backdrop).Transform;
                        // The height is that of the container's foot, without the half height that
                        // Block positions need.
                        box.LocalPosition = new Vector3(x, h * ContainerSize.Y, z + (ContainerSize.Z / 2f));
                        LevelBuilder.Container(runtime, box, Vector3.Zero, ContainerSize, LevelBuilder.Darker(paint, random.Range(0.85f, 1.05f)), detailed: false);
                    }
                }

                z += ContainerSize.Z + random.Range(1.5f, 3.5f);
            }
        }

        for (var mz = level.FloorMin.Y + 12f; mz < edge; mz += 24f)
        {
            var mast = new Vector3(inner + (side * 0.6f), 0f, mz);
            Block(runtime, backdrop, "Light Mast", mast + new Vector3(0f, 7f, 0f), new Vector3(0.3f, 14f, 0.3f), Quaternion.Identity, theme.Props["lamp"], PrimitiveMesh.Cylinder);
            Block(runtime, backdrop, "Lamp Head", mast + new Vector3(0f, 14.1f, 0f), new Vector3(1.6f, 0.35f, 0.6f), Quaternion.Identity, new Color(1f, 0.88f, 0.62f), lit: false);
        }
    }

    // A ship-to-shore crane: a portal on four legs straddling the quay, a boom running out over the water with
    // its trolley and hanging spreader, the machinery house at the back and the stays of its apex.
    private static void Crane(GameRuntime runtime, Transform backdrop, Vector3 at, Color color)
    {
        var frame = LevelBuilder.Darker(color, 0.8f);
        const float Legs = 17f;
        const float BoomHeight = 19f;
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
            {
                Block(runtime, backdrop, "Leg", at + new Vector3(sx * 4.5f, Legs / 2f, sz * 5f), new Vector3(0.8f, Legs, 0.8f), Quaternion.Identity, color);
            }

            Block(runtime, backdrop, "Sill", at + new Vector3(sx * 4.5f, 0.6f, 0f), new Vector3(1f, 1.2f, 11.6f), Quaternion.Identity, frame);
            Block(runtime, backdrop, "Tie", at + new Vector3(sx * 4.5f, Legs * 0.55f, 0f), new Vector3(0.5f, 0.6f, 10f), Quaternion.Identity, frame);
            // The diagonal brace on each side, from the top of the sill at the rear leg up to the
            // tie at the front leg.
            Beam(runtime, backdrop, at + new Vector3(sx * 4.5f, 1.2f, -5f), at + new Vector3(sx * 4.5f, Legs * 0.55f, 5f), 0.35f, frame);
            // The girder runs from 11 behind the crane's centre to 35 in front of it. The stays
            // below run from the apex's top at BoomHeight + 7 down to its upper face at BoomHeight
            // + 0.8, so a new girder height or length means moving their ends too.
            Block(runtime, backdrop, "Girder", at + new Vector3(sx * 1.9f, BoomHeight, 12f), new Vector3(0.7f, 1.6f, 46f), Quaternion.Identity, color);
            Beam(runtime, backdrop, at + new Vector3(sx * 1.9f, BoomHeight + 7f, -3f), at + new Vector3(sx * 1.9f, BoomHeight + 0.8f, 34f), 0.2f, frame);
            Beam(runtime, backdrop, at + new Vector3(sx * 1.9f, BoomHeight + 7f, -3f), at + new Vector3(sx * 1.9f, BoomHeight + 0.8f, -10f), 0.2f, frame);
            Block(runtime, backdrop, "Apex", at + new Vector3(sx * 1.9f, BoomHeight + 3.5f, -3f), new Vector3(0.6f, 7f, 0.6f), Quaternion.Identity, color);
        }

        for (var sz = -1; sz <= 1; sz += 2)
        {
            Block(runtime, backdrop, "Portal", at + new Vector3(0f, Legs, sz * 5f), new Vector3(10f, 1.2f, 1f), Quaternion.Identity, color);
        }

        Block(runtime, backdrop, "Machinery House", at + new Vector3(0f, BoomHeight + 2f, -7f), new Vector3(5f, 2.6f, 6f), Quaternion.Identity, LevelBuilder.Lighter(color, 0.35f));
        // Trolley, ropes and spreader share z = 18 and have to move together. The ropes span y = 8
        // to 18, from the spreader's middle up into the trolley.
        Block(runtime, backdrop, "Trolley", at + new Vector3(0f, BoomHeight - 1.2f, 18f), new Vector3(3f, 1.2f, 2.6f), Quaternion.Identity, LevelBuilder.Lighter(color, 0.2f));
        for (var s = -1; s <= 1; s += 2)
        {
            Block(runtime, backdrop, "Hoist Rope", at + new Vector3(s * 0.8f, BoomHeight - 6f, 18f), new Vector3(0.06f, 10f, 0.06f), Quaternion.Identity, new Color(0.15f, 0.15f, 0.16f));
        }

        Block(runtime, backdrop, "Spreader", at + new Vector3(0f, BoomHeight - 11f, 18f), new Vector3(2.6f, 0.4f, 6.2f), Quaternion.Identity, new Color(0.85f, 0.68f, 0.2f));
    }

    // A container ship moored along the quay: hull with its boot topping, containers in bays and the bridge aft.
    private static void Ship(GameRuntime runtime, Transform backdrop, RandomSource random, Vector3 center, HarbourDefinition harbour)
    {
        const float Length = 74f;
        // Inside this method the constant hides the Beam method, so a bar can't be drawn here
        // without renaming one of them. Only X and Z of the centre are read; heights come from
        // Deck and WaterLevel.
        const float Beam = 14f;
        const float Deck = 4.5f;
        var hullBottom = WaterLevel - 0.5f;
        Block(runtime, backdrop, "Hull", new Vector3(center.X, (Deck + hullBottom) / 2f, center.Z), new Vector3(Length, Deck - hullBottom, Beam), Quaternion.Identity, harbour.Hull);
        // Made 0.1 larger than the hull so that the band shows 0.05 proud of its sides. It starts
        // at the water surface and is 0.7 high.
        Block(runtime, backdrop, "Boot Topping", new Vector3(center.X, WaterLevel + 0.35f, center.Z), new Vector3(Length + 0.1f, 0.7f, Beam + 0.1f), Quaternion.Identity, new Color(0.45f, 0.14f, 0.12f));
        // A square block turned by 45 degrees and centred on the hull's end. Its side is the
        // ship's width times 0.7071, which makes its diagonal equal that width, so the half that
        // sticks out forms a point flush with both sides, 7 beyond the hull.
        Block(runtime, backdrop, "Bow", new Vector3(center.X - (Length / 2f), (Deck + hullBottom) / 2f, center.Z), new Vector3(Beam * 0.7071f, Deck - hullBottom, Beam * 0.7071f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), harbour.Hull);
        Block(runtime, backdrop, "Sheer Line", new Vector3(center.X, Deck - 0.15f, center.Z - (Beam / 2f) - 0.02f), new Vector3(Length, 0.3f, 0.05f), Quaternion.Identity, LevelBuilder.Lighter(harbour.Hull, 0.5f));

        // Bays of containers, lying along the ship, from just behind the bow to the bridge aft.
        var bridgeX = center.X + (Length / 2f) - 5f;
        var lying = new Vector3(ContainerSize.Z, ContainerSize.Y, ContainerSize.X);
        // With the ship's centre at x = 0 the bridge is at 32, and bays start at -31, -24.5 and so
        // on to 14.5, eight in all. A ninth would end exactly at the limit of 27, which the strict
        // comparison leaves out.
        for (var x = center.X - (Length / 2f) + 6f; x + lying.X < bridgeX - 5f; x += lying.X + 0.5f)
        {
            for (var row = 0; row < 5; row++)
            {
                // Five rows fill the deck: they begin 1.2 in from the quay side and end 0.2 short
                // of the far side, so a sixth would hang over the water.
                var z = center.Z - (Beam / 2f) + 1.2f + (row * (lying.Z + 0.15f)) + (lying.Z / 2f);
                var high = random.Range(1, 5);
                for (var h = 0; h < high; h++)
                {
                    var paint = harbour.Paints[random.Range(0, harbour.Paints.Count)];
                    Block(runtime, backdrop, "Deck Container", new Vector3(x + (lying.X / 2f), Deck + (h * lying.Y) + (lying.Y / 2f), z), lying, Quaternion.Identity, LevelBuilder.Darker(paint, random.Range(0.85f, 1.05f)));
                }
            }
        }

        var white = new Color(0.88f, 0.87f, 0.84f);
        Block(runtime, backdrop, "Bridge", new Vector3(bridgeX, Deck + 5f, center.Z), new Vector3(8f, 10f, Beam - 1f), Quaternion.Identity, white);
        // On the face towards the quay, where the player's side is, and just clear of the wall so
        // that the strip isn't hidden in it.
        Block(runtime, backdrop, "Bridge Windows", new Vector3(bridgeX, Deck + 8.8f, center.Z - ((Beam - 1f) / 2f) - 0.03f), new Vector3(7.2f, 0.9f, 0.05f), Quaternion.Identity, new Color(0.2f, 0.26f, 0.32f));
        Block(runtime, backdrop, "Bridge Wings", new Vector3(bridgeX, Deck + 9.9f, center.Z), new Vector3(4f, 0.4f, Beam + 1.5f), Quaternion.Identity, white);
        // Starts 0.5 below the bridge's roof so that no gap shows between them.
        Block(runtime, backdrop, "Funnel", new Vector3(bridgeX + 2.5f, Deck + 12f, center.Z), new Vector3(2.6f, 5f, 3.4f), Quaternion.Identity, LevelBuilder.Darker(harbour.Hull, 0.8f));
    }

    private static void Plane(GameRuntime runtime, Transform parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Mesh = PrimitiveMesh.Plane;
        mesh.Size = size;
        mesh.Color = color;
    }

    /// <summary>
    /// The position is the centre of the shape, local to the parent, so callers add half the height
    /// to stand a block on something. Size is measured along the block's own axes, before the
    /// rotation.
    /// </summary>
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

    // A square bar of the given thickness from a to b.
    private static void Beam(GameRuntime runtime, Transform parent, Vector3 a, Vector3 b, float thickness, Color color)
    {
        // The ends must differ, because the length divides the difference to give the direction.
        var delta = b - a;
        var length = delta.Length();
        var direction = delta / length;
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        // Turns the box's Y axis onto the direction, about the axis perpendicular to both. For a
        // vertical bar that axis vanishes and can't be normalised, so no turn is made; this suits
        // a downward bar too, as a box looks the same upside down. The clamp keeps rounding from
        // pushing the cosine past 1, where Acos gives NaN. A crane's brace rises 8.15 over a run
        // of 10, so its cosine is about 0.63 and the turn about 51 degrees.
        var rotation = axis.LengthSquared() < 1e-8f
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f)));
        Block(runtime, parent, "Stay", (a + b) / 2f, new Vector3(thickness, length, thickness), rotation, color);
    }
}
