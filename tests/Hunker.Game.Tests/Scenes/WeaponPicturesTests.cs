/*
 * Checks the pictures that WeaponPictures.Apply puts on weapons and shop entries, using the
 * shipped catalogs in a full game harness. One test inspects the pixels of each picture through
 * AssertDrawn, with one shared set of hashes to catch duplicates. The other calls Apply twice and
 * compares references, so a picture that is made again shows up as a different object.
 */
using Hunker.Engine.UI;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

public sealed class WeaponPicturesTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_shipped_weapon_and_skin_gets_its_own_picture_and_the_gun_cards_share_the_weapons()
    {
        var weapons = WeaponCatalog.Load(_game.Runtime.Resources);
        var shop = ShopCatalog.Load(_game.Runtime.Resources);
        // Counted before Apply, so that objects left behind in the scene show up as a higher count
        // at the end.
        var roots = _game.Runtime.Scenes.ActiveScene.Roots.Count;

        WeaponPictures.Apply(_game.Runtime, weapons, shop);

        // Guns and weapons are matched by index below, which needs equal lengths.
        Assert.Equal(weapons.Count, shop.Guns.Length);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < weapons.Count; i++)
        {
            var picture = weapons[i].weaponImage;
            Assert.NotNull(picture);
            Assert.Same(picture, shop.Guns[i].sprite);
            Assert.Equal((WeaponPictures.GunWidth, WeaponPictures.GunHeight), (picture.Width, picture.Height));
            AssertDrawn(picture, seen);
        }

        foreach (var skin in shop.Skins)
        {
            Assert.NotNull(skin.sprite);
            Assert.Equal((WeaponPictures.PortraitSize, WeaponPictures.PortraitSize), (skin.sprite.Width, skin.sprite.Height));
            AssertDrawn(skin.sprite, seen);
        }

        // The models were built on temporary objects, gone again.
        Assert.Equal(roots, _game.Runtime.Scenes.ActiveScene.Roots.Count);
    }

    [Fact]
    public void Pictures_are_made_once_and_pictures_already_set_are_kept()
    {
        var weapons = WeaponCatalog.Load(_game.Runtime.Resources);
        var shop = ShopCatalog.Load(_game.Runtime.Resources);
        var own = Sprite.FromPixels("Own", 1, 1, [1, 2, 3, 4]);
        // Only the weapon gets the preset picture; the gun card at the same index must pick it up
        // from there.
        weapons[1].weaponImage = own;
        shop.Skins[2].sprite = own;

        WeaponPictures.Apply(_game.Runtime, weapons, shop);
        var first = weapons[0].weaponImage;
        var portrait = shop.Skins[0].sprite;
        WeaponPictures.Apply(_game.Runtime, weapons, shop);

        Assert.Same(first, weapons[0].weaponImage);
        Assert.Same(portrait, shop.Skins[0].sprite);
        Assert.Same(own, weapons[1].weaponImage);
        Assert.Same(own, shop.Guns[1].sprite);
        Assert.Same(own, shop.Skins[2].sprite);
        Assert.Equal(0, first!.Version);
    }

    // A picture that is drawn: a good part of it covered, in more than one colour, on a clear ground, and unlike
    // every other picture.
    private static void AssertDrawn(Sprite picture, HashSet<string> seen)
    {
        var px = picture.Rgba.Span;
        var covered = 0;
        var colours = new HashSet<int>();
        // Pixels are four bytes each, red, green, blue and alpha, and only fully opaque ones count
        // as covered.
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 255)
            {
                covered++;
                // Keeps the top four bits of each channel, so near-equal shades count as one
                // colour: (255, 128, 16) gives 15 + 8·16 + 1·256 = 399.
                colours.Add((px[i] >> 4) | ((px[i + 1] >> 4) << 4) | ((px[i + 2] >> 4) << 8));
            }
        }

        var area = picture.Width * picture.Height;
        // Between a tenth and nine tenths must be opaque: 500 to 4500 pixels for a picture of
        // 5000.
        Assert.InRange(covered, area / 10, area * 9 / 10);
        Assert.True(colours.Count >= 8, $"{picture.Name}: only {colours.Count} colours");
        // The alpha of the first pixel and of the last one in the first row: both corners must be
        // fully transparent.
        Assert.Equal(0, px[3]);
        Assert.Equal(0, px[((picture.Width - 1) * 4) + 3]);
        // Add returns false for a hash already in the set. Only pixels are hashed, so a different
        // name does not make a copy pass.
        Assert.True(seen.Add(Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(px))), $"{picture.Name} is the same as another picture");
    }
}
