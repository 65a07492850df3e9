using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Rules.Lines;

namespace Morvane.Game.Boosters;

/// <summary>The per-level use counters, applying a booster the server has approved, and closing the panels.</summary>
public sealed partial class BoosterManager
{
    public static int contAddedCubes;
    public static int contRemovedCubes;
    public static int contSolvedMaps;
    /// <summary>The price of the last approved booster; 0 when nothing is owed.</summary>
    public static int subtractCoins;
    // The targets of the last confirmed add and remove. The server may approve after the player has cancelled
    // the panel (a slow answer); the price is taken then, so the booster still goes where it was confirmed.
    private static CubeTile? confirmedWhereAddCube;
    private static Piece? confirmedRemoveCube;
    // The running preview's price, as its approvals gave it: a second, free approval must not cancel it.
    private static int previewPrice;

    internal static void ResetCounters()
    {
        contAddedCubes = contRemovedCubes = contSolvedMaps = subtractCoins = previewPrice = contHints = 0;
        confirmedWhereAddCube = null;
        confirmedRemoveCube = null;
    }

    /// <summary>Drops the parked add-box where the ghost cube shows it.</summary>
    public static void UseAddCube(CubeTile? _whereCube)
    {
        bool marked = _whereCube != null;
        _whereCube ??= confirmedWhereAddCube;
        confirmedWhereAddCube = null;
        if (_whereCube != null && !_whereCube.isDestroyed)
        {
            // The board parks it when its scene starts.
            var pieces = BoardManager.PiecesGroup();
            var box = pieces == null ? null : Required.Component<PieceBox>(pieces, CubeTile.ADD_BOX_NAME);
            if (box != null && addCubeSelection != null)
            {
                // Where the ghost cube stands; once the panel is gone, on top of the confirmed tower.
                box.localPosition = marked ? addCubeSelection.localPosition
                    : _whereCube.localPosition + new System.Numerics.Vector3(0, _whereCube.myTower.Count + 1, 0);
                box.Init();
                box.sceneObject.SetVisible();
                _whereCube.myTower.Add(box);
                box.sceneObject.BoingScale();
                PlayLine.Add(new LineCommand(_whereCube.row, _whereCube.column, LineCommandKind.ADD_BOX));
            }
        }
        SetInteractable(SideMenuManager.btnAddCube, false);
        contAddedCubes += 1;
        ShowUsedIcon(BoosterNames.USE_ADD_ICON);
        subtractCoins = 0;
        HideInterfaces();
    }

    /// <summary>Takes the chosen box off the top of its tower; it stays in the scene, hidden and eliminated.</summary>
    public static void UseRemoveCube(Piece? _piece)
    {
        bool late = _piece == null && currInterface != BoosterType.REMOVE_CUBE && confirmedRemoveCube != null;
        if (late) _piece = confirmedRemoveCube;
        confirmedRemoveCube = null;
        if ((currInterface != BoosterType.REMOVE_CUBE && !late) || _piece == null || _piece.isDestroyed || !_piece.IsBox()
            || _piece.myTopOfTheTower != _piece)
            return;
        _piece.mySquare?.StepFloating();
        var tower = _piece.myTower;
        tower.RemoveAt(tower.Count - 1);
        PlayLine.Add(new LineCommand(_piece.row, _piece.column, LineCommandKind.REMOVE_BOX));
        _piece.eliminated = true;
        _piece.sceneObject.SetInvisible();
        SetInteractable(SideMenuManager.btnRemoveCube, false);
        contRemovedCubes += 1;
        ShowUsedIcon(BoosterNames.USE_REMOVE_ICON);
        subtractCoins = 0;
        HideInterfaces();
    }

    /// <summary>Opens the solved-position preview; its price is taken when it closes.</summary>
    public static void UseSolvedMap()
    {
        // A second approval while the preview already runs (a double press on confirm) opens nothing more; the
        // server pays only one of them, in whichever order the answers come.
        if (SolvedMapManager.IsVisible())
        {
            previewPrice = Math.Max(previewPrice, subtractCoins);
            return;
        }
        var popup = Popup(solvedMapInterface);
        Show(popup, true);
        ShowText(solvedMapInterface, 1);
        Show(btnCancelSolvedMap, false);
        Show(btnConfirmSolvedMap, false);
        Show(btnCheckSolvedMap, true);
        SetInteractable(btnCheckSolvedMap, false);
        ShowUsedIcon(BoosterNames.USE_SOLVED_ICON);
        previewPrice = subtractCoins;
        SolvedMapManager.Load();
    }

    /// <summary>Closes every booster panel: the level's music and the tutorial text come back.</summary>
    public static void HideInterfaces()
    {
        currInterface = BoosterType.NONE;
        UnselectWhereAddCube();
        UnselectRemoveCube();
        Show(addCubeInterface, false);
        Show(removeCubeInterface, false);
        Show(solvedMapInterface, false);
        Show(hintInterface, false);
        HintSearch.Cancel();
        SoundManager.Play(LevelManager.LevelMusic());
        Tutorial.GoToText(Tutorial.idCurrText);
    }

    /// <summary>The preview has closed: the panels go and the preview is charged, once per level.</summary>
    public static void HideSolvedMap()
    {
        HideInterfaces();
        GameManager.UpdateCoins(-previewPrice, true);
        subtractCoins = previewPrice = 0;
        var solved = SideMenuManager.btnSolvedMap;
        if (solved != null && !solved.isDestroyed) Required.Child(solved, SideMenuNames.COINS).SetInvisible();
    }
}
