using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Services;

/// <summary>
/// A made-up product that the in-window ads advertise: a brand, a name, a line of copy, a call to action, an
/// icon and an accent colour. The products are invented for the game; none of them exists.
/// </summary>
/// <param name="Brand">The advertiser, shown small above the product.</param>
/// <param name="Product">The product's name, the card's headline.</param>
/// <param name="Tagline">One sentence of copy.</param>
/// <param name="BannerLine">A few words of copy for the narrow banner.</param>
/// <param name="Action">The call to action on the card's button.</param>
/// <param name="Icon">The product's picture, drawn white on the accent tile.</param>
/// <param name="Accent">The colour of the picture's tile and of the call to action.</param>
internal readonly record struct AdCreative(string Brand, string Product, string Tagline, string BannerLine, string Action, Sprite Icon, Color Accent)
{
    private static readonly Lazy<AdCreative[]> Products = new(() =>
    [
        new("NORTHWIND OUTFITTERS", "Stormcoat Jacket", "Waterproof, windproof and warm. Made for long nights on the docks.", "Made for long nights on the docks.", "Shop now", GameIcons.Shield, new Color(0.11f, 0.52f, 0.56f)),
        new("TIDEMARK", "Tidemark Diver", "A steel dive watch that keeps time two hundred metres down.", "Keeps time 200 m down.", "Learn more", GameIcons.Clock, new Color(0.16f, 0.30f, 0.58f)),
        new("QUAYSIDE ROASTERS", "Early Shift Coffee", "A dark roast for cold mornings, fresh from the harbour.", "A dark roast for cold mornings.", "Find a shop", GameIcons.Star, new Color(0.64f, 0.36f, 0.16f)),
        new("STILLWATER AUDIO", "Calm Cans", "Noise-cancelling headphones for the loudest days.", "Quiet on the loudest days.", "Listen now", GameIcons.SoundOn, new Color(0.42f, 0.28f, 0.62f)),
        new("BOLTBOX", "Pocket Charger", "A full phone charge that fits in your pocket.", "A full charge in your pocket.", "Get yours", GameIcons.Power, new Color(0.20f, 0.55f, 0.28f)),
        new("CRATE & CART", "Fresh Box", "Groceries at your door by seven, every day of the week.", "Groceries at your door by seven.", "Order now", GameIcons.Cart, new Color(0.78f, 0.33f, 0.27f)),
    ]);

    /// <summary>The products, in the order the ads rotate through them.</summary>
    public static AdCreative[] All => Products.Value;

    /// <summary>The product of the <paramref name="index"/>-th ad (any integer; the list repeats).</summary>
    public static AdCreative At(int index)
    {
        var all = All;
        var i = index % all.Length;
        return all[i < 0 ? i + all.Length : i];
    }
}
