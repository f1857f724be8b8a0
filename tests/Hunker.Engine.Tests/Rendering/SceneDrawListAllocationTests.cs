/*
 * Checks that filling a SceneDrawList from a crowded scene allocates nothing on the calling
 * thread, with crates that are opaque, see-through and shadow-casting.
 */
using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Testing;
using Hunker.Engine.Tests.Support;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class SceneDrawListAllocationTests
{
    [Fact]
    public void Collecting_a_frame_again_allocates_nothing()
    {
        using var rt = NewRuntime();
        var camera = rt.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        rt.CreateObject("Light").AddComponent<SceneLighting>();
        for (var i = 0; i < 200; i++)
        {
            var r = rt.CreateObject("Crate").AddComponent<MeshRenderer>();
            r.Owner.Transform.Position = new Vector3(i, 0.5f, 3f);
            r.CastsBlobShadow = true;
            // Indexes 0, 10, 20 and so on up to 190 are half transparent, so 20 crates take the
            // see-through path and 180 the opaque one.
            r.Color = i % 10 == 0 ? new Color(1f, 1f, 1f, 0.5f) : Color.White;
        }

        var list = new SceneDrawList();
        ThreadAllocations.AssertNone(() => list.Collect(rt));
    }
}
