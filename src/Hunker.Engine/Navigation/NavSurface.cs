using Hunker.Engine.Objects;

namespace Hunker.Engine.Navigation;

/// <summary>The builder of a scene's walkable surface, with its settings; <see cref="BuildNavMesh"/> rebuilds it.</summary>
public sealed class NavSurface : Component
{
    /// <summary>Grid resolution and the size of the agents the surface is made for.</summary>
    public NavBuildSettings Settings { get; set; } = new();

    /// <summary>Rebuilds the runtime's walkable surface from the level objects that are active now.</summary>
    public void BuildNavMesh() => Runtime.Navigation.Rebuild(Settings);
}
