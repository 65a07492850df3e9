using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Morvane.Rules.Lines;
using Morvane.Rules.Model;
using Morvane.Server.Content;
using Morvane.Server.Settings;
using Morvane.Server.Storage;

namespace Morvane.Server.Protocol;

/// <summary>The scripts the client posts to. The server decides everything that is worth coins; the client's numbers are only reports.</summary>
internal sealed class GameEndpoints
{
    /// <summary>Levels above this one open the daily level, as on the client's main menu.</summary>
    public const int DailyFromMaxLevel = 30;

    private static readonly TimeSpan TouchEvery = TimeSpan.FromSeconds(30);

    private readonly IGameStore store;
    private readonly SettingsStore settings;
    private readonly LevelCatalogue catalogue;
    private readonly DailyPool pool;
    private readonly LevelBoards levels;
    private readonly ServerClock clock;
    private readonly TimeSpan defaultIdle;
    private readonly ILogger logger;
    private readonly PartitionedRateLimiter<string> errorsPerSession;
    private readonly Func<Uri> ownAddress;
    private readonly RequestLimits limits;

    public GameEndpoints(IGameStore store, SettingsStore settings, LevelCatalogue catalogue, DailyPool pool, LevelBoards levels,
        ServerClock clock, TimeSpan defaultIdle, ILogger logger, PartitionedRateLimiter<string> errorsPerSession, Func<Uri> ownAddress,
        RequestLimits limits)
    {
        this.levels = levels;
        this.limits = limits;
        this.ownAddress = ownAddress;
        this.store = store;
        this.settings = settings;
        this.catalogue = catalogue;
        this.pool = pool;
        this.clock = clock;
        this.defaultIdle = defaultIdle;
        this.logger = logger;
        this.errorsPerSession = errorsPerSession;
    }

    public async Task<IResult> LoginAsync(HttpContext context)
    {
        var current = settings.Current;
        if (current.Maintenance)
            return Answers.Word(Refusals.Maintenance);
        var address = context.Connection.RemoteIpAddress;
        if (!await limits.TakeLoginAsync(address, context.RequestAborted))
            return TooMany();
        var form = await FormFields.ReadAsync(context);
        if (form is null)
            return Answers.Word(Refusals.BadRequest);
        var uid = FormFields.Text(form, "uid");
        if (string.IsNullOrWhiteSpace(uid) || uid.Length > 128 || uid.Any(char.IsControl))
            return Answers.Word(Refusals.BadRequest);
        if (!await store.HasPlayerAsync(uid, context.RequestAborted) && !await limits.TakeNewPlayerAsync(address, context.RequestAborted))
            return TooMany();
        // A client that already knows its id is renewing its token; clean-up orders go only to a fresh start of the game.
        var renewing = FormFields.TryInt(form, "id_player", out var claimedId) && claimedId > 0;
        var details = new LoginDetails(uid, FormFields.Label(form, "curr_uid", 128), FormFields.Label(form, "lang", 8),
            FormFields.Label(form, "os"), FormFields.Label(form, "device_model"), FormFields.Label(form, "version", 32));

        var token = SessionTokens.NewToken();
        var player = await store.LoginAsync(details, SessionTokens.Hash(token), clock.UnixSeconds, takeReboot: !renewing, context.RequestAborted);
        logger.LogInformation("Login of player {Id}", player.Id);

        var urls = new JsonArray();
        var own = ownAddress().AbsoluteUri;
        foreach (var key in ServerSettings.UrlKeys)
        {
            var value = current.Urls.TryGetValue(key, out var set) && set.Length > 0 ? set
                : key is "php" or "json" ? own : "";
            urls.Add(new JsonObject { [key] = value });
        }
        var dayId = clock.DayId;
        return Answers.Ok(new JsonObject
        {
            ["player"] = new JsonObject
            {
                ["id"] = player.Id,
                ["nick"] = player.Nick,
                ["hash_session"] = token,
                ["end_code"] = player.EndCode,
                ["coins"] = player.Coins,
                ["max_level"] = player.MaxLevel,
                ["ban"] = player.Ban,
                ["reboot_level"] = renewing ? 0 : player.RebootLevel,
                ["last_daily"] = player.LastDaily,
            },
            ["urls"] = urls,
            ["levels"] = catalogue.ToJson(),
            ["server"] = new JsonObject
            {
                ["time"] = clock.TimeOfDay,
                ["daily_id"] = pool.ForDay(dayId) is null ? 0 : dayId,
                ["min_version"] = current.MinVersion,
            },
        });
    }

