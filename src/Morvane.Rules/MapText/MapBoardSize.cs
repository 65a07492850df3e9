using Morvane.Rules.Levels;

namespace Morvane.Rules.MapText;

/// <summary>
/// What a text must fit when it is read for a board that already stands: at most as many entries per section as
/// the board has cubes of that kind, and every positioned entry on a cell of the grid. Unset limits are not checked.
/// </summary>
public sealed class MapBoardSize
{
    public const int UNLIMITED = -1;

    /// <summary>The grid that X, Z entries must fall in, or none.</summary>
    public CellRect? cells;
    private readonly int[] cubes = new int[MapTextFormat.MAX_SECTIONS];

    public MapBoardSize(CellRect? _cells = null)
    {
        cells = _cells;
        Array.Fill(cubes, UNLIMITED);
    }

    /// <summary>The board has <paramref name="_count"/> cubes that take entries of this section.</summary>
    public MapBoardSize SetCubes(BoardCubes _section, int _count)
    {
        cubes[(int)_section] = _count;
        return this;
    }

    public int GetCubes(BoardCubes _section) => cubes[(int)_section];
}
