using System.Text;
using Morvane.Rules.Model;

namespace Morvane.Rules.Lines;

/// <summary>
/// The text of a line of play: the commands of one attempt from the level's start position, three characters each
/// (row, column, command), with "|" where the level was resumed from its snapshot. Rows and columns are written as
/// one character of <see cref="CELLS"/> (0 to 63); commands are U, D, L, R (a step one row up or down, one column left
/// or right, a platform slide included), u and d (a lift ride one floor up or down), a (add-cube booster) and x
/// (remove-cube booster). Example: "kqRkrRksu" is two steps right from row 20, column 26, then a lift ride up at row 20, column 28.
/// </summary>
public static class LineOfPlay
{
    public const string CELLS = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-_";
    public const char RESUME_MARK = '|';
    /// <summary>More commands than any attempt needs; a longer line is refused unread.</summary>
    public const int MAX_COMMANDS = 4000;
    public const int MAX_LENGTH = MAX_COMMANDS * 3 + 256;
    private const string KINDS = "UDLRudax";

    public static void Append(StringBuilder _sb, LineCommand _c)
    {
        if (_c.kind == LineCommandKind.RESUME)
        {
            _sb.Append(RESUME_MARK);
            return;
        }
        if (_c.row is < 0 or >= 64 || _c.column is < 0 or >= 64)
            throw new ArgumentOutOfRangeException(nameof(_c), $"cell {_c.row}, {_c.column} is outside what a line can name");
        _sb.Append(CELLS[_c.row]).Append(CELLS[_c.column]).Append(KINDS[(int)_c.kind]);
    }

    public static string Write(IEnumerable<LineCommand> _commands)
    {
        var sb = new StringBuilder();
        foreach (var c in _commands) Append(sb, c);
        return sb.ToString();
    }

    /// <summary>Reads a whole line; on failure the list is empty and <paramref name="_error"/> says why.</summary>
    public static bool TryRead(string? _text, out List<LineCommand> _commands, out string _error)
    {
        _commands = new List<LineCommand>();
        _error = "";
        if (_text == null) return true;
        if (_text.Length > MAX_LENGTH) { _error = $"line of {_text.Length} characters is too long"; return false; }
        int i = 0;
        while (i < _text.Length)
        {
            if (_text[i] == RESUME_MARK)
            {
                _commands.Add(LineCommand.RESUME);
                i++;
                continue;
            }
            if (i + 3 > _text.Length) { _error = $"line ends inside a command at character {i + 1}"; return Fail(_commands); }
            int row = CELLS.IndexOf(_text[i]), column = CELLS.IndexOf(_text[i + 1]), kind = KINDS.IndexOf(_text[i + 2]);
            if (row < 0 || column < 0 || kind < 0) { _error = $"command at character {i + 1} is not one"; return Fail(_commands); }
            _commands.Add(new LineCommand(row, column, (LineCommandKind)kind));
            i += 3;
        }
        if (_commands.Count > MAX_COMMANDS) { _error = $"line of {_commands.Count} commands is too long"; return Fail(_commands); }
        return true;
    }

    private static bool Fail(List<LineCommand> _commands)
    {
        _commands.Clear();
        return false;
    }

    /// <summary>A shortest line that solves the board, as the game would write it, with its count of moves.</summary>
    public static (string text, int moves) Shortest(Board _board)
    {
        var result = Solving.Solver.Solve(_board);
        if (!result.solvable) throw new InvalidOperationException("the board cannot be solved");
        return (Write(FromMoves(_board, result.solution)), result.minMoves);
    }

    /// <summary>The line of a sequence of model moves from the board's start, naming each square by the cell it stands on then.</summary>
    public static List<LineCommand> FromMoves(Board _board, IEnumerable<Move> _moves)
    {
        var p = new Position(_board);
        var line = new List<LineCommand>();
        foreach (var m in _moves)
        {
            line.Add(new LineCommand(p.Row(m.square), p.Column(m.square), (LineCommandKind)m.action));
            if (p.Apply(m) < 0) throw new InvalidOperationException($"move {m} refused while writing its line");
        }
        return line;
    }
}
