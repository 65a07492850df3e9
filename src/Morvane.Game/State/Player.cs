using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Screens;

namespace Morvane.Game.State;

/// <summary>
/// The one player profile of the run. Part of it is kept in the save file (<see cref="PlayerData"/>), the rest
/// comes from the server at login.
/// </summary>
public static class Player
{
    public const string CLIENT_VERSION = "2.3.8";
    public const string SAVE_FILE_NAME = "morvane_save.fun";

    public static int id;
    public static string uid;
    public static string nick;
    public static string endCode;
    public static string hashSession;
    public static int currLevel;
    public static int maxLevel;
    public static int lastDaily;
    public static int[] retries;
    public static int[] dailyRetries;
    public static string lang;
    public static float musicVolume;
    public static float fxVolume;
    public static string os;
    public static string version;
    public static string autoCopyDailyMap;
    public static List<string> autoCopyMap;
    /// <summary>The moves of the attempt each level's snapshot belongs to, index = level − 1.</summary>
    public static int[] autoCopyMoves;
    /// <summary>Each level's line of play, kept with its snapshot: cleared with it, resumed with it.</summary>
    public static List<string> autoCopyLine;
    public static int coins;
    public static int ban;
    /// <summary>The best completion per numbered level, index = level − 1.</summary>
    public static LevelRecord[] records;
    /// <summary>The best completion per daily board, by the board's daily id.</summary>
    public static Dictionary<int, LevelRecord> dailyRecords;

    // The defaults are written once, in ResetStatics: a fresh run and a reset start alike.
    static Player() => ResetStatics();

    /// <summary>Start-of-process values (before any Init), for the test reset.</summary>
    [MemberNotNull(nameof(uid), nameof(nick), nameof(endCode), nameof(hashSession), nameof(retries), nameof(dailyRetries),
        nameof(lang), nameof(os), nameof(version), nameof(autoCopyDailyMap), nameof(autoCopyMap), nameof(autoCopyMoves), nameof(autoCopyLine),
        nameof(records), nameof(dailyRecords))]
    internal static void ResetStatics()
    {
        id = 0;
        uid = "";
        nick = "";
        endCode = "";
        hashSession = "";
        currLevel = 1;
        maxLevel = 1;
        lastDaily = 0;
        retries = new int[GameManager.NUM_LEVELS];
        dailyRetries = new int[2];
        lang = "en";
        musicVolume = 1f;
        fxVolume = 1f;
        os = "OTHER";
        version = CLIENT_VERSION;
        autoCopyDailyMap = "";
        autoCopyMap = EmptyMaps();
        autoCopyMoves = new int[GameManager.NUM_LEVELS];
        autoCopyLine = EmptyMaps();
        coins = 0;
        ban = 0;
        records = new LevelRecord[GameManager.NUM_LEVELS];
        dailyRecords = new Dictionary<int, LevelRecord>();
    }

    /// <summary>Every field back to its fresh-profile value.</summary>
    public static void Init()
    {
        ResetStatics();
        uid = Services.device.deviceUniqueIdentifier;
        lang = Services.device.systemLanguage == "Spanish" ? "es" : "en";
        os = GetOs();
    }

    public static string GetOs() => Services.device.platform switch
    {
        RuntimePlatform.ANDROID => "ANDROID",
        RuntimePlatform.IOS => "IOS",
        _ => "OTHER",
    };

    public static void SetAutoCopyMap(int _level, string _map)
    {
        if (_level < 1 || _level > GameManager.NUM_LEVELS) return;
        autoCopyMap[_level - 1] = _map ?? "";
        // No position, no attempt to go on with.
        if (string.IsNullOrEmpty(_map))
        {
            autoCopyMoves[_level - 1] = 0;
            autoCopyLine[_level - 1] = "";
        }
    }

    /// <summary>Keeps the moves of the attempt with the level's snapshot, so a resumed level counts on from them.</summary>
    public static void SetAutoCopyMoves(int _level, int _moves)
    {
        if (_level < 1 || _level > GameManager.NUM_LEVELS) return;
        autoCopyMoves[_level - 1] = Math.Max(0, _moves);
    }

    public static int GetAutoCopyMoves(int _level) =>
        _level >= 1 && _level <= GameManager.NUM_LEVELS && autoCopyMap[_level - 1] != "" ? autoCopyMoves[_level - 1] : 0;

    public static void SetAutoCopyLine(int _level, string _line)
    {
        if (_level < 1 || _level > GameManager.NUM_LEVELS) return;
        autoCopyLine[_level - 1] = _line ?? "";
    }

    public static string GetAutoCopyLine(int _level) =>
        _level >= 1 && _level <= GameManager.NUM_LEVELS ? autoCopyLine[_level - 1] : "";

