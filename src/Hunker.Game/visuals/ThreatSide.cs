namespace Hunker.Game.Visuals;

/// <summary>Where a threat is as the player sees it: to the left of the view, ahead, or to the right.</summary>
public enum ThreatSide
{
    /// <summary>Left of the middle of the view.</summary>
    Left,

    /// <summary>About straight ahead.</summary>
    Ahead,

    /// <summary>Right of the middle of the view.</summary>
    Right,
}
