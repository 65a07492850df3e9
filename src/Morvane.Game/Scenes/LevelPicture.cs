using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Shell.Ui;
using Morvane.Rules.Levels;

namespace Morvane.Game.Scenes;

/// <summary>
/// A level's picture drawn from its own board: the board seen from above, one rounded tile per occupied cell in
/// the colour of the topmost square there (lower floors darker), the pieces as smaller tiles on top, and the
/// goals with their symbols.
/// </summary>
public static class LevelPicture
{
    /// <summary>The topmost visible square and piece of one column of the board.</summary>
    public readonly record struct Cell(int x, int z, SquareKind? square, int squareFloor, PieceKind? piece);

    /// <summary>The columns of a level seen from above, hidden cubes left out.</summary>
    public static List<Cell> Columns(LevelFile _file)
    {
        var squares = new Dictionary<(int, int), SquareEntry>();
        foreach (var s in _file.squares)
        {
            if (s.hidden) continue;
            if (!squares.TryGetValue((s.x, s.z), out var had) || s.f > had.f) squares[(s.x, s.z)] = s;
        }
        var pieces = new Dictionary<(int, int), PieceEntry>();
        foreach (var p in _file.pieces)
        {
            if (p.hidden) continue;
            if (!pieces.TryGetValue((p.x, p.z), out var had) || p.f > had.f) pieces[(p.x, p.z)] = p;
        }
        var cells = new List<Cell>();
        foreach (var key in squares.Keys.Union(pieces.Keys).OrderBy(_k => _k.Item2).ThenBy(_k => _k.Item1))
        {
            squares.TryGetValue(key, out var s);
            pieces.TryGetValue(key, out var p);
            cells.Add(new Cell(key.Item1, key.Item2, s?.kind, s?.f ?? (p?.f ?? 1) - 1, p?.kind));
        }
        return cells;
    }

    /// <summary>Builds the picture under _parent; a missing level gives an empty picture.</summary>
    public static SceneObject Build(SceneObject _parent, string _name, LevelFile? _file, Vector2 _size,
        Vector2 _pos = default)
    {
        var picture = Ui.Group(_parent, _name, _size, _pos);
        if (_file == null) return picture;
        var cells = Columns(_file);
        if (cells.Count == 0) return picture;
        int minX = cells.Min(_c => _c.x), maxX = cells.Max(_c => _c.x);
        int minZ = cells.Min(_c => _c.z), maxZ = cells.Max(_c => _c.z);
        int topFloor = cells.Max(_c => _c.squareFloor);
        float step = MathF.Min(_size.X / (maxX - minX + 1), _size.Y / (maxZ - minZ + 1));
        var mid = new Vector2((minX + maxX) / 2f, (minZ + maxZ) / 2f);
        foreach (var c in cells)
        {
            // Larger z lies further from the default camera: up in the picture.
            var at = new Vector2((c.x - mid.X) * step, (c.z - mid.Y) * step);
            if (c.square is { } kind)
            {
                float dark = MathF.Min(0.45f, (topFloor - c.squareFloor) * 0.15f);
                var tile = Ui.Image(picture, "cell", new Vector2(step * 0.92f, step * 0.92f), at,
                    Color.Lerp(SquareColor(kind), Palette.BACKDROP_BOTTOM, dark), "", step * 0.18f);
                var symbol = GoalSymbol(kind);
                if (symbol != "") Ui.Icon(tile.sceneObject, "symbol", symbol, step * 0.5f, Color.white.WithAlpha(0.85f));
            }
            if (c.piece is { } piece)
                Ui.Image(picture, "piece", new Vector2(step * 0.62f, step * 0.62f), at, PieceColor(piece), "", step * 0.14f);
        }
        return picture;
    }

    /// <summary>A small board of our own for decoration when no level file is at hand: floors on two heights,
    /// a lift, a goal of each colour and their cubes.</summary>
    public static LevelFile Sample()
    {
        var f = new LevelFile { level = 0 };
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                bool high = x >= 1 && z >= 0;
                var kind = (x, z) switch
                {
                    (-2, 2) => SquareKind.GOAL_YELLOW,
                    (2, -2) => SquareKind.GOAL_PURPLE,
                    (0, 0) => SquareKind.LIFT,
                    (-1, -1) or (1, 2) => SquareKind.FLOOR_GREEN,
                    (2, 2) => SquareKind.BLOCK,
                    _ => SquareKind.FLOOR,
                };
                f.squares.Add(new SquareEntry { kind = kind, x = x, f = high ? 1 : 0, z = z });
            }
        f.pieces.Add(new PieceEntry { kind = PieceKind.YELLOW, x = 1, f = 2, z = 1 });
        f.pieces.Add(new PieceEntry { kind = PieceKind.PURPLE, x = -1, f = 1, z = 0 });
        f.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = 0, f = 1, z = -2 });
        return f;
    }

    public static Color SquareColor(SquareKind _kind) => _kind switch
    {
        SquareKind.FLOOR => Palette.FLOOR_GREY,
        SquareKind.FLOOR_GREEN => Palette.FLOOR_GREEN,
        SquareKind.BLOCK => Palette.BLOCK,
        SquareKind.LIFT => Palette.LIFT,
        SquareKind.PLATFORM => Palette.PLATFORM,
        SquareKind.GOAL_YELLOW => Palette.GOAL_YELLOW,
        SquareKind.GOAL_PURPLE => Palette.GOAL_PURPLE,
        SquareKind.GOAL_GREEN => Palette.GOAL_GREEN,
        _ => Palette.FLOOR_GREY,
    };

    public static Color PieceColor(PieceKind _kind) => _kind switch
    {
        PieceKind.YELLOW => Palette.CUBE_YELLOW,
        PieceKind.PURPLE => Palette.CUBE_PURPLE,
        PieceKind.GREEN => Palette.CUBE_GREEN,
        _ => Palette.BOX,
    };

    private static string GoalSymbol(SquareKind _kind) => _kind switch
    {
        SquareKind.GOAL_YELLOW => Sprites.CIRCLE,
        SquareKind.GOAL_PURPLE => Sprites.TRIANGLE,
        SquareKind.GOAL_GREEN => Sprites.DIAMOND,
        _ => "",
    };
}
