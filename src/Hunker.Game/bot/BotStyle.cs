namespace Hunker.Game.Bot;

/// <summary>How the autoplay bot plays a fight (<c>--bot</c>).</summary>
public enum BotStyle
{
    /// <summary>Reads the screen: stands while an enemy is out and nothing is on its way, waits out reloads and, once hurt, warnings and bursts in cover, and presses on when behind the countdown.</summary>
    Careful,

    /// <summary>Holds the fire control from the moment the fight begins and never lets go, reloads and bursts alike.</summary>
    Reckless,

    /// <summary>Peeks on a fixed rhythm, up and down whatever the scene shows; waits out a reload in cover.</summary>
    Timid,
}
