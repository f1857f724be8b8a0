namespace Hunker.Engine.Navigation;

/// <summary>
/// Integer coordinates of a cell of a <see cref="NavGrid"/>: <see cref="X"/> counts columns along world +X,
/// <see cref="Z"/> counts rows along world +Z. A cell may lie outside the grid; <see cref="NavGrid.Contains"/> tells.
/// </summary>
/// <param name="X">Column index.</param>
/// <param name="Z">Row index.</param>
public readonly record struct NavCell(int X, int Z);