    public static string GetAutoCopyMap(int _level) =>
        _level >= 1 && _level <= GameManager.NUM_LEVELS ? autoCopyMap[_level - 1] : "";

    /// <summary>The record of a numbered level (1 to 100) or, for a daily level, of the daily board _dailyId.</summary>
    public static LevelRecord GetRecord(int _level, int _dailyId)
    {
        if (_level >= 1 && _level <= GameManager.NUM_LEVELS) return records[_level - 1];
        if (_level <= 0 && _dailyId > 0 && dailyRecords.TryGetValue(_dailyId, out var r)) return r;
        return LevelRecord.NONE;
    }

    /// <summary>Keeps a completion when it beats the level's record; true when it did. Does not save.</summary>
    public static bool SetRecord(int _level, int _dailyId, LevelRecord _completion)
    {
        if (!_completion.IsSet || !_completion.Beats(GetRecord(_level, _dailyId))) return false;
        if (_level >= 1 && _level <= GameManager.NUM_LEVELS) records[_level - 1] = _completion;
        else if (_level <= 0 && _dailyId > 0) dailyRecords[_dailyId] = _completion;
        else return false;
        return true;
    }

    public static string SaveFilePath => Path.Combine(Services.device.persistentDataPath, SAVE_FILE_NAME);
    public static string BackupFilePath => SaveFilePath + ".bak";
    private static string TempFilePath => SaveFilePath + ".tmp";
    private static string UnreadableFilePath => SaveFilePath + ".unreadable";

    public static PlayerData ToPlayerData() => new()
    {
        uid = uid,
        nick = nick,
        retries = string.Join(",", retries.Select(_r => _r.ToString(CultureInfo.InvariantCulture))),
        dailyRetries = string.Join(",", dailyRetries.Select(_r => _r.ToString(CultureInfo.InvariantCulture))),
        lang = lang,
        musicVolume = musicVolume,
        fxVolume = fxVolume,
        autoCopyMap = new List<string>(autoCopyMap),
        autoCopyLine = new List<string>(autoCopyLine),
        autoCopyDailyMap = autoCopyDailyMap,
        version = version,
        records = string.Join(",", records.Select(RecordText)),
        dailyRecords = string.Join(",", dailyRecords.OrderBy(_d => _d.Key)
            .Select(_d => _d.Key.ToString(CultureInfo.InvariantCulture) + ":" + RecordText(_d.Value))),
        snapshotMoves = string.Join(",", autoCopyMoves.Select(_m => _m.ToString(CultureInfo.InvariantCulture))),
    };

    private static string RecordText(LevelRecord _r) =>
        _r.moves.ToString(CultureInfo.InvariantCulture) + ":" + _r.seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the save file. The new file is written and flushed beside the old one and then moved over
    /// it in one step, the old one kept as the backup, so a save cut short never leaves a torn profile.</summary>
    public static void SaveData()
    {
        if (SceneManager.IsOnDesignDailyLevel()) return;
        Write(_keepBackup: true);
    }

