using System.Text;
using Morvane.Rules.Lines;

namespace Morvane.Game.Board;

/// <summary>
/// The line of play of the attempt on the board: every command the board took since the level's start position,
/// written as it is taken, so the server can replay the attempt. It moves with the snapshots: each snapshot
/// remembers how long the line was, an undo takes the line back with the board, a retry clears it.
/// </summary>
public static class PlayLine
{
    private static readonly StringBuilder line = new();
    /// <summary>The line's length when the current and the previous snapshot were taken.</summary>
    private static int autoMark, undoMark;

    public static string Text => line.ToString();

    public static void Reset()
    {
        line.Clear();
        autoMark = undoMark = 0;
    }

    /// <summary>Level start: a fresh line, or the stored one continued (marked where it resumes).</summary>
    public static void Start(string _stored, bool _resumed)
    {
        Reset();
        if (_resumed)
        {
            line.Append(_stored);
            MarkResume();
        }
        autoMark = undoMark = line.Length;
    }

    public static void Add(LineCommand _command) => LineOfPlay.Append(line, _command);

    /// <summary>The move and time counters start again here (a resume, an app pause): the server checks them against
    /// the commands after the last mark.</summary>
    public static void MarkResume()
    {
        if (line.Length > 0 && line[^1] == LineOfPlay.RESUME_MARK) return;
        Add(LineCommand.RESUME);
    }

    /// <summary>A snapshot was taken: the current one becomes the undo one.</summary>
    public static void OnSave()
    {
        undoMark = autoMark;
        autoMark = line.Length;
    }

    /// <summary>
    /// The board went back to the previous snapshot: the commands since are dropped, except an added box, which the
    /// snapshot cannot take away (it stays where the booster put it), and the marks where the counters started again.
    /// </summary>
    public static void OnUndo()
    {
        var after = line.ToString(undoMark, line.Length - undoMark);
        line.Length = undoMark;
        if (LineOfPlay.TryRead(after, out var dropped, out _))
            foreach (var c in dropped)
                if (c.kind is LineCommandKind.ADD_BOX or LineCommandKind.RESUME) Add(c);
        autoMark = undoMark = line.Length;
    }
}
