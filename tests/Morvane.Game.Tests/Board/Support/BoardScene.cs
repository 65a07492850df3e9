using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board.Support;

/// <summary>
/// A level scene holding just the board, the level and move managers and the sound player, run through the
/// harness with real tweens on the manual clock.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    public readonly GameHarness h = new();
    public readonly List<string> log = new();
    public int sceneLoads;

    /// <summary>Builds the level scene for _level and starts it (the add-box starts the board on frame two).</summary>
    public BoardScene(TestLevel _level, int _levelNumber = 7, string? _snapshot = null)
        : this(_level.file, "Level_" + _levelNumber, _levelNumber, _snapshot) { }

    public BoardScene(LevelFile? _file, string _scene, int _levelNumber, string? _snapshot = null, bool _start = true)
    {
        CubeTemplates.RegisterAll();
        Player.currLevel = _levelNumber;
        if (_snapshot != null) Player.SetAutoCopyMap(_levelNumber, _snapshot);
        SceneCatalog.Register(_scene, () => BuildScene(_file));
        SceneLoader.SceneLoaded += _ => sceneLoads++;
        if (_start) Start(_scene);
    }

    public void Start(string _scene)
    {
        h.LoadScene(_scene);
        h.Frame();
        h.Frame();
    }

    private static void BuildScene(LevelFile? _file)
    {
        SoundManager.Create();
        if (_file != null) BoardBuilder.Build(_file);
        else BoardBuilder.BuildEmpty(CellRect.STANDARD, Vector3.Zero);
        var level = LevelScreenParts.Build();
        level.AddComponent<LevelManager>();
        level.AddComponent<MovesManager>();
    }

    public void Dispose() => h.Dispose();

    // ---- cubes ----

    public List<CubeTile> Cubes() => BoardManager.AllCubes();
    public List<T> All<T>() where T : CubeTile => Cubes().OfType<T>().Where(t => t.objectName != "pieceAddBox").ToList();
    public T Nth<T>(int _index) where T : CubeTile => All<T>()[_index];

    public Square SquareAt(int _x, int _z)
    {
        int column = _x + Math.Abs(BoardManager.cellOriginX), row = BoardManager.yMax - _z - 1;
        return BoardManager.GetSquare(row, column) ?? throw new InvalidOperationException($"no square at {_x},{_z}");
    }

    /// <summary>X and Z of a cube's current cell, and its floor.</summary>
    public static (int x, int f, int z) Cell(CubeTile _c) =>
        (_c.column - Math.Abs(BoardManager.cellOriginX), _c.floor, BoardManager.yMax - _c.row - 1);

    // ---- input ----

    public void Select(Piece _piece) => BoardManager.SelectPiece(_piece, Vector3.UnitY);

    /// <summary>A swipe as the touch handling delivers it, then the frames for the move to finish.</summary>
    public void Swipe(SwipeDirection _direction, float _then = 0.5f)
    {
        MouseManager.SendSwipe(_direction);
        h.RunFor(_then);
    }

    public int SoundsPlaying(string _name) =>
        AudioSource.All.Count(a => a.sceneObject.name == _name && a.isPlaying && a.sceneObject.parent?.name == "SoundManager");
}
