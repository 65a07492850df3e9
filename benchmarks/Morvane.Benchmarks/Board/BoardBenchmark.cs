using BenchmarkDotNet.Attributes;
using Morvane.Engine;
using Morvane.Game;
using Morvane.Game.Board;
using Morvane.Rules.MapText;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Testing;
using Morvane.Rules.Levels;

namespace Morvane.Benchmarks.Board;

/// <summary>
/// A 200-cube board (120 squares with 80 pieces standing on them, lifts among the squares): reading and writing
/// both map texts, applying a snapshot, rebuilding the grid, and the snapshot a counted move takes.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    private GameHarness harness = null!;
    private string entireMap = "";
    private string partialMap = "";

    public static LevelFile Board200()
    {
        var file = new LevelFile { level = 1, center = new[] { 0f, 0f, 0f } };
        var rng = new Random(3);
        var stands = new List<(int x, int f, int z)>();
        for (int i = 0; i < 120; i++)
        {
            int x = -15 + i % 15, z = -8 + i / 15, f = rng.Next(-2, 3);
            var kind = i % 17 == 0 ? SquareKind.LIFT : i % 23 == 0 ? SquareKind.GOAL_YELLOW : i % 29 == 0 ? SquareKind.GOAL_PURPLE : SquareKind.FLOOR;
            file.squares.Add(new SquareEntry { kind = kind, x = x, f = f, z = z });
            if (kind is SquareKind.FLOOR or SquareKind.LIFT) stands.Add((x, f, z));
        }
        for (int i = 0; i < 80; i++)
        {
            var s = stands[i % stands.Count];
            int height = 1 + i / stands.Count;
            var kind = i % 10 == 0 ? PieceKind.YELLOW : i % 10 == 1 ? PieceKind.PURPLE : PieceKind.BOX;
            file.pieces.Add(new PieceEntry { kind = kind, x = s.x, f = s.f + height, z = s.z });
        }
        return file;
    }

    /// <summary>A headless game with the board of _file as level 1, its managers awake and two frames run.</summary>
    public static GameHarness OpenBoard(LevelFile _file)
    {
        var harness = new GameHarness();
        GameState.ResetAll();
        CubeTemplates.RegisterAll();
        Player.currLevel = 1;
        SceneCatalog.Register("Level_1", () =>
        {
            BoardBuilder.Build(_file);
            // the level screen's parts its managers look for, without the rest of the screen
            var level = LevelScreenParts.Build();
            level.AddComponent<LevelManager>();
            level.AddComponent<MovesManager>();
        });
        harness.LoadScene("Level_1");
        harness.Frame();
        harness.Frame();
        return harness;
    }

    [GlobalSetup]
    public void Setup()
    {
        harness = OpenBoard(Board200());
        if (BoardManager.AllCubes().Count != 201) throw new InvalidOperationException("the board should hold 200 cubes and the add-box");
        entireMap = BoardManager.GetParseEntireMap();
        partialMap = BoardManager.GetParsePartialMap();
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark]
    public string WriteEntireMap() => BoardManager.GetParseEntireMap();

    [Benchmark]
    public bool ReadEntireMap() => MapTextReader.TryRead(entireMap, MapTextFormat.ENTIRE_MAP, out _, out _);

    /// <summary>The snapshot a counted move takes.</summary>
    [Benchmark]
    public string WritePartialMap() => BoardManager.GetParsePartialMap();

    [Benchmark]
    public bool ReadPartialMap() => MapTextReader.TryRead(partialMap, MapTextFormat.PARTIAL_MAP, out _, out _);

    /// <summary>Applying a snapshot to the 200 cubes and rebuilding the grid, as an undo does.</summary>
    [Benchmark]
    public void LoadPartialMapAndInit()
    {
        BoardManager.LoadPartialMap(partialMap);
        BoardManager.Init();
    }

    [Benchmark]
    public void Init() => BoardManager.Init();

    /// <summary>Everything a counted move saves: both texts shifted, the profile's snapshot and the save file.</summary>
    [Benchmark]
    public void SaveMap() => BoardManager.SaveMap();
}
