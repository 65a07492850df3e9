/*
 * Measures turning map sections into text and back. Setup fills two MapSections side by side from
 * one fixed seed: board gets every square and piece, while position gets just the lift heights and
 * the same pieces. It then writes each to text once, so the write benchmarks start from the
 * sections and the read benchmarks from the finished texts. Reading the partial text also takes a
 * MapBoardSize, counted from the same position.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morvane.Rules.MapText;
using Morvane.Game.Content;
using Morvane.Rules.Levels;

namespace Morvane.Benchmarks.Board;

/// <summary>Reading and writing both map texts for a 200-cube board: 150 squares (12 of them lifts) and 50
/// pieces. Writing the snapshot is what every counted move pays.</summary>
[MemoryDiagnoser]
public class MapTextBenchmark
{
    private MapSections board = new();
    private MapSections position = new();
    private MapBoardSize size = new();
    private string entireText = "";
    private string partialText = "";

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(200);
        board = new MapSections { center = new Vector3(-0.5f, 1.25f, -7.75f) };
        position = new MapSections();
        var kinds = new[] { BoardCubes.FLOOR, BoardCubes.FLOOR, BoardCubes.FLOOR, BoardCubes.BLOCK, BoardCubes.YELLOW_GOAL, BoardCubes.PURPLE_GOAL };
        for (int i = 0; i < 150; i++)
        {
            // Fills rows of fifteen: i = 37 gives x = 7 - 7 = 0 and z = 2 - 5 = -3. The upper
            // bound of Next is exclusive, so f runs from -2 to 2.
            int x = i % 15 - 7, z = i / 15 - 5, f = rng.Next(-2, 3);
            var kind = i % 12 == 0 ? BoardCubes.LIFT : kinds[rng.Next(kinds.Length)];
            board.AddSquare(kind, MapCells.ToPosition(x, f, z), f);
            if (kind == BoardCubes.LIFT) position.AddValue(BoardCubes.LIFT, f);
        }
        var pieceKinds = new[] { BoardCubes.BOX, BoardCubes.BOX, BoardCubes.YELLOW_PLAYER, BoardCubes.PURPLE_PLAYER };
        for (int i = 0; i < 50; i++)
        {
            // Pieces reuse the columns of the first fifty squares, but their height is drawn
            // afresh from 1 to 3.
            var entry = new MapPieceEntry(i % 15 - 7, rng.Next(1, 4), i / 15 - 5, rng.Next(6) == 0);
            var kind = pieceKinds[i % pieceKinds.Length];
            board.AddPiece(kind, entry);
            position.AddPiece(kind, entry);
        }
        // The counts come from position itself, so they agree with what partialText holds; change
        // both together.
        size = new MapBoardSize(CellRect.STANDARD)
            .SetCubes(BoardCubes.LIFT, position.CountValues(BoardCubes.LIFT))
            .SetCubes(BoardCubes.BOX, position.CountPieces(BoardCubes.BOX))
            .SetCubes(BoardCubes.YELLOW_PLAYER, position.CountPieces(BoardCubes.YELLOW_PLAYER))
            .SetCubes(BoardCubes.PURPLE_PLAYER, position.CountPieces(BoardCubes.PURPLE_PLAYER));
        entireText = MapTextWriter.Write(board, MapTextFormat.ENTIRE_MAP);
        partialText = MapTextWriter.Write(position, MapTextFormat.PARTIAL_MAP);
    }

    [Benchmark]
    public string WriteEntireMap() => MapTextWriter.Write(board, MapTextFormat.ENTIRE_MAP);

    [Benchmark]
    public MapSections ReadEntireMap()
    {
        // The sections are returned so that the parse counts as used work and cannot be optimised
        // away.
        MapTextReader.TryRead(entireText, MapTextFormat.ENTIRE_MAP, out var s, out _);
        return s;
    }

    [Benchmark]
    public string WritePartialMap() => MapTextWriter.Write(position, MapTextFormat.PARTIAL_MAP);

    [Benchmark]
    public MapSections ReadPartialMap()
    {
        MapTextReader.TryRead(partialText, MapTextFormat.PARTIAL_MAP, size, out var s, out _);
        return s;
    }
}
