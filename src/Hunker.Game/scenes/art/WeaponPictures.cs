using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// The pictures of the weapon and skin cards, rendered from the same 3D models the fight shows: each gun seen
/// from its side with the muzzle to the right, each skin's soldier as a head-and-chest portrait from three
/// quarters in front. Plain pixels, so it works headless as well as in the window.
/// </summary>
public static class WeaponPictures
{
    /// <summary>Width of a gun picture in pixels.</summary>
    public const int GunWidth = 256;

    /// <summary>Height of a gun picture in pixels.</summary>
    public const int GunHeight = 128;

    /// <summary>Width and height of a skin portrait in pixels.</summary>
    public const int PortraitSize = 256;

    // Seen from the gun's right (+X) side and a little above: its +Z, the muzzle, points to the right of the
    // picture. Gun metal is dark, so it is lifted and its edges rounded to catch the light.
    private static readonly PictureOptions GunView = new()
    {
        Width = GunWidth,
        Height = GunHeight,
        ViewDirection = new Vector3(-1f, -0.12f, 0f),
        Margin = 0.07f,
        Supersampling = 4,
        BevelWidth = 3f,
        Lighting = PictureLighting.Studio with { Lift = 0.25f, Exposure = 1.1f },
        OutlineWidth = 1.6f,
        ShadowOffset = new Vector2(2f, 4f),
        ShadowBlur = 4f,
    };

    // Three quarters in front at eye level: the soldier faces +Z, the viewer stands to his front right,
    // so the face turns to the right of the picture and the key light comes from that side. The chest runs off
    // the bottom of the picture and fades out there.
    private static readonly PictureOptions PortraitView = new()
    {
        Width = PortraitSize,
        Height = PortraitSize,
        ViewDirection = -new Vector3(0.55f, 0.03f, 0.9f),
        Margin = 0.06f,
        Supersampling = 3,
        BevelWidth = 2.5f,
        Lighting = PictureLighting.Studio with
        {
            KeyDirection = new Vector3(0.5f, 0.75f, 0.55f),
            FillDirection = new Vector3(-0.85f, 0f, 0.45f),
            Exposure = 0.92f,
            Lift = 0.1f,
        },
        OutlineWidth = 1.8f,
        ShadowOffset = new Vector2(-3f, 5f),
        ShadowBlur = 5f,
        FadeBottom = 0.18f,
    };

    private static readonly Color EyeColor = new(0.09f, 0.08f, 0.08f);

    /// <summary>
    /// Gives every weapon of <paramref name="weapons"/> its <see cref="WeaponData.weaponImage"/> and the gun
    /// item of <paramref name="shop"/> at the same index the same picture, and every skin item a portrait of
    /// characters.json's skin at its index. Pictures already set are kept (the lists live for the whole run, so
    /// the models are rendered once per run). Each model is built on a temporary object, taken as it stands and
    /// destroyed at once; the pictures are deferred sprites, ray cast one after another on a worker thread, so
    /// building a scene never waits for them (a card shows its picture from the first frame it is ready).
    /// </summary>
    /// <exception cref="Engine.Content.ContentException">characters.json is missing or wrong.</exception>
    public static void Apply(GameRuntime runtime, IReadOnlyList<WeaponData> weapons, ShopCatalog shop)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(weapons);
        ArgumentNullException.ThrowIfNull(shop);
        if (!NeedsPictures(weapons, shop))
        {
            return;
        }

        var catalog = CharacterCatalog.Load(runtime.Resources);
        var queue = new PictureQueue();
        for (var i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            var item = i < shop.Guns.Length ? shop.Guns[i] : null;
            if (weapon.weaponImage is not null && (item is null || item.sprite is not null))
            {
                continue;
            }

            var picture = weapon.weaponImage ?? item?.sprite ?? RenderGun(runtime, queue, weapon.weaponName, catalog.GunFor(weapon));
            weapon.weaponImage ??= picture;
            if (item is not null)
            {
                item.sprite ??= picture;
            }
        }

