using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// The interface's icons, drawn in code with antialiased shapes (once per run). The first time an icon is asked
/// for it is handed out at once as a deferred sprite and drawn on the thread pool, so building a scene does not
/// wait for it. The coin is gold and the cartridge brass; the others are white, so an image's colour tints them,
/// with a faint soft shadow that keeps them legible over the scene. Each is <see cref="Size"/> pixels square,
/// drawn on a 100-unit grid.
/// </summary>
public static class GameIcons
{
    /// <summary>Width and height of every icon in pixels.</summary>
    public const int Size = 128;

    private static readonly Color Ink = Color.White;
    private static readonly Color SoftShadow = new(0f, 0f, 0f, 0.35f);

    private static readonly Lazy<Sprite> CoinIcon = new(() => Deferred("Coin Icon", DrawCoin));
    private static readonly Lazy<Sprite> BulletIcon = new(() => Deferred("Bullet Icon", DrawBullet));
    private static readonly Lazy<Sprite> PauseIcon = new(() => Deferred("Pause Icon", DrawPause));
    private static readonly Lazy<Sprite> ClockIcon = new(() => Deferred("Clock Icon", DrawClock));
    private static readonly Lazy<Sprite> EnemyIcon = new(() => Deferred("Enemy Icon", DrawEnemy));
    private static readonly Lazy<Sprite> PlayIcon = new(() => Deferred("Play Icon", DrawPlay));
    private static readonly Lazy<Sprite> RestartIcon = new(() => Deferred("Restart Icon", DrawRestart));
    private static readonly Lazy<Sprite> HomeIcon = new(() => Deferred("Home Icon", DrawHome));
    private static readonly Lazy<Sprite> StarIcon = new(() => Deferred("Star Icon", DrawStar));
    private static readonly Lazy<Sprite> LockIcon = new(() => Deferred("Lock Icon", DrawLock));
    private static readonly Lazy<Sprite> CheckIcon = new(() => Deferred("Check Icon", DrawCheck));
    private static readonly Lazy<Sprite> VideoIcon = new(() => Deferred("Video Icon", DrawVideo));
    private static readonly Lazy<Sprite> SoundOnIcon = new(() => Deferred("Sound On Icon", DrawSoundOn));
    private static readonly Lazy<Sprite> SoundOffIcon = new(() => Deferred("Sound Off Icon", DrawSoundOff));
    private static readonly Lazy<Sprite> ShieldIcon = new(() => Deferred("Shield Icon", DrawShield));
    private static readonly Lazy<Sprite> PowerIcon = new(() => Deferred("Power Icon", DrawPower));
    private static readonly Lazy<Sprite> CartIcon = new(() => Deferred("Cart Icon", DrawCart));
    private static readonly Lazy<Sprite> CloseIcon = new(() => Deferred("Close Icon", DrawClose));
    private static readonly Lazy<Sprite> CrosshairIcon = new(() => Deferred("Crosshair Icon", DrawCrosshair));
    private static readonly Lazy<Sprite> WarningIcon = new(() => Deferred("Warning Icon", DrawWarning));
    private static readonly Lazy<Sprite> GearIcon = new(() => Deferred("Gear Icon", DrawGear));

    /// <summary>A gold coin with a raised rim and a star.</summary>
    public static Sprite Coin => CoinIcon.Value;

    /// <summary>A brass cartridge with a copper bullet, standing up.</summary>
    public static Sprite Bullet => BulletIcon.Value;

    /// <summary>Two bars.</summary>
    public static Sprite Pause => PauseIcon.Value;

    /// <summary>A stopwatch face.</summary>
    public static Sprite Clock => ClockIcon.Value;

    /// <summary>An enemy marker: a soldier's head and shoulders.</summary>
    public static Sprite Enemy => EnemyIcon.Value;

    /// <summary>A play triangle.</summary>
    public static Sprite Play => PlayIcon.Value;

    /// <summary>A circular arrow.</summary>
    public static Sprite Restart => RestartIcon.Value;

    /// <summary>A house.</summary>
    public static Sprite Home => HomeIcon.Value;

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => StarIcon.Value;

    /// <summary>A padlock.</summary>
    public static Sprite Lock => LockIcon.Value;

    /// <summary>A tick.</summary>
    public static Sprite Check => CheckIcon.Value;

    /// <summary>A video camera (watch an ad).</summary>
    public static Sprite Video => VideoIcon.Value;

    /// <summary>A speaker sending out sound waves (sound on).</summary>
    public static Sprite SoundOn => SoundOnIcon.Value;

