using Hunker.Engine.UI;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Services;

/// <summary>
/// The pictures that the picture fields of the services UI settings may name
/// (content/RIDOZ/OV SDK UI Setting.json): every picture is drawn in code, the first time it is asked for,
/// and a name that is not registered here is a content error. The game's logo (<see cref="Logo"/>) and a few of
/// the interface's icons ("shield", "close", "check", "star") are known from the start, whichever scene the run
/// begins in; further pictures are added with <see cref="Register"/> before the UI settings are first read.
/// </summary>
public static class ServicesPictures
{
    /// <summary>The name the game's logo is registered under.</summary>
    public const string Logo = "logo";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Lazy<Sprite>> Pictures = new(StringComparer.Ordinal)
    {
        [Logo] = new(() => SplashTemplates.Logo),
        ["shield"] = new(() => GameIcons.Shield),
        ["close"] = new(() => GameIcons.Close),
        ["check"] = new(() => GameIcons.Check),
        ["star"] = new(() => GameIcons.Star),
    };

    /// <summary>
    /// Registers the picture drawn by <paramref name="draw"/> under <paramref name="name"/>, replacing an earlier
    /// registration of the name. <paramref name="draw"/> runs once, when the picture is first asked for.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty or has spaces at either end.</exception>
    public static void Register(string name, Func<Sprite> draw)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(draw);
        if (name.Length == 0 || !string.Equals(name, name.Trim(), StringComparison.Ordinal))
        {
            throw new ArgumentException("A picture name must be non-empty, without spaces at either end.", nameof(name));
        }

        lock (Gate)
        {
            Pictures[name] = new Lazy<Sprite>(draw);
        }
    }

    /// <summary>The picture registered under <paramref name="name"/>, drawn now if this is its first use; null when unknown.</summary>
    public static Sprite? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Lazy<Sprite>? picture;
        lock (Gate)
        {
            Pictures.TryGetValue(name, out picture);
        }

        return picture?.Value;
    }

    /// <summary>The registered names in alphabetical order, for messages.</summary>
    public static IReadOnlyList<string> Names()
    {
        lock (Gate)
        {
            var names = new List<string>(Pictures.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }
}