    public async Task<IResult> SetNickAsync(HttpContext context)
    {
        var (form, player, refusal) = await OpenAsync(context);
        if (refusal is not null)
            return refusal;
        var nick = FormFields.Text(form!, "nick");
        var accept = FormFields.Text(form!, "accept");
        if (accept is not ("true" or "false"))
            return Answers.Word(Refusals.BadRequest);
        if (!NickRules.IsValid(nick))
            return Answers.Json(new JsonObject { ["response"] = Refusals.NickInvalid, ["nick"] = "" });
        var outcome = accept == "true"
            ? await store.SetNickAsync(player!.Id, nick!, context.RequestAborted)
            : await store.CheckNickAsync(player!.Id, nick!, context.RequestAborted);
        var word = outcome switch
        {
            NickOutcome.Validated => "NICK_VALIDATED",
            NickOutcome.Available => "NICK_AVAILABLE",
            _ => "NICK_DUPLICATED",
        };
        if (outcome == NickOutcome.Validated)
            logger.LogInformation("Player {Id} registered a nick", player.Id);
        return Answers.Json(new JsonObject { ["response"] = word, ["nick"] = nick });
    }

    public async Task<IResult> TryLevelAsync(HttpContext context)
    {
        var (form, player, refusal) = await OpenAsync(context);
        if (refusal is not null)
            return refusal;
        if (!FormFields.TryInt(form!, "curr_level", out var level))
            return Answers.Word(Refusals.BadRequest);
        var (found, why) = Resolve(player!, level, clock.DayId);
        if (found is not { } target)
            return Answers.Word(why!);
        var solved = await store.StartLevelAsync(player!.Id, target.Key, clock.UnixSeconds, context.RequestAborted);
        return Answers.Ok(new JsonObject { ["solved_map"] = solved });
    }

    public async Task<IResult> UseBoosterAsync(HttpContext context)
    {
        var (form, player, refusal) = await OpenAsync(context);
        if (refusal is not null)
            return refusal;
        if (!FormFields.TryInt(form!, "curr_level", out var level))
            return Answers.Word(Refusals.BadRequest);
        var name = FormFields.Text(form!, "booster");
        // The client sends the booster's enumeration name exactly; resuming a level ("CONTINUE_MAP") costs nothing.
        BoosterKind? kind = name switch
        {
            "ADD_CUBE" => BoosterKind.AddCube,
            "REMOVE_CUBE" => BoosterKind.RemoveCube,
            "SOLVED_MAP" => BoosterKind.SolvedMap,
            "HINT" => BoosterKind.Hint,
            _ => null,
        };
        if (kind is null && name != "CONTINUE_MAP")
            return Answers.Word(Refusals.BadBooster);

        var ct = context.RequestAborted;
        if (kind is null)
        {
            var (found, why) = Resolve(player!, level, clock.DayId);
            if (found is not { } target)
                return Answers.Word(why!);
            var counts = await store.ContinueLevelAsync(player!.Id, target.Key, clock.UnixSeconds, ct);
            return Answers.Ok(CountsJson("continue_map", 0, counts));
        }

        var (result, refusalWord) = await OnCandidateDays(player!, level,
            target => store.UseBoosterAsync(player!.Id, target.Key, kind.Value, target.BoosterPrice, ct),
            r => r.Outcome != BoosterOutcome.NotStarted);
        if (result is null)
            return Answers.Word(refusalWord ?? Refusals.BadLevel);
        return result.Outcome switch
        {
            BoosterOutcome.Approved => Answers.Ok(WithCoins(CountsJson(BoosterWord(kind.Value), result.Charged, result.Counts), result.Coins)),
            BoosterOutcome.AlreadyUsed => Answers.Word(Refusals.AlreadyUsed),
            BoosterOutcome.NotEnoughCoins => Answers.Word(Refusals.NotEnoughCoins),
            _ => Answers.Word(Refusals.NotStarted),
        };
    }

