using System.Numerics;
using Morvane.Engine;
using Morvane.Rules.MapText;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

// The two map texts applied to and read from the cubes.
public sealed partial class BoardManager
{
    /// <summary>Set once a stored or undo snapshot has been applied to this board.</summary>
    private static bool snapshotApplied;

    private static readonly string[] squareTemplates =
        { "", "squareFloor", "squareBlock", "squareLift", "squareGoalYellow", "squareGoalPurple" };
    private static readonly string[] pieceTemplates = { "pieceBox", "pieceYellow", "piecePurple" };

    public const string SQUARE_PREFABS = "Prefabs/Squares/";
    public const string PLATFORM_TEMPLATE = "squarePlatform";
    private const int PREVIEW_PLATFORM_VALUES = 5;
    public const string PIECE_PREFABS = "Prefabs/Pieces/";

    /// <summary>Builds the cubes of an entire-map text. False, with nothing built, for "" and for a text that is
    /// rejected (logged).</summary>
    public static bool LoadEntireMap(string? _text) => LoadEntireMap(_text, MapVariant.BOARD, SquaresGroup(), PiecesGroup());

    /// <summary>Builds the cubes of an entire-map text under _squares and _pieces, read as _variant says.</summary>
    public static bool LoadEntireMap(string? _text, MapVariant _variant, SceneObject? _squares, SceneObject? _pieces)
    {
        if (string.IsNullOrEmpty(_text)) return false;
        if (!MapTextReader.TryRead(_text, _variant.entireFormat, new MapBoardSize(_variant.checksCells ? cellRect : null),
            out var map, out var error))
        {
            _variant.Reject(error);
            return false;
        }
        if (_variant.marksLoading) loading = true;
        if (map.center is { } c) center = c;
        for (int p = (int)BoardCubes.FLOOR; p <= (int)BoardCubes.PURPLE_GOAL; p++)
            for (int k = 0; k < map.CountSquares((BoardCubes)p); k++)
            {
                var tile = CreateCube(SQUARE_PREFABS + squareTemplates[p], _squares, map.GetSquare((BoardCubes)p, k).position, true);
                if (_variant.turnsGoalsOn && tile is SquareGoal goal) goal.TurnOn();
            }
        // Only the preview's copy carries platforms: each where it stands, its range around its designed place.
        var platforms = map[BoardCubes.PLATFORM];
        for (int k = 0; k + PREVIEW_PLATFORM_VALUES <= platforms.Count; k += PREVIEW_PLATFORM_VALUES)
        {
            var at = MapCells.ToPosition(platforms[k], platforms[k + 1], platforms[k + 2]);
            if (CreateCube(SQUARE_PREFABS + PLATFORM_TEMPLATE, _squares, at, true) is not SquarePlatform platform) continue;
            var (row, column, _) = CellOf(MapCells.ToPosition(platforms[k + 3], platforms[k + 1], platforms[k + 4]));
            platform.SetRange(row, column);
        }
        for (int p = (int)BoardCubes.BOX; p <= (int)BoardCubes.PURPLE_PLAYER; p++)
            for (int k = 0; k < map.CountPieces((BoardCubes)p); k++)
            {
                var entry = map.GetPiece((BoardCubes)p, k);
                var tile = CreateCube(PIECE_PREFABS + pieceTemplates[p - (int)BoardCubes.BOX], _pieces, entry.position,
                    _variant.piecesRecordStart);
                if (_variant.hidesGonePieces && entry.eliminated && tile != null) tile.sceneObject.SetInvisible();
            }
        return true;
    }

    private static CubeTile? CreateCube(string _template, SceneObject? _group, Vector3 _position, bool _recordStart)
    {
        var so = Prefabs.Instantiate(_template, _group);
        if (so == null) return null;
        so.localPosition = _position;
        var tile = so.GetComponent<CubeTile>();
        if (tile == null) return null;
        if (_recordStart) tile.initPosition = _position;
        (tile.row, tile.column, tile.floor) = CellOf(_position);
        // A map text gives a lift no range; it needs one before the board it is part of is set up.
        if (tile is SquareLift lift) lift.ResetRange(tile.floor);
        return tile;
    }

