namespace Morvane.Server.Storage;

/// <summary>Schema text both back ends read the same way.</summary>
internal static class SqlSchema
{
    public const int Version = 6;

    public const string VersionTable = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";

    /// <summary>The players table; the id column and the wide integer type differ per back end.</summary>
    public static string Players(string idColumn, string wideInt) => $"""
        CREATE TABLE IF NOT EXISTS players (
            {idColumn},
            uid TEXT NOT NULL UNIQUE,
            curr_uid TEXT NOT NULL DEFAULT '',
            nick TEXT NOT NULL DEFAULT '',
            nick_key TEXT NULL UNIQUE,
            coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
            max_level INTEGER NOT NULL DEFAULT 1,
            end_code TEXT NOT NULL DEFAULT '',
            ban INTEGER NOT NULL DEFAULT 0,
            reboot_level INTEGER NOT NULL DEFAULT 0,
            last_daily INTEGER NOT NULL DEFAULT 0,
            token_hash TEXT NOT NULL DEFAULT '',
            token_seen {wideInt} NOT NULL DEFAULT 0,
            created {wideInt} NOT NULL,
            lang TEXT NOT NULL DEFAULT '',
            os TEXT NOT NULL DEFAULT '',
            device_model TEXT NOT NULL DEFAULT '',
            version TEXT NOT NULL DEFAULT '')
        """;

    /// <summary>Every reward (positive) and charge (negative); the balance must always equal their sum.</summary>
    public static string CoinMoves(string idColumn, string wideInt) => $"""
        CREATE TABLE IF NOT EXISTS coin_moves (
            {idColumn},
            player_id INTEGER NOT NULL REFERENCES players(id),
            level INTEGER NOT NULL,
            reason TEXT NOT NULL,
            delta INTEGER NOT NULL,
            at {wideInt} NOT NULL)
        """;

    public const string LevelState = """
        CREATE TABLE IF NOT EXISTS level_state (
            player_id INTEGER NOT NULL REFERENCES players(id),
            level INTEGER NOT NULL,
            started INTEGER NOT NULL DEFAULT 0,
            add_cube INTEGER NOT NULL DEFAULT 0,
            remove_cube INTEGER NOT NULL DEFAULT 0,
            solved_map INTEGER NOT NULL DEFAULT 0,
            completions INTEGER NOT NULL DEFAULT 0,
            best_moves INTEGER NOT NULL DEFAULT 0,
            best_seconds INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, level))
        """;

    /// <summary>Version 2: hints asked in the current start of a level.</summary>
    public const string LevelStateHint = "ALTER TABLE level_state ADD COLUMN hint INTEGER NOT NULL DEFAULT 0";

    /// <summary>Hits per limit and time slot, shared by every server process on the database.</summary>
    public static string RateCounts(string wideInt) => $"""
        CREATE TABLE IF NOT EXISTS rate_counts (
            bucket TEXT NOT NULL,
            slot {wideInt} NOT NULL,
            hits INTEGER NOT NULL,
            PRIMARY KEY (bucket, slot))
        """;

    /// <summary>Version 5: resumes from a snapshot within the current start of a level.</summary>
    public const string LevelStateResumes = "ALTER TABLE level_state ADD COLUMN resumes INTEGER NOT NULL DEFAULT 0";

    /// <summary>Version 6: when the current start was opened, by the server's clock (0 for a start opened before).</summary>
    public const string LevelStateOpened = "ALTER TABLE level_state ADD COLUMN opened BIGINT NOT NULL DEFAULT 0";

    public const string CoinMovesIndex = "CREATE INDEX IF NOT EXISTS coin_moves_player ON coin_moves(player_id)";
}