    public async Task<IResult> CompleteLevelAsync(HttpContext context)
    {
        var (form, player, refusal) = await OpenAsync(context);
        if (refusal is not null)
            return refusal;
        if (!FormFields.TryInt(form!, "curr_level", out var level)
            || !FormFields.TryInt(form!, "curr_time", out var seconds) || seconds < 0
            || !FormFields.TryInt(form!, "curr_moves", out var moves) || moves < 0)
            return Answers.Word(Refusals.BadRequest);

        var lineText = FormFields.Text(form!, "line");
        if (lineText is null)
            return Answers.Word(Refusals.LineMissing);
        if (lineText.Length > LineOfPlay.MAX_LENGTH)
            return Answers.Word(Refusals.LineTooLong);
        if (!LineOfPlay.TryRead(lineText, out var line, out var lineError))
        {
            logger.LogWarning("Completion of level {Level} by player {Id} refused: {Reason}", level, player!.Id, lineError);
            return Answers.Word(lineError.Contains("too long", StringComparison.Ordinal) ? Refusals.LineTooLong : Refusals.LineMalformed);
        }

        (string Word, string Reason)? lineRefusal = null;
        var (result, refusalWord) = await OnCandidateDays(player!, level, async target =>
        {
            var numbered = target.DailyId == 0;
            var unlock = numbered ? Math.Min(target.Level + 1, LevelCatalogue.NumLevels) : 0;
            var endCode = numbered && target.Level == LevelCatalogue.NumLevels ? SessionTokens.NewEndCode() : "";
            // An open start is paid only for a line that replays; a closed one can only be a repeat, which pays nothing.
            var board = numbered ? levels.For(target.Level) : pool.ForDay(target.DailyId)?.Board;
            return await store.CompleteLevelAsync(player!.Id, target.Key, target.Reward, unlock, endCode, target.DailyId,
                seconds, moves, start =>
                {
                    lineRefusal = board is null ? (Refusals.BadLevel, "no board for the level") : Judge(board, line, start, seconds, moves);
                    return lineRefusal is null;
                }, context.RequestAborted);
        }, r => r is not null);
        if (lineRefusal is { } refused)
        {
            logger.LogWarning("Completion of level {Level} by player {Id} refused: {Word} ({Reason})", level, player!.Id, refused.Word, refused.Reason);
            return Answers.Word(refused.Word);
        }
        if (result is null)
            return Answers.Word(refusalWord ?? Refusals.NotStarted);
        if (result.First)
            logger.LogInformation("Player {Id} completed level {Level} for the first time", player!.Id, level);
        return Answers.Ok(new JsonObject
        {
            ["add_coins"] = result.Paid,
            ["end_code"] = result.EndCode,
            ["server_time"] = clock.TimeOfDay,
            ["coins"] = result.Coins,
            ["max_level"] = result.MaxLevel,
            ["last_daily"] = result.LastDaily,
            ["best_moves"] = result.BestMoves,
            ["best_seconds"] = result.BestSeconds,
        });
    }

