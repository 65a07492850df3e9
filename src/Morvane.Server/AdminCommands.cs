/*
 * Runs one operator command and returns 0 when it succeeds, or 1 when the player is unknown or the
 * audit finds a mismatch. Player and audit commands go through OpenAsync to the game store, while
 * maintenance and minimum version only rewrite the settings file. Malformed words raise
 * FormatException before the store is opened or the file is written.
 */
using Morvane.Server.Settings;

namespace Morvane.Server;

/// <summary>What an operator does without a rebuild: ban, clean-up orders, maintenance, minimum version, a coin audit.</summary>
internal static class AdminCommands
{
    public static async Task<int> RunAsync(Arguments args, TextWriter output, TextWriter error)
    {
        // The first positional word is dropped, so words[0] is the command and the rest are its
        // operands.
        var words = args.Positional.Skip(1).ToArray();
        if (words.Length == 0)
            throw new FormatException("admin needs a command");
        // The word count is part of the match: "ban" without an id, or "maintenance" with a word
        // other than on or off, falls to the default case.
        switch (words[0], words.Length)
        {
            case ("ban", 2):
            case ("unban", 2):
            {
                var id = Program.ParseInt(words[1], "PLAYER_ID");
                await using var store = await OpenAsync(args);
                if (!await store.SetBanAsync(id, words[0] == "ban" ? 1 : 0, CancellationToken.None))
                    return await NoPlayer(error, id);
                await output.WriteLineAsync($"player {id} {(words[0] == "ban" ? "banned" : "unbanned")}");
                return 0;
            }
            case ("reboot", 3):
            {
                var id = Program.ParseInt(words[1], "PLAYER_ID");
                var code = Program.ParseInt(words[2], "CODE");
                // Checked before the store is opened, so a code such as 101 or -2 changes nothing.
                if (code is not (>= 1 and <= 100 or -1 or -666 or 0))
                    throw new FormatException("CODE must be a level 1 to 100, -1 (daily snapshot), -666 (all levels) or 0 (none)");
                await using var store = await OpenAsync(args);
                if (!await store.SetRebootLevelAsync(id, code, CancellationToken.None))
                    return await NoPlayer(error, id);
                await output.WriteLineAsync($"player {id} will clean up saved progress ({code}) at the next fresh login");
                return 0;
            }
            case ("audit", 1):
            {
                await using var store = await OpenAsync(args);
                var wrong = await store.AuditCoinsAsync(CancellationToken.None);
                foreach (var w in wrong)
                    await output.WriteLineAsync($"player {w.PlayerId}: balance {w.Coins}, rewards minus charges {w.Ledger}");
                await output.WriteLineAsync(wrong.Count == 0 ? "every balance matches its rewards and charges" : $"{wrong.Count} balances do not match");
                // A mismatch gives 1, which lets a calling script notice it without reading the
                // text.
                return wrong.Count == 0 ? 0 : 1;
            }
            case ("maintenance", 2) when words[1] is "on" or "off":
            {
                var path = args.SettingsPath;
                // The whole file is read and written back with one value replaced, so the other
                // settings keep the values just read.
                var settings = SettingsStore.ReadFile(path) with { Maintenance = words[1] == "on" };
                SettingsStore.WriteFile(path, settings);
                await output.WriteLineAsync($"maintenance {words[1]} ({path})");
                return 0;
            }
            case ("min-version", 2):
            {
                if (!ServerSettings.IsVersion(words[1]))
                    throw new FormatException("the minimum version is numbers separated by \".\", like 2.3.8");
                var path = args.SettingsPath;
                var settings = SettingsStore.ReadFile(path) with { MinVersion = words[1] };
                SettingsStore.WriteFile(path, settings);
                await output.WriteLineAsync($"minimum version {words[1]} ({path})");
                return 0;
            }
            default:
                throw new FormatException($"unknown admin command \"{string.Join(' ', words)}\"");
        }
    }

    /// <summary>
    /// The caller owns the returned store and disposes it with await using. ToOptions checks the
    /// server options as well, so a bad --idle-minutes also stops an admin command.
    /// </summary>
    private static async Task<Storage.IGameStore> OpenAsync(Arguments args)
    {
        var store = GameServer.OpenStore(args.ToOptions());
        // Migrating first means the command's queries meet the current schema even if no server
        // has opened this database yet.
        await store.MigrateAsync(CancellationToken.None);
        return store;
    }

    /// <summary>
    /// Returns the failure code itself, so a case can report and return in one statement.
    /// </summary>
    private static async Task<int> NoPlayer(TextWriter error, int id)
    {
        await error.WriteLineAsync($"no player {id}");
        return 1;
    }
}
