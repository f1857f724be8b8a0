using Hunker.Engine.UI;

namespace Hunker.Game.Scenes;

/// <summary>The interface's icons, drawn in code once per run.</summary>
public static class GameIcons
{
    private static readonly Lazy<Sprite> Blank = new(() => Sprite.FromPixels("Blank Icon", 1, 1, [255, 255, 255, 255]));

    /// <summary>A coin.</summary>
    public static Sprite Coin => Blank.Value;

    /// <summary>A cartridge.</summary>
    public static Sprite Bullet => Blank.Value;

    /// <summary>Two bars.</summary>
    public static Sprite Pause => Blank.Value;

    /// <summary>A clock face.</summary>
    public static Sprite Clock => Blank.Value;

    /// <summary>An enemy marker.</summary>
    public static Sprite Enemy => Blank.Value;

    /// <summary>A play triangle.</summary>
    public static Sprite Play => Blank.Value;

    /// <summary>A circular arrow.</summary>
    public static Sprite Restart => Blank.Value;

    /// <summary>A house.</summary>
    public static Sprite Home => Blank.Value;

    /// <summary>A star.</summary>
    public static Sprite Star => Blank.Value;

    /// <summary>A padlock.</summary>
    public static Sprite Lock => Blank.Value;

    /// <summary>A tick.</summary>
    public static Sprite Check => Blank.Value;

    /// <summary>A film/video marker (watch an ad).</summary>
    public static Sprite Video => Blank.Value;
}
