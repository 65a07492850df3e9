using Morvane.Rules.Lines;
using Morvane.Server.Content;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>
/// Lines holding more pause marks than the server counted: the game marks every pause, but its logout can be lost or
/// arrive behind the next login. An honest such line is paid; one that uses the marks to hide its time is not.
/// </summary>
public sealed class PauseMarkTests(ITestOutputHelper output)
{
    // Level 8 takes 14 moves: at the default 0.125 s a move, at least one second of play.
    private const int Level = 8;

    /// <summary>
    /// A case: after which commands of the solver's line the game marked a pause, how many of those pauses the server
    /// heard of in time, whether one more logout came only after the next login, the server's seconds between the
    /// start and the completion, the seconds posted, and the answer (null: paid).
    /// </summary>
    private sealed record MarkCase(string Name, int[] MarksAfter, int Counted, bool LateLogout, int Elapsed, int Seconds, string? Word,
        int MovesShort = 0, bool Unsolved = false);

    private static readonly MarkCase[] cases =
    [
        new("a pause whose logout was lost", [5], 0, false, 60, 20, null),
        new("a pause whose logout came after the next login", [5], 0, true, 60, 20, null),
        new("two pauses, one heard and one lost", [3, 9], 1, false, 60, 10, null),
        new("a pause lost before the first step", [0], 0, false, 60, 30, null),
        new("a lost pause and few seconds after it, played slowly enough", [13], 0, false, 2, 0, null),
        new("a mark before the last step posted as soon as the start opened", [13], 0, false, 0, 0, "LINE_TOO_FAST"),
        new("marks everywhere posted as soon as the start opened", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], 0, false, 0, 0, "LINE_TOO_FAST"),
        new("a lost pause and fewer moves posted than after it", [5], 0, false, 60, 20, "LINE_MOVES", MovesShort: 1),
        new("a lost pause in a line that does not solve the level", [5], 0, false, 60, 20, "LINE_NOT_SOLVED", Unsolved: true),
    ];

    public static IEnumerable<object[]> Cases() => TestHost.BackendRows(cases.Length);

    [BackendTheory]
    [MemberData(nameof(Cases))]
    public async Task A_line_with_pauses_the_server_never_counted_pays_only_when_played(Backend backend, int row)
    {
        var c = cases[row];
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 4, 12, 0, 0, TimeSpan.Zero));
        await using var host = await TestHost.StartAsync(backend, o => o.TimeProvider = clock, output);
        var client = host.Client;
        var (before, s) = await client.StartAfterTheLevelsBeforeAsync(Level);

        for (var i = 0; i < c.Counted; i++)
        {
            (await client.LogoutAsync(s, true, Level)).AssertOk();
            (_, s) = await client.LoginAgainAsync(s);
        }
        if (c.LateLogout)
        {
            var old = s;
            (_, s) = await client.LoginAgainAsync(s);
            // The old token is done by then, so the pause is never counted.
            Assert.NotEqual("OK", (await client.LogoutAsync(old, true, Level)).Response);
        }
        clock.Advance(TimeSpan.FromSeconds(c.Elapsed));

        var solved = SolvedLines.ForLevel(Level);
        Assert.True(LineOfPlay.TryRead(solved.Line, out var commands, out _));
        if (c.Unsolved)
            commands.RemoveAt(commands.Count - 1);
        foreach (var at in c.MarksAfter.OrderDescending())
            commands.Insert(at, LineCommand.RESUME);
        // The game's counters start again at each mark: it posts the moves after the last one.
        var board = LevelBoards.Shipped.For(Level)!;
        var sinceMark = LineReplay.Play(board, commands, 0, 0).movesSinceResume;
        var answer = await client.CompleteLevelAsync(s, Level, c.Seconds, sinceMark - c.MovesShort, LineOfPlay.Write(commands));

        (var after, s) = await client.LoginAgainAsync(s);
        if (c.Word is null)
        {
            answer.AssertOk();
            Assert.True(answer.Int("add_coins") > 0);
            Assert.Equal(before.Int("player", "coins") + answer.Int("add_coins"), after.Int("player", "coins"));
            Assert.Equal(Level + 1, after.Int("player", "max_level"));
        }
        else
        {
            Assert.Equal(c.Word, answer.Response);
            Assert.Equal((before.Int("player", "coins"), before.Int("player", "max_level")), (after.Int("player", "coins"), after.Int("player", "max_level")));
        }
        Assert.Empty(await host.Server.AuditCoinsAsync());
    }
}
