using Hunker.Engine.Objects;

namespace Hunker.Game.Combat;

/// <summary>Marks a player skin and names the object whose children are the skin's weapons, in loadout order.</summary>
public sealed class PlayerMesh : Component
{
    /// <summary>Parent of the skin's weapon models; child i carries the <see cref="Weapon"/> with index i.</summary>
    public SceneObject weaponsParent = null!;
}
