using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Shell;

namespace Morvane.Game.Boosters;

// The targets a tap picks while a booster is being placed, and their markers.
public sealed partial class BoosterManager
{
    /// <summary>The square that is to receive the added cube: the ghost cube shows where it will stand.</summary>
    public static void SelectSquareToAddCube(Square _square)
    {
        if (!CanUseAddCube()) return;
        if (currWhereAddCube != null && currWhereAddCube.objectName == _square.objectName) return;
        UnselectWhereAddCube();
        SoundManager.Play("select_cube");
        currWhereAddCube = _square;
        var marker = addCubeSelection;
        if (marker != null && !marker.isDestroyed)
        {
            var group = BoardManager.PiecesGroup();
            if (group != null) marker.SetParent(group, false);
            marker.worldPosition = _square.sceneObject.worldPosition + new Vector3(0, _square.myTower.Count + 1, 0);
            marker.SetVisible();
            Tweens.Kill(marker);
            marker.BoingScale();
        }
        ShowText(addCubeInterface, 1);
        Show(disableConfirmAddCube, false);
        Show(btnConfirmAddCube, true);
    }

    /// <summary>The box that is to be taken off the top of its tower: the red cross sits on it.</summary>
    public static void SelectRemoveCube(Piece _cubeToRemove)
    {
        if (!CanUseRemoveCube()) return;
        if (currRemoveCube != null && currRemoveCube.objectName == _cubeToRemove.objectName) return;
        if (_cubeToRemove.GetMyIndexPiece() + 1 != _cubeToRemove.myTower.Count) return;
        UnselectRemoveCube();
        SoundManager.Play("select_cube");
        currRemoveCube = _cubeToRemove;
        var marker = removeCubeSelection;
        if (marker != null && !marker.isDestroyed)
        {
            marker.SetParent(_cubeToRemove.sceneObject, false);
            marker.localPosition = Vector3.Zero;
            marker.localRotation = Quaternion.Identity;
            marker.SetVisible();
        }
        _cubeToRemove.sceneObject.BoingScale();
        ShowText(removeCubeInterface, 1);
        Show(disableConfirmRemoveCube, false);
        Show(btnConfirmRemoveCube, true);
    }

    public static void UnselectWhereAddCube()
    {
        ParkMarker(addCubeSelection);
        currWhereAddCube = null;
    }

    public static void UnselectRemoveCube()
    {
        ParkMarker(removeCubeSelection);
        currRemoveCube = null;
    }

    // A marker out of use waits hidden under the board's pieces.
    private static void ParkMarker(SceneObject? _marker)
    {
        if (_marker == null || _marker.isDestroyed) return;
        _marker.SetInvisible();
        var group = BoardManager.PiecesGroup();
        if (group != null) _marker.SetParent(group, false);
    }
}
