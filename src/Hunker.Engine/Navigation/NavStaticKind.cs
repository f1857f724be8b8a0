namespace Hunker.Engine.Navigation;

/// <summary>What a static level object is to the walkable surface.</summary>
public enum NavStaticKind
{
    /// <summary>Its top face is floor that agents walk on.</summary>
    Walkable,

    /// <summary>It blocks agents (inflated by their radius).</summary>
    Obstacle,
}
