using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>
/// Base of every board cube. Squares are static, pieces stand on them in towers. A cube's row, column and floor
/// come from its board-local position; the grids of <see cref="BoardManager"/> say who stands where.
/// </summary>
public abstract class CubeTile : Component
{
    public int row;
    public int column;
    public int floor;
    public CubeTileType type;
    public CubeTileSubtype subtype;
    public CubeTileColor color;
    public bool animating;
    public bool eliminated;
    public SceneObject? cube;
    public Material? material;
    public Vector3 initPosition;

    /// <summary>Cubes named so keep their name (the parked add-box).</summary>
    public const string ADD_BOX_NAME = Morvane.Rules.MapText.MapCells.ADD_BOX_NAME;

    /// <summary>Whether this class runs Init when its scene starts.</summary>
    protected virtual bool InitAtStart => false;

    public override void Awake()
    {
        if (sceneObject.name != ADD_BOX_NAME) sceneObject.name = BaseName(sceneObject.name) + "_" + sceneObject.id;
        initPosition = sceneObject.localPosition;
        cube = Required.Child(sceneObject, CubeNames.CUBE);
        material = Required.Of<MeshRenderer>(cube).material;
        FindChildren();
    }

    /// <summary>Finds the display children a class needs (goals, lifts, green floors).</summary>
    protected virtual void FindChildren() { }

    public override void Start()
    {
        if (InitAtStart) Init();
    }

    /// <summary>Derives row, column and floor from the position and clears the move flags.</summary>
    public virtual void Init()
    {
        var cell = BoardManager.CellOf(sceneObject.localPosition);
        row = cell.row;
        column = cell.column;
        floor = cell.floor;
        animating = false;
        eliminated = false;
    }

    /// <summary>The name up to its first underscore.</summary>
    public static string BaseName(string _name)
    {
        int u = _name.IndexOf('_');
        return u < 0 ? _name : _name[..u];
    }

    public string objectName => sceneObject.name;
    public Vector3 localPosition { get => sceneObject.localPosition; set => sceneObject.localPosition = value; }

    /// <summary>Hidden cubes have scale zero on all three axes.</summary>
    public bool IsHidden()
    {
        var s = sceneObject.localScale;
        return s.X == 0 && s.Y == 0 && s.Z == 0;
    }

    // ---- grid ----

    public Square? mySquare
    {
        get => BoardManager.GetSquare(row, column);
        set => BoardManager.SetSquare(row, column, value);
    }

    public List<Piece?> myTower
    {
        get => BoardManager.GetTower(row, column) ?? new List<Piece?>();
        set => BoardManager.SetTower(row, column, value);
    }

    public Piece? myTopOfTheTower
    {
        get
        {
            var t = BoardManager.GetTower(row, column);
            return t == null || t.Count == 0 ? null : t[^1];
        }
        set
        {
            var t = BoardManager.GetTower(row, column);
            if (t == null || t.Count == 0) return;
            t[^1] = value;
        }
    }

    // ---- predicates ----

    public bool IsSquare() => type == CubeTileType.SQUARE;
    public bool IsFloor() => subtype == CubeTileSubtype.FLOOR;
    public bool IsGreyFloor() => subtype == CubeTileSubtype.FLOOR && color == CubeTileColor.GREY;
    public bool IsGreenFloor() => subtype == CubeTileSubtype.FLOOR && color == CubeTileColor.GREEN;
    public bool IsBlock() => subtype == CubeTileSubtype.BLOCK;
    public bool IsGreyBlock() => subtype == CubeTileSubtype.BLOCK && color == CubeTileColor.GREY;
    public bool IsLift() => subtype == CubeTileSubtype.LIFT;
    public bool IsPlatform() => subtype == CubeTileSubtype.PLATFORM;
    public bool IsGoal() => subtype == CubeTileSubtype.GOAL;
    public bool IsYellowGoal() => subtype == CubeTileSubtype.GOAL && color == CubeTileColor.YELLOW;
    public bool IsPurpleGoal() => subtype == CubeTileSubtype.GOAL && color == CubeTileColor.PURPLE;
    public bool IsGreenGoal() => subtype == CubeTileSubtype.GOAL && color == CubeTileColor.GREEN;
    public bool IsGreenPlayer() => subtype == CubeTileSubtype.PLAYER && color == CubeTileColor.GREEN;

    // ---- presentation ----

    /// <summary>A floating step on this cube and then on every piece of its tower, bottom first.</summary>
    public void StepFloating()
    {
        sceneObject.StepFloating(floor);
        foreach (var p in BoardManager.GetTower(row, column) ?? new List<Piece?>())
            if (p != null) p.sceneObject.StepFloating(p.floor);
    }

    /// <summary>Stops the tweens of this cube and of every piece of its tower.</summary>
    public void StopFloating()
    {
        Tweens.Kill(sceneObject);
        foreach (var p in BoardManager.GetTower(row, column) ?? new List<Piece?>())
            if (p != null) Tweens.Kill(p.sceneObject);
    }

    public override string ToString() => sceneObject?.name ?? GetType().Name;
}
