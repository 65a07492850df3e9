using Morvane.Rules.Lines;
using Morvane.Rules.Model;
using Morvane.Server.Content;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>Completions whose line of play does not hold up: none may pay, and the honest line still does afterwards.</summary>
public sealed class ForgedLineTests(ITestOutputHelper output)
{
    // Level 8 takes 14 moves, so its moves cannot be played in no time at all.
    private const int Level = 8;

    /// <summary>A case: what is posted instead of the honest completion, and the answers that may refuse it.</summary>
    private sealed record Forgery(string Name, Func<(string Line, int Moves), (string? Line, int Seconds, int Moves)> Post, params string[] Words);

    private static readonly Forgery[] forgeries =
    [
        new("no line at all", h => (null, 30, h.Moves), "LINE_MISSING"),
        new("empty", h => ("", 30, h.Moves), "LINE_NOT_SOLVED"),
        new("another level's", h => (SolvedLines.ForLevel(Level + 1).Line, 30, h.Moves), "LINE_REFUSED", "LINE_NOT_SOLVED"),
        new("one move short", h => (h.Line[..^3], 30, h.Moves), "LINE_NOT_SOLVED"),
        new("a step through a wall", h => (WallStep() + h.Line, 30, h.Moves + 1), "LINE_REFUSED"),
        new("an add-cube never approved", h => (AddCubeOnStart() + h.Line, 30, h.Moves), "LINE_BOOSTER"),
        new("10,000 moves", h => (string.Concat(Enumerable.Repeat(h.Line[..3], 10_000)), 30, 10_000), "LINE_TOO_LONG"),
        // Control characters are refused with the form, before any line is read.
        new("binary junk", h => ("\u0001\u00ff\u0000kq\uFFFDR\u007f" + h.Line, 30, h.Moves), "LINE_MALFORMED", "BAD_REQUEST"),
        new("characters no command has", h => ("kq#R!" + h.Line, 30, h.Moves), "LINE_MALFORMED"),
        new("a command cut short", h => (h.Line + "k", 30, h.Moves), "LINE_MALFORMED"),
        // A mark the server never counted is taken for a lost pause; the server's clock, which stands still here, then
        // bounds the whole line (more in PauseMarkTests).
        new("a resume that never happened, posted as the start opened", h => ("|" + h.Line, 30, h.Moves), "LINE_TOO_FAST"),
        new("a mark before the last step to hide the time", h => (h.Line[..^3] + "|" + h.Line[^3..], 0, 1), "LINE_TOO_FAST"),
        new("fewer moves than it plays", h => (h.Line, 30, h.Moves - 1), "LINE_MOVES"),
        new("quicker than its moves can be played", h => (h.Line, 0, h.Moves), "LINE_TOO_FAST"),
    ];

    public static IEnumerable<object[]> Cases() => TestHost.BackendRows(forgeries.Length);

    [BackendTheory]
    [MemberData(nameof(Cases))]
    public async Task A_forged_line_pays_nothing_and_leaves_the_ledger_clean(Backend backend, int row)
    {
        var forgery = forgeries[row];
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 4, 12, 0, 0, TimeSpan.Zero));
        await using var host = await TestHost.StartAsync(backend, o => o.TimeProvider = clock, output);
        var client = host.Client;
        var (before, s) = await client.StartAfterTheLevelsBeforeAsync(Level);

        var honest = SolvedLines.ForLevel(Level);
        var (line, seconds, moves) = forgery.Post(honest);
        var fields = new List<(string, string)>
        {
            ("id_player", $"{s.Id}"), ("hash_session", s.Token), ("curr_level", $"{Level}"), ("curr_time", $"{seconds}"), ("curr_moves", $"{moves}"),
        };
        if (line is not null)
            fields.Add(("line", line));
        fields.Add(("version", GameClient.Version));
        var refused = await client.PostAsync("complete_level.php", fields.ToArray());
        Assert.Contains(refused.Response, forgery.Words);

        (var after, s) = await client.LoginAgainAsync(s);
        Assert.Equal((before.Int("player", "coins"), before.Int("player", "max_level")), (after.Int("player", "coins"), after.Int("player", "max_level")));
        Assert.Empty(await host.Server.AuditCoinsAsync());

        // The refusal left the start open: the attempt played honestly is paid as ever.
        var paid = (await client.CompleteLevelAsync(s, Level)).AssertOk();
        Assert.Equal(before.Int("player", "coins") + paid.Int("add_coins"), paid.Int("coins"));
        Assert.True(paid.Int("add_coins") > 0);
        Assert.Empty(await host.Server.AuditCoinsAsync());
    }

    private static Board Board => LevelBoards.Shipped.For(Level)!;

    /// <summary>A step from the start position onto a square the cube cannot climb.</summary>
    private static string WallStep()
    {
        var p = new Position(Board);
        for (int s = 0; s < p.len.Length; s++)
            for (int a = 0; a < 4; a++)
            {
                int row = p.Row(s) + (a == 0 ? -1 : a == 1 ? 1 : 0), column = p.Column(s) + (a == 2 ? -1 : a == 3 ? 1 : 0);
                if (p.len[s] == 0 || p.SquareAt(row, column) < 0 || p.Clone().Apply(new Move(s, (Step)a)) >= 0) continue;
                return LineOfPlay.Write([new LineCommand(p.Row(s), p.Column(s), (LineCommandKind)a)]);
            }
        throw new InvalidOperationException($"level {Level} has no wall next to a cube at its start");
    }

    private static string AddCubeOnStart()
    {
        var p = new Position(Board.WithSpareBox());
        var square = Enumerable.Range(0, p.len.Length).First(s => p.Clone().AddBox(s));
        return LineOfPlay.Write([new LineCommand(p.Row(square), p.Column(square), LineCommandKind.ADD_BOX)]);
    }
}
