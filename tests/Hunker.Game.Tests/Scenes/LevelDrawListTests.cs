using Hunker.Engine.Rendering;
using Hunker.Game.Enemies;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

public class LevelDrawListTests
{
    [Fact]
    public void Level_one_hands_the_renderer_every_mesh_of_the_level_and_none_of_a_hidden_enemy()
    {
        using var game = new GameHarness();
        game.Load(GameScenes.GameplayIndex);
        var list = new SceneDrawList();
        list.Collect(game.Runtime);

        // Every visible renderer of the loaded scenes, found by a walk of its own.
        var renderers = new List<MeshRenderer>();
        game.Runtime.FindAllActive(renderers);
        var visible = renderers.Count(r => r.Enabled && r.Color.A > 0f && (r.Size.X * r.Size.Z != 0f) && (r.Size.Y != 0f || r.Mesh == PrimitiveMesh.Plane));
        Assert.Equal(visible, list.Opaque.Length + list.Transparent.Length);
        Assert.True(list.Opaque.Length > 100, $"level 1 drew only {list.Opaque.Length} opaque meshes");

        // The ground, the crates and containers, the soldiers' rounded parts: every kind of mesh is there.
        var kinds = list.Opaque.ToArray().Select(i => i.Mesh).Concat(list.Transparent.ToArray().Select(i => i.Mesh)).ToHashSet();
        Assert.Equal(Enum.GetValues<PrimitiveMesh>().ToHashSet(), kinds);
        Assert.True(list.Shadows.Length > 0);

        // An enemy put away takes exactly its own meshes out of the frame.
        var enemy = renderers.Select(r => r.Owner.GetComponentInParent<Enemy>()).First(e => e is not null)!;
        var own = new List<MeshRenderer>();
        enemy.Owner.GetComponentsInChildren(own);
        var ownVisible = own.Count(r => r.Enabled && r.Color.A > 0f);
        Assert.True(ownVisible > 0);
        var before = list.Opaque.Length + list.Transparent.Length;
        enemy.Owner.SetActive(false);
        list.Collect(game.Runtime);
        Assert.Equal(before - ownVisible, list.Opaque.Length + list.Transparent.Length);
    }
}
