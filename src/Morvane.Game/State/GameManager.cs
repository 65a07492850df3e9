using System.Globalization;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Engagement;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.State;

/// <summary>
/// Game-wide state outside the profile: the level catalogue, the daily level, the connectivity and login flags
/// and the server's clock; the coin update, the progress step on completion, and pause, resume and quit.
/// One object survives scene loads; later copies remove themselves.
/// </summary>
public sealed class GameManager : Component
{
    public const int NUM_LEVELS = 100;

    public static GameManager? instance;
    /// <summary>0 not yet known, 1 online, -1 offline.</summary>
    public static int internet;
    /// <summary>0 not tried, 1 logged in, -1 no connection, -2 HTTP error, -3 refused.</summary>
    public static int login;
    /// <summary>0 not yet known, 1 ready, -1 failed.</summary>
    public static int analyticsReady;
    /// <summary>The server's time of day "H:M:S".</summary>
    public static string serverTime = "";
    public static List<string> solvedMaps = EmptySolvedMaps();
    public static List<LevelData> levels = EmptyLevels();
    public static LevelData? dailyLevel;

    internal static void ResetStatics()
    {
        instance = null;
        internet = 0;
        login = 0;
        analyticsReady = 0;
        serverTime = "";
        solvedMaps = EmptySolvedMaps();
        levels = EmptyLevels();
        dailyLevel = null;
    }

