namespace Hunker.Game.Scenes.Content;

/// <summary>The names designers use in content/characters.json for the parts of a soldier's look and the gun models.</summary>
public static class LookParts
{
    /// <summary>Vest styles: none, a plate carrier, or a plate carrier with pouches.</summary>
    public static readonly string[] Vests = ["none", "plate", "pouches"];

    /// <summary>Headgear: bare (hair), a combat helmet, a peaked cap, a beret, a wide-brimmed boonie hat, a bandana.</summary>
    public static readonly string[] Headgear = ["none", "helmet", "cap", "beret", "boonie", "bandana"];

    /// <summary>Faces: bare, goggles, sunglasses, a beard, a mask over everything but the eyes.</summary>
    public static readonly string[] Faces = ["none", "goggles", "sunglasses", "beard", "mask"];

    /// <summary>What a soldier carries on his back.</summary>
    public static readonly string[] Packs = ["none", "backpack", "radio"];

    /// <summary>Sleeves down to the wrist, or rolled up to the elbow.</summary>
    public static readonly string[] Sleeves = ["long", "rolled"];

    /// <summary>The gun models: each has its own silhouette and its own way of being held.</summary>
    public static readonly string[] Guns = ["pistol", "smg", "rifle", "shotgun", "sniper"];
}
