using System.Numerics;

namespace Morvane.Rules.MapText;

/// <summary>A piece of a map text: cell X, floor F, cell Z, and whether it has left the board (E = 1).</summary>
public readonly record struct MapPieceEntry(int x, int f, int z, bool eliminated)
{
    /// <summary>How the preview's entire-map writer always writes the hidden add-box, wherever it stands.</summary>
    public static readonly MapPieceEntry ADD_BOX = new(-130, -130, -130, true);

    /// <summary>Board-local position of the cube: (X + 0.5, F, Z + 0.5).</summary>
    public Vector3 position => MapCells.ToPosition(x, f, z);
}
