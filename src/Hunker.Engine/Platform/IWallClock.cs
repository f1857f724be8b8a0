namespace Hunker.Engine.Platform;

/// <summary>The local date and time of day, handed to whatever needs it so that tests can set it.</summary>
public interface IWallClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
