/*
 * Holds the boosters' shared static state and ties it to the life of one scene component. Awake
 * finds the panels and buttons, creates the two target markers and clears what the last level
 * left; Start then hides panels and lets the side menu set its buttons. The static methods that
 * open, target, apply and close boosters all work on these fields, so they rely on Awake having
 * run. OnDestroy empties the fields again, and the helpers at the end skip null or destroyed
 * panels, so a call that comes outside a level does little or nothing.
 */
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
    /// <summary>
    /// The latest component to wake; OnDestroy compares against it to decide whether the statics
    /// are still its own to clear.
    /// </summary>
    public static BoosterManager? instance;
    /// <summary>
    /// NONE while no panel is open. UseRemoveCube reads it to tell an approval that comes with the
    /// panel still open from one that comes after it was closed.
    /// </summary>
    public static BoosterType currInterface;
    public static SceneObject? addCubeInterface;
    public static SceneObject? removeCubeInterface;
    public static SceneObject? solvedMapInterface;
    public static SceneObject? btnCancelAddCube;
    public static SceneObject? btnConfirmAddCube;
    /// <summary>
    /// Shown in place of the confirm button until a target is picked; exactly one of the two is
    /// made visible at each switch.
    /// </summary>
    public static SceneObject? disableConfirmAddCube;
    public static SceneObject? btnCancelRemoveCube;
    public static SceneObject? btnConfirmRemoveCube;
    public static SceneObject? disableConfirmRemoveCube;
    public static SceneObject? btnCancelSolvedMap;
    public static SceneObject? btnConfirmSolvedMap;
    public static SceneObject? btnCheckSolvedMap;
    /// <summary>
    /// The markers are made once per scene and reused: selecting a target moves and shows them, and
    /// ParkMarker hides them and puts them back under the pieces group.
    /// </summary>
    public static SceneObject? addCubeSelection;
    public static SceneObject? removeCubeSelection;
    public static CubeTile? currWhereAddCube;
    /// <summary>
    /// Set only to the top piece of a tower: SelectRemoveCube accepts index 2 in a tower of 3 and
    /// ignores index 1. Null means nothing is picked, and then ConfirmRemoveCube does nothing.
    /// </summary>
    public static Piece? currRemoveCube;

    public override void Awake()
    {
        instance = this;
        addCubeInterface = FindPanel(BoosterNames.ADD_PANEL);
        removeCubeInterface = FindPanel(BoosterNames.REMOVE_PANEL);
        solvedMapInterface = FindPanel(BoosterNames.SOLVED_PANEL);
        // The result is dropped: the call only checks early for a child that
        // ShowSolvedMapInterface looks up later.
        Required.Child(solvedMapInterface, BoosterNames.BG);
        var addPopup = Required.Child(addCubeInterface, BoosterNames.POPUP);
        btnCancelAddCube = Required.Child(addPopup, BoosterNames.CANCEL_ADD_CUBE);
        btnConfirmAddCube = Required.Child(addPopup, BoosterNames.CONFIRM_ADD_CUBE);
        disableConfirmAddCube = Required.Child(addPopup, BoosterNames.DISABLE_CONFIRM_ADD_CUBE);
        var removePopup = Required.Child(removeCubeInterface, BoosterNames.POPUP);
        btnCancelRemoveCube = Required.Child(removePopup, BoosterNames.CANCEL_REMOVE_CUBE);
        btnConfirmRemoveCube = Required.Child(removePopup, BoosterNames.CONFIRM_REMOVE_CUBE);
        disableConfirmRemoveCube = Required.Child(removePopup, BoosterNames.DISABLE_CONFIRM_REMOVE_CUBE);
        var solvedPopup = Required.Child(solvedMapInterface, BoosterNames.POPUP);
        btnCancelSolvedMap = Required.Child(solvedPopup, BoosterNames.CANCEL_SOLVED_MAP);
        btnConfirmSolvedMap = Required.Child(solvedPopup, BoosterNames.CONFIRM_SOLVED_MAP);
        btnCheckSolvedMap = Required.Child(solvedPopup, BoosterNames.CHECK_SOLVED_MAP);
        // Another early check, for the icons that ShowUsedIcon looks up only when a booster is
        // spent.
        foreach (var icon in USED_ICONS) Required.Child(sceneObject, BoosterNames.USED + "/" + icon);

        addCubeSelection = Prefabs.Instantiate(CubeTemplates.ADD_SELECTION, BoardManager.PiecesGroup());
        removeCubeSelection = Prefabs.Instantiate(CubeTemplates.REMOVE_SELECTION, BoardManager.PiecesGroup());
        // Zero scale keeps a fresh marker from showing on the board before a target is picked.
        if (addCubeSelection != null) addCubeSelection.localScale = Vector3.Zero;
        if (removeCubeSelection != null) removeCubeSelection.localScale = Vector3.Zero;

        FindHintPanel();

        // Statics outlive the scene, and if this component woke before the old one was destroyed,
        // the old one's OnDestroy clears nothing. The open booster, targets and counters must
        // therefore be reset here too.
        currInterface = BoosterType.NONE;
        currWhereAddCube = null;
        currRemoveCube = null;
        ResetCounters();
    }

    /// <summary>
    /// Lists the icon names that Awake checks; a new name passed to ShowUsedIcon belongs here as
    /// well.
    /// </summary>
    private static readonly string[] USED_ICONS =
        { BoosterNames.USE_ADD_ICON, BoosterNames.USE_REMOVE_ICON, BoosterNames.USE_SOLVED_ICON, BoosterNames.USE_HINT_ICON };

    // A panel with both texts on its popup.
    private SceneObject FindPanel(string _name)
    {
        var panel = Required.Child(sceneObject, _name);
        // The slash makes a path below the panel, here "popup/txt_0". ShowText needs both texts on
        // every panel it is given.
        Required.Child(panel, BoosterNames.POPUP + "/" + BoosterNames.TXT_0);
        Required.Child(panel, BoosterNames.POPUP + "/" + BoosterNames.TXT_1);
        return panel;
    }

    public override void Start() => Init();

    public override void Update() => WatchHint();

    public override void OnDestroy()
    {
        // When the next level's component has already taken over instance, clearing here would
        // wipe the panels it has just found.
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
        // Also drops the confirmed targets and the preview's price, so an approval that arrives
        // late finds no cube of the old level to act on.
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
        // The search runs off the main thread, so it has to be stopped explicitly; this also lets
        // go of its board snapshot and found command.
        HintSearch.Cancel();
        currWhereAddCube = null;
        currRemoveCube = null;
    }

    // ---- small helpers of the panels ----

    private static SceneObject? Popup(SceneObject? _panel) =>
        _panel == null || _panel.isDestroyed ? null : Required.Child(_panel, BoosterNames.POPUP);

    /// <summary>Shows text "txt_0" (the instruction) or "txt_1" (target chosen, or preview running) of a popup.</summary>
    private static void ShowText(SceneObject? _panel, int _shown)
    {
        var popup = Popup(_panel);
        if (popup == null) return;
        var zero = Required.Child(popup, BoosterNames.TXT_0);
        var one = Required.Child(popup, BoosterNames.TXT_1);
        // The texts exclude each other, and any value but 0 shows the second.
        if (_shown == 0) { zero.SetVisible(); one.SetInvisible(); }
        else { zero.SetInvisible(); one.SetVisible(); }
    }

    private static void Show(SceneObject? _so, bool _shown)
    {
        // Lets callers pass fields that are still null or whose object went with its scene,
        // without testing each one first.
        if (_so == null || _so.isDestroyed) return;
        if (_shown) _so.SetVisible(); else _so.SetInvisible();
    }

    private static void SetInteractable(SceneObject? _button, bool _on) =>
        (_button == null ? null : Required.Of<Button>(_button))?.SetInteractable(_on);

    /// <summary>Marks a booster as used on the level screen.</summary>
    private static void ShowUsedIcon(string _name)
    {
        if (instance == null || instance.isDestroyed) return;
        // For the added cube the path is "usedBoosters/useAddCubeIcon".
        var icon = Required.Child(instance.sceneObject, BoosterNames.USED + "/" + _name);
        icon.BoingScale();
        icon.SetAlpha(1f);
    }
}