    /// <summary>A speaker crossed out (sound muted).</summary>
    public static Sprite SoundOff => SoundOffIcon.Value;

    /// <summary>A shield with a tick (privacy).</summary>
    public static Sprite Shield => ShieldIcon.Value;

    /// <summary>The power symbol (quit).</summary>
    public static Sprite Power => PowerIcon.Value;

    /// <summary>A shopping cart (the shop).</summary>
    public static Sprite Cart => CartIcon.Value;

    /// <summary>A cross (close a panel).</summary>
    public static Sprite Close => CloseIcon.Value;

    /// <summary>A gun sight: a ring with four ticks and a centre dot.</summary>
    public static Sprite Crosshair => CrosshairIcon.Value;

    /// <summary>A warning sign: a triangle with an exclamation mark cut out of it.</summary>
    public static Sprite Warning => WarningIcon.Value;

    /// <summary>A cog wheel (the settings).</summary>
    public static Sprite Gear => GearIcon.Value;

    /// <summary>
    /// Whether <paramref name="sprite"/>, when it is one of these icons, has colours of its own (true for the coin and
    /// the cartridge, false for the white ones), known without its pixels; null for any other sprite.
    /// </summary>
    public static bool? HasOwnColours(Sprite sprite)
    {
        if (Is(CoinIcon, sprite) || Is(BulletIcon, sprite))
        {
            return true;
        }

        foreach (var icon in (ReadOnlySpan<Lazy<Sprite>>)[PauseIcon, ClockIcon, EnemyIcon, PlayIcon, RestartIcon, HomeIcon, StarIcon, LockIcon, CheckIcon, VideoIcon, SoundOnIcon, SoundOffIcon, ShieldIcon, PowerIcon, CartIcon, CloseIcon, CrosshairIcon, WarningIcon, GearIcon])
        {
            if (Is(icon, sprite))
            {
                return false;
            }
        }

        return null;
    }

    private static bool Is(Lazy<Sprite> icon, Sprite sprite) => icon.IsValueCreated && ReferenceEquals(icon.Value, sprite);

    private static ShapeCanvas NewCanvas() => new(Size, Size);

    private static Vector2 V(float x, float y) => new(x, y);

    // An icon of Size pixels square, drawn on the thread pool: whoever reads its pixels first waits for them.
    private static Sprite Deferred(string name, Func<byte[]> draw) => Sprite.Deferred(name, Size, Size, BackgroundWork.Run(draw));

    // A white icon's finish: the faint shadow under it.
    private static byte[] White(ShapeCanvas canvas)
    {
        canvas.Underlay(SoftShadow, grow: 1f, blur: 3f, offset: V(0f, 2f));
        return canvas.ToRgba();
    }

    private static byte[] DrawCoin()
    {
        var canvas = NewCanvas();
        var c = V(50f, 50f);
        canvas.Fill(IconShape.Circle(c, 46f), Color.FromBytes(0x7A, 0x4E, 0x08));
        canvas.FillGradient(IconShape.Circle(c, 43.5f), Color.FromBytes(0xFF, 0xE6, 0x8A), Color.FromBytes(0xC2, 0x80, 0x12), V(50f, 8f), V(50f, 92f));
        canvas.FillGradient(IconShape.Circle(c, 34f), Color.FromBytes(0xD9, 0x95, 0x1C), Color.FromBytes(0xFF, 0xD3, 0x4E), V(50f, 16f), V(50f, 84f));
        canvas.Fill(IconShape.Ring(c, 34.5f, 2.2f), Color.FromBytes(0xA8, 0x6C, 0x0C, 0xE0));

        // The star stamped in the middle: its shadow below and to the right, the star itself lighter.
        canvas.Fill(StarShape(V(51.2f, 52f), 21f, 9f, 1.5f), Color.FromBytes(0xA3, 0x66, 0x08, 0xD0));
        canvas.FillGradient(StarShape(c, 21f, 9f, 1.5f), Color.FromBytes(0xFF, 0xF3, 0xB8), Color.FromBytes(0xF5, 0xBE, 0x3A), V(50f, 30f), V(50f, 70f));

        // A glint on the rim, upper left.
        canvas.Fill(IconShape.Arc(c, 39f, 3.5f, 292f, 52f), new Color(1f, 1f, 1f, 0.6f));
        canvas.Underlay(new Color(0f, 0f, 0f, 0.35f), grow: 0f, blur: 3f, offset: V(0f, 2f));
        return canvas.ToRgba();
    }

