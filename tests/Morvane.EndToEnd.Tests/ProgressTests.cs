using Morvane.Engine;
using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;
using Xunit.Abstractions;

namespace Morvane.EndToEnd.Tests;

/// <summary>A player thirty levels in: snapshots, undo, a booster, the daily level and a restart of the client.</summary>
public sealed class ProgressTests
{
    private readonly ITestOutputHelper output;

    public ProgressTests(ITestOutputHelper _output) => output = _output;

    /// <summary>Levels 1 to 30 finished on this device before the client starts; returns the coins they paid.</summary>
    internal static async Task<int> ThirtyLevelsIn(LiveGame _g)
    {
        using var wire = _g.Wire();
        string uid = new FakeDevice().deviceUniqueIdentifier;
        var login = await wire.LoginAsync(uid, "127.0.0.1");
        int id = login.Int("player", "id");
        string token = login.Text("player", "hash_session");
        int paid = 0;
        for (int level = 1; level <= 30; level++)
        {
            Assert.Equal("OK", (await wire.TryLevelAsync(id, token, "127.0.0.1", level)).Response);
            paid += (await wire.CompleteLevelAsync(id, token, "127.0.0.1", level)).Int("add_coins");
        }
        return paid;
    }

    private static int ServerCoins(LiveGame _g)
    {
        using var wire = _g.Wire();
        // A fresh login of the same device: the balance the server holds (it also ends the client's session).
        return wire.LoginAsync(new FakeDevice().deviceUniqueIdentifier, "127.0.0.1").GetAwaiter().GetResult().Int("player", "coins");
    }

    [Fact]
    public async Task Undo_leave_and_resume_a_booster_the_daily_level_and_a_restart_keep_one_account_of_progress_and_coins()
    {
        using var g = new LiveGame();
        int coins = await ThirtyLevelsIn(g);
        NewcomerTests.SignUp(g, "Returner7");
        Assert.Equal(31, Player.maxLevel);
        Assert.Equal(coins, Player.coins);

        // Level 1 again: two moves, one undone.
        var solution = LiveGame.Solution(1);
        NewcomerTests.OpenLevel(g, 1);
        g.Play(solution.Take(2), 1);
        Assert.Equal(2, MovesManager.currMoves);
        g.Press("level", "btnUndo");
        g.Press("undoOffer", "btnUndo");
        g.Until(() => BoardManager.undoCopyMap == "", "the move undone");
        g.For(1f);
        string afterOne = BoardManager.autoCopyMap;
        Assert.Equal(afterOne, Player.GetAutoCopyMap(1));

        // Left through the side menu, then opened again: the snapshot comes back and the server hears of the resume.
        g.Press("level", "btnSideMenu");
        g.For(0.5f);
        g.Press("sideMenu", "btnBrowser");
        g.Until(() => SceneManager.GetCurrentSceneName() == "Browser", "the browser");
        Assert.Contains(g.proxy.To("logout.php"), e => e.requestBody.Contains("logout=false"));
        int startsBefore = g.proxy.To("try_level.php").Count();
        NewcomerTests.OpenLevel(g, 1);
        g.Until(() => g.proxy.To("use_booster.php").Any(e => e.requestBody.Contains("booster=CONTINUE_MAP")), "the continue report");
        Assert.Equal(startsBefore, g.proxy.To("try_level.php").Count());
        Assert.Equal(afterOne, BoardManager.autoCopyMap);

        // A cube bought and set on a floor the solution never uses.
        int price = GameManager.GetLevelData(1).coinsAddCube;
        var spare = BoardManager.AllCubes().OfType<Square>().First(s => s.row == RowOf(-9) && s.column == ColumnOf(-3));
        g.Press("level", "btnSideMenu");
        g.For(0.5f);
        g.Press("sideMenu", "btnAddCube");
        g.For(0.5f);
        g.h.Tap(g.h.ScreenPointOf(spare.sceneObject));
        g.For(0.3f);
        Assert.Same(spare, BoosterManager.currWhereAddCube);
        g.Press("btnConfirmAddCube");
        g.Until(() => Player.coins == coins - price, "the cube paid for");
        g.For(2f);
        Assert.Equal(1, BoosterManager.contAddedCubes);
        Assert.Contains(BoardManager.AllCubes().OfType<Piece>(), p => p.objectName == CubeTile.ADD_BOX_NAME && p.row == spare.row && p.sceneObject.localScale.X > 0);
        Assert.Equal((coins - price).ToString(), NewcomerTests.CoinsShown(g));

        // The rest of the solution finishes the replay: the curtain, but nothing paid twice.
        g.Play(solution.Skip(1), 1);
        g.Until(() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X == 0f, "the curtain down");
        g.For(3f);
        Assert.Equal(coins - price, Player.coins);
        Assert.Equal("", Player.GetAutoCopyMap(1));

        // A restart keeps the nick and the save; the server gives back the rest; the daily level opens.
        g.RestartClient();
        g.OpenApp();
        Assert.Equal(1, GameManager.login);
        Assert.Equal("Returner7", Player.nick);
        Assert.Equal(coins - price, Player.coins);
        Assert.Equal(31, Player.maxLevel);
        g.Until(() => !SecurityManager.IsVisible(), "the loading screen lifted", 30);
        g.Press("btnDaily");
        g.Until(() => SceneManager.GetCurrentSceneName() == "Level_daily" && LevelManager.state == LevelStateTypes.PLAYING, "the daily level in play");
        Assert.True(Player.currLevel < 0);
        Assert.Contains(BoardManager.AllCubes().OfType<Piece>(), p => p.IsPlayer());
        Assert.Empty(g.ClientErrors);
        Assert.Equal(0, PhpManager.error);
        Assert.Equal(coins - price, ServerCoins(g));
        output.WriteLine($"{coins} coins for thirty levels, {price} for the cube");
    }

    private static Morvane.Rules.Levels.CellRect Cells => Morvane.Game.Content.LevelLibrary.Get(1)!.cells;
    private static int RowOf(int _z) => Morvane.Rules.MapText.MapCells.ToRow(_z, Cells);
    private static int ColumnOf(int _x) => Morvane.Rules.MapText.MapCells.ToColumn(_x, Cells);
}