    /// <summary>The entire-map text of the board as laid out: squares and pieces at their starting places.</summary>
    public static string GetParseEntireMap() => GetParseEntireMap(MapVariant.BOARD);

    /// <summary>The entire-map text of the board's cubes, written as _variant says.</summary>
    public static string GetParseEntireMap(MapVariant _variant)
    {
        var map = new MapSections { center = center };
        var cubes = AllCubes();
        foreach (var tile in cubes)
        {
            if (tile is not Square s) continue;
            BoardCubes? section = s.subtype switch
            {
                CubeTileSubtype.FLOOR => BoardCubes.FLOOR,
                CubeTileSubtype.BLOCK => BoardCubes.BLOCK,
                CubeTileSubtype.LIFT => BoardCubes.LIFT,
                CubeTileSubtype.GOAL when s.color == CubeTileColor.YELLOW => BoardCubes.YELLOW_GOAL,
                CubeTileSubtype.GOAL when s.color == CubeTileColor.PURPLE => BoardCubes.PURPLE_GOAL,
                _ => null,
            };
            if (section == null)
            {
                // A variant that has room for platforms writes them where they were laid out; its partial maps
                // then move them.
                if (s is SquarePlatform platform && _variant.entireFormat.Count > MapTextFormat.SECTION_COUNT)
                {
                    var now = _variant.writesCurrentPlaces ? s.localPosition : s.initPosition;
                    var designed = DesignedPlace(platform);
                    map.AddSquare(BoardCubes.PLATFORM, now, platform.floor);
                    map.AddValue(BoardCubes.PLATFORM, MapCells.ToCell(designed.X));
                    map.AddValue(BoardCubes.PLATFORM, MapCells.ToCell(designed.Z));
                }
                continue;
            }
            int floor = _variant.writesLiftMiddleFloor && s is SquareLift lift ? lift.middleFloor : s.floor;
            map.AddSquare(section.Value, _variant.writesCurrentPlaces ? s.localPosition : s.initPosition, floor);
        }
        foreach (var tile in cubes)
        {
            if (tile is not Piece piece) continue;
            if (_variant.writesAddBoxParked && piece.objectName == MapCells.ADD_BOX_NAME)
            {
                int parked = (int)MapCells.PARKED_COORDINATE;
                map.AddPiece(BoardCubes.BOX, new MapPieceEntry(parked, parked, parked, true));
                continue;
            }
            if (IsParkedAddBox(piece)) continue;
            var section = PieceSection(piece);
            if (section != null)
                map.AddPiece(section.Value, _variant.writesCurrentPlaces ? piece.localPosition : piece.initPosition,
                    piece.floor, piece.eliminated);
        }
        return MapTextWriter.Write(map, _variant.entireFormat);
    }

    private static BoardCubes? PieceSection(Piece _piece)
    {
        if (_piece.IsBox()) return BoardCubes.BOX;
        if (_piece.IsYellowPlayer()) return BoardCubes.YELLOW_PLAYER;
        if (_piece.IsPurplePlayer()) return BoardCubes.PURPLE_PLAYER;
        return null;
    }

    /// <summary>The partial-map text of the current position: lift floors, the cells of boxes and players, and
    /// where the platforms stand.</summary>
    public static string GetParsePartialMap()
    {
        var map = new MapSections();
        var cubes = AllCubes();
        foreach (var tile in cubes)
            if (tile is SquareLift lift) map.AddValue(BoardCubes.LIFT, lift.floor);
        foreach (var tile in cubes)
        {
            if (tile is not Piece piece || IsParkedAddBox(piece)) continue;
            var section = PieceSection(piece);
            if (section == null) continue;
            // A piece on a platform is written at the platform's designed cell, wherever it has slid: that cell
            // never changes, so the entry names the platform in any text.
            var at = piece.mySquare is SquarePlatform platform ? DesignedPlace(platform)
                : piece.mySquare?.initPosition ?? piece.initPosition;
            map.AddPiece(section.Value, at, piece.floor, piece.eliminated);
        }
        foreach (var tile in cubes)
            if (tile is SquarePlatform platform)
                map.AddSquare(BoardCubes.PLATFORM, new Vector3(CellX(platform.column), platform.floor, CellZ(platform.row)), platform.floor);
        return MapTextWriter.Write(map, MapTextFormat.PARTIAL_MAP);
    }

