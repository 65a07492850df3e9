using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Boosters;

/// <summary>The per-level use counters and applying a booster the server has approved.</summary>
public sealed partial class BoosterManager
{
    public static int contAddedCubes;
    public static int contRemovedCubes;
    public static int contSolvedMaps;
    /// <summary>The price of the last approved booster; 0 when nothing is owed.</summary>
    public static int subtractCoins;

    internal static void ResetCounters()
    {
        contAddedCubes = contRemovedCubes = contSolvedMaps = subtractCoins = 0;
    }

    /// <summary>Drops the parked add-box onto the chosen tower.</summary>
    public static void UseAddCube(CubeTile? _whereCube)
    {
        if (_whereCube != null && !_whereCube.isDestroyed)
        {
            var box = BoardManager.PiecesGroup()?.GetChildByName(CubeTile.ADD_BOX_NAME)?.GetComponent<PieceBox>();
            if (box != null && addCubeSelection != null)
            {
                box.localPosition = addCubeSelection.localPosition;
                box.Init();
                box.sceneObject.SetVisible();
                _whereCube.myTower.Add(box);
                box.sceneObject.BoingScale();
            }
        }
        SideMenuManager.btnAddCube?.GetComponent<Button>()?.SetInteractable(false);
        contAddedCubes += 1;
        subtractCoins = 0;
        currInterface = BoosterType.NONE;
        currWhereAddCube = null;
        addCubeSelection?.SetInvisible();
    }

    /// <summary>Takes the chosen box off the top of its tower.</summary>
    public static void UseRemoveCube(Piece? _piece)
    {
        if (currInterface != BoosterType.REMOVE_CUBE || _piece == null || _piece.isDestroyed || !_piece.IsBox()
            || _piece.myTopOfTheTower != _piece)
            return;
        _piece.mySquare?.StepFloating();
        var tower = _piece.myTower;
        tower.RemoveAt(tower.Count - 1);
        _piece.eliminated = true;
        removeCubeSelection?.SetParent(BoardManager.PiecesGroup(), false);
        removeCubeSelection?.SetInvisible();
        _piece.sceneObject.SetInvisible();
        SideMenuManager.btnRemoveCube?.GetComponent<Button>()?.SetInteractable(false);
        contRemovedCubes += 1;
        subtractCoins = 0;
        currInterface = BoosterType.NONE;
        currRemoveCube = null;
    }

    /// <summary>Opens the solved-position preview (paid for when it closes).</summary>
    public static void UseSolvedMap()
    {
        currInterface = BoosterType.SOLVED_MAP;
        SolvedMapManager.Load();
    }
}
