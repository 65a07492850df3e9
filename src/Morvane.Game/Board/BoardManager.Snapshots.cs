using Morvane.Game.Boosters;
using Morvane.Game.Engagement;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Board;

// Progress snapshots: the current and the previous position, undo, and the level start.
public sealed partial class BoardManager
{
    private static int resumedMoves;

    /// <summary>After a counted move: the current position becomes the undo position and a new one is taken.</summary>
    public static void SaveMap()
    {
        if (LevelManager.finishState == LevelFinishStateTypes.COMPLETED) return;
        undoCopyMap = autoCopyMap;
        autoCopyMap = GetParsePartialMap();
        PlayLine.OnSave();
        if (!SceneManager.IsOnDailyLevel())
        {
            Player.SetAutoCopyMap(Player.currLevel, autoCopyMap);
            Player.SetAutoCopyMoves(Player.currLevel, MovesManager.attemptMoves);
            Player.SetAutoCopyLine(Player.currLevel, PlayLine.Text);
        }
        Player.SaveData();
    }

    /// <summary>Back to the position before the last counted move; one step only.</summary>
    public static void UndoMap()
    {
        if (undoCopyMap == "") return;
        LevelManager.btnUndo?.SetInteractable(false);
        autoCopyMap = undoCopyMap;
        undoCopyMap = "";
        PlayLine.OnUndo();
        int view = currView;
        TakeLiftsToTheMiddleFloor();
        LoadPartialMap(autoCopyMap);
        if (!TryInit()) return;
        currView = view;
        // The camera has not turned, so the edges follow the view it still shows.
        OutlineSquares();
        Player.SetAutoCopyMap(Player.currLevel, autoCopyMap);
        // An undo takes back the position, not the moves made.
        Player.SetAutoCopyMoves(Player.currLevel, MovesManager.attemptMoves);
        Player.SetAutoCopyLine(Player.currLevel, PlayLine.Text);
        Player.SaveData();
        AnalyticsManager.OnLevelUndo();
    }

    /// <summary>Level start: the designed position, the daily map or the stored snapshot, then play.</summary>
    public static void StartDelayed()
    {
        resumedMoves = 0;
        PlayLine.Reset();
        if (SceneManager.IsOnDailyLevel())
        {
            if (!LoadEntireMap(GameManager.dailyLevel?.map))
            {
                if (!TryInit()) return;
                SaveMap();
                TurnOn();
                return;
            }
            loaded = true;
            autoCopyMap = "";
        }
        else
        {
            var stored = Player.GetAutoCopyMap(Player.currLevel);
            if (stored == "")
            {
                StartFresh();
                return;
            }
            autoCopyMap = stored;
            resumedMoves = Player.GetAutoCopyMoves(Player.currLevel);
        }

        if (LoadPartialMap(autoCopyMap))
        {
            // Resuming is reported to the server as the use of the continue booster; the attempt counts on from
            // the moves it had made.
            loaded = true;
            MovesManager.currMoves = MovesManager.attemptMoves = resumedMoves;
            PhpManager.UseBooster(BoosterType.CONTINUE_MAP);
            if (!SceneManager.IsOnDailyLevel()) PlayLine.Start(Player.GetAutoCopyLine(Player.currLevel), true);
        }
        else if (autoCopyMap != "")
        {
            // A stored snapshot that does not fit this board counts as none.
            StartFresh();
            return;
        }
        if (!TryInit()) return;
        SaveMap();
        TurnOn();
    }

    private static void StartFresh()
    {
        if (!TryInit()) return;
        autoCopyMap = GetParsePartialMap();
        SaveMap();
        TurnOn();
    }
}