    /// <summary>
    /// Replays the line on the level's board with the booster uses approved in this start. Null when it solves the
    /// level with no more moves than were posted in no less time than they take; otherwise the answer word and why.
    /// </summary>
    private (string Word, string Reason)? Judge(Board board, List<LineCommand> line, OpenStart start, int seconds, int moves)
    {
        var verdict = LineReplay.Play(board, line, start.Counts.AddCube, start.Counts.RemoveCube);
        switch (verdict.outcome)
        {
            case LineOutcome.UNAPPROVED_BOOSTER:
                return (Refusals.LineBooster, verdict.detail);
            case LineOutcome.REFUSED:
                return (Refusals.LineRefused, verdict.detail);
            case LineOutcome.NOT_SOLVED:
                return (Refusals.LineNotSolved, verdict.detail);
        }
        // The client counts the moves and the time of the stretch since it last opened the level.
        if (moves < verdict.movesSinceResume)
            return (Refusals.LineMoves, $"{moves} moves posted, {verdict.movesSinceResume} replayed");
        var least = Math.Floor(verdict.movesSinceResume * settings.Current.MinSecondsPerMove);
        if (seconds < least)
            return (Refusals.LineTooFast, $"{seconds} s posted for {verdict.movesSinceResume} moves");
        // A pause whose logout never arrived (lost, or behind the next login) leaves a mark the server did not count.
        // Such a line is still paid, but its posted time covers only the stretch after a mark the client may have
        // placed anywhere; the server's own clock bounds the whole line instead, since it was played after the start opened.
        if (verdict.resumes > start.Resumes)
        {
            var elapsed = clock.UnixSeconds - start.Opened;
            var whole = Math.Floor(verdict.moves * settings.Current.MinSecondsPerMove);
            if (elapsed < whole)
                return (Refusals.LineTooFast, $"{verdict.resumes} marks for {start.Resumes} counted pauses and resumes, "
                    + $"{elapsed} s since the start opened for {verdict.moves} moves");
        }
        return null;
    }

    public async Task<IResult> GetDailyLevelAsync(HttpContext context)
    {
        var (_, player, refusal) = await OpenAsync(context);
        if (refusal is not null)
            return refusal;
        var day = clock.DayId;
        if (pool.ForDay(day) is not { } board)
            return Answers.Word(Refusals.NoDaily);
        // The solved position is the answer to the puzzle: only a player who can play the daily level gets it.
        var canPlay = player!.MaxLevel > DailyFromMaxLevel;
        return Answers.Ok(new JsonObject
        {
            ["daily"] = new JsonObject
            {
                ["id"] = day,
                ["map"] = board.Map,
                ["solved_map"] = canPlay ? board.SolvedMap : "",
                ["difficulty"] = board.Difficulty,
                ["boosters"] = board.Boosters,
                ["coins"] = board.Coins,
                // The board's proven minimum, so the level screen can show its par as on the numbered levels.
                ["min_moves"] = board.MinMoves,
            },
        });
    }

    public async Task<IResult> LogoutAsync(HttpContext context)
    {
        var (form, player, refusal) = await OpenAsync(context);
        if (refusal is not null)
            return refusal;
        var leaving = FormFields.Text(form!, "logout");
        if (leaving is not ("true" or "false"))
            return Answers.Word(Refusals.BadRequest);
        if (leaving == "true")
        {
            // The app paused or closed: this token is done; the next login hands out a new one.
            await store.EndSessionAsync(player!.Id, context.RequestAborted);
            // The game starts its move and time counters again after a pause; the line of play marks the place.
            if (FormFields.TryInt(form!, "curr_level", out var level) && Resolve(player, level, clock.DayId).Level is { } target)
                await store.CountPauseAsync(player.Id, target.Key, context.RequestAborted);
        }
        return Answers.Ok();
    }

    public async Task<IResult> ErrorAsync(HttpContext context)
    {
        var form = await FormFields.ReadAsync(context);
        if (form is null)
            return Answers.Word(Refusals.BadRequest);
        var token = FormFields.Text(form, "hash_session") ?? "";
        using var lease = errorsPerSession.AttemptAcquire(token.Length == 0 ? "" : SessionTokens.Hash(token));
        if (!lease.IsAcquired)
            return Answers.Word(Refusals.TooManyRequests, StatusCodes.Status429TooManyRequests);
        var text = FormFields.Text(form, "error");
        if (text is null)
            return Answers.Word(Refusals.BadRequest);
        logger.LogWarning("Client error report: {Report}", LogText.Clean(text, token));
        return Answers.Ok();
    }

