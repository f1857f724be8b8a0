namespace Hunker.Engine.Navigation;

/// <summary>
/// How a <see cref="NavGrid"/> is rasterised from the level's shapes: the grid resolution and the size of the
/// agents that walk on it. One set of settings serves every agent of the same size.
/// </summary>
public sealed record NavBuildSettings
{
    /// <summary>Edge length of one square grid cell in world units. Smaller cells follow obstacles more closely.</summary>
    public float CellSize { get; init; } = 0.1f;

    /// <summary>Radius of the agents; obstacles' footprints are inflated by it, so a walkable cell is a place the agent's centre may stand.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Height of the agents; obstacles whose bottom is at least this far above the floor pass overhead and do not block.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>
    /// Largest difference in floor height between two neighbouring cells that an agent may cross. It is the grid's
    /// slope limit: a ramp is walkable while each cell rises by no more than this over the one before.
    /// </summary>
    public float MaxStepHeight { get; init; } = 0.3f;

    /// <summary>
    /// Obstacles whose top is at most this far above the floor do not block (a rug, a floor plate, the floor itself
    /// handed in as an obstacle, or rounding at the contact).
    /// </summary>
    public float FloorTolerance { get; init; } = 0.05f;

    /// <summary>Upper bound on the number of cells of one grid, so that a misplaced shape gives a clear error rather than exhausting memory.</summary>
    public int MaxCells { get; init; } = 16 * 1024 * 1024;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot be used.</summary>
    public void Validate()
    {
        if (!float.IsFinite(CellSize) || CellSize <= 0f)
        {
            throw new ArgumentException($"Navigation cell size must be a positive number, not {Format(CellSize)}.");
        }

        if (!float.IsFinite(AgentRadius) || AgentRadius < 0f)
        {
            throw new ArgumentException($"Navigation agent radius must be zero or more, not {Format(AgentRadius)}.");
        }

        if (!float.IsFinite(AgentHeight) || AgentHeight <= 0f)
        {
            throw new ArgumentException($"Navigation agent height must be a positive number, not {Format(AgentHeight)}.");
        }

        if (!float.IsFinite(MaxStepHeight) || MaxStepHeight < 0f)
        {
            throw new ArgumentException($"Navigation step height must be zero or more, not {Format(MaxStepHeight)}.");
        }

        if (!float.IsFinite(FloorTolerance) || FloorTolerance < 0f)
        {
            throw new ArgumentException($"Navigation floor tolerance must be zero or more, not {Format(FloorTolerance)}.");
        }

        if (MaxCells <= 0)
        {
            throw new ArgumentException($"Navigation cell limit must be positive, not {MaxCells.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        }
    }

    private static string Format(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
