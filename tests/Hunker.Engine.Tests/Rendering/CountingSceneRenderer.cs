using Hunker.Engine.Rendering;

namespace Hunker.Engine.Tests.Rendering;

/// <summary>A renderer that draws nothing and counts what a draw list hands it, by mesh kind and by pass.</summary>
internal sealed class CountingSceneRenderer : ISceneRenderer
{
    public int Frames { get; private set; }

    public int Opaque { get; private set; }

    public int Transparent { get; private set; }

    public int Shadows { get; private set; }

    public Dictionary<PrimitiveMesh, int> ByMesh { get; } = [];

    public void Draw(SceneDrawList list)
    {
        Frames++;
        Opaque = list.Opaque.Length;
        Transparent = list.Transparent.Length;
        Shadows = list.Shadows.Length;
        ByMesh.Clear();
        foreach (var item in list.Opaque)
        {
            ByMesh[item.Mesh] = ByMesh.GetValueOrDefault(item.Mesh) + 1;
        }

        foreach (var item in list.Transparent)
        {
            ByMesh[item.Mesh] = ByMesh.GetValueOrDefault(item.Mesh) + 1;
        }
    }
}