    private static byte[] DrawBullet()
    {
        var canvas = NewCanvas();
        var brassLight = Color.FromBytes(0xFF, 0xE0, 0x8C);
        var brassDark = Color.FromBytes(0xA8, 0x72, 0x1A);
        var copperLight = Color.FromBytes(0xF2, 0xA7, 0x6A);
        var copperDark = Color.FromBytes(0x9A, 0x4E, 0x22);

        // The bullet: a rounded point over the case's mouth.
        Span<Vector2> ogive = stackalloc Vector2[25];
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var y = 40f - (t * 33f);
            var half = 12.5f * MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            ogive[i] = V(50f - half, y);
            ogive[24 - i] = V(50f + half, y);
        }

        var head = IconShape.Polygon(ogive[..25], 0.8f);
        canvas.FillGradient(head, copperLight, copperDark, V(40f, 0f), V(62f, 0f));
        var shell = IconShape.Box(V(50f, 64f), V(28f, 50f), 2f);
        canvas.FillGradient(shell, brassLight, brassDark, V(39f, 0f), V(64f, 0f));
        canvas.Fill(IconShape.Box(V(50f, 41f), V(28f, 3.5f), 1f), Color.FromBytes(0xB5, 0x80, 0x24));
        canvas.Fill(IconShape.Box(V(50f, 84f), V(25f, 3f), 1f), Color.FromBytes(0x8E, 0x5E, 0x14));
        canvas.FillGradient(IconShape.Box(V(50f, 90f), V(31f, 6f), 1.5f), Color.FromBytes(0xE8, 0xC0, 0x64), Color.FromBytes(0x94, 0x62, 0x14), V(38f, 0f), V(64f, 0f));

        // Shine down the left of the case and the bullet.
        canvas.Fill(IconShape.Segment(V(43f, 46f), V(43f, 80f), 3.5f), new Color(1f, 1f, 1f, 0.45f));
        canvas.Fill(IconShape.Segment(V(45f, 22f), V(44f, 35f), 3f), new Color(1f, 1f, 1f, 0.35f));

