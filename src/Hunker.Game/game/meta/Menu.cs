using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>The main menu (being built).</summary>
public sealed class Menu : Component
{
    /// <summary>The live menu.</summary>
    public static Menu? Instance;

    /// <summary>Shows the stored coin total.</summary>
    public void SetCoinsText()
    {
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);
}