    public override void Awake()
    {
        Singleton.Claim(this, ref instance);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The main menu opens: unless the game is online and logged in, the profile is rebuilt from the
    /// defaults and the save file, the connectivity probe starts, and the menu music plays.</summary>
    public static void LoadPlayerData()
    {
        if (internet == 1 && login == 1)
        {
            SecurityManager.onCompleteFadeOutSecurity();
            return;
        }
        Player.Init();
        Player.LoadData();
        InternetManager.CheckInternetConnectionByGoogle();
        SoundManager.Play("music_bg");
    }

    public override void OnApplicationPause(bool _paused)
    {
        if (instance != this) return;
        if (_paused)
        {
            NotificationsManager.InitNotifications();
            // The report carries the play time and moves of this moment; they start again afterwards.
            PhpManager.Logout();
            if (SceneManager.IsOnLevel()) Board.PlayLine.MarkResume();
        }
        else
        {
            if (Player.id <= 0) return;
            PhpManager.Login();
        }
        TimeManager.currTime = 0;
        MovesManager.currMoves = 0;
    }

    public override void OnApplicationQuit()
    {
        if (instance == this) PhpManager.Logout();
    }

    /// <summary>The catalogue record of a level: negative numbers are the daily level, 0 reads as 1, and
    /// anything past the last level reads as the last.</summary>
    public static LevelData GetLevelData(int _level)
    {
        if (_level < 0) return dailyLevel ?? new LevelData();
        int i = Math.Clamp(_level, 1, NUM_LEVELS) - 1;
        return levels[i];
    }

    /// <summary>The board is solved: progress advances, the completion goes to the server.</summary>
    public static void OnCompleteLevel()
    {
        if (Player.currLevel <= 0)
        {
            if (dailyLevel != null) Player.lastDaily = dailyLevel.id;
        }
        else if (Player.currLevel < NUM_LEVELS && Player.maxLevel < Player.currLevel + 1)
        {
            Player.maxLevel = Player.currLevel + 1;
        }
        PhpManager.CompleteLevel();
    }

    /// <summary>Adds _delta (negative to spend) to the balance and lets the visible coin display follow.</summary>
    public static void UpdateCoins(int _delta, bool _animation)
    {
        if (_delta == 0) return;
        Player.coins += _delta;
        if (Screens.SideMenuManager.panel is { isDestroyed: false } && Player.coins < GetLevelData(Player.currLevel).coinsAddCube)
            Screens.SideMenuManager.DisableBoosterButtons();
        // The screen showing now animates the change; the other display only follows.
        if (SceneManager.IsOnBrowser())
        {
            Screens.BrowserManager.UpdateTxtCoins(_delta, _animation);
            Level.LevelManager.UpdateTxtCoins(_delta, false);
        }
        else if (SceneManager.IsOnLevel())
        {
            Screens.BrowserManager.UpdateTxtCoins(_delta, false);
            Level.LevelManager.UpdateTxtCoins(_delta, _animation);
        }
    }

    /// <summary>Sets an absolute balance; a negative value is ignored.</summary>
    public static void SetCoins(int _value, bool _animation)
    {
        if (_value < 0) return;
        UpdateCoins(_value - Player.coins, _animation);
    }

    /// <summary>Builds the catalogue from the login answer's "levels" groups.</summary>
    public static void LoadLevelsData(JsonElement _levels)
    {
        solvedMaps = BuiltInSolvedMaps();
        levels = EmptyLevels();
        if (_levels.ValueKind != JsonValueKind.Array)
        {
            Log.Error("LoadLevelsData: levels is not an array");
            return;
        }
        foreach (var group in _levels.EnumerateArray())
        {
            if (!TryReadGroup(group, out var ids, out int difficulty, out int boosters, out int coins))
            {
                Log.Error("LoadLevelsData: group skipped: " + group.GetRawText());
                continue;
            }
            foreach (int id in ids)
            {
                if (id < 1 || id > NUM_LEVELS) continue;
                levels[id - 1] = Record(id, difficulty, boosters, coins, "", solvedMaps[id - 1]);
            }
        }
    }

    /// <summary>False (with the group, cut for the log) when a readable group of "levels" names a price or reward
    /// no real game has: the whole answer is then refused rather than any group of it taken.</summary>
    public static bool LevelPricesInRange(JsonElement _levels, out string _group)
    {
        _group = "";
        if (_levels.ValueKind != JsonValueKind.Array) return true;
        foreach (var group in _levels.EnumerateArray())
        {
            if (!TryReadGroup(group, out _, out _, out int boosters, out int coins)) continue;
            if (Online.AnswerLimits.IsPrice(boosters) && Online.AnswerLimits.IsReward(coins)) continue;
            _group = Online.AnswerLimits.Excerpt(group.GetRawText());
            return false;
        }
        return true;
    }

    /// <summary>Builds the daily level from the "daily" object of the daily-level answer. A record that cannot be
    /// read leaves the current daily level as it was.</summary>
    public static bool LoadDailyLevelData(JsonElement _daily)
    {
        if (_daily.ValueKind != JsonValueKind.Object ||
            !TryInt(_daily, "id", out int id) || !TryInt(_daily, "difficulty", out int difficulty) ||
            !TryInt(_daily, "boosters", out int boosters) || !TryInt(_daily, "coins", out int coins) ||
            !TryText(_daily, "map", out var map) || !TryText(_daily, "solved_map", out var solved)
            || !Online.AnswerLimits.IsPrice(boosters) || !Online.AnswerLimits.IsReward(coins))
        {
            Log.Error("LoadDailyLevelData: daily level rejected: " + Online.AnswerLimits.Excerpt(_daily.GetRawText()));
            return false;
        }
        // A board that cannot be played is refused here, so its scene is never opened.
        if (Morvane.Rules.MapText.DailyMapCheck.Problem(map, solved, Scenes.LevelScene.DAILY_CELLS) is { } problem)
        {
            Log.Error("LoadDailyLevelData: daily level rejected: " + problem);
            return false;
        }
        dailyLevel = Record(id, difficulty, boosters, coins, map, solved);
        // Older servers send no minimum: the level screen then shows the moves alone.
        if (TryInt(_daily, "min_moves", out int minMoves) && minMoves > 0) dailyLevel.minMoves = minMoves;
        return true;
    }

    // One price serves for all three boosters.
    private static LevelData Record(int _id, int _difficulty, int _boosters, int _coins, string _map, string _solved) => new()
    {
        id = _id,
        difficulty = _difficulty,
        map = _map,
        solvedMap = _solved,
        coinsAddCube = _boosters,
        coinsRemoveCube = _boosters,
        coinsSolvedMap = _boosters,
        coinsHint = _boosters,
        coinsComplete = _coins,
    };

    private static bool TryReadGroup(JsonElement _g, out List<int> _ids, out int _difficulty, out int _boosters, out int _coins)
    {
        _ids = new List<int>();
        _difficulty = _boosters = _coins = 0;
        if (_g.ValueKind != JsonValueKind.Object || !TryText(_g, "ids", out var idsText)) return false;
        if (!TryInt(_g, "difficulty", out _difficulty) || !TryInt(_g, "boosters", out _boosters) || !TryInt(_g, "coins", out _coins))
            return false;
        foreach (var part in idsText.Split(','))
        {
            if (!ParseInt(part, out int id)) return false;
            _ids.Add(id);
        }
        return true;
    }

    // Values are read as text so that 5 and "5" serve alike.
    private static bool TryText(JsonElement _o, string _key, out string _text)
    {
        _text = "";
        if (!_o.TryGetProperty(_key, out var v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.String: _text = v.GetString() ?? ""; return true;
            case JsonValueKind.Number: _text = v.GetRawText(); return true;
            default: return false;
        }
    }

    private static bool TryInt(JsonElement _o, string _key, out int _value)
    {
        _value = 0;
        return TryText(_o, _key, out var t) && ParseInt(t, out _value);
    }

    private static bool ParseInt(string _text, out int _value) =>
        int.TryParse(_text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _value);

    private static List<string> BuiltInSolvedMaps()
    {
        var list = new List<string>(NUM_LEVELS);
        for (int n = 1; n <= NUM_LEVELS; n++) list.Add(LevelLibrary.Get(n)?.solved ?? "");
        return list;
    }

    private static List<string> EmptySolvedMaps() => Enumerable.Repeat("", NUM_LEVELS).ToList();

    private static List<LevelData> EmptyLevels()
    {
        var list = new List<LevelData>(NUM_LEVELS);
        for (int i = 0; i < NUM_LEVELS; i++) list.Add(new LevelData());
        return list;
    }
}
