/*
 * Checks how a SceneDrawList turns a runtime's objects into opaque, transparent and shadow items,
 * plus a clear colour and a light direction. Fixture builds one scene with renderers that are
 * drawn and others left out for different reasons; the tests call Collect on it and read the list
 * directly or through a renderer that counts. Collect refills the list, so a test that changes the
 * runtime has to call it again before reading. Expected counts and positions depend on the objects
 * in Fixture and on the order in which it creates them.
 */
using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.Rendering;

public class SceneDrawListTests
{
    [Fact]
    public void The_list_holds_every_visible_mesh_once_in_its_pass_and_nothing_hidden()
    {
        using var rt = Fixture(out _);
        var list = new SceneDrawList();
        var renderer = new CountingSceneRenderer();

        list.Collect(rt);
        renderer.Draw(list);

        // Seen: the floor, the crate and the parented barrel (opaque), the glass (see-through). Not seen: the disabled
        // renderer, the one on an inactive object, the invisible one and the flat one.
        Assert.Equal(3, renderer.Opaque);
        Assert.Equal(1, renderer.Transparent);
        // The see-through sphere is counted beside the three opaque meshes, while the two shadows
        // add to no mesh. A Capsule entry would mean that the clear-coloured balloon had been
        // drawn.
        Assert.Equal(new Dictionary<PrimitiveMesh, int> { [PrimitiveMesh.Plane] = 1, [PrimitiveMesh.Box] = 1, [PrimitiveMesh.Cylinder] = 1, [PrimitiveMesh.Sphere] = 1 }, renderer.ByMesh);

        // The crate on the ground and the barrel cast shadows; the balloon high above has faded out.
        Assert.Equal(2, renderer.Shadows);
        Assert.True(list.HasCamera);
        // The fog colour set on the scene's light serves as the clear colour.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), list.ClearColor);
        // The fixture's light points along (0, -3, 0); the list reverses it and brings it to
        // length 1, which gives (0, 1, 0).
        Assert.Equal(Vector3.UnitY, list.LightToward);
    }

    [Fact]
    public void Transforms_carry_size_offset_and_the_parents_placement_and_a_plane_of_no_height_is_kept()
    {
        using var rt = Fixture(out var barrel);
        var list = new SceneDrawList();
        list.Collect(rt);

        var drawn = list.Opaque.ToArray().Single(i => i.Mesh == PrimitiveMesh.Cylinder);
        var centre = Vector3.Transform(Vector3.Zero, drawn.World);
        var top = Vector3.Transform(new Vector3(0f, 0.5f, 0f), drawn.World);
        Assert.Equal(new Vector3(10f, 1.5f, 0f), centre);     // parent at x 10, barrel offset up 1 and raised 0.5
        Assert.Equal(2.5f, top.Y, 4);                         // size 2 high: half of it above the centre
        Assert.Equal(barrel.Color, drawn.Color);
        Assert.True(drawn.CastsShadow);

        var floor = list.Opaque.ToArray().Single(i => i.Mesh == PrimitiveMesh.Plane);
        // The unit plane reaches 0.5 from its centre, so a size of 80 puts its edge at 0.5 * 80 =
        // 40.
        Assert.Equal(40f, Vector3.Transform(new Vector3(0.5f, 0f, 0f), floor.World).X, 4);
    }

    [Fact]
    public void Shadows_follow_the_display_setting_and_fade_with_height()
    {
        using var rt = Fixture(out _);
        var list = new SceneDrawList();
        rt.Display.Shadows = false;
        list.Collect(rt);
        Assert.Equal(0, list.Shadows.Length);

        rt.Display.Shadows = true;
        list.Collect(rt);
        var shadows = list.Shadows.ToArray();
        // The casters differ in height, yet their shadows lie at one shared height.
        Assert.All(shadows, s => Assert.Equal(SceneDrawList.ShadowHeight, s.World.Translation.Y));

        // The crate stands on the ground (full strength); the barrel's bottom is 0.5 up, so its shadow is fainter.
        Assert.Equal(SceneDrawList.ShadowColor.A, shadows[0].Color.A, 4);
        Assert.True(shadows[1].Color.A < shadows[0].Color.A);
    }

