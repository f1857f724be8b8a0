using Hunker.Engine.Objects;

namespace Hunker.Game.Visuals;

/// <summary>
/// How a soldier holds one gun model (a child of the rig's gun parent): the point its left hand reaches for,
/// and whether it is a handgun held out at arm's length rather than a long gun shouldered.
/// </summary>
/// <param name="Support">The left hand's point on the gun (a child of the gun model); null keeps both hands on the grip.</param>
/// <param name="Extended">True for a handgun.</param>
public readonly record struct GunHold(Transform? Support, bool Extended);