    /// <summary>The board-local place a platform was laid out at: the middle of its range.</summary>
    private static Vector3 DesignedPlace(SquarePlatform _platform) =>
        new(CellX(_platform.middleColumn), _platform.floor, CellZ(_platform.middleRow));

    /// <summary>What a partial-map text must fit: these cubes' lifts, boxes and players, on the board's grid.</summary>
    private static MapBoardSize PartialMapSize(List<CubeTile> _cubes, MapVariant _variant)
    {
        int lifts = 0, boxes = 0, yellows = 0, purples = 0, platforms = 0;
        foreach (var tile in _cubes)
        {
            if (tile is SquareLift) lifts++;
            else if (tile is SquarePlatform) platforms++;
            // The parked add-box has room for the entry a snapshot taken after a booster added it carries.
            else if (tile is Piece parked && IsParkedAddBox(parked)) boxes++;
            else if (tile is Piece piece)
            {
                if (piece.IsBox()) { if (!(_variant.skipsGoneBoxes && piece.eliminated)) boxes++; }
                else if (piece.IsYellowPlayer()) yellows++;
                else if (piece.IsPurplePlayer()) purples++;
            }
        }
        return new MapBoardSize(cellRect)
            .SetCubes(BoardCubes.CENTER, 0).SetCubes(BoardCubes.FLOOR, 0).SetCubes(BoardCubes.BLOCK, 0)
            .SetCubes(BoardCubes.YELLOW_GOAL, 0).SetCubes(BoardCubes.PURPLE_GOAL, 0)
            .SetCubes(BoardCubes.LIFT, lifts).SetCubes(BoardCubes.BOX, boxes)
            .SetCubes(BoardCubes.YELLOW_PLAYER, yellows).SetCubes(BoardCubes.PURPLE_PLAYER, purples)
            .SetCubes(BoardCubes.PLATFORM, platforms);
    }

    /// <summary>Applies a partial-map text to the cubes. False, with nothing changed, for "" and for a text that
    /// does not fit this board (logged). Must be followed by <see cref="Init"/>.</summary>
    public static bool LoadPartialMap(string? _text)
    {
        if (!LoadPartialMap(_text, MapVariant.BOARD, AllCubes())) return false;
        snapshotApplied = true;
        return true;
    }

    /// <summary>Applies a partial-map text to _cubes (in board order), read as _variant says.</summary>
    public static bool LoadPartialMap(string? _text, MapVariant _variant, List<CubeTile> _cubes)
    {
        if (string.IsNullOrEmpty(_text)) return false;
        if (!MapTextReader.TryRead(_text, _variant.partialFormat, PartialMapSize(_cubes, _variant), out var map, out var error))
        {
            _variant.Reject(error);
            return false;
        }
        if (_variant.marksLoading) loading = true;
        var moved = ApplyPlatforms(_cubes, map[BoardCubes.PLATFORM], _variant);
        ApplyLifts(_cubes, map[BoardCubes.LIFT], _variant);
        ApplyPieces(_cubes, map[BoardCubes.BOX], BoardCubes.BOX, _variant, moved);
        ApplyPieces(_cubes, map[BoardCubes.YELLOW_PLAYER], BoardCubes.YELLOW_PLAYER, _variant, moved);
        ApplyPieces(_cubes, map[BoardCubes.PURPLE_PLAYER], BoardCubes.PURPLE_PLAYER, _variant, moved);
        return true;
    }

