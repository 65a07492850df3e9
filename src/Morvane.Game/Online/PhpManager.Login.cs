/*
 * Opens the player's session with the game server and renews it when the server stops accepting
 * it. Login starts LoginRoutine, whose first accepted answer is read whole by ReadLoginAnswer and
 * applied by OpenSession; once Player.id is non-zero, later answers only replace the token through
 * RenewSession. A failed attempt starts the next until MAX_ATTEMPTS is passed, and loginInFlight
 * spans the whole chain. RenewSessionRoutine is the single-post form that refused level requests
 * wait for before they repeat themselves.
 */
using System.Collections;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Engagement;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Game.Online;

public sealed partial class PhpManager
{
    /// <summary>True from a login's start until its last attempt has ended.</summary>
    public static bool loginInFlight;

    /// <summary>Opens the session; the first success of a run also fills the profile, links, catalogue and clock.</summary>
    public static void Login()
    {
        // Login does not test this flag itself; a caller that must not start a second chain checks
        // it first, as InternetManager.OnAnswer does.
        loginInFlight = true;
        Run(LoginRoutine(1));
    }

    private static List<KeyValuePair<string, string>> LoginFields()
    {
        // Built anew for each post, so a retry or a renewal carries the id and token held at that
        // moment; before the first login of a run the id is still 0.
        var fields = new List<KeyValuePair<string, string>>
        {
            F("uid", Player.uid),
            F("curr_uid", DeviceId()),
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("lang", Player.lang),
            F("os", Player.os),
            F("device_model", DeviceModel()),
            F("version", Player.version),
            F("referrer", Referrer()),
        };
        // Without a stored intent the "notification" key is left out altogether rather than sent
        // empty.
        if (!string.IsNullOrEmpty(NotificationsManager.lastIntent))
            fields.Add(F("notification", NotificationsManager.lastIntent));
        return fields;
    }

    private static string DeviceId()
    {
        // A platform call that throws or returns null becomes an empty field, so the login still
        // goes out; DeviceModel and Referrer follow the same rule.
        try { return Services.device.deviceUniqueIdentifier ?? ""; }
        catch (Exception e) { Log.Error("Login: no device identifier: " + e.Message); return ""; }
    }

    private static string DeviceModel()
    {
        try { return Services.device.deviceModel ?? ""; }
        catch (Exception e) { Log.Error("Login: no device model: " + e.Message); return ""; }
    }

    private static string Referrer()
    {
        try { return Services.preferences.GetString("referrer", "") ?? ""; }
        catch (Exception e) { Log.Error("Login: referrer not readable: " + e.Message); return ""; }
    }

    private static IEnumerator LoginRoutine(int _retry)
    {
        // With the attempts used up, the flag must be cleared here, or the connectivity watch
        // would hold back from starting a new login for the rest of the run.
        if (_retry > MAX_ATTEMPTS)
        {
            loginInFlight = false;
            yield break;
        }
        string url = Url("login.php");
        var task = Post(url, LoginFields());
        yield return task;

        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "Login");
        if (answer.kind == AnswerKind.OK)
        {
            // An accepted first login sets an id above 0, so a non-zero id means the profile is
            // already loaded. Later answers then leave coins and current level as play has made
            // them.
            if (Player.id != 0) RenewSession(answer);
            else OpenSession(answer);
        }

