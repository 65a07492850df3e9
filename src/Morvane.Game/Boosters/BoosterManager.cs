using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Boosters;

/// <summary>
/// The paid aids of a level: the booster whose panel is open, the targets and their markers, the per-level use
/// counters and the three panels ("addCubeInterface", "removeCubeInterface", "solvedMapInterface", children of
/// this object, each with its "popup"). Nothing of a booster happens before the server has approved it.
/// </summary>
public sealed partial class BoosterManager : Component
{
    public const string ADD_PANEL = "addCubeInterface";
    public const string REMOVE_PANEL = "removeCubeInterface";
    public const string SOLVED_PANEL = "solvedMapInterface";
    public const string POPUP = "popup";
    public const string USE_ADD_ICON = "useAddCubeIcon";
    public const string USE_REMOVE_ICON = "useRemoveCubeIcon";
    public const string USE_SOLVED_ICON = "useSolvedMapIcon";

    public static BoosterManager? instance;
    public static BoosterType currInterface;
    public static SceneObject? addCubeInterface;
    public static SceneObject? removeCubeInterface;
    public static SceneObject? solvedMapInterface;
    public static SceneObject? btnCancelAddCube;
    public static SceneObject? btnConfirmAddCube;
    public static SceneObject? disableConfirmAddCube;
    public static SceneObject? btnCancelRemoveCube;
    public static SceneObject? btnConfirmRemoveCube;
    public static SceneObject? disableConfirmRemoveCube;
    public static SceneObject? btnCancelSolvedMap;
    public static SceneObject? btnConfirmSolvedMap;
    public static SceneObject? btnCheckSolvedMap;
    public static SceneObject? addCubeSelection;
    public static SceneObject? removeCubeSelection;
    public static CubeTile? currWhereAddCube;
    public static Piece? currRemoveCube;

    public override void Awake()
    {
        instance = this;
        addCubeInterface = sceneObject.GetChildByName(ADD_PANEL);
        removeCubeInterface = sceneObject.GetChildByName(REMOVE_PANEL);
        solvedMapInterface = sceneObject.GetChildByName(SOLVED_PANEL);
        var addPopup = addCubeInterface?.GetChildByName(POPUP);
        btnCancelAddCube = addPopup?.GetChildByName("btnCancelAddCube");
        btnConfirmAddCube = addPopup?.GetChildByName("btnConfirmAddCube");
        disableConfirmAddCube = addPopup?.GetChildByName("disableConfirmAddCube");
        var removePopup = removeCubeInterface?.GetChildByName(POPUP);
        btnCancelRemoveCube = removePopup?.GetChildByName("btnCancelRemoveCube");
        btnConfirmRemoveCube = removePopup?.GetChildByName("btnConfirmRemoveCube");
        disableConfirmRemoveCube = removePopup?.GetChildByName("disableConfirmRemoveCube");
        var solvedPopup = solvedMapInterface?.GetChildByName(POPUP);
        btnCancelSolvedMap = solvedPopup?.GetChildByName("btnCancelSolvedMap");
        btnConfirmSolvedMap = solvedPopup?.GetChildByName("btnConfirmSolvedMap");
        btnCheckSolvedMap = solvedPopup?.GetChildByName("btnCheckSolvedMap");

        addCubeSelection = Prefabs.Instantiate(CubeTemplates.ADD_SELECTION, BoardManager.PiecesGroup());
        removeCubeSelection = Prefabs.Instantiate(CubeTemplates.REMOVE_SELECTION, BoardManager.PiecesGroup());
        if (addCubeSelection != null) addCubeSelection.localScale = Vector3.Zero;
        if (removeCubeSelection != null) removeCubeSelection.localScale = Vector3.Zero;

        FindHintPanel();

        currInterface = BoosterType.NONE;
        currWhereAddCube = null;
        currRemoveCube = null;
        ResetCounters();
    }

    public override void Start() => Init();

    public override void Update() => WatchHint();

    public override void OnDestroy()
    {
        if (instance == this) ResetStatics();
    }

    /// <summary>The scene starts: the add and remove panels are closed and the side menu sets its boosters.</summary>
    public static void Init()
    {
        addCubeInterface?.SetInvisible();
        removeCubeInterface?.SetInvisible();
        hintInterface?.SetInvisible();
        SideMenuManager.EnableBoosterButtons();
    }

    public static void ResetStatics()
    {
        instance = null;
        currInterface = BoosterType.NONE;
        ResetCounters();
        addCubeInterface = removeCubeInterface = solvedMapInterface = null;
        btnCancelAddCube = btnConfirmAddCube = disableConfirmAddCube = null;
        btnCancelRemoveCube = btnConfirmRemoveCube = disableConfirmRemoveCube = null;
        btnCancelSolvedMap = btnConfirmSolvedMap = btnCheckSolvedMap = null;
        addCubeSelection = removeCubeSelection = null;
        hintInterface = btnCancelHint = btnConfirmHint = disableConfirmHint = hintPieceMarker = hintArrowMarker = null;
        shownHint = null;
        hintShownAt = "";
        hintAnswered = false;
        HintSearch.Cancel();
        currWhereAddCube = null;
        currRemoveCube = null;
    }

    // ---- small helpers of the panels ----

    private static SceneObject? Popup(SceneObject? _panel) => _panel?.GetChildByName(POPUP);

    /// <summary>Shows text "txt_0" (the instruction) or "txt_1" (target chosen, or preview running) of a popup.</summary>
    private static void ShowText(SceneObject? _panel, int _shown)
    {
        var popup = Popup(_panel);
        if (popup == null) return;
        var zero = popup.GetChildByName("txt_0");
        var one = popup.GetChildByName("txt_1");
        if (_shown == 0) { zero?.SetVisible(); one?.SetInvisible(); }
        else { zero?.SetInvisible(); one?.SetVisible(); }
    }

    private static void Show(SceneObject? _so, bool _shown)
    {
        if (_so == null || _so.isDestroyed) return;
        if (_shown) _so.SetVisible(); else _so.SetInvisible();
    }

    private static void SetInteractable(SceneObject? _button, bool _on) =>
        _button?.GetComponent<Button>()?.SetInteractable(_on);

    /// <summary>Marks a booster as used on the level screen.</summary>
    private static void ShowUsedIcon(string _name)
    {
        var icon = World.FindObjectByName(_name, true);
        if (icon == null) return;
        icon.BoingScale();
        icon.SetAlpha(1f);
    }
}
