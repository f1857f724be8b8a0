namespace Hunker.Game.Enemies;

/// <summary>The behaviour state of an enemy; its routine acts on it at every pass.</summary>
public enum EnemyStates
{
    /// <summary>Just spawned: stands at the spawn point in the running pose for 2 s.</summary>
    StartState = 0,

    /// <summary>Stands, turns to the player and decides what to do next.</summary>
    Idle = 1,

    /// <summary>Crouches behind cover, out of reach of bullets.</summary>
    Crouching = 2,

    /// <summary>Fires a burst at the player, one shot per pass.</summary>
    Shooting = 3,

    /// <summary>Runs to its cover point; checks every 0.1 s whether it has arrived.</summary>
    MovingToCover = 4,
}
