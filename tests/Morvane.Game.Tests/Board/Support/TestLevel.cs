using Morvane.Game.Content;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board.Support;

/// <summary>A small level written in code: squares and pieces by kind and X, F, Z, in board order.</summary>
public sealed class TestLevel
{
    public readonly LevelFile file = new() { cells = new CellRect(-4, -4, 8, 8), center = new[] { 0f, 0f, 0f } };

    public TestLevel Cells(CellRect _cells) { file.cells = _cells; return this; }

    public TestLevel Square(SquareKind _kind, int _x, int _f, int _z, bool _hidden = false, LiftRange? _lift = null)
    {
        file.squares.Add(new SquareEntry { kind = _kind, x = _x, f = _f, z = _z, hidden = _hidden, lift = _lift });
        return this;
    }

    public TestLevel Floor(int _x, int _f, int _z, bool _hidden = false) => Square(SquareKind.FLOOR, _x, _f, _z, _hidden);

    /// <summary>Grey floors at floor _f from X _x0 to _x1 (inclusive) on row Z _z.</summary>
    public TestLevel FloorRow(int _x0, int _x1, int _f, int _z)
    {
        for (int x = _x0; x <= _x1; x++) Floor(x, _f, _z);
        return this;
    }

    public TestLevel Piece(PieceKind _kind, int _x, int _f, int _z)
    {
        file.pieces.Add(new PieceEntry { kind = _kind, x = _x, f = _f, z = _z });
        return this;
    }

    public TestLevel Box(int _x, int _f, int _z) => Piece(PieceKind.BOX, _x, _f, _z);
    public TestLevel Yellow(int _x, int _f, int _z) => Piece(PieceKind.YELLOW, _x, _f, _z);
    public TestLevel Purple(int _x, int _f, int _z) => Piece(PieceKind.PURPLE, _x, _f, _z);
    public TestLevel Green(int _x, int _f, int _z) => Piece(PieceKind.GREEN, _x, _f, _z);
}
