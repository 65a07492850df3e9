using Morvane.Game.Board;

namespace Morvane.Game.Boosters;

// The targets a tap picks while a booster is being placed. The panels, markers and prices come with the boosters.
public sealed partial class BoosterManager
{
    /// <summary>The square that is to receive the added cube.</summary>
    public static void SelectSquareToAddCube(Square _square)
    {
        if (currWhereAddCube != null && currWhereAddCube.objectName == _square.objectName) return;
        currWhereAddCube = _square;
    }

    /// <summary>The box that is to be taken off the top of its tower.</summary>
    public static void SelectRemoveCube(Piece _cubeToRemove)
    {
        if (!_cubeToRemove.IsBox() || _cubeToRemove.myTopOfTheTower != _cubeToRemove) return;
        currRemoveCube = _cubeToRemove;
    }
}
