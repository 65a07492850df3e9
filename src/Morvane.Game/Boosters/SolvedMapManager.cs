using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Rules.MapText;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Boosters;

/// <summary>
/// The solved-map preview: a cube-by-cube copy of the board under this object's "Squares" and "Pieces", shown in
/// place of the board, moved into the level's solved position and back while its pieces vanish and grow floor by
/// floor. The real board is never changed.
/// </summary>
public sealed partial class SolvedMapManager : Component
{
    public const float TIME_TO_SCALE = 0.25f;
    public const float DELAY_PER_PIECE = 0.05f;
    public const int TOP_FLOOR = 10;
    public const int BOTTOM_FLOOR = -10;

    public static SolvedMapManager? instance;
    /// <summary>True while the next pass shows the solved position; false while it returns to the current one.</summary>
    public static bool openning = true;

    /// <summary>The board's map code as the preview reads and writes it.</summary>
    public static readonly MapVariant VARIANT = MapVariant.Preview(() => openning);

    // Kept between passes so a pass allocates no list of its own.
    private static readonly List<Piece> order = new();

    public override void Awake()
    {
        instance = this;
        Required.Child(sceneObject, BoardManager.SQUARES_GROUP);
        Required.Child(sceneObject, BoardManager.PIECES_GROUP);
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Init()
    {
        openning = true;
        if (!Exists) return;
        instance!.sceneObject.SetInvisible();
        ModalStack.Pop(instance.sceneObject);
    }

    private static bool Exists => instance != null && !instance.isDestroyed;

    public static bool IsVisible() => Exists && instance!.sceneObject.IsVisible();

    private static SceneObject? Group(string _name) => Exists ? Required.Child(instance!.sceneObject, _name) : null;

    // ---- opening and closing ----

    /// <summary>Opens the preview in place of the board; every opening counts, so later ones in the level are free.</summary>
    public static void Load()
    {
        LoadEntireMap(GetParseEntireBoardMap());
        SideMenuManager.Close();
        ShowBoard(false);
        if (Exists)
        {
            instance!.sceneObject.SetVisible();
            ModalStack.Push(instance.sceneObject);
        }
        BoosterManager.contSolvedMaps += 1;
        DisappearCubes();
    }

    /// <summary>The player has seen enough: the panel goes and the copy returns to the current position.</summary>
    public static void Unload()
    {
        var panel = BoosterManager.solvedMapInterface;
        if (panel != null && !panel.isDestroyed)
        {
            Required.Child(panel, BoosterNames.BG).SetInvisible();
            Required.Child(panel, BoosterNames.POPUP).SetInvisible();
        }
        DisappearCubes();
    }

    /// <summary>The board as it stands now, as the preview's entire-map text.</summary>
    public static string GetParseEntireBoardMap() => BoardManager.GetParseEntireMap(VARIANT);

    /// <summary>Builds the copy from an entire-map text; it stays hidden until <see cref="Load"/> shows it.</summary>
    public static void LoadEntireMap(string _map)
    {
        if (string.IsNullOrEmpty(_map) || !Exists) return;
        var so = instance!.sceneObject;
        so.SetVisible();
        BoardManager.LoadEntireMap(_map, VARIANT, Group(BoardManager.SQUARES_GROUP), Group(BoardManager.PIECES_GROUP));
        so.SetInvisible();
    }

    /// <summary>Moves the copy into a partial-map position, then lets its pieces grow back.</summary>
    public static void LoadPartialMap(string _map)
    {
        if (!string.IsNullOrEmpty(_map)) BoardManager.LoadPartialMap(_map, VARIANT, CopyCubes());
        AppearCubes();
    }

    /// <summary>The copy's cubes in its own child order: squares, then pieces.</summary>
    private static List<CubeTile> CopyCubes()
    {
        var list = new List<CubeTile>();
        foreach (var name in new[] { BoardManager.SQUARES_GROUP, BoardManager.PIECES_GROUP })
        {
            var group = Group(name);
            if (group == null) continue;
            for (int i = 0; i < group.childCount; i++)
            {
                var child = group.GetChild(i);
                if (child.isDestroyed) continue;
                var tile = child.GetComponent<CubeTile>();
                if (tile != null) list.Add(tile);
            }
        }
        return list;
    }

    // ---- the two passes ----

    /// <summary>The visible pieces vanish from the top floor down, one every 0.05 s.</summary>
    public static void DisappearCubes()
    {
        Collect(_p => _p.sceneObject.localScale.X == 1f, true);
        RunPass(System.Numerics.Vector3.Zero, Ease.OutExpo, false, AfterDisappear);
    }

    private static void AfterDisappear()
    {
        if (openning) LoadPartialMap(GameManager.GetLevelData(Player.currLevel).solvedMap);
        else LoadPartialMap(BoardManager.GetParsePartialMap());
    }

    /// <summary>The pieces still on the board grow back from the bottom floor up, one every 0.05 s.</summary>
    public static void AppearCubes()
    {
        Collect(_p => !_p.eliminated, false);
        // Growing uses the tweening library's own ease.
        RunPass(System.Numerics.Vector3.One, Ease.OutQuad, true, OnCompleteAppear);
    }

    // Scales the collected pieces one after the other, each with its "select_cube"; _done follows the last one.
    private static void RunPass(System.Numerics.Vector3 _to, Ease _ease, bool _hideFirst, Action _done)
    {
        if (order.Count == 0)
        {
            _done();
            return;
        }
        for (int k = 0; k < order.Count; k++)
        {
            var so = order[k].sceneObject;
            float delay = k * DELAY_PER_PIECE;
            if (_hideFirst) so.SetInvisible();
            PlaySelect(delay);
            var t = so.TweenScale(_to, TIME_TO_SCALE).SetDelay(delay).SetEase(_ease);
            if (k == order.Count - 1) t.OnComplete(_done);
        }
        order.Clear();
    }

    private static void OnCompleteAppear()
    {
        if (!openning)
        {
            ShowBoard(true);
            if (Exists)
            {
                instance!.sceneObject.SetInvisible();
                ModalStack.Pop(instance.sceneObject);
            }
            DestroyChildren(Group(BoardManager.SQUARES_GROUP));
            DestroyChildren(Group(BoardManager.PIECES_GROUP));
            BoosterManager.HideSolvedMap();
            openning = true;
        }
        else openning = false;
        BoosterManager.btnCheckSolvedMap?.GetComponent<Button>()?.SetInteractable(true);
    }

    /// <summary>The copy's pieces that pass _keep, floor by floor (downwards or upwards), each floor in child order.</summary>
    private static void Collect(Func<Piece, bool> _keep, bool _downwards)
    {
        order.Clear();
        var group = Group(BoardManager.PIECES_GROUP);
        if (group == null) return;
        int from = _downwards ? TOP_FLOOR : BOTTOM_FLOOR, to = _downwards ? BOTTOM_FLOOR : TOP_FLOOR;
        int step = _downwards ? -1 : 1;
        for (int floor = from; floor != to; floor += step)
            for (int i = 0; i < group.childCount; i++)
            {
                var child = group.GetChild(i);
                if (child.isDestroyed) continue;
                var piece = child.GetComponent<Piece>();
                if (piece != null && piece.floor == floor && _keep(piece)) order.Add(piece);
            }
    }

    /// <summary>Shows or hides the real board's cubes. The board object itself keeps its scale: the camera keeps
    /// looking at its centre, which a board shrunk to nothing would pull to the board's origin.</summary>
    public static void ShowBoard(bool _shown)
    {
        // The goals' glows and sparks go too: their particles would still shine where the board was shrunk to.
        if (_shown) BoardManager.TurnOn(); else BoardManager.TurnOff();
        foreach (var group in new[] { BoardManager.SquaresGroup(), BoardManager.PiecesGroup() })
        {
            if (group == null) continue;
            if (_shown) group.SetVisible(); else group.SetInvisible();
        }
    }

    /// <summary>Whether the real board's cubes are shown (they are hidden while the preview runs).</summary>
    public static bool IsBoardShown() => BoardManager.PiecesGroup()?.IsVisible() ?? false;

    private static void PlaySelect(float _delay)
    {
        if (_delay <= 0) SoundManager.Play("select_cube");
        else SoundManager.Play("select_cube", _delay);
    }

    private static void DestroyChildren(SceneObject? _group)
    {
        if (_group == null) return;
        for (int i = 0; i < _group.childCount; i++) _group.GetChild(i).Destroy();
    }

    internal static void ResetStatics()
    {
        instance = null;
        openning = true;
        order.Clear();
    }
}
