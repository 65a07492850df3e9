using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Boosters;

/// <summary>
/// A level past the booster unlock with a price per booster, and the server's booster answers scripted by the
/// booster asked for. The boosters are opened from the side menu and placed by tapping, as a player does.
/// </summary>
internal sealed class BoosterPlay : IDisposable
{
    public const int LEVEL = 25;
    public readonly LevelPlay play;
    public GameHarness h => play.h;
    /// <summary>What the server charges, by booster.</summary>
    public readonly Dictionary<string, int> charges = new() { ["ADD_CUBE"] = 50, ["REMOVE_CUBE"] = 40, ["SOLVED_MAP"] = 30 };

    /// <summary>X −1..1, Z 0..1 on floor 0; two boxes stacked at X 0, Z 0, a yellow cube at X −1, Z 0.</summary>
    public static TestLevel Board() => new TestLevel().Cells(CellRect.STANDARD)
        .FloorRow(-1, 1, 0, 0).FloorRow(-1, 1, 0, 1)
        .Box(0, 1, 0).Box(0, 2, 0).Yellow(-1, 1, 0).Box(1, 1, 1);

    public BoosterPlay(int _coins = 200, int _price = 50, TestLevel? _board = null, string _solved = "",
        string? _snapshot = null, string? _continueAnswer = null, string? _line = null)
    {
        var file = (_board ?? Board()).file;
        file.center = new[] { 0.5f, 0f, 1f };
        play = new LevelPlay(file, LEVEL, _coins, _snapshot, _beforeLoad: _h =>
        {
            // The price of every booster on this level, as the catalogue gives it.
            var data = GameManager.GetLevelData(LEVEL);
            data.coinsAddCube = data.coinsRemoveCube = data.coinsSolvedMap = _price;
            data.solvedMap = _solved;
            if (_continueAnswer != null) _h.http.Answer("use_booster.php", _continueAnswer);
            if (_line != null) Player.SetAutoCopyLine(LEVEL, _line);
        });
        h.http.Answer("use_booster.php", r =>
        {
            string name = r.Field("booster") ?? "";
            if (!charges.TryGetValue(name, out int charge)) return FakeHttp.Ok("{\"response\":\"KO\"}");
            return FakeHttp.Ok($"{{\"response\":\"OK\",\"booster\":\"{name.ToLowerInvariant()}\",\"subtract_coins\":{charge}}}");
        });
    }

    public void Dispose() => play.Dispose();

    public SceneObject Panel(string _name) => h.Find(_name);
    public SceneObject Popup(string _panel) => h.Find(_panel).GetChildByName(BoosterNames.POPUP)!;
    public bool Shows(SceneObject _so) => _so.localScale.X == 1f;

    /// <summary>Opens the side menu and presses one of its booster buttons.</summary>
    public void OpenFromSideMenu(string _button)
    {
        play.Press(play.Screen("btnSideMenu"));
        h.RunFor(0.4f);
        play.Press(h.Find(_button));
        h.RunFor(0.4f);
    }

    /// <summary>Opens the side menu and presses a booster button, stepping no further than the press.</summary>
    public void OpenFromSideMenuPressOnly(string _button)
    {
        play.Press(play.Screen("btnSideMenu"));
        h.RunFor(0.4f);
        play.Press(h.Find(_button));
    }

    public void Press(string _name)
    {
        play.Press(h.Find(_name));
        h.RunFor(0.2f);
    }

    public int Requests(string _booster) => h.http.RequestsTo("use_booster.php").Count(r => r.Field("booster") == _booster);

    public List<Piece> Boxes() => BoardManager.AllCubes().OfType<Piece>()
        .Where(p => p.IsBox() && p.objectName != CubeTile.ADD_BOX_NAME).ToList();

    /// <summary>Taps a point on a cube given in its own units (0, 0, 0 is its centre).</summary>
    public void TapAt(CubeTile _cube, Vector3 _offset)
    {
        var cam = Camera.main!;
        var p = cam.WorldToScreenPoint(_cube.sceneObject.worldPosition + _offset);
        h.Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>A held answer finishes on another thread: frames run until the game has read _count answers for
    /// the booster word _word (it logs each).</summary>
    public void AnswersRead(string _word, int _count)
    {
        h.RunUntil(() => h.log.Lines.Count(l => l.line.Contains("\"booster\":\"" + _word + "\"")) >= _count, 0,
            $"{_count} \"{_word}\" answers read", 10);
        h.Frame();
    }
}
