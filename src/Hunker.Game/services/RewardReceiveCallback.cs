namespace Hunker.Game.Services;

/// <summary>The answer to a rewarded-ad request: true only when the player earned the reward.</summary>
public delegate void RewardReceiveCallback(bool status);
