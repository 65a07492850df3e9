using System.Numerics;
using Morvane.Game.Boosters;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

// How the board shows its state: square edges per view, the selection marker, goal glows.
public sealed partial class BoardManager
{
    public static readonly string[] EDGES = { CubeNames.EDGE_UP, CubeNames.EDGE_DOWN, CubeNames.EDGE_LEFT, CubeNames.EDGE_RIGHT };

    /// <summary>Edge scales (up, down, left, right) for each of the four views.</summary>
    private static readonly float[][] edgeScales =
    {
        new float[] { 1, 0, 1, 0 },
        new float[] { 1, 0, 0, 1 },
        new float[] { 0, 1, 0, 1 },
        new float[] { 0, 1, 1, 0 },
    };

    /// <summary>Shows the square edges that face the camera in the current view.</summary>
    public static void OutlineSquares()
    {
        if (currView < 0 || currView > 3) return;
        var scales = edgeScales[currView];
        foreach (var tile in AllCubes())
        {
            if (!tile.IsSquare()) continue;
            for (int e = 0; e < EDGES.Length; e++)
            {
                Required.Child(tile.sceneObject, EDGES[e]).localScale = new Vector3(scales[e]);
            }
        }
    }

    /// <summary>An overlay covers the board: hide the markers and the goal glows (the selection stays).</summary>
    public static void TurnOff()
    {
        if (currPiece != null)
        {
            pieceSelection?.SetInvisible();
            currPiece.SetOutline(false);
        }
        BoosterManager.addCubeSelection?.SetInvisible();
        BoosterManager.removeCubeSelection?.SetInvisible();
        foreach (var tile in AllCubes()) if (tile is SquareGoal goal) goal.TurnOff();
    }

    /// <summary>The board is in play again: markers of the current choices and the goal glows come back.</summary>
    public static void TurnOn()
    {
        if (currPiece != null)
        {
            pieceSelection?.SetVisible();
            currPiece.SetOutline(true);
        }
        if (BoosterManager.currWhereAddCube != null) BoosterManager.addCubeSelection?.SetVisible();
        if (BoosterManager.currRemoveCube != null) BoosterManager.removeCubeSelection?.SetVisible();
        foreach (var tile in AllCubes()) if (tile is SquareGoal goal) goal.TurnOn();
    }
}
