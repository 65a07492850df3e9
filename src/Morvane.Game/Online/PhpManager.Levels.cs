/*
 * Reports level starts, boosters, completions and departures to the game server, fetches the daily
 * board, and applies the answers to the player, the board and the side menu. A public method
 * starts a routine through Run; the routine posts its fields, waits, and lets
 * ServerAnswer.Classify sort the reply. Starts, boosters and completions are retried up to
 * MAX_ATTEMPTS; the daily fetch and the departure report are not. Except for departures, a refused
 * session leads to one login and one repeat, tracked by _renewed. Booster and completion answers
 * are checked in full before they change any game state.
 */
using System.Collections;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Boosters;
using Morvane.Game.Board;
using Morvane.Game.Engagement;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Online;

public sealed partial class PhpManager
{
    // ---- level start ----

    /// <summary>Counts a level start and reports it when the level starts fresh.</summary>
    public static void TryLevel()
    {
        // The design daily level is neither counted nor reported; SendLogout leaves it out in the
        // same way.
        if (SceneManager.IsOnDesignDailyLevel()) return;
        if (SceneManager.IsOnDailyLevel())
        {
            // Index 0 holds the last_daily value and index 1 the number of starts, as OpenSession
            // lays the array out; a shorter array has no counter to raise.
            if (Player.dailyRetries.Length >= 2) Player.dailyRetries[1]++;
            // A saved map means the daily board is being resumed rather than started, so no report
            // goes out.
            if (Player.autoCopyDailyMap != "") return;
        }
        else if (Player.currLevel >= 1 && Player.currLevel <= Player.retries.Length)
        {
            // Levels count from 1 and the array from 0, so level 1 raises retries[0]. A level
            // beyond the array goes uncounted but still reaches the save and the report check
            // below.
            Player.retries[Player.currLevel - 1]++;
        }
        Player.SaveData();
        if (Player.GetAutoCopyMap(Player.currLevel) == "") Run(TryLevelRoutine(1, false));
    }

