using Morvane.Game.Boosters;
using Morvane.Game.Engagement;
using Morvane.Game.Level;
using Morvane.Game.Level.Search;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Engine;
using Morvane.Rules.Lines;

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
            if (Player.GetAutoCopyLine(Player.currLevel) == "" && !TryFindStoredLine(stored))
            {
                StartFresh();
                return;
            }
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

    /// <summary>
    /// A snapshot from a save that kept no line: the line is found by searching from the level's start to the stored
    /// position, so the server can still replay the attempt. False, with the board back at its start, when the
    /// position cannot be reached by moves (a box a booster added) or not within the search's bounds.
    /// </summary>
    private static bool TryFindStoredLine(string _stored)
    {
        if (!TryInit()) return true;
        string startText = GetParsePartialMap();
        if (_stored == startText) return true;
        var from = BoardSnapshot.Take();
        // The stored text may hand the parked add-box a place; a fresh start puts it back.
        var parked = AllCubes().FirstOrDefault(IsParkedAddBox);
        var parkedAt = parked?.localPosition;
        if (from == null || !LoadPartialMap(_stored)) return true;
        var found = TryInit() && BoardSnapshot.Take() is { } to ? PathSearch.Find(from, to) : null;
        if (found != null)
        {
            Player.SetAutoCopyLine(Player.currLevel, LineOfPlay.Write(LineOfPlay.FromMoves(from.board, found)));
            return true;
        }
        Log.Info($"Level {Player.currLevel}: the stored position cannot be reached from the start, the level starts afresh");
        LoadPartialMap(startText);
        if (parked != null && parkedAt is { } at) parked.localPosition = at;
        resumedMoves = 0;
        MovesManager.currMoves = MovesManager.attemptMoves = 0;
        return false;
    }

    private static void StartFresh()
    {
        if (!TryInit()) return;
        autoCopyMap = GetParsePartialMap();
        SaveMap();
        TurnOn();
    }
}