        // The kind is read only after the answer has been applied, because RenewSession and
        // OpenSession may refuse an answer that arrived as OK.
        switch (answer.kind)
        {
            case AnswerKind.OK:
                loginInFlight = false;
                yield break;
            case AnswerKind.CONNECTION:
                // A negative value marks a failed login: while it stands, with no player known and
                // no chain running, the next successful check in InternetManager.OnAnswer calls
                // Login again, unless a blocking panel is up.
                GameManager.login = -1;
                SendError("Login1: " + answer.error);
                break;
            case AnswerKind.PROTOCOL:
                GameManager.login = -2;
                SendError("Login2: " + answer.error);
                break;
            case AnswerKind.NOT_JSON:
                SendError("Login4: " + answer.body);
                break;
            case AnswerKind.REFUSED:
                GameManager.login = -3;
                // Maintenance ends the chain at once, since further attempts would meet the same
                // answer; the flag is cleared because no later attempt will do it.
                if (answer.response == "MAINTENANCE")
                {
                    loginInFlight = false;
                    SecurityManager.ShowMaintenance();
                    yield break;
                }
                SendError("Login3: " + answer.body);
                break;
        }
        Run(LoginRoutine(_retry + 1));
    }

    /// <summary>The server no longer knows the session (it expired during a long idle play, or ended).</summary>
    private static bool IsSessionRefused(ServerAnswer _answer) =>
        _answer.kind == AnswerKind.REFUSED && _answer.response is "SESSION_EXPIRED" or "SESSION_INVALID";

    /// <summary>
    /// Renews the session with a login, for a request the server refused for its session; the request is then
    /// repeated once with the new token. Only a player known to the run renews (the first login fills the profile).
    /// </summary>
    private static IEnumerator RenewSessionRoutine()
    {
        // Without a player there is no profile to keep, and OpenSession has to handle the first
        // answer; the caller's repeat then goes out with the session it had.
        if (Player.id == 0) yield break;
        Log.Info("Session refused by the server: logging in again");
        string url = Url("login.php");
        // One post only, outside the loginInFlight span; if it fails, the waiting request still
        // repeats and counts its own attempts.
        var task = Post(url, LoginFields());
        yield return task;
        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "Login");
        if (answer.kind == AnswerKind.OK) RenewSession(answer);
        else if (answer.kind == AnswerKind.REFUSED && answer.response == "MAINTENANCE") SecurityManager.ShowMaintenance();
    }

    /// <summary>A later login of the run only renews the session token.</summary>
    private static void RenewSession(ServerAnswer _answer)
    {
        var player = AnswerText.Get(_answer.root, "player");
        var token = player.HasValue ? AnswerText.Text(player.Value, "hash_session") : null;
        // An answer without a token is refused and the old token kept; in LoginRoutine this leads
        // to another attempt.
        if (string.IsNullOrEmpty(token)) { _answer.Refuse("login without \"player\" -> \"hash_session\""); return; }
        Player.hashSession = token;
    }

    /// <summary>What the first login answer must hold, read whole before anything of it is applied.</summary>
    private sealed class LoginAnswer
    {
        public int id, coins, maxLevel, ban, rebootLevel, lastDaily, dailyId;
        public string nick = "", hashSession = "", endCode = "", time = "", minVersion = "";
        /// <summary>
        /// A JsonElement reads from its parent document and is unusable once that is disposed, so
        /// OpenSession loads both before it returns.
        /// </summary>
        public JsonElement urls, levels;
    }

    /// <summary>
    /// Returns null at the first value that fails, with _why naming it for the error text, so
    /// OpenSession never sees a half-read answer. On success _why is empty.
    /// </summary>
    private static LoginAnswer? ReadLoginAnswer(JsonElement _root, out string _why)
    {
        var a = new LoginAnswer();
        _why = "";
        var player = AnswerText.Get(_root, "player");
        var server = AnswerText.Get(_root, "server");
        if (player is not { ValueKind: JsonValueKind.Object } p) { _why = "no \"player\" object"; return null; }
        if (server is not { ValueKind: JsonValueKind.Object } s) { _why = "no \"server\" object"; return null; }
        // The id must be above 0 because 0 stands for "not logged in yet" throughout the login
        // code.
        if (!AnswerText.TryInt(p, "id", out a.id) || a.id <= 0) { _why = "\"player\" -> \"id\""; return null; }
        if (!AnswerText.TryInt(p, "coins", out a.coins) || !AnswerLimits.IsCoins(a.coins)) { _why = "\"player\" -> \"coins\" in range"; return null; }
        // The value becomes both currLevel and maxLevel, so it has to name a catalogue level: 0
        // and NUM_LEVELS + 1 are both refused.
        if (!AnswerText.TryInt(p, "max_level", out a.maxLevel) || a.maxLevel < 1 || a.maxLevel > GameManager.NUM_LEVELS)
        { _why = "\"player\" -> \"max_level\""; return null; }
        if (!AnswerText.TryInt(p, "ban", out a.ban)) { _why = "\"player\" -> \"ban\""; return null; }
        if (!AnswerText.TryInt(p, "reboot_level", out a.rebootLevel)) { _why = "\"player\" -> \"reboot_level\""; return null; }
        if (!AnswerText.TryInt(p, "last_daily", out a.lastDaily)) { _why = "\"player\" -> \"last_daily\""; return null; }
        var token = AnswerText.Text(p, "hash_session");
        if (string.IsNullOrEmpty(token)) { _why = "\"player\" -> \"hash_session\""; return null; }
        a.hashSession = token;
        // A player without a nick or an end code may come as null as well as "".
        if (!TextOrNull(p, "nick", out a.nick) || !AnswerLimits.IsNick(a.nick)) { _why = "\"player\" -> \"nick\" of a nick's length"; return null; }
        if (!TextOrNull(p, "end_code", out a.endCode) || !AnswerLimits.IsEndCode(a.endCode)) { _why = "\"player\" -> \"end_code\" of a code's length"; return null; }
        if (AnswerText.Get(_root, "urls") is not { ValueKind: JsonValueKind.Array } urls) { _why = "no \"urls\" array"; return null; }
        if (AnswerText.Get(_root, "levels") is not { ValueKind: JsonValueKind.Array } levels) { _why = "no \"levels\" array"; return null; }
        a.urls = urls;
        a.levels = levels;
        // Prices or rewards out of range refuse the login here, before anything is applied; an
        // exception while loading the catalogue in OpenSession is only logged.
        if (!GameManager.LevelPricesInRange(levels, out var badGroup)) { _why = "\"levels\" prices and rewards in range: " + badGroup; return null; }
        var time = AnswerText.Text(s, "time");
        if (time == null) { _why = "\"server\" -> \"time\""; return null; }
        a.time = time;
        if (!AnswerText.TryInt(s, "daily_id", out a.dailyId)) { _why = "\"server\" -> \"daily_id\""; return null; }
        var min = AnswerText.Text(s, "min_version");
        if (min == null) { _why = "\"server\" -> \"min_version\""; return null; }
        a.minVersion = min;
        return a;
    }

    /// <summary>
    /// Tells a missing key from a null one: no key gives false, null gives true with "", text gives
    /// true with its value, and a value AsText cannot turn into text gives false. The completion
    /// answer's end code is read the same way.
    /// </summary>
    private static bool TextOrNull(JsonElement _obj, string _key, out string _value)
    {
        _value = "";
        var v = AnswerText.Get(_obj, _key);
        if (v == null) return false;
        if (v.Value.ValueKind == JsonValueKind.Null) return true;
        var t = AnswerText.AsText(v.Value);
        if (t == null) return false;
        _value = t;
        return true;
    }

    /// <summary>The first login of the run: identity, clean-ups, links, catalogue, clock; then ban and version.</summary>
    private static void OpenSession(ServerAnswer _answer)
    {
        var a = ReadLoginAnswer(_answer.root, out string why);
        if (a == null) { _answer.Refuse("login answer lacks " + why); return; }

        // From this assignment on, further logins of the run count as renewals, which is why the
        // answer is checked in full first.
        Player.id = a.id;
        Player.nick = a.nick;
        Player.hashSession = a.hashSession;
        Player.endCode = a.endCode;
        Player.coins = a.coins;
        Player.currLevel = a.maxLevel;
        Player.maxLevel = a.maxLevel;
        Player.ban = a.ban;

        ApplyRebootLevel(a.rebootLevel);

        Player.lastDaily = a.lastDaily;
        // The start count belongs to one last_daily value. A stored {41, 3} with last_daily 42
        // becomes {42, 0}, while last_daily 41 keeps the 3; an array too short to hold both is
        // rebuilt.
        if (Player.dailyRetries.Length < 2 || Player.lastDaily != Player.dailyRetries[0])
        {
            Player.dailyRetries = new[] { Player.lastDaily, 0 };
            Player.SaveData();
        }

        UrlManager.LoadUrls(a.urls);
        // A catalogue that fails to load is logged and the login goes on, so the failure does not
        // use up another attempt.
        try { GameManager.LoadLevelsData(a.levels); }
        catch (Exception e) { Log.Error("Login: level catalogue not loaded: " + e.Message); }

        GameManager.serverTime = a.time;
        GameManager.dailyLevel = new LevelData { id = a.dailyId };

        // Set before the ban and version checks: the login itself succeeded, even if a panel then
        // keeps the player out.
        GameManager.login = 1;

        // The ban is tested before the version, so a banned player on an old version sees the ban
        // panel. Both cases return early, which leaves FadeOut for a player who may go on.
        if (Player.ban >= 1)
        {
            SecurityManager.ShowBan();
            return;
        }
        if (IsVersionOlder(Player.version, a.minVersion))
        {
            SecurityManager.ShowVersion();
            return;
        }
        SecurityManager.FadeOut();
    }

    /// <summary>Server-ordered clean-up of saved progress: one level, the daily level (−1) or every level (−666).</summary>
    private static void ApplyRebootLevel(int _code)
    {
        // A code of 12 clears the saved map of level 12 only. A code that matches no branch, such
        // as 0, changes and saves nothing.
        if (_code >= 1 && _code <= GameManager.NUM_LEVELS)
        {
            Player.SetAutoCopyMap(_code, "");
            Player.SaveData();
        }
        else if (_code == -1)
        {
            Player.autoCopyDailyMap = "";
            Player.SaveData();
        }
        else if (_code == -666)
        {
            // Clears the catalogue levels from 1 to NUM_LEVELS and saves once after the loop; the
            // daily map is left as it is, since only −1 clears that.
            for (int level = 1; level <= GameManager.NUM_LEVELS; level++) Player.SetAutoCopyMap(level, "");
            Player.SaveData();
        }
    }
}