    [Fact]
    public void Without_a_main_camera_the_list_is_only_the_clear_colour_and_a_refill_forgets_the_last_frame()
    {
        using var rt = Fixture(out _);
        var list = new SceneDrawList();
        list.Collect(rt);
        Assert.NotEqual(0, list.Opaque.Length);

        // The same list is filled a second time, so items left over from the first Collect would
        // show up in the sum of lengths.
        rt.MainCamera!.Owner.SetActive(false);
        list.Collect(rt);
        Assert.False(list.HasCamera);
        Assert.Equal(0, list.Opaque.Length + list.Transparent.Length + list.Shadows.Length);
        // The light is still read when there is no camera to draw from.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), list.ClearColor);
    }

    [Fact]
    public void A_list_grows_to_a_crowded_frame_and_keeps_the_order_of_the_hierarchy()
    {
        using var rt = Fixture(out _);
        for (var i = 0; i < 300; i++)
        {
            var crate = rt.CreateObject("Crate " + i).AddComponent<MeshRenderer>();
            crate.Owner.Transform.Position = new Vector3(i, 0.5f, 5f);
        }

        var list = new SceneDrawList();
        list.Collect(rt);
        // Fixture already gives three opaque items (floor, crate and barrel), so 300 more make
        // 303.
        Assert.Equal(303, list.Opaque.Length);
        // Fixture's three were created first and so come first. After them crate i sits at x = i,
        // which makes a change of order show as a wrong position.
        var crates = list.Opaque[3..];
        for (var i = 0; i < crates.Length; i++)
        {
            Assert.Equal(i, crates[i].World.Translation.X);
        }
    }

    // A camera, a light, and a renderer of each kind a frame meets: shown, see-through, disabled, on an inactive
    // object, invisible, of no size, parented and high up.
    private static GameRuntime Fixture(out MeshRenderer barrel)
    {
        var rt = NewRuntime();
        var camera = rt.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.AddComponent<Camera>();
        var light = rt.CreateObject("Light").AddComponent<SceneLighting>();
        light.FogColor = new Color(0.2f, 0.3f, 0.4f);
        // Not of unit length, so the light assertion also covers normalising.
        light.LightDirection = new Vector3(0f, -3f, 0f);

        var floor = Mesh(rt, "Floor", PrimitiveMesh.Plane, Vector3.Zero);
        floor.Size = new Vector3(80f, 0f, 80f);
        Mesh(rt, "Crate", PrimitiveMesh.Box, new Vector3(0f, 0.5f, 0f)).CastsBlobShadow = true;
        Mesh(rt, "Glass", PrimitiveMesh.Sphere, new Vector3(2f, 1f, 0f)).Color = new Color(1f, 1f, 1f, 0.5f);
        Mesh(rt, "Switched off", PrimitiveMesh.Box, Vector3.Zero).Enabled = false;
        Mesh(rt, "Put away", PrimitiveMesh.Box, Vector3.Zero).Owner.SetActive(false);
        var invisible = Mesh(rt, "Invisible", PrimitiveMesh.Box, Vector3.Zero);
        invisible.Color = Color.Clear;
        // A height of 0 drops a box from the list, whereas the floor, a plane, is kept with the
        // same zero.
        Mesh(rt, "Flat", PrimitiveMesh.Box, Vector3.Zero).Size = new Vector3(1f, 0f, 1f);
        var balloon = Mesh(rt, "Balloon", PrimitiveMesh.Capsule, new Vector3(0f, 20f, 0f));
        balloon.CastsBlobShadow = true;
        balloon.Color = Color.Clear;

        var holder = rt.CreateObject("Holder");
        holder.Transform.Position = new Vector3(10f, 0.5f, 0f);
        barrel = rt.CreateObject("Barrel", holder.Transform).AddComponent<MeshRenderer>();
        barrel.Mesh = PrimitiveMesh.Cylinder;
        barrel.Size = new Vector3(1f, 2f, 1f);
        barrel.Offset = new Vector3(0f, 1f, 0f);
        barrel.Color = new Color(0.8f, 0.3f, 0.1f);
        barrel.CastsBlobShadow = true;
        return rt;
    }

    /// <summary>
    /// Places the object at the root of the scene and returns its renderer, so that the caller can
    /// change colour, size or state before the first Collect.
    /// </summary>
    private static MeshRenderer Mesh(GameRuntime rt, string name, PrimitiveMesh mesh, Vector3 position)
    {
        var obj = rt.CreateObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }
}