        for (var i = 0; i < shop.Skins.Length && i < catalog.Skins.Count; i++)
        {
            var item = shop.Skins[i];
            item.sprite ??= RenderPortrait(runtime, queue, catalog.Skins[i]);
        }
    }

    private static bool NeedsPictures(IReadOnlyList<WeaponData> weapons, ShopCatalog shop)
    {
        foreach (var weapon in weapons)
        {
            if (weapon.weaponImage is null)
            {
                return true;
            }
        }

        foreach (var item in shop.Guns)
        {
            if (item.sprite is null)
            {
                return true;
            }
        }

        foreach (var item in shop.Skins)
        {
            if (item.sprite is null)
            {
                return true;
            }
        }

        return false;
    }

    private static Sprite RenderGun(GameRuntime runtime, PictureQueue queue, string name, GunLook look)
    {
        var model = runtime.CreateObject("Gun Picture Model");
        try
        {
            GunModels.Build(model, look);
            return queue.Add(name + " Picture", PictureModel.Capture(model), GunView);
        }
        finally
        {
            runtime.DestroyNow(model);
        }
    }

    private static Sprite RenderPortrait(GameRuntime runtime, PictureQueue queue, CharacterLook look)
    {
        var model = runtime.CreateObject("Portrait Model");
        try
        {
            var (_, p) = SoldierModel.Build(model.Transform, look);
            var head = model.Transform.FindDeep(CharacterRig.HeadName)?.Owner;
            if (head is not null)
            {
                AddEyes(head, look);
            }

            var options = PortraitView with { Frame = PortraitFrame(head, p) };
            return queue.Add(look.Name + " Portrait", PictureModel.Capture(model), options);
        }
        finally
        {
            runtime.DestroyNow(model);
        }
    }

    // Head and chest: the head (headgear included) over the tops of the shoulders, so the face is large.
    private static PictureBounds PortraitFrame(SceneObject? head, RigProportions p)
    {
        var shoulders = p.StandingShoulderHeight;
        var halfWidth = p.ShoulderHalfWidth * 0.85f;
        var frame = new PictureBounds(
            new Vector3(-halfWidth, shoulders - (p.TorsoLength * 0.12f), -p.ChestDepth * 0.5f),
            new Vector3(halfWidth, shoulders, p.ChestDepth * 0.5f));
        if (head is not null && PictureModel.Capture(head).Bounds is { } headBounds)
        {
            frame = frame.Union(headBounds);
        }

        return frame;
    }

    // Eyes for a face the outfit leaves bare: too small to see in the fight, they make the portrait a face. They
    // sit on the head's sphere (its first sphere piece) like the eye holes of the mask.
    private static void AddEyes(SceneObject head, CharacterLook look)
    {
        if (look.Face is not ("none" or "beard"))
        {
            return;
        }

        MeshRenderer? skull = null;
        foreach (var component in head.Components)
        {
            if (component is MeshRenderer { Mesh: PrimitiveMesh.Sphere } sphere)
            {
                skull = sphere;
                break;
            }
        }

        if (skull is null)
        {
            return;
        }

        // A helmet comes down to the brows: the eyes look out from just under its rim.
        var c = skull.Offset;
        var half = skull.Size * 0.5f;
        var helmet = look.Headgear == "helmet";
        var up = half.Y * (helmet ? -0.18f : 0.08f);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * half.X * 0.36f;
            var across = (x / half.X * (x / half.X)) + (up / half.Y * (up / half.Y));
            var front = half.Z * MathF.Sqrt(MathF.Max(0f, 1f - across));
            var eye = new Vector3(x, c.Y + up, c.Z + front - 0.004f);
            SoldierModel.Piece(head, PrimitiveMesh.Sphere, eye, new Vector3(0.024f, 0.03f, 0.018f), EyeColor);
            if (!helmet)
            {
                SoldierModel.Piece(head, PrimitiveMesh.Box, eye + new Vector3(0f, 0.026f, -0.002f), new Vector3(0.036f, 0.009f, 0.012f), SoldierModel.Darker(look.Hair, 0.9f));
            }
        }
    }
}
