/*
 * Keeps players, level starts, booster use, coins and rate counts in a SQL database through one
 * set of queries, with the dialect supplying connections, locks and error codes. Reads open a
 * connection of their own, while writes hold a lease from the dialect, which on SQLite is the
 * single writer. MigrateAsync has to run first, because the other methods rely on the tables and
 * columns it builds. A level row goes from open (StartLevelAsync, ContinueLevelAsync) through
 * booster use to closed (CompleteLevelAsync), and its started flag decides which of these steps
 * apply. Coins change together with a coin_moves row in one transaction, so that AuditCoinsAsync
 * can compare balance and ledger.
 */
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Morvane.Server.Storage;

/// <summary>The store over SQLite or PostgreSQL. Every value travels as a parameter; only fixed column names are ever put into SQL text.</summary>
public sealed class SqlGameStore : IGameStore
{
    /// <summary>
    /// ReadPlayer reads these columns by position, so a change of order or a new column here needs
    /// the same change there.
    /// </summary>
    private const string PlayerColumns =
        "id, uid, nick, coins, max_level, end_code, ban, reboot_level, last_daily, token_hash, token_seen";

    private readonly SqlDialect dialect;

    /// <summary>
    /// The store takes over the dialect: disposing the store disposes it too.
    /// </summary>
    public SqlGameStore(SqlDialect dialect) => this.dialect = dialect;

