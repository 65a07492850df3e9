using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Level.Search;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using Morvane.Testing;
using RulesBoard = Morvane.Rules.Model.Board;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>
/// The stuck check with the real solver on the real levels: it never calls a solvable position stuck (every
/// level's start and every position of its proven line), and it names the positions known to have no way out.
/// </summary>
public sealed class StuckSignalTests
{
    // Budgets large enough that every check here ends with a proof, so "nothing said" cannot hide a wrong answer.
    private static readonly SearchBudget PROOF = new(TimeSpan.FromSeconds(30), 1L << 30);

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, GameManager.NUM_LEVELS).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_position_of_a_levels_proven_line_is_called_stuck(int _level)
    {
        var file = LevelLibrary.Get(_level)!;
        var line = Solver.Solve(RulesBoard.FromLevel(file)).solution;
        Assert.NotEmpty(line);
        using var h = new GameHarness();
        CubeTemplates.RegisterAll();
        Player.currLevel = _level;
        SceneCatalog.Register("Level_" + _level, () =>
        {
            SoundManager.Create();
            BoardBuilder.Build(file);
            var level = LevelScreenParts.Build();
            level.AddComponent<LevelManager>();
            level.AddComponent<MovesManager>();
            level.AddComponent<StuckSignal>();
        });
        h.LoadScene("Level_" + _level);
        StuckSignal.budget = PROOF;
        CommandPlay.Settle(h);
        Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));
        for (int i = 0; i < line.Count && !LevelManager.IsFinished(); i++)
        {
            CommandPlay.Play(h, line[i]);
            if (LevelManager.IsFinished()) break;
            var outcome = CommandPlay.StuckOutcome(h);
            Assert.True(outcome == SearchOutcome.SOLVABLE, $"level {_level}, after command {i}: {outcome}");
            Assert.False(StuckSignal.shown);
        }
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
    }

    // Levels whose boards have positions with no way out a few moves from the start (pushes that cannot be
    // undone); the nearest such position is found by the model and then played on the real board.
    private static readonly int[] DEAD_END_LEVELS = { 35, 37, 38, 39, 44, 46, 48 };

    public static TheoryData<int> LevelsWithDeadEnds() => new(DEAD_END_LEVELS);

    private static readonly Dictionary<int, List<Move>?> deadEnds = new();

    /// <summary>A shortest line from the level's start to a position the model proves dead, or null (looked for once
    /// per level in a run).</summary>
    private static List<Move>? NearestDeadEnd(int _level)
    {
        lock (deadEnds)
        {
            if (!deadEnds.TryGetValue(_level, out var line))
                deadEnds[_level] = line = NearestDeadEnd(RulesBoard.FromLevel(LevelLibrary.Get(_level)!), 3000);
            return line;
        }
    }

    private static List<Move>? NearestDeadEnd(RulesBoard _board, int _limit)
    {
        var packer = new Packer(_board);
        var table = new StateTable(packer.length);
        var key = new byte[packer.length];
        packer.Pack(new Position(_board), key);
        table.Intern(key, out _);
        var parent = new List<int> { -1 };
        var via = new List<Move> { default };
        var work = new Position(_board);
        var next = new Position(_board);
        for (int id = 0; id < table.Count && id < _limit; id++)
        {
            packer.Unpack(table.Key(id), work);
            if (work.Solved) continue;
            if (id > 0 && PositionSearch.RunHere(work.Clone(), false, PROOF).outcome == SearchOutcome.DEAD)
            {
                var line = new List<Move>();
                for (int at = id; parent[at] >= 0; at = parent[at]) line.Add(via[at]);
                line.Reverse();
                return line;
            }
            foreach (var (m, _) in work.LegalMoves())
            {
                next.CopyFrom(work);
                next.Apply(m);
                packer.Pack(next, key);
                table.Intern(key, out bool added);
                if (!added) continue;
                parent.Add(id);
                via.Add(m);
            }
        }
        return null;
    }

    [Fact]
    public void Several_levels_have_positions_with_no_way_out_near_their_start()
    {
        int found = DEAD_END_LEVELS.Count(n => NearestDeadEnd(n) != null);
        Assert.True(found >= 3, $"only {found} of the levels named have a dead end near their start");
    }

    [Theory]
    [MemberData(nameof(LevelsWithDeadEnds))]
    public void A_position_with_no_way_out_is_named_calmly_and_an_undo_takes_the_words_back(int _level)
    {
        var file = LevelLibrary.Get(_level)!;
        var commands = NearestDeadEnd(_level);
        Assert.True(commands != null, $"level {_level} is named for its dead ends but none lies near its start");

        using var play = new LevelPlay(file, _level);
        StuckSignal.budget = PROOF;
        var h = play.h;
        var card = play.Screen(LevelNames.STUCK_SIGNAL);
        for (int i = 0; i < commands.Count; i++)
        {
            CommandPlay.Play(h, commands[i]);
            var outcome = CommandPlay.StuckOutcome(h);
            Assert.Equal(i == commands.Count - 1 ? SearchOutcome.DEAD : SearchOutcome.SOLVABLE, outcome);
        }
        h.RunFor(0.5f);
        Assert.True(StuckSignal.shown);
        Assert.Equal(1f, card.localScale.X);
        Assert.Equal(1f, card.GetComponent<FadeGroup>()!.alpha, 2);
        Assert.Equal("No way out from here: undo or start again", card.Find("txt/txt_en")!.GetComponent<Text>()!.text);
        Assert.Equal("Sin salida desde aquí: deshaz o empieza de nuevo", card.Find("txt/txt_es")!.GetComponent<Text>()!.text);
        Assert.True(Tweens.IsTweeningTarget(play.Screen("btnRetry/" + LevelNames.STUCK_GLOW).GetComponent<Image>()!));
        Assert.True(Tweens.IsTweeningTarget(play.Screen("btnUndo/" + LevelNames.STUCK_GLOW).GetComponent<Image>()!));
        Assert.Single(h.analytics.events, e => e.parameters.Any(p => p.Value as string == "stuck_level"));

        // Undo: the position before the last move can be solved, and the words go.
        play.Press(play.Screen("btnUndo"));
        play.Press(play.Under("undoOffer", "btnUndo"));
        h.RunFor(0.5f);
        Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));
        Assert.False(StuckSignal.shown);
        Assert.Equal(0f, card.localScale.X);
        Assert.False(Tweens.IsTweeningTarget(play.Screen("btnRetry/" + LevelNames.STUCK_GLOW).GetComponent<Image>()!));
        Assert.Single(h.analytics.events, e => e.parameters.Any(p => p.Value as string == "stuck_level"));
    }

    private static string DailyPoolMap(int _board)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !Directory.Exists(Path.Combine(folder.FullName, "content", "daily"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var file = Path.Combine(folder!.FullName, "content", "daily", $"{_board:000}.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("map").GetString()!;
    }

    public static IEnumerable<object[]> Starts() =>
        Enumerable.Range(1, 80).Select(n => new object[] { "daily", n })
            .Concat(Enumerable.Range(1, GameManager.NUM_LEVELS).Select(n => new object[] { "level", n }));

    /// <summary>
    /// Each board opened as the game opens it (the daily pool's through the daily level's scene, from its map
    /// text): the very first check, the one its start raises, says solvable; on a daily board so do the checks
    /// after the first move of its line and after undoing it. A daily board's cubes are made while the level starts, so a lift
    /// that took its floors only at its own start, a frame later, had none at the first check and the board
    /// looked dead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void The_first_check_of_a_board_as_it_opens_and_after_a_move_and_its_undo_says_solvable(string _kind, int _n)
    {
        var verdicts = new List<SearchOutcome>();
        void Listen(GameHarness _h)
        {
            StuckSignal.budget = PROOF;
            StuckSignal.OnChecked += verdicts.Add;
        }
        RulesBoard model;
        LevelPlay play;
        if (_kind == "daily")
        {
            var map = DailyPoolMap(_n);
            model = MapTexts.BoardFromEntireMap(map, LevelScene.DAILY_CELLS);
            play = LevelPlay.Daily(map, _beforeLoad: Listen);
        }
        else
        {
            var file = LevelLibrary.Get(_n)!;
            model = RulesBoard.FromLevel(file);
            play = new LevelPlay(file, _n, _beforeLoad: Listen);
        }
        using (play)
        {
            var h = play.h;
            // A round's banner holds the board (and the check's outcome) until it is tapped away: the first
            // check's own search is waited for then.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (verdicts.Count == 0 && StuckSignal.running?.IsDone != true)
            {
                if (DateTime.UtcNow > until) throw new TimeoutException("the first check never ended");
                h.Frame();
                Thread.Yield();
            }
            Assert.Equal(SearchOutcome.SOLVABLE, verdicts.Count > 0 ? verdicts[0] : StuckSignal.running!.outcome);
            Assert.False(StuckSignal.shown);
            // The numbered levels' lines are played through, check after check, above.
            if (_kind != "daily") return;
            Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));

            var line = Solver.Solve(model).solution;
            Assert.NotEmpty(line);
            CommandPlay.Play(h, line[0]);
            if (LevelManager.IsFinished()) return;
            Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));
            play.Press(play.Screen("btnUndo"));
            play.Press(play.Under("undoOffer", "btnUndo"));
            CommandPlay.Settle(h);
            Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));
            Assert.DoesNotContain(SearchOutcome.DEAD, verdicts);
            Assert.False(StuckSignal.shown);
        }
    }

    [Fact]
    public void While_the_solved_map_preview_stands_in_for_the_board_no_check_starts_and_one_runs_once_it_is_back()
    {
        using var b = new Morvane.Game.Tests.Boosters.BoosterPlay(200, 30);
        var h = b.h;
        StuckSignal.budget = PROOF;
        Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));
        b.OpenFromSideMenu("btnSolvedMap");
        b.Press("btnConfirmSolvedMap");
        h.RunUntil(() => SolvedMapManager.IsVisible(), 5, "the preview open");
        // The approval snapshotted the board anew while the copy is shown: nothing is checked meanwhile.
        h.RunFor(1f);
        Assert.Null(StuckSignal.running);
        Assert.False(StuckSignal.IsSettled);
        h.RunUntil(() => b.Shows(BoosterManager.btnCheckSolvedMap!) && BoosterManager.btnCheckSolvedMap!.GetComponent<Button>()!.IsInteractable(),
            3, "the solved position shown");
        b.Press("btnCheckSolvedMap");
        h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
        Assert.Equal(SearchOutcome.SOLVABLE, CommandPlay.StuckOutcome(h));
    }

    [Fact]
    public void A_search_that_fails_on_its_worker_ends_knowing_nothing_and_reports_the_failure()
    {
        using var h = new GameHarness();
        h.ExpectFailures();
        var broken = new Position(RulesBoard.FromLevel(LevelLibrary.Get(22)!));
        // A tower longer than the board can hold: packing it runs off the position's arrays.
        broken.len[0] = broken.tower.Length + 1;
        var search = PositionSearch.Start(broken, true, PROOF);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!search.IsDone && DateTime.UtcNow < until) Thread.Yield();
        Assert.Equal(SearchOutcome.OUT_OF_BUDGET, search.outcome);
        Assert.Contains(h.failures, f => f.where == "Position search" && f.exception is IndexOutOfRangeException);
        Assert.Equal(1, h.log.Count(LogLevel.ERROR));
    }

    [Fact]
    public void A_check_out_of_budget_says_nothing_and_the_next_move_cancels_a_running_one()
    {
        var file = LevelLibrary.Get(97)!;
        var line = Solver.Solve(RulesBoard.FromLevel(file)).solution;
        using var play = new LevelPlay(file, 97);
        var h = play.h;
        // No time at all: every check runs out of budget, and nothing is said.
        StuckSignal.budget = new SearchBudget(TimeSpan.Zero, 1L << 30);
        CommandPlay.Play(h, line[0]);
        Assert.Equal(SearchOutcome.OUT_OF_BUDGET, CommandPlay.StuckOutcome(h));
        Assert.False(StuckSignal.shown);

        // A check with all the time in the world, cancelled by the next move.
        StuckSignal.budget = new SearchBudget(TimeSpan.FromHours(1), 1L << 30);
        CommandPlay.Play(h, line[1]);
        var first = StuckSignal.running;
        Assert.NotNull(first);
        CommandPlay.Play(h, line[2]);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (first!.outcome == SearchOutcome.RUNNING && DateTime.UtcNow < until) Thread.Yield();
        Assert.True(first.outcome is SearchOutcome.CANCELLED or SearchOutcome.SOLVABLE, first.outcome.ToString());
        Assert.NotSame(first, StuckSignal.running);
    }
}
