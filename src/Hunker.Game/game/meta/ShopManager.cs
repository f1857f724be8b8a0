using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>The shop of the menu scene (being built).</summary>
public sealed class ShopManager : Component
{
    /// <summary>The live shop.</summary>
    public static ShopManager? Instance;

    /// <summary>Puts the preview back to the stored skin.</summary>
    public void SetPlayerSkinOnShopExit()
    {
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);
}
