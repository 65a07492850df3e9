using System.Numerics;

namespace Morvane.Rules.MapText;

/// <summary>
/// The content of a map text: the orbit centre (or none) and, per section position, its numbers in text order.
/// Entries carry no identity; the k-th entry of a section belongs to the k-th cube of that kind in board order.
/// </summary>
public sealed class MapSections
{
    public const int SQUARE_VALUES = 3;
    public const int PIECE_VALUES = 4;

    public Vector3? center;
    /// <summary>How many of the nine sections the text held (the game reads fewer than nine; content files must
    /// have all nine). Sections after the nine are not counted here.</summary>
    public int sectionCount;
    private readonly List<int>[] values = new List<int>[MapTextFormat.MAX_SECTIONS];

    public MapSections()
    {
        for (int i = 0; i < values.Length; i++) values[i] = new List<int>();
    }

    public List<int> this[BoardCubes _section] => values[(int)_section];
    public List<int> GetValues(int _position) => values[_position];

    /// <summary>No centre and no numbers in any section (what an empty or rejected text gives).</summary>
    public bool IsEmpty
    {
        get
        {
            if (center.HasValue) return false;
            foreach (var list in values) if (list.Count > 0) return false;
            return true;
        }
    }

    public void Clear()
    {
        center = null;
        sectionCount = 0;
        foreach (var list in values) list.Clear();
    }

    /// <summary>A one-value entry, such as a lift's floor in a partial map.</summary>
    public void AddValue(BoardCubes _section, int _value) => values[(int)_section].Add(_value);

    public void AddSquare(BoardCubes _section, MapSquareEntry _entry)
    {
        var list = values[(int)_section];
        list.Add(_entry.x);
        list.Add(_entry.f);
        list.Add(_entry.z);
    }

    /// <summary>A square standing at board-local <paramref name="_position"/> on floor <paramref name="_floor"/>.</summary>
    public void AddSquare(BoardCubes _section, Vector3 _position, int _floor) =>
        AddSquare(_section, new MapSquareEntry(MapCells.ToCell(_position.X), _floor, MapCells.ToCell(_position.Z)));

    public void AddPiece(BoardCubes _section, MapPieceEntry _entry)
    {
        var list = values[(int)_section];
        list.Add(_entry.x);
        list.Add(_entry.f);
        list.Add(_entry.z);
        list.Add(_entry.eliminated ? 1 : 0);
    }

    /// <summary>A piece whose cell is taken from board-local <paramref name="_position"/> (its own place for the
    /// entire map, its square's place for a snapshot).</summary>
    public void AddPiece(BoardCubes _section, Vector3 _position, int _floor, bool _eliminated) =>
        AddPiece(_section, new MapPieceEntry(MapCells.ToCell(_position.X), _floor, MapCells.ToCell(_position.Z), _eliminated));

    public int CountValues(BoardCubes _section) => values[(int)_section].Count;
    public int CountSquares(BoardCubes _section) => values[(int)_section].Count / SQUARE_VALUES;
    public int CountPieces(BoardCubes _section) => values[(int)_section].Count / PIECE_VALUES;

    public int GetValue(BoardCubes _section, int _index) => values[(int)_section][_index];

    public MapSquareEntry GetSquare(BoardCubes _section, int _index)
    {
        var list = values[(int)_section];
        int k = _index * SQUARE_VALUES;
        return new MapSquareEntry(list[k], list[k + 1], list[k + 2]);
    }

    /// <summary>The <paramref name="_index"/>-th piece entry; only E = 1 means it has left the board.</summary>
    public MapPieceEntry GetPiece(BoardCubes _section, int _index)
    {
        var list = values[(int)_section];
        int k = _index * PIECE_VALUES;
        return new MapPieceEntry(list[k], list[k + 1], list[k + 2], list[k + 3] == 1);
    }

    /// <summary>Same centre and the same numbers in every section.</summary>
    public bool SameAs(MapSections _other)
    {
        if (!Nullable.Equals(center, _other.center)) return false;
        for (int i = 0; i < values.Length; i++)
        {
            if (!System.Linq.Enumerable.SequenceEqual(values[i], _other.values[i])) return false;
        }
        return true;
    }
}
