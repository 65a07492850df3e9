using Morvane.Rules.Model;

namespace Morvane.Rules.Tests;

/// <summary>Small boards drawn as design rows, laid out from row 20, column 26.</summary>
internal static class Fixtures
{
    public const int ROW0 = 20, COL0 = 26;

    /// <summary>The repository folder, found above the test's output folder.</summary>
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Morvane.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public static Board Board(params string[] _rows)
    {
        var d = new Morvane.Levels.Design.Design { id = "fixture", row0 = ROW0, column0 = COL0, grid = _rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList() };
        return Morvane.Rules.Model.Board.FromLevel(d.ToLevel(1));
    }

    /// <summary>The square drawn at a design row and column.</summary>
    public static int SquareAt(Position _p, int _r, int _c) => _p.SquareAt(ROW0 + _r, COL0 + _c);

    /// <summary>Kinds in a tower, bottom first, as design letters.</summary>
    public static string Tower(Position _p, int _r, int _c)
    {
        int s = SquareAt(_p, _r, _c);
        if (s < 0) return "none";
        var chars = new List<char>();
        for (int i = 0; i < _p.len[s]; i++)
            chars.Add(_p.Kind(_p.tower[s * _p.stride + i]) switch { PieceType.BOX => 'b', PieceType.YELLOW => 'y', PieceType.PURPLE => 'p', _ => 'g' });
        return new string(chars.ToArray());
    }

    public static Move At(Position _p, int _r, int _c, Step _a) => new(SquareAt(_p, _r, _c), _a);
}
