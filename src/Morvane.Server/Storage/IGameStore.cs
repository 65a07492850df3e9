namespace Morvane.Server.Storage;

/// <summary>
/// Everything the server keeps. Money moves only inside the store, in one transaction each, with compare-and-set
/// updates, so parallel requests can neither overdraw a balance nor collect a reward twice.
/// Level keys: 1 to 100 for the numbered levels, minus the server day for that day's daily level.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Finds or creates the player of a device and gives it a new session. When <paramref name="takeReboot"/> is set the pending clean-up order is handed over and cleared.</summary>
    Task<PlayerRecord> LoginAsync(LoginDetails details, string tokenHash, long now, bool takeReboot, CancellationToken ct);

    /// <summary>Whether a player with this install id exists (a login would not create one).</summary>
    Task<bool> HasPlayerAsync(string uid, CancellationToken ct);

    /// <summary>
    /// Counts one hit of a limit in a time slot and returns the slot's hits so far, across every server process on
    /// the database. Slots that started before <paramref name="forgetBefore"/> are dropped first (0: none).
    /// </summary>
    Task<int> HitAsync(string bucket, long slot, long forgetBefore, CancellationToken ct);

    Task<PlayerRecord?> GetPlayerAsync(int playerId, CancellationToken ct);

    Task TouchSessionAsync(int playerId, long now, CancellationToken ct);

    Task EndSessionAsync(int playerId, CancellationToken ct);

    /// <summary>Whether another player holds the nick, ignoring case.</summary>
    Task<NickOutcome> CheckNickAsync(int playerId, string nick, CancellationToken ct);

    Task<NickOutcome> SetNickAsync(int playerId, string nick, CancellationToken ct);

    /// <summary>A fresh start at <paramref name="now"/> (Unix seconds): opens the level and resets its add and remove counts; returns the solved-map count.</summary>
    Task<int> StartLevelAsync(int playerId, int levelKey, long now, CancellationToken ct);

    /// <summary>A resume from a snapshot: opens the level and keeps its counts.</summary>
    Task<LevelCounts> ContinueLevelAsync(int playerId, int levelKey, long now, CancellationToken ct);

    /// <summary>The app paused during an open start: its move and time counters start again, like a resume.</summary>
    Task CountPauseAsync(int playerId, int levelKey, CancellationToken ct);

    Task<BoosterResult> UseBoosterAsync(int playerId, int levelKey, BoosterKind kind, int price, CancellationToken ct);

    /// <summary>
    /// Closes an open start and pays <paramref name="reward"/> only on the level's first completion. With no open start, a
    /// repeat of the completion that closed the latest one gets that result again without a payment; otherwise null.
    /// </summary>
    /// <remarks><paramref name="accept"/> sees the open start with the booster uses approved in it before anything is
    /// paid; when it says no, the start stays open and the result is <see cref="CompletionResult.Refused"/>.</remarks>
    Task<CompletionResult?> CompleteLevelAsync(int playerId, int levelKey, int reward, int unlockLevel, string endCodeIfFinal, int dailyId, int seconds, int moves,
        Func<OpenStart, bool> accept, CancellationToken ct);

    Task<bool> SetBanAsync(int playerId, int ban, CancellationToken ct);

    Task<bool> SetRebootLevelAsync(int playerId, int code, CancellationToken ct);

    /// <summary>Players whose balance is not rewards minus charges (should be none).</summary>
    Task<IReadOnlyList<CoinAudit>> AuditCoinsAsync(CancellationToken ct);
}