    private static void Write(bool _keepBackup)
    {
        var path = SaveFilePath;
        try
        {
            var files = Services.files;
            files.CreateDirectory(Services.device.persistentDataPath);
            files.WriteAllBytesDurably(TempFilePath, SaveFile.Encode(ToPlayerData()));
            if (files.Exists(path)) files.Replace(TempFilePath, path, _keepBackup ? BackupFilePath : null);
            else files.Move(TempFilePath, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveData failed {path}: {e.Message}");
        }
    }

    /// <summary>Reads the save file into the profile; a missing file is created from the current profile, a
    /// damaged one is set aside and replaced by the backup, or else by the current profile.</summary>
    public static void LoadData()
    {
        var files = Services.files;
        var path = SaveFilePath;
        PlayerData? data;
        if (!files.Exists(path))
        {
            Log.Info("LoadData file not found " + path);
            data = ReadBackup();
            if (data != null) Apply(data);
            Write(_keepBackup: false);
            AfterLoad();
            return;
        }

        var bytes = files.ReadAllBytes(path);
        string problem = "the file cannot be read";
        data = bytes != null ? Validate(SaveFile.Decode(bytes, out problem), ref problem) : null;
        if (data == null)
        {
            Log.Error($"LoadData unreadable save file {path}: {problem}");
            SetAside(bytes);
            data = ReadBackup();
            if (data != null) Apply(data);
            // The backup stays as it is: the damaged file is only overwritten.
            Write(_keepBackup: false);
            AfterLoad();
            return;
        }
        Apply(data);
        AfterLoad();
    }

    private static PlayerData? ReadBackup()
    {
        var bytes = Services.files.ReadAllBytes(BackupFilePath);
        if (bytes == null) return null;
        var data = Validate(SaveFile.Decode(bytes, out var problem), ref problem);
        if (data == null) Log.Error($"LoadData unreadable backup {BackupFilePath}: {problem}");
        else Log.Info("LoadData profile restored from the backup " + BackupFilePath);
        return data;
    }

    private static void SetAside(byte[]? _bytes)
    {
        if (_bytes == null) return;
        try { Services.files.WriteAllBytesDurably(UnreadableFilePath, _bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LoadData could not keep the unreadable file: {e.Message}");
        }
    }

    // The record's lists must have the profile's shape; volumes must be volumes.
    private static PlayerData? Validate(PlayerData? _d, ref string _problem)
    {
        if (_d == null) return null;
        if (ParseList(_d.retries, GameManager.NUM_LEVELS) == null) { _problem = "retries is not 100 numbers"; return null; }
        if (ParseList(_d.dailyRetries, 2) == null) { _problem = "dailyRetries is not 2 numbers"; return null; }
        if (_d.autoCopyMap.Count != GameManager.NUM_LEVELS) { _problem = "not 100 level snapshots"; return null; }
        if (_d.autoCopyLine.Count != GameManager.NUM_LEVELS) { _problem = "not 100 lines of play"; return null; }
        if (!IsVolume(_d.musicVolume) || !IsVolume(_d.fxVolume)) { _problem = "volume out of range"; return null; }
        if (ParseRecords(_d.records) == null) { _problem = "records are not 100 pairs of moves and seconds"; return null; }
        if (ParseDailyRecords(_d.dailyRecords) == null) { _problem = "daily records cannot be read"; return null; }
        if (ParseSnapshotMoves(_d.snapshotMoves) == null) { _problem = "snapshot moves are not 100 counts"; return null; }
        return _d;
    }

    private static bool IsVolume(float _v) => _v >= 0f && _v <= 1f;

    // Files before the third format kept no moves with their snapshots: those attempts count from 0.
    private static int[]? ParseSnapshotMoves(string _text)
    {
        if (_text == "") return new int[GameManager.NUM_LEVELS];
        var list = ParseList(_text, GameManager.NUM_LEVELS);
        return list == null || list.Any(_m => _m < 0) ? null : list;
    }

    private static int[]? ParseList(string _text, int _count)
    {
        var parts = _text.Split(',');
        if (parts.Length != _count) return null;
        var list = new int[_count];
        for (int i = 0; i < _count; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out list[i])) return null;
        return list;
    }

    // A file of the first format has no records: they start empty.
    private static LevelRecord[]? ParseRecords(string _text)
    {
        var list = new LevelRecord[GameManager.NUM_LEVELS];
        if (_text == "") return list;
        var parts = _text.Split(',');
        if (parts.Length != GameManager.NUM_LEVELS) return null;
        for (int i = 0; i < parts.Length; i++)
            if (!TryRecord(parts[i].Split(':'), 0, out list[i])) return null;
        return list;
    }

    private static Dictionary<int, LevelRecord>? ParseDailyRecords(string _text)
    {
        var map = new Dictionary<int, LevelRecord>();
        if (_text == "") return map;
        foreach (var part in _text.Split(','))
        {
            var v = part.Split(':');
            if (v.Length != 3 || !int.TryParse(v[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0
                || !TryRecord(v, 1, out var r) || !r.IsSet || !map.TryAdd(id, r))
                return null;
        }
        return map;
    }

    private static bool TryRecord(string[] _v, int _at, out LevelRecord _r)
    {
        _r = LevelRecord.NONE;
        if (_v.Length != _at + 2
            || !int.TryParse(_v[_at], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(_v[_at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s))
            return false;
        _r = new LevelRecord(m, s);
        return true;
    }

    private static void Apply(PlayerData _d)
    {
        uid = _d.uid;
        nick = _d.nick;
        lang = _d.lang;
        musicVolume = _d.musicVolume;
        fxVolume = _d.fxVolume;
        autoCopyMap = new List<string>(_d.autoCopyMap);
        autoCopyLine = new List<string>(_d.autoCopyLine);
        autoCopyDailyMap = _d.autoCopyDailyMap;
        retries = ParseList(_d.retries, GameManager.NUM_LEVELS)!;
        dailyRetries = ParseList(_d.dailyRetries, 2)!;
        records = ParseRecords(_d.records)!;
        dailyRecords = ParseDailyRecords(_d.dailyRecords)!;
        autoCopyMoves = ParseSnapshotMoves(_d.snapshotMoves)!;
        // The stored version is only a record of the writer; the client keeps its own.
    }

    // The screens follow the loaded language and volumes.
    private static void AfterLoad()
    {
        TranslateManager.Translate();
        SettingsManager.SetSoundSliders();
    }

    private static List<string> EmptyMaps() => Enumerable.Repeat("", GameManager.NUM_LEVELS).ToList();
}