    /// <summary>
    /// Brings the database up to SqlSchema.Version in a single transaction, so a failing step
    /// leaves the old schema and version as they were. A new database runs through all the steps in
    /// order; one at version 3 runs only steps 4 to 6.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        // This has to stay ahead of the transaction: SQLite can't switch its journal to WAL inside
        // one.
        await dialect.InitialiseAsync(ct);
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await using var tx = await connection.BeginTransactionAsync(ct);
        // The lock comes before the version is read, since a number read earlier could be stale by
        // the time the steps run.
        await dialect.LockForMigrationAsync(connection, tx, ct);
        await Exec(connection, tx, SqlSchema.VersionTable, ct);
        // MAX over an empty table gives one NULL, which Scalar turns into null, so a new database
        // counts as version 0.
        var version = await Scalar<int?>(connection, tx, "SELECT MAX(version) FROM schema_version", ct) ?? 0;
        // Refusing a newer schema keeps an older server from writing rows whose rules it doesn't
        // know.
        if (version > SqlSchema.Version)
            throw new InvalidOperationException($"database schema {version} is newer than this server ({SqlSchema.Version})");
        // Each step adds its own version row and MAX picks the latest. Steps already released must
        // keep their statements, because databases past them won't run them again.
        if (version < 1)
        {
            foreach (var statement in dialect.SchemaV1)
                await Exec(connection, tx, statement, ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (1)", ct);
        }
        if (version < 2)
        {
            await Exec(connection, tx, SqlSchema.LevelStateHint, ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (2)", ct);
        }
        // This step can run only once: a second run would hash the hashes, and no install id would
        // match its row any more.
        if (version < 3)
        {
            await HashInstallIdsAndRekeyNicks(connection, tx, ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (3)", ct);
        }
        // A repeat_paid of -1 means there is no completion to answer again; zero or more is the
        // reward that the latest completion paid.
        if (version < 4)
        {
            await Exec(connection, tx, dialect.RateCountsTable, ct);
            await Exec(connection, tx, "ALTER TABLE level_state ADD COLUMN repeat_paid INTEGER NOT NULL DEFAULT -1", ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (4)", ct);
        }
        if (version < 5)
        {
            await Exec(connection, tx, SqlSchema.LevelStateResumes, ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (5)", ct);
        }
        if (version < 6)
        {
            await Exec(connection, tx, SqlSchema.LevelStateOpened, ct);
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (6)", ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Creates the player on the first login and replaces the token hash on each one, so the token
    /// of an earlier login stops matching. The install id is hashed before it is used as the key.
    /// </summary>
    public async Task<PlayerRecord> LoginAsync(LoginDetails d, string tokenHash, long now, bool takeReboot, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await using var tx = await connection.BeginTransactionAsync(ct);
        var uid = InstallIdHash(d.Uid);
        // With DO NOTHING a known player keeps the row and its created time, and the read below
        // finds a row in either case.
        await Exec(connection, tx,
            "INSERT INTO players (uid, created) VALUES (@uid, @now) ON CONFLICT (uid) DO NOTHING", ct,
            ("uid", uid), ("now", now));
        // The row is read before the update so that the caller still sees the reboot_level that
        // takeReboot is about to clear. With a stored 3 and takeReboot set, the result says 3
        // while the table then holds 0.
        var before = await ReadPlayer(connection, tx, "uid = @uid", ("uid", uid), ct)
            ?? throw new InvalidOperationException("player row vanished during login");
        await Exec(connection, tx, """
            UPDATE players SET token_hash = @hash, token_seen = @now, curr_uid = @curr, lang = @lang, os = @os,
                device_model = @device, version = @version,
                reboot_level = CASE WHEN @take = 1 THEN 0 ELSE reboot_level END
            WHERE id = @id
            """, ct,
            ("hash", tokenHash), ("now", now), ("curr", d.CurrUid.Length == 0 ? "" : InstallIdHash(d.CurrUid)), ("lang", d.Lang), ("os", d.Os),
            ("device", d.DeviceModel), ("version", d.Version), ("take", takeReboot ? 1 : 0), ("id", before.Id));
        await tx.CommitAsync(ct);
        // Only the two token fields are brought up to date in the copy; RebootLevel deliberately
        // keeps its value from before the update.
        return before with { TokenHash = tokenHash, TokenSeen = now };
    }

    public async Task<bool> HasPlayerAsync(string uid, CancellationToken ct)
    {
        await using var connection = await dialect.OpenAsync(ct);
        return await Scalar<int?>(connection, null, "SELECT id FROM players WHERE uid = @uid", ct, ("uid", InstallIdHash(uid))) is not null;
    }

    /// <summary>
    /// Counts one hit and returns the total for this bucket and slot, 1 for the first. The insert
    /// and the increment are one statement, so processes hitting the same slot at once each get a
    /// different number.
    /// </summary>
    public async Task<int> HitAsync(string bucket, long slot, long forgetBefore, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        // Old slots are removed only when the caller passes a positive limit; zero skips the
        // delete.
        if (forgetBefore > 0)
            await Exec(connection, null, "DELETE FROM rate_counts WHERE slot < @old", ct, ("old", forgetBefore));
        return await Scalar<int?>(connection, null, """
            INSERT INTO rate_counts (bucket, slot, hits) VALUES (@b, @s, 1)
            ON CONFLICT (bucket, slot) DO UPDATE SET hits = rate_counts.hits + 1
            RETURNING hits
            """, ct, ("b", bucket), ("s", slot)) ?? 0;
    }

    public async Task<PlayerRecord?> GetPlayerAsync(int playerId, CancellationToken ct)
    {
        await using var connection = await dialect.OpenAsync(ct);
        return await ReadPlayer(connection, null, "id = @id", ("id", playerId), ct);
    }

    /// <summary>
    /// The time only moves forward: with 1000 stored, a late call carrying 990 changes no row.
    /// </summary>
    public async Task TouchSessionAsync(int playerId, long now, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await Exec(connection, null, "UPDATE players SET token_seen = @now WHERE id = @id AND token_seen < @now", ct,
            ("now", now), ("id", playerId));
    }

    /// <summary>
    /// Clears just the token hash; the player's progress, coins and token_seen stay.
    /// </summary>
    public async Task EndSessionAsync(int playerId, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await Exec(connection, null, "UPDATE players SET token_hash = '' WHERE id = @id", ct, ("id", playerId));
    }

    /// <summary>
    /// Only a preview that reserves nothing: another player can take the nick before SetNickAsync,
    /// which checks again. The player's own nick counts as available, so a holder of "Ann" may
    /// change it to "ANN".
    /// </summary>
    public async Task<NickOutcome> CheckNickAsync(int playerId, string nick, CancellationToken ct)
    {
        await using var connection = await dialect.OpenAsync(ct);
        var holder = await Scalar<int?>(connection, null, "SELECT id FROM players WHERE nick_key = @key", ct,
            ("key", NickKey(nick)));
        return holder is null || holder == playerId ? NickOutcome.Available : NickOutcome.Duplicated;
    }

    /// <summary>
    /// Stores the nick and its key together. Every return before the commit leaves the transaction
    /// to be rolled back on disposal, and that happens before the lease is given back, because
    /// disposal runs in reverse order.
    /// </summary>
    public async Task<NickOutcome> SetNickAsync(int playerId, string nick, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await using var tx = await connection.BeginTransactionAsync(ct);
        var key = NickKey(nick);
        var holder = await Scalar<int?>(connection, tx, "SELECT id FROM players WHERE nick_key = @key", ct, ("key", key));
        // This check answers the usual clash without raising an error; the unique index on
        // nick_key decides the races it can't see.
        if (holder is not null && holder != playerId)
            return NickOutcome.Duplicated;
        try
        {
            await Exec(connection, tx, "UPDATE players SET nick = @nick, nick_key = @key WHERE id = @id", ct,
                ("nick", nick), ("key", key), ("id", playerId));
            await tx.CommitAsync(ct);
        }
        catch (DbException e) when (dialect.IsUniqueViolation(e))
        {
            // Another server process registered the same nick between our check and our update.
            return NickOutcome.Duplicated;
        }
        return NickOutcome.Validated;
    }

    /// <summary>
    /// Opens a fresh start and returns the number of previews already counted for the level. The
    /// boosters, hints and resumes of the last start are reset, but solved_map, completions and
    /// bests belong to the level and stay. A level not seen before returns 0.
    /// </summary>
    public async Task<int> StartLevelAsync(int playerId, int levelKey, long now, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        return await Scalar<int?>(connection, null, """
            INSERT INTO level_state (player_id, level, started, opened) VALUES (@p, @l, 1, @now)
            ON CONFLICT (player_id, level) DO UPDATE SET started = 1, add_cube = 0, remove_cube = 0, hint = 0, repeat_paid = -1, resumes = 0, opened = @now
            RETURNING solved_map
            """, ct, ("p", playerId), ("l", levelKey), ("now", now)) ?? 0;
    }

    /// <summary>
    /// Resumes a level with its booster counts kept, so a cube booster used before the resume stays
    /// used. A missing row is created with one resume already counted. Setting repeat_paid to -1
    /// stops an earlier completion from being answered as a repeat.
    /// </summary>
    public async Task<LevelCounts> ContinueLevelAsync(int playerId, int levelKey, long now, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        // A resume keeps the time its start was opened: the line it continues was played since then.
        await using var command = Command(connection, null, """
            INSERT INTO level_state (player_id, level, started, resumes, opened) VALUES (@p, @l, 1, 1, @now)
            ON CONFLICT (player_id, level) DO UPDATE SET started = 1, repeat_paid = -1, resumes = level_state.resumes + 1
            RETURNING add_cube, remove_cube, solved_map, hint
            """, ("p", playerId), ("l", levelKey), ("now", now));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            throw new InvalidOperationException("level row not returned");
        return new LevelCounts(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3));
    }

    /// <summary>
    /// Pauses share the resumes counter with ContinueLevelAsync. A level that isn't open matches no
    /// row and nothing is counted.
    /// </summary>
    public async Task CountPauseAsync(int playerId, int levelKey, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        await Exec(lease.Connection, null, "UPDATE level_state SET resumes = resumes + 1 WHERE player_id = @p AND level = @l AND started = 1",
            ct, ("p", playerId), ("l", levelKey));
    }

    /// <summary>
    /// Counts the use first and takes the coins second, in one transaction, so a refusal for lack
    /// of coins also undoes the count. Cube boosters work once per start, while previews and hints
    /// can be repeated.
    /// </summary>
    public async Task<BoosterResult> UseBoosterAsync(int playerId, int levelKey, BoosterKind kind, int price, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await using var tx = await connection.BeginTransactionAsync(ct);
        int charge;
        if (kind is BoosterKind.SolvedMap or BoosterKind.Hint)
        {
            // The first preview of a level is paid, later ones are only counted; hints likewise within one start.
            var counter = kind == BoosterKind.Hint ? "hint" : "solved_map";
            // The update returns the new count, and no row if the level isn't open, so checking
            // and counting can't be separated by another request.
            var count = await Scalar<int?>(connection, tx, $"""
                UPDATE level_state SET {counter} = {counter} + 1
                WHERE player_id = @p AND level = @l AND started = 1
                RETURNING {counter}
                """, ct, ("p", playerId), ("l", levelKey));
            if (count is null)
                return await Refuse(connection, tx, BoosterOutcome.NotStarted, playerId, levelKey, ct);
            // At a price of 30 the first use gives count 1 and costs 30, the second gives 2 and
            // costs 0. StartLevelAsync resets hint but not solved_map, so the first hint of a new
            // start is paid again and a preview isn't.
            charge = count == 1 ? price : 0;
        }
        else
        {
            var column = kind == BoosterKind.AddCube ? "add_cube" : "remove_cube";
            // The condition that the column is 0 makes this a claim: of two equal requests only
            // one changes the row.
            var taken = await Exec(connection, tx,
                $"UPDATE level_state SET {column} = {column} + 1 WHERE player_id = @p AND level = @l AND started = 1 AND {column} = 0",
                ct, ("p", playerId), ("l", levelKey));
            if (taken == 0)
            {
                // No row changed for one of two reasons, and started tells them apart: 1 means the
                // booster was already used, while 0 or a missing row means there is no open start.
                var open = await Scalar<int?>(connection, tx, "SELECT started FROM level_state WHERE player_id = @p AND level = @l", ct,
                    ("p", playerId), ("l", levelKey));
                return await Refuse(connection, tx, open == 1 ? BoosterOutcome.AlreadyUsed : BoosterOutcome.NotStarted, playerId, levelKey, ct);
            }
            charge = price;
        }
        int coins;
        if (charge > 0)
        {
            // The balance check sits in the update itself, so coins can't go below zero between a
            // read and a write. With 20 coins and a charge of 30 no row matches and left is null.
            var left = await Scalar<int?>(connection, tx,
                "UPDATE players SET coins = coins - @c WHERE id = @p AND coins >= @c RETURNING coins", ct,
                ("c", charge), ("p", playerId));
            if (left is null)
                return await Refuse(connection, tx, BoosterOutcome.NotEnoughCoins, playerId, levelKey, ct);
            coins = left.Value;
            // The ledger gets the charge as a negative number, in the same transaction as the
            // balance.
            await Ledger(connection, tx, playerId, levelKey, BoosterReason(kind), -charge, ct);
        }
        else
        {
            // Nothing was charged, so no ledger row is written and the balance is only read for
            // the answer.
            coins = await Scalar<int?>(connection, tx, "SELECT coins FROM players WHERE id = @p", ct, ("p", playerId)) ?? 0;
        }
        var counts = await Counts(connection, tx, playerId, levelKey, ct);
        await tx.CommitAsync(ct);
        return new BoosterResult(BoosterOutcome.Approved, charge, coins, counts);
    }

    /// <summary>
    /// Closes the open start, updates the bests and pays the reward on the first completion only.
    /// The result is marked Refused if accept turns the start down and Repeat if the last
    /// completion is answered again; it is null if there is neither an open start nor a completion
    /// to repeat. The accept callback runs while the write lease is held, so it must not wait for
    /// another write to this store: on SQLite that write would wait for this one.
    /// </summary>
    public async Task<CompletionResult?> CompleteLevelAsync(int playerId, int levelKey, int reward, int unlockLevel, string endCodeIfFinal, int dailyId,
        int seconds, int moves, Func<OpenStart, bool> accept, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        await using var tx = await connection.BeginTransactionAsync(ct);
        // Closing the start is the compare-and-set: of two identical posts only one finds it open. The best is one
        // completion, moves and time together: fewer moves wins, and at equal moves the quicker one.
        int? completions = null;
        int bestMoves = 0, bestSeconds = 0;
        OpenStart? start = null;
        // The SET expressions see the row as it was, so completions = 0 means a first completion,
        // while RETURNING gives the new values. From a best of 20 moves in 90 seconds, 20 moves in
        // 80 gives 20/80, 18 in 120 gives 18/120, and 25 in 10 changes nothing. Zero moves leaves
        // the best alone.
        await using (var closing = Command(connection, tx, """
            UPDATE level_state SET started = 0, completions = completions + 1, repeat_paid = CASE WHEN completions = 0 THEN @r ELSE 0 END,
                best_seconds = CASE WHEN @m > 0 AND (best_moves = 0 OR @m < best_moves OR (@m = best_moves AND @s < best_seconds))
                    THEN @s ELSE best_seconds END,
                best_moves = CASE WHEN @m > 0 AND (best_moves = 0 OR @m < best_moves) THEN @m ELSE best_moves END
            WHERE player_id = @p AND level = @l AND started = 1
            RETURNING completions, best_moves, best_seconds, add_cube, remove_cube, solved_map, hint, resumes, opened
            """, ("r", reward), ("m", moves), ("s", seconds), ("p", playerId), ("l", levelKey)))
        await using (var closed = await closing.ExecuteReaderAsync(ct))
        {
            // No row means no open start; completions then stays null and leads to the repeat
            // branch below.
            if (await closed.ReadAsync(ct))
            {
                completions = closed.GetInt32(0);
                bestMoves = closed.GetInt32(1);
                bestSeconds = closed.GetInt32(2);
                start = new OpenStart(new LevelCounts(closed.GetInt32(3), closed.GetInt32(4), closed.GetInt32(5), closed.GetInt32(6)), closed.GetInt32(7),
                    closed.GetInt64(8));
            }
        }
        // The start the completion closes must have been played as its line says; otherwise it stays open.
        if (start is not null && !accept(start))
        {
            // The rollback restores the open start, the completion count and the bests, which the
            // update had already changed before accept could see the row.
            await tx.RollbackAsync(ct);
            return new CompletionResult(0, false, 0, 0, "", 0) { Refused = true };
        }
        if (completions is null)
        {
            // A repeat of the completion that closed the latest start (its answer was lost): the same reward is
            // shown again, nothing is paid again.
            CompletionResult? repeat = null;
            // The row qualifies only while the level is closed and repeat_paid is not negative, so
            // a new start or a resume ends the chance of a repeat. Coins and progress are read as
            // they stand now, not as they were at the completion.
            await using (var current = Command(connection, tx, """
                SELECT s.repeat_paid, p.coins, p.max_level, p.end_code, p.last_daily, s.best_moves, s.best_seconds
                FROM level_state s JOIN players p ON p.id = s.player_id
                WHERE s.player_id = @p AND s.level = @l AND s.started = 0 AND s.repeat_paid >= 0
                """, ("p", playerId), ("l", levelKey)))
            await using (var row = await current.ExecuteReaderAsync(ct))
            {
                // If the first completion paid 50, its repeat shows 50 again; after a later
                // completion repeat_paid is 0, so the repeat shows 0.
                if (await row.ReadAsync(ct))
                    repeat = new CompletionResult(row.GetInt32(0), false, row.GetInt32(1), row.GetInt32(2), row.GetString(3), row.GetInt32(4),
                        row.GetInt32(5), row.GetInt32(6)) { Repeat = true };
            }
            await tx.RollbackAsync(ct);
            return repeat;
        }
        // The count already includes this completion, so 1 means the first.
        var first = completions == 1;
        var paid = first ? reward : 0;
        // The player row is updated even when paid is 0, because a replay can still raise
        // max_level or set last_daily. max_level never drops here (12 stays 12 for an unlock of
        // 9), an end_code once set is kept, and a dailyId of 0 leaves last_daily alone.
        await using var command = Command(connection, tx, """
            UPDATE players SET coins = coins + @r,
                max_level = CASE WHEN max_level < @u THEN @u ELSE max_level END,
                end_code = CASE WHEN end_code = '' THEN @e ELSE end_code END,
                last_daily = CASE WHEN @d > 0 THEN @d ELSE last_daily END
            WHERE id = @p
            RETURNING coins, max_level, end_code, last_daily
            """, ("r", paid), ("u", unlockLevel), ("e", endCodeIfFinal), ("d", dailyId), ("p", playerId));
        CompletionResult result;
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            // Throwing before the commit also undoes the closing of the start, so the level isn't
            // closed without its player being updated.
            if (!await reader.ReadAsync(ct))
                throw new InvalidOperationException("player row not returned");
            result = new CompletionResult(paid, first, reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt32(3),
                bestMoves, bestSeconds);
        }
        // A completion that pays nothing leaves no ledger row; the sum is the same without it.
        if (paid > 0)
            await Ledger(connection, tx, playerId, levelKey, "complete", paid, ct);
        await tx.CommitAsync(ct);
        return result;
    }

    /// <summary>
    /// Returns false when no player has this id.
    /// </summary>
    public async Task<bool> SetBanAsync(int playerId, int ban, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        return await Exec(connection, null, "UPDATE players SET ban = @b WHERE id = @id", ct, ("b", ban), ("id", playerId)) == 1;
    }

    /// <summary>
    /// The code stays on the player until a login with takeReboot clears it. Returns false when no
    /// player has this id.
    /// </summary>
    public async Task<bool> SetRebootLevelAsync(int playerId, int code, CancellationToken ct)
    {
        await using var lease = await dialect.WriteAsync(ct);
        var connection = lease.Connection;
        return await Exec(connection, null, "UPDATE players SET reboot_level = @c WHERE id = @id", ct, ("c", code), ("id", playerId)) == 1;
    }

    /// <summary>
    /// Lists only the players whose balance differs from the sum of their ledger or is negative; an
    /// empty list means all agree. A player with 120 coins and moves of +150 and -50 is listed with
    /// a ledger of 100.
    /// </summary>
    public async Task<IReadOnlyList<CoinAudit>> AuditCoinsAsync(CancellationToken ct)
    {
        await using var connection = await dialect.OpenAsync(ct);
        // COALESCE gives players without any moves a sum of 0, so a new player with 0 coins
        // passes.
        await using var command = Command(connection, null, """
            SELECT p.id, p.coins, COALESCE((SELECT SUM(c.delta) FROM coin_moves c WHERE c.player_id = p.id), 0) AS ledger
            FROM players p
            ORDER BY p.id
            """);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var wrong = new List<CoinAudit>();
        while (await reader.ReadAsync(ct))
        {
            var coins = reader.GetInt32(1);
            // The type of a SUM depends on the back end, so the raw value is converted rather than
            // read with a typed getter.
            var ledger = Convert.ToInt64(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture);
            if (coins != ledger || coins < 0)
                wrong.Add(new CoinAudit(reader.GetInt32(0), coins, ledger));
        }
        return wrong;
    }

    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// Nicks are unique as they look: composed and decomposed accents and any case are one nick. The key is what
    /// the unique index sees.
    /// </summary>
    public static string NickKey(string nick) =>
        nick.Normalize(NormalizationForm.FormC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormC);

    /// <summary>The install id never stays in the file: like a session token it is a credential, so only its hash is kept.</summary>
    public static string InstallIdHash(string uid) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("uid:" + uid)));

    /// <summary>
    /// Databases of the first schema kept install ids in clear and nick keys upper-cased only. Keys are rebuilt from
    /// nothing so no transient clash can trip the unique index; of two old nicks that are now one, the first
    /// registered keeps it and the other must choose again.
    /// </summary>
    private static async Task HashInstallIdsAndRekeyNicks(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        // All rows are read into memory and the reader closed before the updates, which use the
        // same connection.
        var rows = new List<(int Id, string Uid, string CurrUid, string Nick)>();
        await using (var command = Command(connection, tx, "SELECT id, uid, curr_uid, nick FROM players ORDER BY id"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
                rows.Add((reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        }
        await Exec(connection, tx, "UPDATE players SET nick_key = NULL", ct);
        // Holds the keys already given out. Since rows come in id order, the lowest id wins.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, uid, currUid, nick) in rows)
        {
            object key = DBNull.Value;
            // With "Ann" at id 3 and "ANN" at id 8, player 3 gets the key "ann" and player 8 keeps
            // NULL, though its nick text stays. Players without a nick also keep NULL, which a
            // unique index accepts many times.
            if (nick.Length > 0 && keys.Add(NickKey(nick)))
                key = NickKey(nick);
            await Exec(connection, tx, "UPDATE players SET uid = @uid, curr_uid = @curr, nick_key = @key WHERE id = @id", ct,
                ("uid", InstallIdHash(uid)), ("curr", currUid.Length == 0 ? "" : InstallIdHash(currUid)), ("key", key), ("id", id));
        }
    }

    /// <summary>
    /// Gives the reason text stored in coin_moves. A new kind needs its own arm here, as the
    /// default would record it as solved_map, and its own branch in UseBoosterAsync.
    /// </summary>
    private static string BoosterReason(BoosterKind kind) => kind switch
    {
        BoosterKind.AddCube => "add_cube",
        BoosterKind.RemoveCube => "remove_cube",
        BoosterKind.Hint => "hint",
        _ => "solved_map",
    };

    /// <summary>
    /// Undoes what the transaction counted and then reads coins and counts, so the answer shows the
    /// state without the refused use. These reads pass no transaction because the caller's has just
    /// ended.
    /// </summary>
    private async Task<BoosterResult> Refuse(DbConnection connection, DbTransaction tx, BoosterOutcome outcome, int playerId, int levelKey, CancellationToken ct)
    {
        await tx.RollbackAsync(ct);
        var coins = await Scalar<int?>(connection, null, "SELECT coins FROM players WHERE id = @p", ct, ("p", playerId)) ?? 0;
        return new BoosterResult(outcome, 0, coins, await Counts(connection, null, playerId, levelKey, ct));
    }

    /// <summary>
    /// A level without a row gives four zeros, the same as one where no booster was used.
    /// </summary>
    private static async Task<LevelCounts> Counts(DbConnection connection, DbTransaction? tx, int playerId, int levelKey, CancellationToken ct)
    {
        await using var command = Command(connection, tx,
            "SELECT add_cube, remove_cube, solved_map, hint FROM level_state WHERE player_id = @p AND level = @l",
            ("p", playerId), ("l", levelKey));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new LevelCounts(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3))
            : new LevelCounts(0, 0, 0, 0);
    }

    /// <summary>
    /// Call this in the transaction that changes the balance, with the same signed amount;
    /// otherwise the audit reports the player.
    /// </summary>
    private static Task<int> Ledger(DbConnection connection, DbTransaction tx, int playerId, int levelKey, string reason, int delta, CancellationToken ct) =>
        Exec(connection, tx, "INSERT INTO coin_moves (player_id, level, reason, delta, at) VALUES (@p, @l, @r, @d, @at)", ct,
            ("p", playerId), ("l", levelKey), ("r", reason), ("d", delta), ("at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    /// <summary>
    /// The where text goes into the SQL as it is, so it must be a constant from this class; the
    /// value to look for belongs in key. Returns null when no row matches.
    /// </summary>
    private static async Task<PlayerRecord?> ReadPlayer(DbConnection connection, DbTransaction? tx, string where, (string, object) key, CancellationToken ct)
    {
        await using var command = Command(connection, tx, $"SELECT {PlayerColumns} FROM players WHERE {where}", key);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        return new PlayerRecord(
            reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4),
            reader.GetString(5), reader.GetInt32(6), reader.GetInt32(7), reader.GetInt32(8), reader.GetString(9), reader.GetInt64(10));
    }

    /// <summary>
    /// The caller disposes the command. While a transaction is open on the connection it has to be
    /// passed in, as SQLite's provider refuses a command without it. Names are given without the @
    /// used in the SQL, and a database NULL is passed as DBNull.Value.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which callers use to learn whether their WHERE matched.
    /// </summary>
    private static async Task<int> Exec(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Reads the first column of the first row. Ask for int? rather than int where a missing row
    /// matters: both no row and NULL give the default, which for int would look like a real 0.
    /// </summary>
    private static async Task<T?> Scalar<T>(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        var value = await command.ExecuteScalarAsync(ct);
        if (value is null || value is DBNull)
            return default;
        // Providers return their own number types (SQLite gives long), and ChangeType can't
        // convert to a nullable type, so the type beneath is used. A number too large for it
        // throws instead of being cut off.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
