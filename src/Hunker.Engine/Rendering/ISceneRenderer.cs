namespace Hunker.Engine.Rendering;

/// <summary>
/// Something that draws a frame's 3D draw list: the window host's raylib renderer, or a counting one in tests. It
/// draws what the list holds and decides nothing about what is in the frame.
/// </summary>
public interface ISceneRenderer
{
    /// <summary>Draws the background and the 3D scene that <paramref name="list"/> holds into the current frame.</summary>
    void Draw(SceneDrawList list);
}
