using Morvane.Engine;
using Morvane.Game.Board;

namespace Morvane.Game.Boosters;

/// <summary>
/// The booster being placed and its target markers, as far as the board needs them; the panels, prices and
/// server round trips come with the boosters.
/// </summary>
public sealed partial class BoosterManager : Component
{
    public static BoosterManager? instance;
    public static BoosterType currInterface;
    public static SceneObject? addCubeSelection;
    public static SceneObject? removeCubeSelection;
    public static CubeTile? currWhereAddCube;
    public static Piece? currRemoveCube;

    public override void Awake()
    {
        instance = this;
        currInterface = BoosterType.NONE;
        ResetCounters();
        currWhereAddCube = null;
        currRemoveCube = null;
        addCubeSelection = Prefabs.Instantiate("Prefabs/Pieces/addCubeSelection", BoardManager.PiecesGroup());
        removeCubeSelection = Prefabs.Instantiate("Prefabs/Pieces/removeCubeSelection", BoardManager.PiecesGroup());
        if (addCubeSelection != null) addCubeSelection.localScale = System.Numerics.Vector3.Zero;
        if (removeCubeSelection != null) removeCubeSelection.localScale = System.Numerics.Vector3.Zero;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        currInterface = BoosterType.NONE;
        ResetCounters();
        addCubeSelection = removeCubeSelection = null;
        currWhereAddCube = null;
        currRemoveCube = null;
    }
}
