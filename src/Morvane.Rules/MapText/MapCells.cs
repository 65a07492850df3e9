using System.Numerics;
using Morvane.Rules.Levels;

namespace Morvane.Rules.MapText;

/// <summary>The map texts' whole-number cells and how they meet board-local positions and the grid.</summary>
public static class MapCells
{
    public const string ADD_BOX_NAME = "pieceAddBox";
    /// <summary>Where the hidden add-box waits (all three coordinates) until a booster places it.</summary>
    public const float PARKED_COORDINATE = -130f;

    /// <summary>X (or Z) of a cube at board-local x (or z): the nearest integer to x − 0.5, halves to even.</summary>
    public static int ToCell(float _coordinate) => (int)Math.Round((double)_coordinate - 0.5, MidpointRounding.ToEven);

    public static Vector3 ToPosition(int _x, int _f, int _z) => new(_x + 0.5f, _f, _z + 0.5f);

    public static int ToColumn(int _x, CellRect _cells) => _x + Math.Abs(_cells.originX);
    public static int ToRow(int _z, CellRect _cells) => _cells.yMax - _z - 1;

    /// <summary>True when cell X, Z is a cell of the board's grid.</summary>
    public static bool Contains(CellRect _cells, int _x, int _z)
    {
        long column = (long)_x + Math.Abs((long)_cells.originX);
        long row = (long)_cells.yMax - _z - 1;
        return column >= 0 && column < _cells.width && row >= 0 && row < _cells.height;
    }

    /// <summary>The hidden add-box still parked: the map texts leave it out.</summary>
    public static bool IsParkedAddBox(string _name, float _z) => _name == ADD_BOX_NAME && _z == PARKED_COORDINATE;
}
