/*
 * Checks the sprites exposed as static properties of GameIcons, which are fetched by property name
 * through reflection. The Icons table drives both the per-icon pixel checks and the comparison of
 * pixel hashes, so an icon is covered only once it has a row there. The flag in a row says whether
 * the icon's solid pixels must be pure white.
 */
using Hunker.Engine.UI;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

public sealed class GameIconsTests
{
    public static TheoryData<string, bool> Icons => new()
    {
        { nameof(GameIcons.Coin), false },
        { nameof(GameIcons.Bullet), false },
        { nameof(GameIcons.Pause), true },
        { nameof(GameIcons.Clock), true },
        { nameof(GameIcons.Enemy), true },
        { nameof(GameIcons.Play), true },
        { nameof(GameIcons.Restart), true },
        { nameof(GameIcons.Home), true },
        { nameof(GameIcons.Star), true },
        { nameof(GameIcons.Lock), true },
        { nameof(GameIcons.Check), true },
        { nameof(GameIcons.Video), true },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_icon_is_drawn_once_large_and_white_unless_it_has_its_own_colours(string name, bool white)
    {
        var icon = Icon(name);

        // A property that built a new sprite on each read would fail here, because the comparison
        // is by reference.
        Assert.Same(icon, Icon(name));
        Assert.True(icon.Width >= 96 && icon.Height >= 96, $"{name} is {icon.Width}x{icon.Height}");
        var px = icon.Rgba.Span;
        var solid = 0;
        var partial = 0;
        var whiteSolid = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 255)
            {
                solid++;
                whiteSolid += px[i] == 255 && px[i + 1] == 255 && px[i + 2] == 255 ? 1 : 0;
            }
            else if (px[i + 3] > 0)
            {
                partial++;
            }
        }

        var area = icon.Width * icon.Height;
        // Fully opaque pixels must fill a tenth to eight tenths of the picture: 921 to 7372 of the
        // 9216 pixels at 96x96.
        Assert.InRange(solid, area / 10, area * 8 / 10);
        Assert.True(partial > 0, $"{name} has no soft edge");
        // Index 3 is the alpha of the first pixel, so that corner must be fully transparent.
        Assert.Equal(0, px[3]);
        // This binds both ways: a white icon has no solid pixel of another colour, and a coloured
        // one has at least one. Soft edge pixels are not counted.
        Assert.Equal(white, whiteSolid == solid);

        // What the icon says of its colours, without its pixels, is what its pixels show.
        Assert.Equal(!white, GameIcons.HasOwnColours(icon));
        Assert.Equal(!white, UiKit.HasOwnColours(icon));
    }

    [Fact]
    public void Only_the_game_s_icons_say_whether_they_have_colours_of_their_own()
    {
        // The answer has three values: null for a sprite made elsewhere, even one with a coloured
        // pixel, against true or false for the game's icons.
        Assert.Null(GameIcons.HasOwnColours(Sprite.FromPixels("Coin Icon", 1, 1, [255, 200, 0, 255])));
        Assert.True(GameIcons.HasOwnColours(GameIcons.Coin));
    }

    [Fact]
    public void The_icons_are_all_different()
    {
        var hashes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Icons)
        {
            var name = (string)row[0];
            // Add returns false for a repeated hash, so the failure names the later icon of an
            // identical pair.
            Assert.True(hashes.Add(Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Icon(name).Rgba.Span))), name);
        }
    }

    private static Sprite Icon(string name) =>
        (Sprite)typeof(GameIcons).GetProperty(name)!.GetValue(null)!;
}
