using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.LevelScreen.Support;

/// <summary>
/// A real level scene ("Level_" + n from a level file written in the test), logged in, with the server's answers
/// scripted. Input goes through the harness's pointer and keys only.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    public const string COMPLETE_ANSWER = "{\"response\":\"OK\",\"end_code\":\"e1\",\"add_coins\":ADD,\"server_time\":\"12:00:00\"}";

    public readonly GameHarness h = new();
    public readonly int level;

    public LevelPlay(LevelFile _file, int _level = 7, int _coins = 40, string? _snapshot = null, int _addCoins = 25,
        float _settle = 1.2f, Action<GameHarness>? _beforeLoad = null)
        : this(_file, null, _level, _coins, _snapshot, _addCoins, _settle, _beforeLoad) { }

    /// <summary>The daily level, played as day _day of the year, with the board of the entire-map text _map.</summary>
    public static LevelPlay Daily(string _map, int _day = 34, int _maxLevel = 37, int _minMoves = 0,
        Action<GameHarness>? _beforeLoad = null) =>
        new(null, _map, -_day, 40, null, 25, 1.2f, _beforeLoad, _maxLevel, _minMoves);

    private LevelPlay(LevelFile? _file, string? _dailyMap, int _level, int _coins, string? _snapshot, int _addCoins,
        float _settle, Action<GameHarness>? _beforeLoad, int _maxLevel = 0, int _minMoves = 0)
    {
        level = _level;
        Player.Init();
        Player.id = 42;
        Player.hashSession = "5e55105e55105e55105e55105e55105e";
        Player.maxLevel = _maxLevel > 0 ? _maxLevel : Math.Max(_level, 2);
        Player.coins = _coins;
        Player.currLevel = _level;
        if (_snapshot != null) Player.SetAutoCopyMap(_level, _snapshot);
        GameManager.login = 1;
        GameManager.internet = 1;
        h.http.Answer("try_level.php", "{\"response\":\"OK\",\"solved_map\":\"0\"}");
        h.http.Answer("use_booster.php", "{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":0,\"remove_cube\":0,\"solved_map\":0}");
        h.http.Answer("logout.php", "{\"response\":\"OK\"}");
        h.http.Answer("complete_level.php", COMPLETE_ANSWER.Replace("ADD", _addCoins.ToString()));
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        _beforeLoad?.Invoke(h);
        // As the scene change does before it loads a scene: the screens ask where they are when they start.
        SceneManager.currScene = GameScene.LEVEL;
        if (_file != null)
        {
            _file.level = _level;
            LevelLibrary.Override(_level, _file);
            h.LoadScene(LevelManager.LevelScene(_level));
        }
        else
        {
            GameManager.dailyLevel = new LevelData { id = 9853, map = _dailyMap ?? "", coinsComplete = 30, minMoves = _minMoves };
            h.LoadScene(LevelScene.DAILY);
        }
        h.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING, 5, "the board set up");
        // The camera is placed on the frame after the board stands; the scene curtain fades out meanwhile.
        h.RunFor(_settle);
    }

    public void Dispose()
    {
        LevelLibrary.ResetStatics();
        h.Dispose();
    }

    // ---- finding things ----

    /// <summary>The object at a child path under a named root object ("undoOffer", "btnUndo").</summary>
    public SceneObject Under(string _root, string _path) =>
        h.Find(_root).Find(_path) ?? throw new InvalidOperationException($"no '{_path}' under '{_root}'");

    public SceneObject Screen(string _name) => Under("level", _name);

    public Piece Piece(string _baseName, int _index = 0) =>
        BoardManager.AllCubes().OfType<Piece>().Where(p => p.objectName != "pieceAddBox" && p.objectName.StartsWith(_baseName))
            .ElementAt(_index);

    // ---- input ----

    /// <summary>Taps a widget at its centre, checking that a press there reaches it.</summary>
    public void Press(SceneObject _widget)
    {
        var at = h.ScreenPointOf(_widget);
        var top = EventSystem.RaycastTop(at);
        if (top == null || !(top == _widget || top.IsChildOf(_widget)))
            throw new InvalidOperationException($"'{_widget.name}' cannot be pressed: '{top?.name}' is on top");
        h.Tap(at);
    }

    public void Tap(CubeTile _cube) => h.Tap(h.ScreenPointOf(_cube.sceneObject));

    /// <summary>A finger drag from the middle of the screen, one step, then a wait for the slide.</summary>
    public void Drag(Vector2 _delta, float _then = 0.4f)
    {
        var from = new Vector2(540, 1100);
        h.Swipe(from, from + _delta, 1);
        h.RunFor(_then);
    }
}