    /// <summary>Puts each platform on the cell its entry gives (a text without platforms leaves them where they
    /// are). Returns, for every platform moved, its designed cell and the cell it now stands on, so the pieces
    /// written at the one can be put on the other.</summary>
    private static Dictionary<(int x, int z), (int x, int z)> ApplyPlatforms(List<CubeTile> _cubes, List<int> _cells,
        MapVariant _variant)
    {
        var moved = new Dictionary<(int, int), (int, int)>();
        int k = 0;
        for (int i = 0; i < _cubes.Count && k < _cells.Count; i++)
        {
            if (_cubes[i] is not SquarePlatform platform) continue;
            if (_variant.completesTweens) Tweens.Complete(platform.sceneObject);
            var designed = DesignedPlace(platform);
            int x = _cells[k], z = _cells[k + 2];
            k += MapSections.SQUARE_VALUES;
            moved[(MapCells.ToCell(designed.X), MapCells.ToCell(designed.Z))] = (x, z);
            var at = MapCells.ToPosition(x, platform.floor, z);
            platform.localPosition = at;
            (platform.row, platform.column, _) = CellOf(at);
            if (_variant.recordsStart) platform.initPosition = at;
        }
        return moved;
    }

    private static void ApplyLifts(List<CubeTile> _cubes, List<int> _floors, MapVariant _variant)
    {
        int k = 0;
        for (int i = 0; i < _cubes.Count && k < _floors.Count; i++)
        {
            var tile = _cubes[i];
            if (_variant.completesTweens) Tweens.Complete(tile.sceneObject);
            if (tile is SquareLift lift)
            {
                lift.ResetRange((int)lift.localPosition.Y);
                lift.localPosition = new Vector3(lift.initPosition.X, _floors[k], lift.initPosition.Z);
                lift.floor = _floors[k];
                lift.IluminateCurrentFloor();
                k++;
            }
            AfterApply(tile, _variant);
        }
    }

    private static void ApplyPieces(List<CubeTile> _cubes, List<int> _values, BoardCubes _section, MapVariant _variant,
        Dictionary<(int x, int z), (int x, int z)> _platforms)
    {
        int k = 0;
        bool players = _section != BoardCubes.BOX;
        Piece? parked = null;
        for (int i = 0; i < _cubes.Count && k < _values.Count; i++)
        {
            var tile = _cubes[i];
            if (_variant.completesTweens) Tweens.Complete(tile.sceneObject);
            if (tile is Piece box && IsParkedAddBox(box)) parked ??= box;
            else if (tile is Piece piece && PieceSection(piece) == _section
                && !(!players && _variant.skipsGoneBoxes && piece.eliminated))
            {
                ApplyEntry(piece, _values, k, players, _variant, _platforms);
                k += MapSections.PIECE_VALUES;
            }
            AfterApply(tile, _variant);
        }
        // An entry beyond the board's own boxes is the cube a booster added before the snapshot was taken: the
        // parked add-box takes it, so a resumed level keeps the cube that was paid for.
        if (!players && parked != null && k < _values.Count)
        {
            ApplyEntry(parked, _values, k, false, _variant, _platforms);
            AfterApply(parked, _variant);
        }
    }

    private static void ApplyEntry(Piece _piece, List<int> _values, int _k, bool _player, MapVariant _variant,
        Dictionary<(int x, int z), (int x, int z)> _platforms)
    {
        int x = _values[_k], z = _values[_k + 2];
        // Written at a platform's designed cell: it rides that platform, wherever the text put it.
        if (_values[_k + 3] != 1 && _platforms.TryGetValue((x, z), out var on)) (x, z) = on;
        _piece.localPosition = MapCells.ToPosition(x, _values[_k + 1], z);
        bool gone = _values[_k + 3] == 1 || (_player && _variant.playersGone != null && _variant.playersGone());
        if (gone)
        {
            _piece.eliminated = true;
            _piece.sceneObject.SetInvisible();
        }
        else
        {
            _piece.eliminated = false;
            _piece.sceneObject.SetVisible();
        }
    }

    // A piece that has left the board takes its entry's cell as well (the goal it went through), so the next
    // snapshot writes it where the text put it.
    private static void AfterApply(CubeTile _tile, MapVariant _variant)
    {
        if (_tile is Piece piece) (piece.row, piece.column, piece.floor) = CellOf(piece.localPosition);
        if (_variant.recordsStart) _tile.initPosition = _tile.localPosition;
    }
}