        canvas.Underlay(Color.FromBytes(0x2A, 0x1A, 0x08, 0xE6), grow: 2.2f);
        canvas.Underlay(new Color(0f, 0f, 0f, 0.3f), grow: 0f, blur: 3f, offset: V(0f, 2f));
        return canvas.ToRgba();
    }

    private static byte[] DrawPause()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Box(V(35f, 50f), V(18f, 64f), 5f), Ink);
        canvas.Fill(IconShape.Box(V(65f, 50f), V(18f, 64f), 5f), Ink);
        return White(canvas);
    }

    private static byte[] DrawClock()
    {
        var canvas = NewCanvas();
        var c = V(50f, 55f);
        canvas.Fill(IconShape.Box(V(50f, 9f), V(18f, 7f), 2.5f), Ink);
        canvas.Fill(IconShape.Segment(V(50f, 11f), V(50f, 20f), 6f), Ink);
        canvas.Fill(IconShape.Segment(IconShape.OnCircle(c, 38f, 42f), IconShape.OnCircle(c, 45f, 42f), 7f), Ink);
        canvas.Fill(IconShape.Ring(c, 34f, 8f), Ink);
        for (var i = 0; i < 4; i++)
        {
            canvas.Fill(IconShape.Segment(IconShape.OnCircle(c, 23f, i * 90f), IconShape.OnCircle(c, 26f, i * 90f), 4f), Ink);
        }

        canvas.Fill(IconShape.Segment(c, IconShape.OnCircle(c, 19f, 0f), 6f), Ink);
        canvas.Fill(IconShape.Segment(c, IconShape.OnCircle(c, 14f, 120f), 6f), Ink);
        canvas.Fill(IconShape.Circle(c, 5f), Ink);
        return White(canvas);
    }

    private static byte[] DrawEnemy()
    {
        var canvas = NewCanvas();

        // Shoulders: the top of a large disc, cut flat at the bottom.
        canvas.Fill(IconShape.Circle(V(50f, 104f), 42f), Ink);
        canvas.Cut(IconShape.Box(V(50f, 100f), V(100f, 16f)));

        // The head in a helmet, set off from the shoulders by a gap and from the helmet by a thin line.
        canvas.Cut(IconShape.Circle(V(50f, 44f), 26f));
        canvas.Fill(IconShape.Circle(V(50f, 46f), 18f), Ink);
        canvas.Cut(IconShape.Box(V(50f, 42.5f), V(60f, 3.5f)));
        Span<Vector2> dome = stackalloc Vector2[17];
        for (var i = 0; i < dome.Length; i++)
        {
            dome[i] = IconShape.OnCircle(V(50f, 39f), 22f, 270f + (i * 180f / (dome.Length - 1)));
        }

        canvas.Fill(IconShape.Polygon(dome, 1f), Ink);
        canvas.Fill(IconShape.Box(V(50f, 38.5f), V(54f, 5f), 2.5f), Ink);
        return White(canvas);
    }

    private static byte[] DrawPlay()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Polygon([V(34f, 22f), V(34f, 78f), V(80f, 50f)], 6f), Ink);
        return White(canvas);
    }

    private static byte[] DrawRestart()
    {
        var canvas = NewCanvas();
        var c = V(50f, 52f);
        const float Radius = 31f;
        const float End = 320f;
        canvas.Fill(IconShape.Arc(c, Radius, 11f, 20f, End - 20f - 8f), Ink);

        // The arrowhead at the arc's end, pointing on round the circle (clockwise).
        var tip = IconShape.OnCircle(c, Radius, End);
        var radial = Vector2.Normalize(tip - c);
        var along = new Vector2(-radial.Y, radial.X);
        canvas.Fill(IconShape.Polygon([tip + (along * 15f), tip - (along * 6f) + (radial * 15f), tip - (along * 6f) - (radial * 15f)], 2.5f), Ink);
        return White(canvas);
    }

    private static byte[] DrawHome()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Polygon([V(50f, 12f), V(90f, 48f), V(10f, 48f)], 3f), Ink);
        canvas.Fill(IconShape.Box(V(70f, 22f), V(10f, 20f), 1.5f), Ink);
        canvas.Fill(IconShape.Box(V(50f, 66f), V(58f, 44f), 4f), Ink);
        canvas.Cut(IconShape.Box(V(50f, 76f), V(17f, 26f), 3f));
        return White(canvas);
    }

    private static byte[] DrawStar()
    {
        var canvas = NewCanvas();
        canvas.Fill(StarShape(V(50f, 53f), 44f, 19f, 3f), Ink);
        return White(canvas);
    }

    private static byte[] DrawLock()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Arc(V(50f, 38f), 19f, 10f, 270f, 180f), Ink);
        canvas.Fill(IconShape.Segment(V(31f, 38f), V(31f, 52f), 10f), Ink);
        canvas.Fill(IconShape.Segment(V(69f, 38f), V(69f, 52f), 10f), Ink);
        canvas.Fill(IconShape.Box(V(50f, 68f), V(66f, 46f), 7f), Ink);
        canvas.Cut(IconShape.Circle(V(50f, 64f), 6.5f));
        canvas.Cut(IconShape.Box(V(50f, 74f), V(6.5f, 16f), 2.5f));
        return White(canvas);
    }

    private static byte[] DrawCheck()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Segment(V(20f, 53f), V(41f, 74f), 14f), Ink);
        canvas.Fill(IconShape.Segment(V(41f, 74f), V(81f, 28f), 14f), Ink);
        return White(canvas);
    }

    private static byte[] DrawVideo()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Box(V(41f, 52f), V(58f, 44f), 8f), Ink);
        canvas.Fill(IconShape.Polygon([V(72f, 46f), V(88f, 34f), V(88f, 70f), V(72f, 58f)], 3f), Ink);
        canvas.Cut(IconShape.Polygon([V(34f, 41f), V(34f, 63f), V(52f, 52f)], 1.5f));
        return White(canvas);
    }

    private static byte[] DrawSoundOn()
    {
        var canvas = NewCanvas();
        Speaker(canvas);
        var c = V(48f, 50f);
        canvas.Fill(IconShape.Arc(c, 15f, 7f, 48f, 84f), Ink);
        canvas.Fill(IconShape.Arc(c, 30f, 7f, 42f, 96f), Ink);
        return White(canvas);
    }

    private static byte[] DrawSoundOff()
    {
        var canvas = NewCanvas();
        Speaker(canvas);
        canvas.Fill(IconShape.Segment(V(62f, 37f), V(88f, 63f), 9f), Ink);
        canvas.Fill(IconShape.Segment(V(62f, 63f), V(88f, 37f), 9f), Ink);
        return White(canvas);
    }

    // The speaker both sound icons share, on the left half: the magnet box and the cone opening to the right.
    private static void Speaker(ShapeCanvas canvas)
    {
        canvas.Fill(IconShape.Box(V(21f, 50f), V(18f, 26f), 3f), Ink);
        canvas.Fill(IconShape.Polygon([V(28f, 37f), V(50f, 18f), V(50f, 82f), V(28f, 63f)], 3f), Ink);
    }

    private static byte[] DrawShield()
    {
        var canvas = NewCanvas();
        canvas.Fill(
            IconShape.Polygon(
            [
                V(50f, 9f), V(83f, 20f), V(82f, 50f), V(75f, 67f), V(63f, 81f), V(50f, 91f),
                V(37f, 81f), V(25f, 67f), V(18f, 50f), V(17f, 20f),
            ], 4f),
            Ink);
        canvas.Cut(IconShape.Segment(V(34f, 50f), V(45f, 61f), 9f));
        canvas.Cut(IconShape.Segment(V(45f, 61f), V(66f, 38f), 9f));
        return White(canvas);
    }

    private static byte[] DrawGear()
    {
        var canvas = NewCanvas();
        var centre = V(50f, 50f);
        canvas.Fill(IconShape.Circle(centre, 30f), Ink);
        for (var tooth = 0; tooth < 8; tooth++)
        {
            var angle = tooth * 45f;
            canvas.Fill(IconShape.Segment(IconShape.OnCircle(centre, 26f, angle), IconShape.OnCircle(centre, 42f, angle), 14f), Ink);
        }

        canvas.Cut(IconShape.Circle(centre, 13f));
        return White(canvas);
    }

    private static byte[] DrawPower()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Arc(V(50f, 54f), 31f, 10f, 38f, 284f), Ink);
        canvas.Fill(IconShape.Segment(V(50f, 12f), V(50f, 48f), 10f), Ink);
        return White(canvas);
    }

    private static byte[] DrawCart()
    {
        var canvas = NewCanvas();

        // The handle, then the frame down to the wheels' axle.
        canvas.Fill(IconShape.Segment(V(7f, 20f), V(18f, 20f), 7f), Ink);
        canvas.Fill(IconShape.Segment(V(18f, 20f), V(29f, 70f), 7f), Ink);
        canvas.Fill(IconShape.Segment(V(29f, 70f), V(80f, 70f), 7f), Ink);

        // The basket with two slats cut out of it, and the wheels.
        canvas.Fill(IconShape.Polygon([V(22f, 29f), V(90f, 29f), V(81f, 60f), V(29f, 60f)], 3f), Ink);
        canvas.Cut(IconShape.Segment(V(45f, 36f), V(46f, 53f), 4.5f));
        canvas.Cut(IconShape.Segment(V(64f, 36f), V(63f, 53f), 4.5f));
        canvas.Fill(IconShape.Circle(V(35f, 84f), 7.5f), Ink);
        canvas.Fill(IconShape.Circle(V(73f, 84f), 7.5f), Ink);
        return White(canvas);
    }

    private static byte[] DrawClose()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Segment(V(27f, 27f), V(73f, 73f), 13f), Ink);
        canvas.Fill(IconShape.Segment(V(73f, 27f), V(27f, 73f), 13f), Ink);
        return White(canvas);
    }

    private static byte[] DrawCrosshair()
    {
        var canvas = NewCanvas();
        var c = V(50f, 50f);
        canvas.Fill(IconShape.Ring(c, 30f, 7f), Ink);
        for (var i = 0; i < 4; i++)
        {
            canvas.Fill(IconShape.Segment(IconShape.OnCircle(c, 18f, i * 90f), IconShape.OnCircle(c, 44f, i * 90f), 7f), Ink);
        }

        canvas.Fill(IconShape.Circle(c, 5.5f), Ink);
        return White(canvas);
    }

    private static byte[] DrawWarning()
    {
        var canvas = NewCanvas();
        canvas.Fill(IconShape.Polygon([V(50f, 10f), V(93f, 87f), V(7f, 87f)], 7f), Ink);
        canvas.Cut(IconShape.Segment(V(50f, 37f), V(50f, 60f), 10f));
        canvas.Cut(IconShape.Circle(V(50f, 74f), 6f));
        return White(canvas);
    }

    // A five-pointed star, point up, its corners rounded by `round`.
    private static IconShape StarShape(Vector2 center, float outer, float inner, float round)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            points[i] = IconShape.OnCircle(center, i % 2 == 0 ? outer - round : inner, i * 36f);
        }

        return IconShape.Polygon(points, round);
    }
}
