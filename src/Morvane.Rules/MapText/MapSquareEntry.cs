using System.Numerics;

namespace Morvane.Rules.MapText;

/// <summary>A square of a map text: cell X, floor F, cell Z.</summary>
public readonly record struct MapSquareEntry(int x, int f, int z)
{
    /// <summary>Board-local position of the cube: (X + 0.5, F, Z + 0.5).</summary>
    public Vector3 position => MapCells.ToPosition(x, f, z);
}
