using Morvane.Rules.Model;

namespace Morvane.Rules.Lines;

/// <summary>Plays a line of play on a board from its start position with the rules model.</summary>
public static class LineReplay
{
    /// <summary>
    /// Replays <paramref name="_line"/> on <paramref name="_board"/>, allowing at most the given booster uses. A step
    /// or lift ride costs one move; a platform slide is free, as on the board.
    /// </summary>
    public static LineVerdict Play(Board _board, IReadOnlyList<LineCommand> _line, int _addsApproved, int _removesApproved)
    {
        var p = new Position(_board.WithSpareBox());
        int moves = 0, sinceResume = 0, resumes = 0, adds = 0, removes = 0;
        for (int i = 0; i < _line.Count; i++)
        {
            var c = _line[i];
            if (c.kind == LineCommandKind.RESUME)
            {
                resumes++;
                sinceResume = 0;
                continue;
            }
            if (p.Solved) return Stop(LineOutcome.REFUSED, i, c, "after the level was solved");
            int square = p.SquareAt(c.row, c.column);
            switch (c.kind)
            {
                case LineCommandKind.ADD_BOX:
                    if (++adds > _addsApproved) return Stop(LineOutcome.UNAPPROVED_BOOSTER, i, c, "an add-cube use that was not approved");
                    if (!p.AddBox(square)) return Stop(LineOutcome.REFUSED, i, c, "no box can be added there");
                    break;
                case LineCommandKind.REMOVE_BOX:
                    if (++removes > _removesApproved) return Stop(LineOutcome.UNAPPROVED_BOOSTER, i, c, "a remove-cube use that was not approved");
                    if (!p.RemoveBox(square)) return Stop(LineOutcome.REFUSED, i, c, "no box to remove there");
                    break;
                default:
                    if (square < 0) return Stop(LineOutcome.REFUSED, i, c, "no square there");
                    int cost = p.Apply(new Move(square, (Step)c.kind));
                    if (cost < 0) return Stop(LineOutcome.REFUSED, i, c, "the board refuses it");
                    moves += cost;
                    sinceResume += cost;
                    break;
            }
        }
        var outcome = p.Solved ? LineOutcome.SOLVED : LineOutcome.NOT_SOLVED;
        return new LineVerdict(outcome, moves, sinceResume, resumes, outcome == LineOutcome.SOLVED ? "" : "the level is not solved at the end");

        LineVerdict Stop(LineOutcome _o, int _at, LineCommand _c, string _why) =>
            new(_o, moves, sinceResume, resumes, $"command {_at + 1} ({_c.kind} at row {_c.row}, column {_c.column}): {_why}");
    }
}
