using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Shell;

namespace Morvane.Game.Level;

/// <summary>Counts the moves made in the level.</summary>
public sealed partial class MovesManager : Component
{
    public static MovesManager? instance;
    public static int currMoves;
    /// <summary>Moves made since this level scene started, for the level screen only: unlike currMoves it is not
    /// cleared by a completion or an app pause.</summary>
    public static int attemptMoves;

    public override void Awake()
    {
        instance = this;
        currMoves = 0;
        attemptMoves = 0;
    }

    public override void Start() => currMoves = 0;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Init() => currMoves = 0;

    /// <summary>Counts a move; with _save the board's position is snapshotted as well.</summary>
    public static void AddMove(bool _save)
    {
        currMoves++;
        attemptMoves++;
        if (instance == null || instance.isDestroyed) return;
        LevelManager.btnUndo?.SetInteractable(true);
        LevelManager.btnRetry?.SetInteractable(true);
        if (_save) BoardManager.SaveMap();
    }

    public static void ResetStatics()
    {
        instance = null;
        currMoves = 0;
        attemptMoves = 0;
    }
}
