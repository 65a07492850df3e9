using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Board;

/// <summary>
/// The cube templates by resource path: a root carrying the cube's class and a collider for taps, the display
/// child CubeNames.CUBE, the square edges, and the glows and particle effects of goals and lifts. Player cubes and goals
/// carry a symbol, so colour is never the only cue.
/// </summary>
public static class CubeTemplates
{
    public const string SQUARES = "Prefabs/Squares/";
    public const string PIECES = "Prefabs/Pieces/";
    public const string SELECTION = "Prefabs/Pieces/pieceSelection";
    public const string ADD_SELECTION = "Prefabs/Pieces/addCubeSelection";
    public const string REMOVE_SELECTION = "Prefabs/Pieces/removeCubeSelection";
    public const string HINT_PIECE = "Prefabs/Pieces/hintPiece";
    public const string HINT_ARROW = "Prefabs/Pieces/hintArrow";

    private const float PIECE_SIZE = 0.9f;
    /// <summary>The cross mesh has its bars on its diagonals; this turn lays them along the grid.</summary>
    public const float REMOVE_CROSS_TURN = MathF.PI / 4;

    public static void RegisterAll()
    {
        RegisterSquare<SquareFloorGrey>("squareFloor", CubeMaterials.FLOOR_GREY);
        RegisterSquare<SquareFloorGreen>("squareFloorGreen", CubeMaterials.FLOOR_GREEN, _so => Glow(_so, CubeNames.ENABLE_GLOW, CubeMaterials.FLOOR_GREEN, 0.52f));
        RegisterSquare<SquareBlock>("squareBlock", CubeMaterials.BLOCK);
        RegisterSquare<SquareLift>("squareLift", CubeMaterials.LIFT, _so =>
        {
            Glow(_so, CubeNames.UP_GLOW, CubeMaterials.LIFT_GLOW, 0.56f);
            Glow(_so, CubeNames.DOWN_GLOW, CubeMaterials.LIFT_GLOW, -0.56f);
            Glow(_so, CubeNames.ENABLE_GLOW, CubeMaterials.LIFT_GLOW, 0.52f);
        });
        RegisterSquare<SquarePlatform>("squarePlatform", CubeMaterials.PLATFORM);
        RegisterSquare<SquareGoalYellow>("squareGoalYellow", CubeMaterials.GOAL_YELLOW, _so => GoalChildren(_so, Palette.GOAL_YELLOW, MeshKind.SYMBOL_CIRCLE));
        RegisterSquare<SquareGoalPurple>("squareGoalPurple", CubeMaterials.GOAL_PURPLE, _so => GoalChildren(_so, Palette.GOAL_PURPLE, MeshKind.SYMBOL_TRIANGLE));
        RegisterSquare<SquareGoalGreen>("squareGoalGreen", CubeMaterials.GOAL_GREEN, _so => GoalChildren(_so, Palette.GOAL_GREEN, MeshKind.SYMBOL_DIAMOND));

        RegisterPiece<PieceBox>("pieceBox", CubeMaterials.BOX, null);
        RegisterPiece<PieceYellow>("pieceYellow", CubeMaterials.PLAYER_YELLOW, MeshKind.SYMBOL_CIRCLE);
        RegisterPiece<PiecePurple>("piecePurple", CubeMaterials.PLAYER_PURPLE, MeshKind.SYMBOL_TRIANGLE);
        RegisterPiece<PieceGreen>("pieceGreen", CubeMaterials.PLAYER_GREEN, MeshKind.SYMBOL_DIAMOND);

        Prefabs.Register(SELECTION, SelectionMarker);
        Prefabs.Register(ADD_SELECTION, _parent =>
        {
            var so = new SceneObject("addCubeSelection", _parent);
            Mesh(so, CubeNames.CUBE, MeshKind.CUBE, CubeMaterials.ADD_MARKER, Vector3.Zero, new Vector3(PIECE_SIZE), true);
            return so;
        });
        Prefabs.Register(HINT_PIECE, HintPieceMarker);
        Prefabs.Register(HINT_ARROW, _parent =>
        {
            // Placed on the top face of where the cube goes: a ring on that face and an arrow hovering over it.
            var so = new SceneObject("hintArrow", _parent);
            Mesh(so, "ring", MeshKind.RING, CubeMaterials.HINT, new Vector3(0, 0.01f, 0), new Vector3(0.95f, 1f, 0.95f), false)
                .AddComponent<Pulsing>();
            var arrow = Mesh(so, "arrow", MeshKind.ARROW, CubeMaterials.HINT, new Vector3(0, 0.9f, 0), new Vector3(0.75f), false);
            arrow.AddComponent<Bobbing>().amplitude = 0.14f;
            return so;
        });
        Prefabs.Register(REMOVE_SELECTION, _parent =>
        {
            var so = new SceneObject("removeCubeSelection", _parent);
            var cross = Mesh(so, "cross", MeshKind.CROSS, CubeMaterials.REMOVE_MARKER, new Vector3(0, 0.5f, 0), new Vector3(0.7f), false);
            // The camera looks down the grid's diagonal: bars along the grid's rows and columns read as an "×" on
            // screen in every view, bars along its diagonals as a "+" that says "add".
            cross.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, REMOVE_CROSS_TURN);
            return so;
        });
    }

    private static void RegisterSquare<T>(string _name, string _material, Action<SceneObject>? _extra = null)
        where T : Square, new()
    {
        Prefabs.Register(SQUARES + _name, _parent =>
        {
            var so = new SceneObject(_name, _parent);
            so.AddComponent<BoxCollider>();
            Mesh(so, CubeNames.CUBE, MeshKind.CUBE, _material, Vector3.Zero, Vector3.One, false);
            Edge(so, CubeNames.EDGE_UP, new Vector3(0, 0.5f, 0.5f), new Vector3(1f, 0.02f, 0.04f));
            Edge(so, CubeNames.EDGE_DOWN, new Vector3(0, 0.5f, -0.5f), new Vector3(1f, 0.02f, 0.04f));
            Edge(so, CubeNames.EDGE_LEFT, new Vector3(-0.5f, 0.5f, 0), new Vector3(0.04f, 0.02f, 1f));
            Edge(so, CubeNames.EDGE_RIGHT, new Vector3(0.5f, 0.5f, 0), new Vector3(0.04f, 0.02f, 1f));
            _extra?.Invoke(so);
            so.AddComponent<T>();
            return so;
        });
    }

    private static void RegisterPiece<T>(string _name, string _material, MeshKind? _symbol) where T : Piece, new()
    {
        Prefabs.Register(PIECES + _name, _parent =>
        {
            var so = new SceneObject(_name, _parent);
            so.AddComponent<BoxCollider>().size = new Vector3(PIECE_SIZE);
            var cube = Mesh(so, CubeNames.CUBE, MeshKind.CUBE, _material, Vector3.Zero, new Vector3(PIECE_SIZE), false).GetComponent<MeshRenderer>()!;
            cube.contactShadow = true;
            // Player cubes (the ones with a symbol) stay findable behind a taller tower.
            cube.silhouette = _symbol != null;
            if (_symbol != null)
                Mesh(so, CubeNames.SYMBOL, _symbol.Value, CubeMaterials.SELECTION, new Vector3(0, PIECE_SIZE / 2 + 0.005f, 0), new Vector3(0.45f), false);
            so.AddComponent<T>();
            return so;
        });
    }

    private static SceneObject Mesh(SceneObject _parent, string _name, MeshKind _kind, string _material, Vector3 _at,
        Vector3 _scale, bool _transparent)
    {
        var so = new SceneObject(_name, _parent) { localPosition = _at, localScale = _scale };
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = _kind;
        r.material = CubeMaterials.Copy(_material);
        r.transparent = _transparent || r.material.color.a < 1f;
        return so;
    }

    // The edge object itself is shown or hidden by scale; its strip has the strip's own shape. The camera always
    // looks down on the board, so the strip is the flat top of that shape, lying just over the square's top face:
    // two triangles where a box would take twelve, for every edge of every square.
    private static void Edge(SceneObject _square, string _name, Vector3 _at, Vector3 _strip)
    {
        var edge = new SceneObject(_name, _square) { localPosition = _at };
        Mesh(edge, CubeNames.STRIP, MeshKind.QUAD, CubeMaterials.EDGE, new Vector3(0, _strip.Y / 2, 0), new Vector3(_strip.X, 1f, _strip.Z), true);
    }

    private static void Glow(SceneObject _square, string _name, string _material, float _y)
    {
        var glow = new SceneObject(_name, _square) { localPosition = new Vector3(0, _y, 0) };
        Mesh(glow, CubeNames.HALO, MeshKind.DISC, _material, Vector3.Zero, new Vector3(0.8f), true);
    }

    private static void GoalChildren(SceneObject _goal, Color _colour, MeshKind _symbol)
    {
        Mesh(_goal, CubeNames.SYMBOL, _symbol, CubeMaterials.SELECTION, new Vector3(0, 0.505f, 0), new Vector3(0.45f), false);

        var glow = new SceneObject(CubeNames.GLOW, _goal) { localPosition = new Vector3(0, 0.52f, 0) };
        Mesh(glow, CubeNames.HALO, MeshKind.DISC, CubeMaterials.LIFT_GLOW, Vector3.Zero, new Vector3(1.1f), true)
            .GetComponent<MeshRenderer>()!.material.color = _colour.WithAlpha(0.45f);
        var halo = glow.AddComponent<ParticleEffect>();
        halo.color = _colour.WithAlpha(0.35f);
        halo.rate = 3f; halo.lifetime = 2.5f; halo.speed = 0.05f; halo.size = 0.6f; halo.spread = 0.1f;
        halo.playOnAwake = true; halo.maxParticles = 12;

        var sparks = new SceneObject(CubeNames.SPARKS, _goal) { localPosition = new Vector3(0, 0.55f, 0) };
        var ps = sparks.AddComponent<ParticleEffect>();
        ps.color = Color.white.WithAlpha(0.9f);
        ps.rate = 6f; ps.lifetime = 1.4f; ps.speed = 0.5f; ps.size = 0.04f; ps.spread = 0.35f;
        ps.playOnAwake = true; ps.maxParticles = 24;

        var arrive = new SceneObject(CubeNames.ON_ARRIVE, _goal) { localPosition = new Vector3(0, 0.6f, 0) };
        var pa = arrive.AddComponent<ParticleEffect>();
        pa.color = _colour; pa.burst = 24; pa.rate = 12f; pa.duration = 2f; pa.looping = false;
        pa.lifetime = 1f; pa.speed = 1.2f; pa.size = 0.06f; pa.spread = 0.8f; pa.maxParticles = 64;

        var disappear = new SceneObject(CubeNames.ON_DISAPPEAR, _goal) { localPosition = new Vector3(0, 1f, 0) };
        var pd = disappear.AddComponent<ParticleEffect>();
        pd.color = Color.white; pd.burst = 40; pd.rate = 0f; pd.duration = 0.1f; pd.looping = false;
        pd.lifetime = 0.8f; pd.speed = 2f; pd.size = 0.05f; pd.spread = 1f; pd.maxParticles = 48;
    }

    // The cube a hint names: a soft glow on its top face and a ring under it, both breathing.
    private static SceneObject HintPieceMarker(SceneObject? _parent)
    {
        var so = new SceneObject("hintPiece", _parent);
        Mesh(so, "glow", MeshKind.DISC, CubeMaterials.HINT_GLOW, new Vector3(0, PIECE_SIZE / 2 + 0.02f, 0), new Vector3(1.3f), true)
            .AddComponent<Pulsing>().amount = 0.25f;
        Mesh(so, "ring", MeshKind.RING, CubeMaterials.HINT, new Vector3(0, -PIECE_SIZE / 2 - 0.02f, 0), new Vector3(1.35f, 1f, 1.35f), false)
            .AddComponent<Pulsing>();
        return so;
    }

    private static SceneObject SelectionMarker(SceneObject? _parent)
    {
        var so = new SceneObject("pieceSelection", _parent);
        Mesh(so, "ring", MeshKind.RING, CubeMaterials.SELECTION, new Vector3(0, -PIECE_SIZE / 2 - 0.01f, 0), new Vector3(1.25f, 1f, 1.25f), false);
        var arrow = Mesh(so, "arrow", MeshKind.ARROW, CubeMaterials.SELECTION, new Vector3(0, PIECE_SIZE / 2 + 0.45f, 0), new Vector3(0.3f), false);
        arrow.AddComponent<Bobbing>();
        return so;
    }
}
