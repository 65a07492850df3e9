using System.Text;
using Morvane.Rules.Lines;
using Morvane.Server.Content;

namespace Morvane.Fuzz;

/// <summary>
/// Lines of play as a completion posts them: a text is read whole or refused whole, what is read writes back to the
/// same text, and a replay on a shipped board (one with lifts, one with platforms) ends in a verdict, never an exception.
/// </summary>
public static class LineTarget
{
    private static readonly Morvane.Rules.Model.Board[] BOARDS =
        new[] { 1, 12, 45, 100 }.Select(l => LevelBoards.Shipped.For(l)!).ToArray();

    public static void Run(byte[] _input)
    {
        var text = Encoding.UTF8.GetString(_input);
        if (!LineOfPlay.TryRead(text, out var line, out var error))
        {
            if (line.Count != 0 || error.Length == 0) throw new InvalidOperationException("a refused line keeps commands or gives no reason");
            return;
        }
        if (LineOfPlay.Write(line) != text) throw new InvalidOperationException("a line read does not write back the same");
        foreach (var board in BOARDS)
        {
            var verdict = LineReplay.Play(board, line, 1, 1);
            if (verdict.movesSinceResume > verdict.moves || verdict.moves > line.Count)
                throw new InvalidOperationException($"a verdict counts {verdict.moves} moves for {line.Count} commands");
        }
    }
}