    /// <summary>Reads the form and checks the session of every request but the login, the probe and the error report.</summary>
    private async Task<(IFormCollection? Form, PlayerRecord? Player, IResult? Refusal)> OpenAsync(HttpContext context)
    {
        if (settings.Current.Maintenance)
            return (null, null, Answers.Word(Refusals.Maintenance));
        var form = await FormFields.ReadAsync(context);
        if (form is null)
            return (null, null, Answers.Word(Refusals.BadRequest));
        var token = FormFields.Text(form, "hash_session");
        if (!FormFields.TryInt(form, "id_player", out var id) || id <= 0 || string.IsNullOrEmpty(token) || token.Length > 128)
            return (form, null, Answers.Word(Refusals.SessionInvalid));
        var player = await store.GetPlayerAsync(id, context.RequestAborted);
        if (!SessionTokens.Matches(token, player?.TokenHash ?? "") || player is null)
            return (form, null, Answers.Word(Refusals.SessionInvalid));
        var now = clock.UnixSeconds;
        var idle = settings.Current.SessionIdleMinutes is { } minutes ? TimeSpan.FromMinutes(minutes) : defaultIdle;
        if (now - player.TokenSeen > (long)idle.TotalSeconds)
            return (form, null, Answers.Word(Refusals.SessionExpired));
        if (player.Ban >= 1)
            return (form, null, Answers.Word(Refusals.Banned));
        if (!limits.TakeScript(player.Id))
            return (form, null, TooMany());
        if (now - player.TokenSeen >= (long)TouchEvery.TotalSeconds)
            await store.TouchSessionAsync(player.Id, now, context.RequestAborted);
        return (form, player, null);
    }

    private static IResult TooMany() => Answers.Word(Refusals.TooManyRequests, StatusCodes.Status429TooManyRequests);

    /// <summary>
    /// Tries the level on each candidate day in turn until the store accepts the attempt there. Gives the last
    /// attempt's result, and the refusal when none was accepted: the first day's that did not resolve, or "not
    /// started" once a day resolved but its attempt was not accepted.
    /// </summary>
    private async Task<(T? Result, string? Refusal)> OnCandidateDays<T>(PlayerRecord player, int level,
        Func<LevelRef, Task<T>> attempt, Func<T, bool> accepted)
    {
        T? result = default;
        string? refusal = null;
        foreach (var day in CandidateDays(level))
        {
            var (found, why) = Resolve(player, level, day);
            if (found is not { } target)
            {
                refusal ??= why;
                continue;
            }
            result = await attempt(target);
            if (accepted(result))
                break;
            refusal = Refusals.NotStarted;
        }
        return (result, refusal);
    }

    /// <summary>A daily level started just before midnight may be finished just after it.</summary>
    private IEnumerable<int> CandidateDays(int level)
    {
        var today = clock.DayId;
        yield return today;
        if (level < 0)
            yield return today - 1;
    }

    private (LevelRef? Level, string? Refusal) Resolve(PlayerRecord player, int level, int dayId)
    {
        if (level is >= 1 and <= LevelCatalogue.NumLevels)
        {
            if (level > player.MaxLevel)
                return (null, Refusals.LevelLocked);
            var group = catalogue.For(level);
            return (new LevelRef(level, level, group.Boosters, group.Coins, 0), null);
        }
        if (level is >= -366 and <= -1)
        {
            // The client names the daily level by minus its own day of the year; the server's day decides which board it is.
            if (player.MaxLevel <= DailyFromMaxLevel)
                return (null, Refusals.LevelLocked);
            if (pool.ForDay(dayId) is not { } board)
                return (null, Refusals.NoDaily);
            return (new LevelRef(-dayId, level, board.Boosters, board.Coins, dayId), null);
        }
        return (null, Refusals.BadLevel);
    }

    private static string BoosterWord(BoosterKind kind) => kind switch
    {
        BoosterKind.AddCube => "add_cube",
        BoosterKind.RemoveCube => "remove_cube",
        BoosterKind.Hint => "hint",
        _ => "solved_map",
    };

    private static JsonObject CountsJson(string booster, int charged, LevelCounts counts) => new()
    {
        ["booster"] = booster,
        ["subtract_coins"] = charged,
        ["add_cube"] = counts.AddCube,
        ["remove_cube"] = counts.RemoveCube,
        ["solved_map"] = counts.SolvedMap,
        ["hint"] = counts.Hint,
    };

    private static JsonObject WithCoins(JsonObject body, int coins)
    {
        body["coins"] = coins;
        return body;
    }
}
