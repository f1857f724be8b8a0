/*
 * Turns a level definition into a tree of scene objects under one root. Building runs in two
 * stages: the first makes the root with its light, the enemies' cover points and the player's
 * cover point, and the second hangs the floor, covers, walls, props and backdrop under that root,
 * so it needs the root to exist. Obstacles are made by Solid, which gives them a box collider and
 * a navigation mark, and their visible pieces are added as children by Shade, which gives a mesh
 * and nothing to collide with. The pine, hut and container models take a parent and a local base,
 * so they can be placed outside this class too. No state is kept between calls, as everything
 * comes from the arguments.
 */
using System.Globalization;
using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds one level root from its definition: the "Cover Positions" object with the enemies' cover points,
/// the "Player Cover Pos" point, and the environment (floor, cover objects, walls, props) with colliders,
/// the marks the walkable surface is built from, and the meshes and light of the chapter's looks.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Name of the child that holds the enemies' cover points.</summary>
    public const string CoverPositionsName = "Cover Positions";

    /// <summary>Name of the child the player runs to.</summary>
    public const string PlayerCoverName = "Player Cover Pos";

    /// <summary>Name of the child that holds the level's scenery.</summary>
    public const string EnvironmentName = "Environment";

    /// <summary>Creates the level root under <paramref name="parent"/> with its scenery; it is left active.</summary>
    public static SceneObject Build(GameRuntime runtime, Transform parent, LevelDefinition level)
    {
        // The scenery is parented to the root that the first stage returns, so the two calls
        // cannot swap places. A caller that wants the points without the meshes calls BuildPoints
        // alone and may add the scenery to the same root later.
        var root = BuildPoints(runtime, parent, level);
        BuildScenery(runtime, root.Transform, level);
        return root;
    }

    /// <summary>
    /// Creates the level root under <paramref name="parent"/> with its light, cover points and player cover point
    /// but no scenery (see <see cref="BuildScenery"/>); it is left active.
    /// </summary>
    public static SceneObject BuildPoints(GameRuntime runtime, Transform parent, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(level);
        var theme = level.Theme;
        var root = runtime.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Level {level.Number}"), parent);
        // The light sits on the level root and not on the scenery, so a level built without
        // scenery still carries its theme's light, fog and sky.
        var light = root.AddComponent<SceneLighting>();
        light.LightDirection = theme.LightDirection;
        light.LightColor = theme.LightColor;
        light.Ambient = theme.Ambient;
        light.FogColor = theme.FogColor;
        light.SkyColor = theme.Sky;
        light.FogStart = theme.FogStart;
        light.FogEnd = theme.FogEnd;

        var covers = runtime.CreateObject(CoverPositionsName, root.Transform);
        for (var i = 0; i < level.Covers.Count; i++)
        {
            // Names count from 1 while the list counts from 0: Covers[0] becomes "Cover Point 1",
            // and BuildScenery names the object in front of it "Cover 1".
            var point = runtime.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Cover Point {i + 1}"), covers.Transform);
            point.Transform.Position = level.Covers[i].Position;

            // A cover point faces the player, who is at lower z.
            point.Transform.Rotation = VectorMath.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        }

        var playerCover = runtime.CreateObject(PlayerCoverName, root.Transform);
        playerCover.Transform.Position = level.PlayerCover;
        return root;
    }

    /// <summary>
    /// Creates the level's scenery, the "Environment" object with the floor, the covers' objects, walls, props and
    /// backdrop, under the level's <paramref name="root"/>, and returns it.
    /// </summary>
    public static SceneObject BuildScenery(GameRuntime runtime, Transform root, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The root is checked here because this stage can be called on its own, with a root made
        // earlier by BuildPoints.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(level);
        var theme = level.Theme;
        var environment = runtime.CreateObject(EnvironmentName, root);
        BuildFloor(runtime, environment.Transform, level);

        // The player's own cover stands in front of him, towards the enemies.
        BuildCover(runtime, environment.Transform, "Player Cover", "sandbags", level.PlayerCover + new Vector3(0f, 0f, CoverKind.Offset("sandbags")), 0f, theme);
        for (var i = 0; i < level.Covers.Count; i++)
        {
            var c = level.Covers[i];
            // The definition gives the spot where the enemy stands, not where the object stands.
            // The object is moved by its kind's offset towards lower z, the player's side, while
            // the player's own cover is moved the other way. The shift is along z whatever the
            // yaw, so turning a cover does not swing it around the enemy.
            BuildCover(
                runtime,
                environment.Transform,
                string.Create(CultureInfo.InvariantCulture, $"Cover {i + 1}"),
                c.Object,
                c.Position - new Vector3(0f, 0f, CoverKind.Offset(c.Object)),
                c.Yaw,
                theme);
        }

        for (var i = 0; i < level.Walls.Count; i++)
        {
            var w = level.Walls[i];
            var wall = Solid(runtime, environment.Transform, string.Create(CultureInfo.InvariantCulture, $"Wall {i + 1}"), w.Position, w.Yaw, w.Size, theme.Wall);
            // The cap is centred on the wall's top edge, so half of its 0.15 thickness shows above
            // the wall, and it overhangs by 0.05 on each side. As a child of the wall it takes the
            // wall's yaw.
            Shade(runtime, wall.Transform, "Cap", new Vector3(0f, w.Size.Y, 0f), new Vector3(w.Size.X + 0.1f, 0.15f, w.Size.Z + 0.1f), Darker(theme.Wall, 0.85f), PrimitiveMesh.Box);
        }

        for (var i = 0; i < level.Props.Count; i++)
        {
            BuildProp(runtime, environment.Transform, i, level.Props[i], theme);
        }

        return environment;
    }

    private static void BuildFloor(GameRuntime runtime, Transform parent, LevelDefinition level)
    {
        var min = level.FloorMin;
        var max = level.FloorMax;
        // The floor's corners are two-dimensional, and their Y is the world's z. The slab is 1
        // thick and centred at y -0.5, which puts its top at y 0, the height that the obstacles'
        // bases are measured from. With corners (-10, -5) and (10, 35) the size is (20, 1, 40) and
        // the centre (0, -0.5, 15).
        var size = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
        var center = new Vector3((min.X + max.X) / 2, -0.5f, (min.Y + max.Y) / 2);
        var floor = runtime.CreateObject("Ground", parent);
        floor.Transform.Position = center;
        floor.AddComponent<BoxCollider>().Size = size;
        // Marks the slab as ground to walk on; the pieces made by Solid carry the Obstacle kind
        // instead. The marks, not the meshes, tell the two apart.
        floor.AddComponent<NavStatic>().Kind = NavStaticKind.Walkable;
        var mesh = floor.AddComponent<MeshRenderer>();
        mesh.Size = size;
        mesh.Color = level.Theme.Ground;

        // One surrounding is built per level, and the order decides which: a theme with both a
        // harbour and mountains gets the harbour, and the open terrain with its buildings comes
        // only when it has neither.
        if (level.Theme.Harbour is { } harbour)
        {
            HarbourBackdrop.Build(runtime, parent, level, harbour);
        }
        else if (level.Theme.Mountains is { } mountains)
        {
            MountainBackdrop.Build(runtime, parent, level, mountains);
        }
        else
        {
            // Open country beyond the play area, so the floor never ends in a hard edge against the sky.
            var terrain = runtime.CreateObject("Terrain", parent);
            // The plane lies 0.02 below the floor's top, so the two surfaces do not share a height
            // and flicker where they overlap. It is also pushed 30 units up z, the way the player
            // looks.
            terrain.Transform.Position = new Vector3(center.X, -0.02f, center.Z + 30f);
            var land = terrain.AddComponent<MeshRenderer>();
            land.Mesh = PrimitiveMesh.Plane;
            land.Size = new Vector3(320f, 1f, 320f);
            land.Color = Darker(level.Theme.GroundDetail, 0.92f);
            BuildBackdrop(runtime, parent, level);
        }

        // Lane markings between the player and the enemies, for depth.
        for (var z = min.Y + 4f; z < max.Y - 2f; z += 6f)
        {
            // The marking is a child of the floor, whose origin is the slab's centre, so the
            // centre's z is taken off and y 0.505 comes out at 0.005 above ground, its underside
            // level with the floor. With the floor running from z -5 to 35 the marks fall at -1,
            // 5, 11, 17, 23 and 29, the first at local z -16. A floor 6 units deep or less gets
            // none.
            Shade(runtime, floor.Transform, "Marking", new Vector3(0f, 0.505f, z - center.Z), new Vector3(0.25f, 0.01f, 2.2f), level.Theme.GroundDetail, PrimitiveMesh.Box);
        }
    }

    // Scenery outside the walls: blocks of low buildings and trees on both sides, the same for a level
    // every time (placed from the level's number), with no colliders since nobody goes there.
    private static void BuildBackdrop(GameRuntime runtime, Transform parent, LevelDefinition level)
    {
        var backdrop = runtime.CreateObject("Backdrop", parent);
        // The seed depends on the level's number alone, which keeps the backdrop the same on every
        // build. Both sides draw from this one generator in turn, so adding, removing or
        // reordering a draw below changes everything placed after it.
        var random = new RandomSource((ulong)(level.Number * 7919));
        var theme = level.Theme;
        for (var side = -1; side <= 1; side += 2)
        {
            var z = level.FloorMin.Y - 6f;
            // Each turn moves z on by the building's depth plus a gap, at least about 6 units, so
            // the loop ends and buildings in a row do not overlap. The row starts 6 units before
            // the floor and runs on past its far edge.
            while (z < level.FloorMax.Y + 40f)
            {
                var width = random.Range(4f, 8f);
                var depth = random.Range(5f, 9f);
                var height = random.Range(3f, 9f);
                // Half the width is added so that the gap to the floor is measured to the
                // building's near face, however wide it is. With FloorMax.X 10, a draw of 2 and a
                // width of 6, x is 20 and the building spans 17 to 23. The left row mirrors this
                // about x = 0, so FloorMin.X plays no part.
                var x = side * (level.FloorMax.X + 5f + random.Range(0f, 6f) + (width / 2));
                var tint = Darker(theme.Wall, random.Range(0.75f, 1.05f));
                Shade(runtime, backdrop.Transform, "Building", new Vector3(x, height / 2, z + (depth / 2)), new Vector3(width, height, depth), tint, PrimitiveMesh.Box);
                Shade(runtime, backdrop.Transform, "Roof", new Vector3(x, height + 0.2f, z + (depth / 2)), new Vector3(width + 0.4f, 0.4f, depth + 0.4f), Darker(tint, 0.7f), PrimitiveMesh.Box);
                // This draw is made for every building, but the ones inside the block only when a
                // tree is placed. The trunk stands 2.2 beyond the floor's edge and the widest
                // crown reaches 1.7 from it, which stays outside the floor and short of the
                // buildings, whose faces begin at 5.
                if (random.Value < 0.6f)
                {
                    var tx = side * (level.FloorMax.X + 2.2f);
                    var tz = z + random.Range(0f, depth);
                    var crown = random.Range(2.2f, 3.4f);
                    Shade(runtime, backdrop.Transform, "Trunk", new Vector3(tx, 1.1f, tz), new Vector3(0.35f, 2.2f, 0.35f), new Color(0.42f, 0.30f, 0.2f), PrimitiveMesh.Cylinder);
                    // The crown's centre is 0.4 of its width above the trunk's top and its height
                    // is 1.1 times its width, so it reaches down over the trunk: a crown of 3
                    // starts at 1.75, below the trunk's top at 2.2. The colour comes from the
                    // theme's "tree" entry, which is needed here even if the level places no tree.
                    Shade(runtime, backdrop.Transform, "Crown", new Vector3(tx, 2.2f + (crown * 0.4f), tz), new Vector3(crown, crown * 1.1f, crown), Darker(theme.Props["tree"], random.Range(0.85f, 1.1f)), PrimitiveMesh.Sphere);
                }

                z += depth + random.Range(1f, 4f);
            }
        }
    }

    /// <summary>
    /// Makes one invisible box obstacle of the kind's size, then dresses it with meshes as children
    /// that follow its yaw. What blocks is that box, whatever the pieces look like. The theme must
    /// have a colour for the kind, since it is read before the switch, even for a kind that falls
    /// to the default case.
    /// </summary>
    private static void BuildCover(GameRuntime runtime, Transform parent, string name, string kind, Vector3 position, float yaw, ThemeDefinition theme)
    {
        var size = CoverKind.Size(kind);
        var color = theme.Cover[kind];
        var cover = Solid(runtime, parent, name, position, yaw, size, color, drawBody: false);
        var t = cover.Transform;
        switch (kind)
        {
            case "sandbags":
                for (var row = 0; row < 3; row++)
                {
                    // Rows hold 4, 3 and 4 bags, the middle one shifted by half a bag to lie over
                    // the joints. With size.X 2 a bag takes 0.5, so the outer rows sit at x -0.75,
                    // -0.25, 0.25 and 0.75 and the middle row at -0.5, 0 and 0.5.
                    var count = 4 - (row % 2);
                    var bagWidth = size.X / 4f;
                    for (var b = 0; b < count; b++)
                    {
                        var x = (-size.X / 2) + (bagWidth * (b + 0.5f + (row % 2 * 0.5f)));
                        var shade = ((row + b) % 2 == 0) ? color : Darker(color, 0.88f);
                        // The bag height is fixed, so the pile is 1.08 high whatever the kind's
                        // size says; a change to size.Y alters the collider but not the bags.
                        Shade(runtime, t, "Bag", new Vector3(x, (row * 0.36f) + 0.18f, 0f), new Vector3(bagWidth * 0.9f, 0.36f, size.Z), shade, PrimitiveMesh.Capsule, rotateX: true);
                    }
                }

                break;
            case "crate":
                Shade(runtime, t, "Body", new Vector3(0f, size.Y / 2, 0f), size, color, PrimitiveMesh.Box);
                Shade(runtime, t, "Band", new Vector3(0f, size.Y / 2, 0f), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f), Darker(color, 0.7f), PrimitiveMesh.Box);
                Shade(runtime, t, "Lid", new Vector3(0f, size.Y - 0.04f, 0f), new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.04f), Darker(color, 0.8f), PrimitiveMesh.Box);
                break;
            case "barrier":
                Shade(runtime, t, "Base", new Vector3(0f, 0.2f, 0f), new Vector3(size.X, 0.4f, size.Z), color, PrimitiveMesh.Box);
                // The centre is fixed at 0.7 while the height follows size.Y, so the top part
                // rests exactly on the base when size.Y is 1: it is then 0.6 high, from 0.4 to 1.
                Shade(runtime, t, "Top", new Vector3(0f, 0.7f, 0f), new Vector3(size.X, size.Y - 0.4f, size.Z * 0.55f), Darker(color, 0.95f), PrimitiveMesh.Box);
                // The top part's face lies at 0.275 of the depth, so the stripe at 0.28 stands
                // just in front of it, on the side towards the player.
                Shade(runtime, t, "Stripe", new Vector3(0f, 0.75f, -size.Z * 0.28f), new Vector3(size.X * 0.9f, 0.12f, 0.02f), new Color(0.85f, 0.25f, 0.2f), PrimitiveMesh.Box);
                break;
            case "car":
                Shade(runtime, t, "Body", new Vector3(0f, 0.55f, 0f), new Vector3(size.X, 0.7f, size.Z), color, PrimitiveMesh.Box);
                Shade(runtime, t, "Cabin", new Vector3(-0.2f, 1.1f, 0f), new Vector3(size.X * 0.55f, 0.55f, size.Z * 0.9f), Darker(color, 0.8f), PrimitiveMesh.Box);
                Shade(runtime, t, "Glass", new Vector3(-0.2f, 1.12f, -size.Z * 0.455f), new Vector3(size.X * 0.5f, 0.4f, 0.02f), new Color(0.35f, 0.45f, 0.55f), PrimitiveMesh.Box);
                for (var w = 0; w < 4; w++)
                {
                    // The index covers the four corners: 0 and 1 are on the left, 2 and 3 on the
                    // right, and even ones are on the player's side when the yaw is 0.
                    var x = (w < 2 ? -1 : 1) * size.X * 0.32f;
                    var z = (w % 2 == 0 ? -1 : 1) * size.Z * 0.5f;
                    Shade(runtime, t, "Wheel", new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.25f, 0.6f), new Color(0.12f, 0.12f, 0.13f), PrimitiveMesh.Cylinder, rotateX: true);
                }

                break;
            case "pallets":
                {
                    // Goods wrapped in film on a wooden pallet, strapped twice.
                    var wood = Darker(theme.Props["pallet"], 0.9f);
                    Shade(runtime, t, "Pallet", new Vector3(0f, 0.07f, 0f), new Vector3(size.X, 0.14f, size.Z), wood, PrimitiveMesh.Box);
                    // The goods fill the space from the pallet's top at 0.14 up to size.Y. With
                    // size.Y 1.2 they are 1.06 high and centred at 0.67.
                    Shade(runtime, t, "Goods", new Vector3(0f, 0.14f + ((size.Y - 0.14f) / 2), 0f), new Vector3(size.X - 0.08f, size.Y - 0.14f, size.Z - 0.08f), color, PrimitiveMesh.Box);
                    Shade(runtime, t, "Film", new Vector3(0f, size.Y - 0.03f, 0f), new Vector3(size.X - 0.06f, 0.06f, size.Z - 0.06f), Lighter(color, 0.25f), PrimitiveMesh.Box);
                    for (var strap = -1; strap <= 1; strap += 2)
                    {
                        // A strap shares the goods' centre but is 0.02 taller and 0.04 deeper, so
                        // it shows on the surface instead of being buried in the goods.
                        Shade(runtime, t, "Strap", new Vector3(strap * size.X * 0.28f, 0.14f + ((size.Y - 0.14f) / 2), 0f), new Vector3(0.07f, size.Y - 0.12f, size.Z - 0.04f), Darker(color, 0.6f), PrimitiveMesh.Box);
                    }

                    break;
                }

            case "reel":
                {
                    // A cable drum on its side, its axle across the player's view.
                    var core = size.Y * 0.62f;
                    // The cable is 0.2 shorter than the reel, which lets each end run 0.02 into
                    // its flange and leaves no gap between them.
                    Shade(runtime, t, "Cable", new Vector3(0f, size.Y / 2, 0f), new Vector3(size.X - 0.2f, core, core), new Color(0.16f, 0.16f, 0.18f), PrimitiveMesh.Cylinder, rotateX: true);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        Shade(runtime, t, "Flange", new Vector3(side * ((size.X / 2) - 0.06f), size.Y / 2, 0f), new Vector3(0.12f, size.Y, size.Z), color, PrimitiveMesh.Cylinder, rotateX: true);
                        Shade(runtime, t, "Hub", new Vector3(side * ((size.X / 2) + 0.01f), size.Y / 2, 0f), new Vector3(0.06f, 0.3f, 0.3f), Darker(color, 0.6f), PrimitiveMesh.Cylinder, rotateX: true);
                    }

                    break;
                }

            // A kind without a model of its own is drawn as a plain box that matches its collider.
            default:
                Shade(runtime, t, "Body", new Vector3(0f, size.Y / 2, 0f), size, color, PrimitiveMesh.Box);
                break;
        }
    }

    private static void BuildProp(GameRuntime runtime, Transform parent, int index, PropDefinition prop, ThemeDefinition theme)
    {
        // The scale is already in size here, so models that work in fractions of size grow with
        // it, while offsets written as plain numbers, such as the lamp's arm, stay as they are.
        var size = PropKind.Size(prop.Kind) * prop.Scale;
        // A prop's own paint wins, and the theme's colour for the kind is read only when there is
        // none.
        var color = prop.Paint ?? theme.Props[prop.Kind];
        var name = string.Create(CultureInfo.InvariantCulture, $"Prop {index + 1} ({prop.Kind})");
        switch (prop.Kind)
        {
            case "tree":
                {
                    // Only the trunk blocks; the crown hangs above the soldiers' heads.
                    var trunk = new Vector3(0.35f, size.Y * 0.45f, 0.35f) * prop.Scale;
                    var tree = Solid(runtime, parent, name, prop.Position, prop.Yaw, trunk, new Color(0.42f, 0.30f, 0.2f));
                    Shade(runtime, tree.Transform, "Crown", new Vector3(0f, size.Y * 0.62f, 0f), new Vector3(size.X, size.Y * 0.55f, size.Z), color, PrimitiveMesh.Sphere);
                    // The factor above 1 makes this upper ball brighter than the crown, despite
                    // the method's name.
                    Shade(runtime, tree.Transform, "Top", new Vector3(0f, size.Y * 0.9f, 0f), new Vector3(size.X * 0.6f, size.Y * 0.3f, size.Z * 0.6f), Darker(color, 1.1f), PrimitiveMesh.Sphere);
                    break;
                }

            case "barrel":
                {
                    // The box body is left out because it would enclose the cylinder and hide it;
                    // the collider stays a box. The other props with models of their own pass
                    // drawBody false for the same reason.
                    var barrel = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    Shade(runtime, barrel.Transform, "Body", new Vector3(0f, size.Y / 2, 0f), size, color, PrimitiveMesh.Cylinder);
                    Shade(runtime, barrel.Transform, "Rim", new Vector3(0f, size.Y * 0.7f, 0f), new Vector3(size.X * 1.03f, 0.06f, size.Z * 1.03f), Darker(color, 0.75f), PrimitiveMesh.Cylinder);
                    Shade(runtime, barrel.Transform, "Rim", new Vector3(0f, size.Y * 0.3f, 0f), new Vector3(size.X * 1.03f, 0.06f, size.Z * 1.03f), Darker(color, 0.75f), PrimitiveMesh.Cylinder);
                    break;
                }

            case "rock":
                {
                    var rock = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    // The centre is at 0.45 of the height, which sinks the lowest twentieth into
                    // the ground so the rock does not balance on a point.
                    Shade(runtime, rock.Transform, "Body", new Vector3(0f, size.Y * 0.45f, 0f), size, color, PrimitiveMesh.Sphere);
                    Shade(runtime, rock.Transform, "Chip", new Vector3(size.X * 0.3f, size.Y * 0.3f, -size.Z * 0.2f), size * 0.5f, Darker(color, 0.9f), PrimitiveMesh.Sphere);
                    break;
                }

            case "lamp":
                {
                    // The collider wraps the post only, so the arm and the light stick out without
                    // blocking anyone. The light is drawn unlit and keeps its colour whatever the
                    // level's lighting.
                    var lamp = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    Shade(runtime, lamp.Transform, "Post", new Vector3(0f, size.Y / 2, 0f), size, color, PrimitiveMesh.Cylinder);
                    Shade(runtime, lamp.Transform, "Arm", new Vector3(0.35f, size.Y - 0.1f, 0f), new Vector3(0.8f, 0.1f, 0.12f), color, PrimitiveMesh.Box);
                    Shade(runtime, lamp.Transform, "Light", new Vector3(0.7f, size.Y - 0.2f, 0f), new Vector3(0.3f, 0.12f, 0.25f), new Color(1f, 0.93f, 0.7f), PrimitiveMesh.Box, lit: false);
                    break;
                }

            case "container":
                {
                    var box = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    // Solid's origin is the middle of the obstacle's base, which is where the
                    // container model expects its base, hence the zero offset. The pine and the
                    // hut rely on the same match.
                    Container(runtime, box.Transform, Vector3.Zero, size, color);
                    break;
                }

            case "bollard":
                {
                    var bollard = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    Shade(runtime, bollard.Transform, "Post", new Vector3(0f, size.Y * 0.42f, 0f), new Vector3(size.X * 0.75f, size.Y * 0.84f, size.Z * 0.75f), color, PrimitiveMesh.Cylinder);
                    Shade(runtime, bollard.Transform, "Cap", new Vector3(0f, size.Y * 0.9f, 0f), new Vector3(size.X, size.Y * 0.2f, size.Z), Darker(color, 0.8f), PrimitiveMesh.Cylinder);
                    Shade(runtime, bollard.Transform, "Foot", new Vector3(0f, 0.04f, 0f), new Vector3(size.X * 1.15f, 0.08f, size.Z * 1.15f), Darker(color, 0.7f), PrimitiveMesh.Cylinder);
                    break;
                }

            case "pallet":
                {
                    // Three empty pallets stacked, a little askew.
                    var stack = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    var layer = size.Y / 3f;
                    for (var i = 0; i < 3; i++)
                    {
                        var y = i * layer;
                        // The layers move by -0.04, 0 and 0.04 along x and by -0.025, 0.025 and
                        // -0.025 along z, times the scale. Only the meshes shift; the collider
                        // stays square under them.
                        var shift = new Vector3((i - 1) * 0.04f * prop.Scale, 0f, ((i % 2) - 0.5f) * 0.05f * prop.Scale);
                        var tint = i % 2 == 0 ? color : Darker(color, 0.9f);
                        // Within a layer the runners fill the lower 0.64 and the deck the
                        // remaining 0.36, so each pallet stands exactly on the one below and the
                        // top deck ends at size.Y.
                        Shade(runtime, stack.Transform, "Deck", shift + new Vector3(0f, y + (layer * 0.82f), 0f), new Vector3(size.X, layer * 0.36f, size.Z), tint, PrimitiveMesh.Box);
                        for (var r = -1; r <= 1; r++)
                        {
                            Shade(runtime, stack.Transform, "Runner", shift + new Vector3(r * size.X * 0.42f, y + (layer * 0.32f), 0f), new Vector3(size.X * 0.12f, layer * 0.64f, size.Z * 0.96f), Darker(tint, 0.8f), PrimitiveMesh.Box);
                        }
                    }

                    break;
                }

            case "pine":
                {
                    // The trunk and the low boughs block; the tiers narrow up to the tip, snow on each.
                    var pine = Solid(runtime, parent, name, prop.Position, prop.Yaw, new Vector3(size.X * 0.5f, size.Y, size.Z * 0.5f), color, drawBody: false);
                    // A theme without mountains has no snow colour, so the prop's own colour taken
                    // 85 percent of the way to white stands for it.
                    Pine(runtime, pine.Transform, Vector3.Zero, size, color, theme.Mountains?.Snow ?? Lighter(color, 0.85f));
                    break;
                }

            case "hut":
                {
                    var hut = Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color, drawBody: false);
                    Hut(runtime, hut.Transform, Vector3.Zero, size, color, theme.Mountains?.Snow ?? Lighter(color, 0.85f));
                    break;
                }

            default:
                Solid(runtime, parent, name, prop.Position, prop.Yaw, size, color);
                break;
        }
    }

    /// <summary>
    /// A pine standing at <paramref name="localBase"/> of <paramref name="parent"/>, <paramref name="size"/> its
    /// footprint and height: a trunk under four tiers of boughs narrowing to the tip, each tier's top under snow.
    /// </summary>
    internal static void Pine(GameRuntime runtime, Transform parent, Vector3 localBase, Vector3 size, Color color, Color snow)
    {
        Shade(runtime, parent, "Trunk", localBase + new Vector3(0f, size.Y * 0.12f, 0f), new Vector3(size.X * 0.16f, size.Y * 0.24f, size.Z * 0.16f), new Color(0.36f, 0.26f, 0.19f), PrimitiveMesh.Cylinder);
        for (var tier = 0; tier < 4; tier++)
        {
            // The tiers are 1, 0.78, 0.56 and 0.34 of the full width, with centres at 0.28, 0.47,
            // 0.66 and 0.85 of the height. Each is 0.3 high, so neighbours overlap and the last
            // one ends exactly at size.Y.
            var width = 1f - (tier * 0.22f);
            var height = size.Y * 0.3f;
            var y = size.Y * (0.28f + (tier * 0.19f));
            var bough = tier % 2 == 0 ? color : Darker(color, 0.9f);
            Shade(runtime, parent, "Boughs", localBase + new Vector3(0f, y, 0f), new Vector3(size.X * width, height, size.Z * width), bough, PrimitiveMesh.Sphere);
            // The snow's top comes out at 0.51 of a tier's height above the tier's centre, against
            // 0.5 for the boughs, so it breaks through just at the top. Its narrower width leaves
            // the rim of the boughs showing.
            Shade(runtime, parent, "Snow", localBase + new Vector3(0f, y + (height * 0.2f), 0f), new Vector3(size.X * width * 0.78f, height * 0.62f, size.Z * width * 0.78f), snow, PrimitiveMesh.Sphere);
        }
    }

    /// <summary>
    /// A timber hut standing at <paramref name="localBase"/> of <paramref name="parent"/>, its ridge along its depth:
    /// plank walls, a steep roof under snow, a door and a lit window on the end that faces the player (−z) and a chimney.
    /// </summary>
    internal static void Hut(GameRuntime runtime, Transform parent, Vector3 localBase, Vector3 size, Color color, Color snow)
    {
        // The wall height is what remains under a roof whose half diagonal is size.X / 2 + 0.15.
        // With size.X 4 and size.Y 4.5 the walls are 2.35 high and the roof rises 2.15 above them,
        // to a ridge at 4.5. The size must therefore be higher than half its width plus 0.15, or
        // no wall is left.
        var eaves = size.Y - (size.X / 2f) - 0.15f;
        var half = size / 2f;
        Shade(runtime, parent, "Walls", localBase + new Vector3(0f, eaves / 2f, 0f), new Vector3(size.X, eaves, size.Z), color, PrimitiveMesh.Box);
        for (var plank = 1; plank < 5; plank++)
        {
            // Four lines divide the wall into five planks. They are 0.03 larger than the walls, so
            // a thin edge shows on every face.
            Shade(runtime, parent, "Plank Line", localBase + new Vector3(0f, eaves * plank / 5f, 0f), new Vector3(size.X + 0.03f, 0.05f, size.Z + 0.03f), Darker(color, 0.75f), PrimitiveMesh.Box);
        }

        // The roof: a square bar turned 45 degrees about the ridge, its lower half inside the walls.
        var side = (size.X + 0.3f) / MathF.Sqrt(2f);
        // Built by hand because Shade can turn a piece only by a quarter, and this one needs an
        // eighth. The bar's side is the roof's width divided by the square root of 2, which makes
        // its diagonal size.X + 0.3, an overhang of 0.15 on each side.
        var roof = runtime.CreateObject("Roof", parent);
        roof.Transform.LocalPosition = localBase + new Vector3(0f, eaves, 0f);
        roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var roofMesh = roof.AddComponent<MeshRenderer>();
        roofMesh.Size = new Vector3(side, side, size.Z + 0.4f);
        roofMesh.Color = snow;
        Shade(runtime, parent, "Gable", localBase + new Vector3(0f, eaves + 0.02f, -half.Z - 0.21f), new Vector3(size.X + 0.34f, 0.1f, 0.04f), Darker(color, 0.6f), PrimitiveMesh.Box);
        // The door has a fixed size, with its foot on the ground. Its face stands 0.045 out from
        // the wall, past the plank lines at 0.015, so they do not cut across it.
        Shade(runtime, parent, "Door", localBase + new Vector3(-size.X * 0.2f, 0.9f, -half.Z - 0.02f), new Vector3(0.8f, 1.8f, 0.05f), Darker(color, 0.55f), PrimitiveMesh.Box);
        Shade(runtime, parent, "Window", localBase + new Vector3(size.X * 0.25f, eaves * 0.6f, -half.Z - 0.02f), new Vector3(0.7f, 0.55f, 0.05f), new Color(1f, 0.82f, 0.5f), PrimitiveMesh.Box, lit: false);
        // The chimney runs from 1 below the ridge to 0.1 above it, so its foot is hidden in the
        // hut.
        Shade(runtime, parent, "Chimney", localBase + new Vector3(size.X * 0.22f, size.Y - 0.45f, half.Z * 0.4f), new Vector3(0.4f, 1.1f, 0.4f), new Color(0.42f, 0.40f, 0.40f), PrimitiveMesh.Box);
    }

    /// <summary>
    /// The model of a shipping container standing at <paramref name="localBase"/> (centre of its bottom) of
    /// <paramref name="parent"/>: a painted body with darker end frames and, when <paramref name="detailed"/>
    /// (close to the player), ribs along its long sides (its depth), corner posts, rails and the locking bars
    /// of its doors at the far end.
    /// </summary>
    internal static void Container(GameRuntime runtime, Transform parent, Vector3 localBase, Vector3 size, Color color, bool detailed = true)
    {
        var half = size / 2f;
        var frame = Darker(color, 0.7f);
        Shade(runtime, parent, "Body", localBase + new Vector3(0f, half.Y, 0f), size, color, PrimitiveMesh.Box);
        // The plain model takes 4 objects. A detailed container 6 deep takes 27, mostly ribs,
        // which is why the caller can choose.
        if (!detailed)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                Shade(runtime, parent, "End Frame", localBase + new Vector3(0f, half.Y, end * (half.Z - 0.05f)), new Vector3(size.X + 0.04f, size.Y + 0.02f, 0.12f), frame, PrimitiveMesh.Box);
            }

            Shade(runtime, parent, "Top Rail", localBase + new Vector3(0f, size.Y - 0.06f, 0f), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.02f), frame, PrimitiveMesh.Box);
            return;
        }

        // Roughly one rib for every 0.7 of depth, rounded down and at least 2. With a depth of 6
        // that gives 8 ribs, a step of 0.7 and centres from z -2.45 to 2.45, leaving 0.2 free at
        // each end for the corner posts.
        var ribs = Math.Max(2, (int)(size.Z / 0.7f));
        var step = (size.Z - 0.4f) / ribs;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < ribs; i++)
            {
                var z = -half.Z + 0.2f + (step * (i + 0.5f));
                Shade(runtime, parent, "Rib", localBase + new Vector3(side * (half.X + 0.02f), half.Y, z), new Vector3(0.05f, size.Y - 0.3f, step * 0.45f), Darker(color, 0.86f), PrimitiveMesh.Box);
            }
        }

        for (var corner = 0; corner < 4; corner++)
        {
            // Corners 0 and 1 are on the left and even ones at the near end. The post's centre is
            // 0.06 inside the edge and its half width 0.08, so it stands 0.02 proud of the body.
            var x = (corner < 2 ? -1 : 1) * (half.X - 0.06f);
            var z = (corner % 2 == 0 ? -1 : 1) * (half.Z - 0.06f);
            Shade(runtime, parent, "Post", localBase + new Vector3(x, half.Y, z), new Vector3(0.16f, size.Y + 0.02f, 0.16f), frame, PrimitiveMesh.Box);
        }

        Shade(runtime, parent, "Top Rail", localBase + new Vector3(0f, size.Y - 0.06f, 0f), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.02f), frame, PrimitiveMesh.Box);
        Shade(runtime, parent, "Bottom Rail", localBase + new Vector3(0f, 0.08f, 0f), new Vector3(size.X + 0.04f, 0.16f, size.Z + 0.02f), frame, PrimitiveMesh.Box);
        for (var bar = 0; bar < 4; bar++)
        {
            // The four bars fall at -0.75, -0.25, 0.25 and 0.75 of the half width, two for each
            // door.
            var x = (-half.X * 0.75f) + (bar * half.X * 0.5f);
            Shade(runtime, parent, "Lock Bar", localBase + new Vector3(x, half.Y, half.Z + 0.03f), new Vector3(0.05f, size.Y - 0.35f, 0.05f), Darker(color, 0.55f), PrimitiveMesh.Box);
        }
    }

    /// <summary>An obstacle standing on the floor: a box collider of <paramref name="size"/> and, optionally, its box mesh.</summary>
    private static SceneObject Solid(GameRuntime runtime, Transform parent, string name, Vector3 position, float yaw, Vector3 size, Color color, bool drawBody = true)
    {
        var obj = runtime.CreateObject(name, parent);

        // Scenery is not what bullets test against: only the characters' colliders are.
        obj.Layer = Layers.IgnoreRaycast;
        // The position is the middle of the base. The collider and the mesh are both raised by
        // half the height to match, so children can measure y from the ground up.
        obj.Transform.Position = position;
        // Yaw is given in degrees and turned into radians here, so 90 becomes about 1.571.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, size.Y / 2, 0f);
        // This mark makes the walkable surface go around the piece; the collider is added
        // separately and does not replace it.
        obj.AddComponent<NavStatic>().Kind = NavStaticKind.Obstacle;
        if (drawBody)
        {
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.Size = size;
            mesh.Offset = new Vector3(0f, size.Y / 2, 0f);
            mesh.Color = color;
        }

        return obj;
    }

    /// <summary>A piece of a model: a mesh only, no collider.</summary>
    internal static void Shade(GameRuntime runtime, Transform parent, string name, Vector3 localPosition, Vector3 size, Color color, PrimitiveMesh mesh, bool rotateX = false, bool lit = true)
    {
        var obj = runtime.CreateObject(name, parent);
        // The position is relative to the parent, unlike in Solid, so a piece moves and turns with
        // the obstacle it belongs to.
        obj.Transform.LocalPosition = localPosition;
        var finalSize = size;
        if (rotateX)
        {
            // Lie the mesh on its side: its length runs along the object's x axis.
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            // Callers give the extents as they should appear after the turn, so x and y are
            // swapped beforehand and the turn swaps them back. A bag asked for as (0.5, 0.36, 0.6)
            // gets a mesh of (0.36, 0.5, 0.6), which then lies 0.5 long and 0.36 high.
            finalSize = new Vector3(size.Y, size.X, size.Z);
        }

        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = finalSize;
        renderer.Color = color;
        renderer.Lit = lit;
    }

    /// <summary>The colour scaled by <paramref name="f"/> (below 1 darker, above 1 brighter), alpha kept.</summary>
    internal static Color Darker(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    /// <summary>The colour moved towards white by <paramref name="t"/> (0 to 1), alpha kept.</summary>
    internal static Color Lighter(Color c, float t) => Color.Lerp(c, new Color(1f, 1f, 1f, c.A), t);
}