    /// <summary>
    /// _retry counts attempts from 1, and _renewed records that this report has already had its
    /// session renewed. A further attempt is a new routine started just before this one ends, so
    /// both values travel as arguments.
    /// </summary>
    private static IEnumerator TryLevelRoutine(int _retry, bool _renewed)
    {
        if (_retry > MAX_ATTEMPTS) yield break;
        string url = Url("try_level.php");
        var task = Post(url, new List<KeyValuePair<string, string>>
        {
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("curr_level", Player.currLevel),
            F("version", Player.version),
        });
        yield return task;

        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "TryLevel");
        // _renewed stays true through later attempts, so a second session refusal falls through to
        // the error report and the counted retry instead of logging in again.
        if (!_renewed && IsSessionRefused(answer))
        {
            yield return RenewSessionRoutine();
            // The repeat keeps the same _retry: a session that lapsed on attempt 1 gives a login
            // and then attempt 1 again. It is sent whether or not the renewal brought a new token.
            Run(TryLevelRoutine(_retry, true));
            yield break;
        }
        if (answer.kind == AnswerKind.OK)
        {
            // A count that is missing, not a number or out of range refuses an otherwise OK
            // answer, which then takes the same report-and-retry path as a failed request.
            if (!AnswerText.TryInt(answer.root, "solved_map", out int solved) || !AnswerLimits.IsCount(solved))
                answer.Refuse("level start answer lacks \"solved_map\" in range");
            else
            {
                // A count of 0 means there is nothing to restore, and the routine simply ends.
                if (solved > 0)
                {
                    BoosterManager.contSolvedMaps = solved;
                    SolvedMapPaid();
                }
                yield break;
            }
        }
        SendError("TryLevel" + (int)answer.kind + ": " + answer.error
            + Values(Player.id, Player.hashSession, Player.currLevel, Player.version));
        Run(TryLevelRoutine(_retry + 1, _renewed));
    }

    // ---- boosters ----

    /// <summary>Asks the server to approve a booster; nothing of it happens before the answer.</summary>
    public static void UseBooster(BoosterType _booster) => Run(UseBoosterRoutine(_booster, 1, false));

    /// <summary>
    /// _booster only shapes the request; what gets applied is chosen by the booster name in the
    /// answer.
    /// </summary>
    private static IEnumerator UseBoosterRoutine(BoosterType _booster, int _retry, bool _renewed)
    {
        if (_retry > MAX_ATTEMPTS) yield break;
        string url = Url("use_booster.php");
        // The enum member's own name is sent, so renaming a BoosterType member changes what the
        // server receives.
        string name = _booster.ToString();
        var task = Post(url, new List<KeyValuePair<string, string>>
        {
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("curr_level", Player.currLevel),
            F("booster", name),
            F("version", Player.version),
        });
        yield return task;

        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "UseBooster");
        if (!_renewed && IsSessionRefused(answer))
        {
            yield return RenewSessionRoutine();
            Run(UseBoosterRoutine(_booster, _retry, true));
            yield break;
        }
        if (answer.kind == AnswerKind.OK)
        {
            if (ApplyBoosterAnswer(answer)) yield break;
        }
        SendError("UseBooster" + (int)answer.kind + ": " + answer.error
            + Values(Player.id, Player.hashSession, Player.currLevel, name, Player.version));
        Run(UseBoosterRoutine(_booster, _retry + 1, _renewed));
    }

    /// <summary>Applies an approved booster; false (and the answer refused) when it lacks what is read.</summary>
    private static bool ApplyBoosterAnswer(ServerAnswer _answer)
    {
        // The values are read and checked before the first change below, so a return of false
        // leaves coins, counters and board as they were and the caller can ask again.
        var root = _answer.root;
        // The price is required of a continue_map answer too, although that case does not charge
        // it.
        if (!AnswerText.TryInt(root, "subtract_coins", out int subtract) || !AnswerLimits.IsPrice(subtract))
        { _answer.Refuse("booster answer lacks \"subtract_coins\" in range"); return false; }
        var booster = AnswerText.Text(root, "booster");
        if (booster == null) { _answer.Refuse("booster answer lacks \"booster\""); return false; }
        // The zeros are needed because the check below stops at the booster name for anything but
        // continue_map, leaving the counters unread.
        int added = 0, removed = 0, solved = 0, hints = 0;
        // The three counters stand or fall together: one that is missing or out of range refuses
        // the whole answer, so a continued level is not restored by halves.
        if (booster == "continue_map"
            && (!AnswerText.TryInt(root, "add_cube", out added) || !AnswerText.TryInt(root, "remove_cube", out removed)
                || !AnswerText.TryInt(root, "solved_map", out solved)
                || !AnswerLimits.IsCount(added) || !AnswerLimits.IsCount(removed) || !AnswerLimits.IsCount(solved)))
        {
            _answer.Refuse("continue answer lacks a booster counter");
            return false;
        }
        // A server that knows no hint sends no count: none was paid.
        if (booster == "continue_map" && AnswerText.Get(root, "hint") != null && !AnswerText.TryInt(root, "hint", out hints))
        {
            _answer.Refuse("continue answer's hint count is not a number");
            return false;
        }

        BoosterManager.subtractCoins = subtract;
        // The cases match the answer's exact text. A name not listed here changes nothing beyond
        // subtractCoins and still returns true, so the request ends without a retry.
        switch (booster)
        {
            case "add_cube":
                // UpdateCoins takes a signed change: a price of 30 is passed as -30. SaveMap comes
                // after the cube is added, so the snapshot is taken of the changed board.
                GameManager.UpdateCoins(-BoosterManager.subtractCoins, true);
                BoosterManager.UseAddCube(BoosterManager.currWhereAddCube);
                BoardManager.SaveMap();
                AnalyticsManager.OnUseBooster("add_cube");
                break;
            case "remove_cube":
                GameManager.UpdateCoins(-BoosterManager.subtractCoins, true);
                // currRemoveCube is read when the answer arrives, not when the request was sent,
                // so code that changes it in between changes which cube goes.
                BoosterManager.UseRemoveCube(BoosterManager.currRemoveCube);
                BoardManager.SaveMap();
                AnalyticsManager.OnUseBooster("remove_cube");
                break;
            case "hint":
                // A hint changes nothing on the board: no snapshot, so the undo keeps its position.
                BoosterManager.OnHintAnswer(BoosterManager.subtractCoins);
                break;
            case "solved_map":
                // Unlike the cube cases, this one does not call UpdateCoins itself; subtractCoins
                // is already set by the time UseSolvedMap runs.
                BoosterManager.UseSolvedMap();
                BoardManager.SaveMap();
                AnalyticsManager.OnUseBooster("solved_map");
                break;
            case "continue_map":
                // Counters above 0 are restored one by one. With add_cube 2, remove_cube 0 and
                // solved_map 1, contAddedCubes becomes 2 and its button is locked, the remove
                // button is left alone, and the preview is opened as paid.
                if (added > 0)
                {
                    BoosterManager.contAddedCubes = added;
                    LockBoosterButton(SideMenuManager.btnAddCube);
                }
                if (removed > 0)
                {
                    BoosterManager.contRemovedCubes = removed;
                    LockBoosterButton(SideMenuManager.btnRemoveCube);
                }
                if (solved >= 1)
                {
                    BoosterManager.contSolvedMaps = solved;
                    SolvedMapPaid();
                }
                // Runs for a count of 0 as well, which is also what an answer without a "hint" key
                // gives.
                BoosterManager.RestoreHints(hints);
                break;
        }
        return true;
    }

    /// <summary>The preview is paid for in this level: its button opens it and shows no price.</summary>
    private static void SolvedMapPaid()
    {
        // Both callers get here after waiting for the server, and the level's menu may be gone by
        // then, so a missing or destroyed button is skipped.
        var button = SideMenuManager.btnSolvedMap;
        if (button == null || button.isDestroyed) return;
        Required.Of<Button>(button).SetInteractable(true);
        Required.Child(button, SideMenuNames.COINS).SetInvisible();
    }

    /// <summary>
    /// Shuts the button of a booster whose counter came back above 0; as in SolvedMapPaid, the
    /// button may no longer exist when the answer arrives.
    /// </summary>
    private static void LockBoosterButton(SceneObject? _button)
    {
        if (_button == null || _button.isDestroyed) return;
        Required.Of<Button>(_button).SetInteractable(false);
    }

    // ---- completion ----

    /// <summary>Reports a solved level; the answer brings the curtain and the reward.</summary>
    public static void CompleteLevel() => Run(CompleteLevelRoutine(1, false, PlayLine.Text));

    /// <summary>The server's answers for a completion whose line of play it replayed and refused. Sending the same
    /// line again cannot change them.</summary>
    public static readonly HashSet<string> LINE_REFUSALS = new(StringComparer.Ordinal)
    {
        "LINE_MISSING", "LINE_MALFORMED", "LINE_TOO_LONG", "LINE_NOT_SOLVED", "LINE_REFUSED", "LINE_BOOSTER",
        "LINE_MOVES", "LINE_TOO_FAST",
    };

    /// <summary>Play time in whole seconds, fractions dropped.</summary>
    public static int PlaySeconds()
    {
        float t = TimeManager.currTime;
        // NaN needs its own test: it compares false with everything, so it would pass both range
        // checks and reach the cast, whose result is then unspecified.
        if (float.IsNaN(t) || t <= 0) return 0;
        // As a float, int.MaxValue rounds up to 2147483648, and the next float below that is
        // 2147483520, which fits an int, so the cast cannot overflow. Infinity gives int.MaxValue,
        // and 75.9 gives 75.
        return t >= int.MaxValue ? int.MaxValue : (int)MathF.Truncate(t);
    }

    /// <summary>
    /// _line is taken once, when CompleteLevel is called, and handed from attempt to attempt, so a
    /// retry reports the same play; the time and moves are read again for each post.
    /// </summary>
    private static IEnumerator CompleteLevelRoutine(int _retry, bool _renewed, string _line)
    {
        if (_retry > MAX_ATTEMPTS) yield break;
        string url = Url("complete_level.php");
        int seconds = PlaySeconds();
        int moves = MovesManager.currMoves;
        var task = Post(url, new List<KeyValuePair<string, string>>
        {
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("curr_level", Player.currLevel),
            F("curr_time", seconds),
            F("curr_moves", moves),
            F("line", _line),
            F("version", Player.version),
        });
        yield return task;

        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "CompleteLevel");
        if (!_renewed && IsSessionRefused(answer))
        {
            yield return RenewSessionRoutine();
            Run(CompleteLevelRoutine(_retry, true, _line));
            yield break;
        }
        if (answer.kind == AnswerKind.OK)
        {
            if (ApplyCompletionAnswer(answer)) yield break;
        }
        SendError("CompleteLevel" + (int)answer.kind + ": " + answer.error
            + Values(Player.id, Player.hashSession, Player.currLevel, seconds, moves, Player.version));
        // The match is exact and case-sensitive. The error has already been reported above, and a
        // refusal code outside the set still goes on to the retry.
        if (answer.kind == AnswerKind.REFUSED && LINE_REFUSALS.Contains(answer.response))
        {
            // No curtain and no retry: the server replayed this attempt and will not pay for it.
            Log.Error($"CompleteLevel: the server refused the line of play ({answer.response}): {_line.Length} characters");
            yield break;
        }
        Run(CompleteLevelRoutine(_retry + 1, _renewed, _line));
    }

    private static bool ApplyCompletionAnswer(ServerAnswer _answer)
    {
        var root = _answer.root;
        if (!TextOrNull(root, "end_code", out string endCode) || !AnswerLimits.IsEndCode(endCode))
        { _answer.Refuse("completion answer lacks \"end_code\" of a code's length"); return false; }
        if (!AnswerText.TryInt(root, "add_coins", out int addCoins) || !AnswerLimits.IsReward(addCoins))
        { _answer.Refuse("completion answer lacks \"add_coins\" in range"); return false; }
        var serverTime = AnswerText.Text(root, "server_time");
        if (serverTime == null) { _answer.Refuse("completion answer lacks \"server_time\""); return false; }

        // From here on the answer is accepted. The time and moves of this attempt went out with
        // the request, so they can be cleared; clearing them before the checks would make a retry
        // report zero seconds.
        TimeManager.currTime = 0;
        MovesManager.Init();

        Player.autoCopyDailyMap = "";
        // TryLevel takes an empty saved map as a fresh start, so the next play of this level is
        // reported again. SaveData has to follow the clearing for it to be stored.
        Player.SetAutoCopyMap(Player.currLevel, "");
        LevelRecords.OnAccepted();
        Player.SaveData();

        Player.endCode = endCode;

        BackgroundManager.MoveCurtainComplete(addCoins);
        GameManager.UpdateCoins(addCoins, true);

        GameManager.serverTime = serverTime;
        TimeManager.secondsToNextDaily = 0;
        TimeManager.showDailyCountDown();
        return true;
    }

    // ---- the daily level ----

    /// <summary>Fetches the day's board and opens it; one attempt.</summary>
    public static void GetDailyLevel() => Run(GetDailyLevelRoutine(false));

    /// <summary>
    /// Sends one post, plus one repeat after a session renewal; other failures end in an error
    /// report, and the player stays on the current scene.
    /// </summary>
    private static IEnumerator GetDailyLevelRoutine(bool _renewed)
    {
        string url = Url("get_daily_level.php");
        var task = Post(url, new List<KeyValuePair<string, string>>
        {
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("version", Player.version),
        });
        yield return task;

        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "GetDailyLevel");
        if (!_renewed && IsSessionRefused(answer))
        {
            yield return RenewSessionRoutine();
            Run(GetDailyLevelRoutine(true));
            yield break;
        }
        if (answer.kind == AnswerKind.OK)
        {
            // The board is loaded before currLevel and the scene change, so one that cannot be
            // read does not send the player to an empty level.
            if (AnswerText.Get(answer.root, "daily") is not { ValueKind: JsonValueKind.Object } daily)
                answer.Refuse("daily answer lacks the \"daily\" object");
            else if (!GameManager.LoadDailyLevelData(daily))
                answer.Refuse("daily answer's level cannot be read");
            else
            {
                // On 1 February, day 32, currLevel becomes -32; being negative, it cannot clash
                // with the catalogue levels, which start at 1.
                Player.currLevel = DailyLevelNumber(Services.clock.Now);
                SceneManager.GoToScene(GameScenes.DAILY_LEVEL);
                yield break;
            }
        }
        // Connection and protocol failures are described by the error text; for other kinds the
        // body shows what the server sent.
        bool clientError = answer.kind is AnswerKind.CONNECTION or AnswerKind.PROTOCOL;
        SendError("GetDailyLevel: " + (clientError ? answer.error : answer.body));
    }

    /// <summary>The daily level plays as minus the local day of the year.</summary>
    public static int DailyLevelNumber(DateTime _localNow) => -_localNow.DayOfYear;

    // ---- leaving and logging out ----

    /// <summary>Reports leaving a level unfinished.</summary>
    public static void LeaveLevel() => SendLogout(false);

    /// <summary>Reports the app pausing or quitting; the play time and moves are those of this moment.</summary>
    public static void Logout() => SendLogout(true);

    private static void SendLogout(bool _logout)
    {
        if (SceneManager.IsOnDesignDailyLevel()) return;
        // A daily board with a saved map is not reported on leaving, just as TryLevel does not
        // report its resumption.
        if (SceneManager.IsOnDailyLevel() && Player.autoCopyDailyMap != "") return;
        // The list is built here rather than inside the routine, so a scene change or reset right
        // after the call does not alter what is reported.
        Run(LogoutRoutine(new List<KeyValuePair<string, string>>
        {
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("curr_level", Player.currLevel),
            F("curr_time", PlaySeconds()),
            F("curr_moves", MovesManager.currMoves),
            F("logout", _logout),
            F("version", Player.version),
        }));
    }

    /// <summary>
    /// Sent once, with no session renewal and no retry. Only connection and protocol failures are
    /// reported; a refusal by the server passes silently.
    /// </summary>
    private static IEnumerator LogoutRoutine(List<KeyValuePair<string, string>> _fields)
    {
        string url = Url("logout.php");
        var task = Post(url, _fields);
        yield return task;
        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "Logout");
        if (answer.kind is AnswerKind.CONNECTION or AnswerKind.PROTOCOL)
            SendError("Logout: " + answer.error);
    }
}
