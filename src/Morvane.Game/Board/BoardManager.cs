using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Rules.Levels;

namespace Morvane.Game.Board;

/// <summary>
/// The board of the current level: the grids of squares and towers, the selection, the move interlock and the
/// snapshots. Its state is class-level; the cubes are scene objects two levels below the board object.
/// </summary>
public sealed partial class BoardManager : Component
{
    public const string SQUARES_GROUP = "Squares";
    public const string PIECES_GROUP = "Pieces";
    public const string CELL_GRID = "cellGrid";
    public const string CENTER = "center";
    public const string SELECTION_TEMPLATE = "Prefabs/Pieces/pieceSelection";
    public const string BOX_TEMPLATE = "Prefabs/Pieces/pieceBox";
    /// <summary>Where the hidden add-box is parked, on all three axes.</summary>
    public const float PARKED = -130f;

    public static BoardManager? instance;
    public static int cellOriginX;
    public static int cellOriginY;
    public static int cellWidth;
    public static int cellHeight;
    public static List<List<Square?>> squares = new();
    public static List<List<List<Piece?>>> pieces = new();
    public static SceneObject? pieceSelection;
    public static int numPiecesToExit;
    public static Piece? currPiece;
    public static int currView;
    public static int pendingAnimations;
    public static bool loaded;
    public static bool loading;
    public static string autoCopyMap = "";
    public static string undoCopyMap = "";

    public static event Action<Piece> OnSelectPiece = delegate { };

    // The defaults are written once, in ClearBoard: a fresh run and a reset start alike.
    static BoardManager() => ClearBoard();

    public override void Awake()
    {
        ClearBoard();
        instance = this;
        MouseManager.OnSwipeMove += OnSwipe;
        var grid = sceneObject.GetChildByName(CELL_GRID)?.GetComponent<CellGrid>();
        if (grid != null) SetCellRect(grid.rect);
        else SetCellRect(CellRect.STANDARD);
        pieceSelection = Prefabs.Instantiate(SELECTION_TEMPLATE, PiecesGroup());
        if (pieceSelection != null) pieceSelection.localScale = Vector3.Zero;
    }

    /// <summary>The scene starts: park the hidden add-box, the last cube to start; its start builds the board.</summary>
    public override void Start()
    {
        var box = Prefabs.Instantiate(BOX_TEMPLATE, PiecesGroup());
        if (box == null) return;
        box.name = Morvane.Rules.MapText.MapCells.ADD_BOX_NAME;
        box.localPosition = new Vector3(PARKED, PARKED, PARKED);
        var tile = box.GetComponent<CubeTile>();
        if (tile != null) tile.initPosition = box.localPosition;
    }

    public override void OnDestroy()
    {
        MouseManager.OnSwipeMove -= OnSwipe;
        if (instance == this) instance = null;
    }

    /// <summary>Holds the board while a menu or a scene change is under way.</summary>
    public static void Lock() => pendingAnimations++;

    public static void Unlock() => pendingAnimations = 0;

    /// <summary>Back to the state a fresh process starts in, the board's listeners gone too.</summary>
    public static void ResetStatics()
    {
        ClearBoard();
        OnSelectPiece = delegate { };
    }

    // A fresh board's values; a new board scene starts from here and keeps listeners that came before it.
    private static void ClearBoard()
    {
        instance = null;
        SetCellRect(CellRect.STANDARD);
        squares = new();
        pieces = new();
        pieceSelection = null;
        numPiecesToExit = 0;
        currPiece = null;
        currView = 0;
        pendingAnimations = 0;
        loaded = false;
        loading = false;
        autoCopyMap = "";
        undoCopyMap = "";
        PlayLine.Reset();
        snapshotApplied = false;
        rememberedGoals.Clear();
    }

    // ---- groups and the centre ----

    /// <summary>The board's group of that name, made when missing.</summary>
    public static SceneObject? Group(string _name)
    {
        var board = instance?.sceneObject;
        if (board == null || board.isDestroyed) return null;
        return board.GetChildByName(_name) ?? new SceneObject(_name, board);
    }

    public static SceneObject? SquaresGroup() => Group(SQUARES_GROUP);
    public static SceneObject? PiecesGroup() => Group(PIECES_GROUP);

    /// <summary>The point the camera orbits, in board-local coordinates.</summary>
    public static Vector3 center
    {
        get => CenterObject()?.localPosition ?? Vector3.Zero;
        set { var c = CenterObject(); if (c != null) c.localPosition = value; }
    }

    private static SceneObject? CenterObject() =>
        instance?.sceneObject.GetChildByName(CENTER) ?? World.FindObjectByName(CENTER);
}
