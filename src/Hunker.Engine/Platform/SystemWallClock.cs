namespace Hunker.Engine.Platform;

/// <summary>The machine's clock: <see cref="DateTime.Now"/>.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc />
    public DateTime Now => DateTime.Now;
}
