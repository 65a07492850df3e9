/*
 * Checks that the player profile survives restarts, format changes, damaged files and a process
 * killed while saving. Player holds the live profile in static fields, SaveFile turns it into
 * bytes and back, and SaveData replaces the main file while keeping the previous one as a backup.
 * A restart is simulated by resetting the statics and running Init and then LoadData over the same
 * storage. Most tests use the harness's file store; the last one runs a real child process against
 * the disk.
 */
using System.Diagnostics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class SaveFileTests
{
    private const string PATH = "/data/morvane_save.fun";
    private const string BACKUP = PATH + ".bak";

    /// <summary>
    /// The reset clears what is in memory while the harness keeps its files, so whatever Player
    /// holds afterwards came from the defaults or the files.
    /// </summary>
    private static void Restart()
    {
        GameState.ResetAll();
        Player.Init();
        Player.LoadData();
    }

    [Fact]
    public void A_profile_round_trips_through_the_file_and_server_fields_do_not()
    {
        using var h = new GameHarness();
        Restart();
        Player.nick = "Ñandú";
        Player.lang = "es";
        Player.retries[0] = 3;
        Player.retries[99] = 12;
        Player.dailyRetries = new[] { 311, 2 };
        Player.SetAutoCopyMap(7, "center[1,0]floors[]");
        Player.autoCopyDailyMap = "center[]boxes[1,1,1,0]";
        Player.coins = 250;
        Player.maxLevel = 40;
        Player.SaveData();

        // A changed device id proves that the uid is read from the file and not taken from the
        // device again.
        h.device.deviceUniqueIdentifier = "another-device";
        Restart();

        Assert.Equal("test-device-0001", Player.uid);
        Assert.Equal("Ñandú", Player.nick);
        Assert.Equal("es", Player.lang);
        Assert.Equal(3, Player.retries[0]);
        Assert.Equal(12, Player.retries[99]);
        Assert.Equal(new[] { 311, 2 }, Player.dailyRetries);
        Assert.Equal("center[1,0]floors[]", Player.GetAutoCopyMap(7));
        Assert.Equal("center[]boxes[1,1,1,0]", Player.autoCopyDailyMap);
        // Coins and the highest level belong to the server, so they restart at 0 and 1 in spite of
        // the 250 and 40 set before saving.
        Assert.Equal(0, Player.coins);
        Assert.Equal(1, Player.maxLevel);
        Assert.Equal(0, h.log.Count(LogLevel.ERROR));
    }

    [Fact]
    public void Volumes_survive_a_restart_and_coins_wait_for_the_login()
    {
        using var h = new GameHarness();
        Restart();
        Player.coins = 90;
        // No SaveData call follows, so changing a volume has to write the file by itself.
        SoundManager.ChangeMusicVolume(0.25f);
        SoundManager.ChangeFxVolume(0.5f);

        Restart();

        Assert.Equal(0.25f, Player.musicVolume);
        Assert.Equal(0.5f, Player.fxVolume);
        Assert.Equal(0, Player.coins);
    }

    [Fact]
    public void A_file_from_another_client_version_loads_and_the_version_stays_ours()
    {
        using var h = new GameHarness();
        Player.Init();
        var old = Player.ToPlayerData();
        // This is the client version, a text inside the profile, and not the format number that
        // decides how the bytes are read. Loading keeps the nick but not the old version, so the
        // next save writes the current one.
        old.version = "2.1.0";
        old.nick = "veteran";
        h.files.WriteAllBytesDurably(PATH, SaveFile.Encode(old));

        Player.Init();
        Player.LoadData();

        Assert.Equal("veteran", Player.nick);
        Assert.Equal("2.3.8", Player.version);
        Player.SaveData();
        Assert.Equal("2.3.8", SaveFile.Decode(h.files.ReadAllBytes(PATH)!, out _)!.version);
    }

    /// <summary>
    /// Numbered levels keep their record by level number, daily ones by board id. The first
    /// argument only has to be negative for a daily level: a record set through -34 on board 311 is
    /// read back through -20.
    /// </summary>
    [Fact]
    public void Records_of_levels_and_daily_boards_survive_a_restart()
    {
        using var h = new GameHarness();
        Restart();
        Assert.True(Player.SetRecord(1, 0, new LevelRecord(9, 40)));
        Assert.True(Player.SetRecord(100, 0, new LevelRecord(31, 600)));
        Assert.True(Player.SetRecord(-34, 311, new LevelRecord(12, 75)));
        Assert.True(Player.SetRecord(-35, 312, new LevelRecord(7, 20)));
        // A worse completion, or a daily level with no board id, keeps nothing.
        Assert.False(Player.SetRecord(1, 0, new LevelRecord(10, 5)));
        Assert.False(Player.SetRecord(-34, 0, new LevelRecord(3, 5)));
        Player.SaveData();

        Restart();

        Assert.Equal(new LevelRecord(9, 40), Player.GetRecord(1, 0));
        Assert.Equal(new LevelRecord(31, 600), Player.GetRecord(100, 0));
        Assert.Equal(LevelRecord.NONE, Player.GetRecord(2, 0));
        Assert.Equal(new LevelRecord(12, 75), Player.GetRecord(-20, 311));
        Assert.Equal(new LevelRecord(7, 20), Player.GetRecord(-20, 312));
        Assert.Equal(LevelRecord.NONE, Player.GetRecord(-20, 313));
        // The format number is an unsigned 16-bit value at byte offset 4 of the file.
        Assert.Equal(SaveFile.FORMAT_VERSION, BitConverter.ToUInt16(h.files.ReadAllBytes(PATH)!, 4));
    }

    [Fact]
    public void A_file_of_the_first_format_loads_whole_and_is_written_back_in_the_new_one()
    {
        using var h = new GameHarness();
        Player.Init();
        Player.nick = "old-timer";
        Player.retries[4] = 6;
        Player.SetAutoCopyMap(5, "center[]boxes[1,1,1,0]");
        Player.musicVolume = 0.5f;
        // Encoding with an explicit format produces an old file that the current loader has to
        // read.
        var old = SaveFile.Encode(Player.ToPlayerData(), SaveFile.FIRST_FORMAT);
        Assert.Equal(SaveFile.FIRST_FORMAT, BitConverter.ToUInt16(old, 4));
        h.files.WriteAllBytesDurably(PATH, old);

        Restart();

        Assert.Equal(("old-timer", 6, "center[]boxes[1,1,1,0]", 0.5f), (Player.nick, Player.retries[4], Player.GetAutoCopyMap(5), Player.musicVolume));
        // The first format has no records, so they load as unset rather than making the file fail.
        Assert.All(Player.records, r => Assert.False(r.IsSet));
        Assert.Equal(0, h.log.Count(LogLevel.ERROR));

        Player.SetRecord(5, 0, new LevelRecord(8, 33));
        Player.SaveData();
        Restart();
        Assert.Equal(("old-timer", 6, "center[]boxes[1,1,1,0]", new LevelRecord(8, 33)),
            (Player.nick, Player.retries[4], Player.GetAutoCopyMap(5), Player.GetRecord(5, 0)));
        // The save moved the earlier main file to the backup, which must also still decode.
        Assert.Equal("old-timer", SaveFile.Decode(h.files.ReadAllBytes(BACKUP)!, out _)!.nick);
    }

    /// <summary>
    /// Formats 1 and 2 have no room for the move count, so it loads as 0 beside an intact map,
    /// while format 3 and later return 14.
    /// </summary>
    [Theory]
    [InlineData(SaveFile.FIRST_FORMAT, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 14)]
    [InlineData(SaveFile.FORMAT_VERSION, 14)]
    public void A_snapshot_keeps_its_attempts_moves_in_files_that_can_hold_them(int _format, int _moves)
    {
        using var h = new GameHarness();
        Player.Init();
        Player.SetAutoCopyMap(10, "center[]boxes[1,1,1,0]");
        Player.SetAutoCopyMoves(10, 14);
        Player.SetAutoCopyLine(10, "kqRkrR");
        h.files.WriteAllBytesDurably(PATH, SaveFile.Encode(Player.ToPlayerData(), _format));

        Restart();

        Assert.Equal(("center[]boxes[1,1,1,0]", _moves), (Player.GetAutoCopyMap(10), Player.GetAutoCopyMoves(10)));
        // Only the newest format holds the lines of play.
        Assert.Equal(_format >= 4 ? "kqRkrR" : "", Player.GetAutoCopyLine(10));
        Assert.Equal(0, h.log.Count(LogLevel.ERROR));
        // A cleared snapshot takes its count and its line with it.
        Player.SetAutoCopyMap(10, "");
        Assert.Equal((0, ""), (Player.GetAutoCopyMoves(10), Player.GetAutoCopyLine(10)));
    }

    /// <summary>
    /// Fewer moves win whatever the time, so 9 moves in 40 s beat 10 in 5 s but not 8 in 400 s.
    /// Equal moves are decided by a strictly shorter time, so an exact tie keeps the old record. A
    /// record of 0 moves counts as unset and loses to any real completion.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, 40, true)]
    [InlineData(10, 5, 9, 40, true)]
    [InlineData(9, 41, 9, 40, true)]
    [InlineData(9, 40, 9, 40, false)]
    [InlineData(9, 39, 9, 40, false)]
    [InlineData(8, 400, 9, 40, false)]
    public void A_record_falls_to_fewer_moves_or_to_the_same_moves_quicker(int _moves, int _seconds, int _newMoves,
        int _newSeconds, bool _beaten)
    {
        var record = new LevelRecord(_moves, _seconds);
        var completion = new LevelRecord(_newMoves, _newSeconds);
        Assert.Equal(_beaten, completion.Beats(record));
        Assert.Equal(_beaten ? completion : record, record.Best(completion));
    }

    [Fact]
    public void Spanish_devices_start_in_Spanish()
    {
        using var h = new GameHarness();
        h.device.systemLanguage = "Spanish";
        Restart();
        Assert.Equal("es", Player.lang);
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_the_backup()
    {
        using var h = new GameHarness();
        Restart();
        Player.nick = "first";
        Player.SaveData();
        Player.nick = "second";
        Player.SaveData();

        Assert.Equal("second", SaveFile.Decode(h.files.ReadAllBytes(PATH)!, out _)!.nick);
        Assert.Equal("first", SaveFile.Decode(h.files.ReadAllBytes(BACKUP)!, out _)!.nick);
        // A leftover temporary file would mean that the save did not finish its replacement step.
        Assert.False(h.files.Exists(PATH + ".tmp"));
    }

    /// <summary>
    /// SaveData checks the active scene, so the scene has to be loaded before the profile is set up
    /// and saved.
    /// </summary>
    [Fact]
    public void A_daily_level_design_scene_never_writes_the_file()
    {
        using var h = new GameHarness();
        SceneCatalog.Register("daily-design", () => { });
        h.LoadScene("daily-design");
        Player.Init();
        Player.SaveData();
        Assert.False(h.files.Exists(PATH));
    }

    // A sample file with a good backup beside it: main says "bravo", the backup "alpha".
    private static byte[] SampleWithBackup(GameHarness _h)
    {
        // The restart comes first because saving needs an initialised profile. The second save
        // pushes the "alpha" file into the backup.
        Restart();
        Player.nick = "alpha";
        Player.SetAutoCopyMap(3, "center[0,0]yellowPlayers[-2,1,-6,0]");
        Player.SaveData();
        Player.nick = "bravo";
        Player.SaveData();
        return _h.files.ReadAllBytes(PATH)!;
    }

    /// <summary>
    /// Plants the damaged bytes as the main file, restarts and expects the whole recovery: the
    /// backup's profile loaded, the problem logged, the bad bytes set aside unchanged and a
    /// readable main file written again. The main file once said "bravo", so the nick "alpha" can
    /// only come from the backup.
    /// </summary>
    private static void AssertBackupUsed(GameHarness _h, byte[] _damaged, string _case)
    {
        _h.files.WriteAllBytesDurably(PATH, _damaged);
        // Clearing the log keeps a message from an earlier pass from satisfying the check below.
        _h.log.Clear();
        Restart();
        Assert.True(Player.nick == "alpha", $"{_case}: loaded '{Player.nick}'");
        Assert.True(_h.log.Contains("LoadData unreadable save file " + PATH), _case);
        Assert.Equal(_damaged, _h.files.ReadAllBytes(PATH + ".unreadable"));
        // The profile was written back whole, and the backup left as it was.
        Assert.Equal("alpha", SaveFile.Decode(_h.files.ReadAllBytes(PATH)!, out _)!.nick);
        Assert.Equal("alpha", SaveFile.Decode(_h.files.ReadAllBytes(BACKUP)!, out _)!.nick);
    }

    /// <summary>
    /// The masks flip the lowest bit, the highest bit or all eight bits of one byte, and "cut"
    /// keeps only the bytes before the position, down to an empty file at position 0.
    /// </summary>
    [Theory]
    [InlineData("cut", 0)]
    [InlineData("xor", 0x01)]
    [InlineData("xor", 0x80)]
    [InlineData("xor", 0xFF)]
    public void Every_cut_or_changed_byte_is_detected_and_the_backup_used(string _kind, int _mask)
    {
        using var h = new GameHarness();
        var good = SampleWithBackup(h);
        var backup = h.files.ReadAllBytes(BACKUP)!;
        // Guards against a sample so short that the loop would prove little.
        Assert.True(good.Length > 300);
        for (int i = 0; i < good.Length; i++)
        {
            byte[] damaged;
            if (_kind == "cut") damaged = good[..i];
            else { damaged = (byte[])good.Clone(); damaged[i] ^= (byte)_mask; }
            // Decode reports damage by returning null instead of throwing, at every position.
            Assert.Null(SaveFile.Decode(damaged, out _));
            AssertBackupUsed(h, damaged, $"{_kind} {_mask:x2} at {i}");
            // Puts the same backup bytes back, so that no pass depends on what the recovery before
            // it wrote.
            h.files.WriteAllBytesDurably(BACKUP, backup);
        }
    }

    /// <summary>
    /// Everything before the extra byte is intact, so the loader must also check that the data ends
    /// where it should.
    /// </summary>
    [Fact]
    public void Trailing_bytes_are_refused()
    {
        using var h = new GameHarness();
        var good = SampleWithBackup(h);
        AssertBackupUsed(h, [.. good, 0], "one byte more");
    }

    /// <summary>
    /// Each entry spoils one field of an otherwise good profile. The result is encoded in the
    /// normal way, so the bytes are well formed and only a check of the values can refuse it. The
    /// entries cover wrong counts, texts that are not numbers, negative values, a volume out of
    /// range or not a number, and a daily board listed twice.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>> WrongShapes => new()
    {
        { "99 retries", d => d.retries = string.Join(",", Enumerable.Repeat("0", 99)) },
        { "101 retries", d => d.retries = string.Join(",", Enumerable.Repeat("0", 101)) },
        { "retries not numbers", d => d.retries = string.Join(",", Enumerable.Repeat("x", 100)) },
        { "retries empty", d => d.retries = "" },
        { "one daily value", d => d.dailyRetries = "5" },
        { "three daily values", d => d.dailyRetries = "5,1,1" },
        { "99 snapshots", d => d.autoCopyMap.RemoveAt(0) },
        { "101 snapshots", d => d.autoCopyMap.Add("") },
        { "music volume 3", d => d.musicVolume = 3f },
        { "effects volume NaN", d => d.fxVolume = float.NaN },
        { "99 records", d => d.records = string.Join(",", Enumerable.Repeat("0:0", 99)) },
        { "a record without its time", d => d.records = string.Join(",", Enumerable.Repeat("4", 100)) },
        { "a negative record", d => d.records = string.Join(",", Enumerable.Repeat("-4:10", 100)) },
        { "a daily record without moves", d => d.dailyRecords = "311:0:12" },
        { "a daily board twice", d => d.dailyRecords = "311:5:12,311:6:10" },
        { "a daily record not numbers", d => d.dailyRecords = "day:5:12" },
        { "99 snapshot counts", d => d.snapshotMoves = string.Join(",", Enumerable.Repeat("3", 99)) },
        { "a negative snapshot count", d => d.snapshotMoves = string.Join(",", Enumerable.Repeat("-3", 100)) },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_record_of_the_wrong_shape_falls_back_to_the_backup(string _case, Action<PlayerData> _spoil)
    {
        using var h = new GameHarness();
        SampleWithBackup(h);
        // If the spoiled profile were accepted, this name would load instead of "alpha".
        Player.nick = "spoilt";
        var d = Player.ToPlayerData();
        _spoil(d);
        AssertBackupUsed(h, SaveFile.Encode(d), _case);
    }

    [Fact]
    public void With_no_sound_backup_a_damaged_file_gives_a_fresh_profile()
    {
        using var h = new GameHarness();
        var good = SampleWithBackup(h);
        // Both files are cut short, so neither can be decoded and the load has to fall through to
        // the defaults.
        h.files.WriteAllBytesDurably(PATH, good[..40]);
        h.files.WriteAllBytesDurably(BACKUP, good[..20]);

        Restart();

        Assert.Equal("", Player.nick);
        Assert.Equal("test-device-0001", Player.uid);
        Assert.True(h.log.Contains("LoadData unreadable backup"));
        // The fresh profile is written at once, so the next start finds a readable file.
        Assert.NotNull(SaveFile.Decode(h.files.ReadAllBytes(PATH)!, out _));
    }

    /// <summary>
    /// A missing main file must not be taken for a first start while a backup exists, or the
    /// player's progress would be replaced by an empty profile.
    /// </summary>
    [Fact]
    public void A_missing_file_with_a_backup_beside_it_comes_back_from_the_backup()
    {
        using var h = new GameHarness();
        SampleWithBackup(h);
        h.files.Delete(PATH);

        Restart();

        Assert.True(h.log.Contains("LoadData file not found " + PATH));
        Assert.Equal("alpha", Player.nick);
        Assert.True(h.files.Exists(PATH));
    }

    /// <summary>
    /// Each round lets a child process save in a loop, kills it at a varying moment and loads what
    /// is left on the disk. All rounds share one directory, so each child starts from the files the
    /// previous kill left behind.
    /// </summary>
    [Fact]
    public void Killing_the_game_while_it_saves_never_leaves_an_unloadable_profile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = Path.Combine(AppContext.BaseDirectory, "Morvane.TestHost.dll");
        // The fixed seed repeats the same delays of 0 to 39 ms in each run, though the exact point
        // of the kill still depends on the machine.
        var rng = new Random(7);
        int lastSeen = 0;
        try
        {
            for (int round = 0; round < 30; round++)
            {
                int saved = RunAndKill(host, dir, rng.Next(0, 40));
                // The save numbers must keep rising across rounds, so a child that started again
                // from 1 would fail here as well as one that saved nothing.
                Assert.True(saved > lastSeen, $"round {round}: the child saved nothing");

                using var h = new GameHarness();
                h.device.persistentDataPath = dir;
                // The harness's file store is swapped for the real disk one, pointed at the
                // child's directory, before the profile is loaded.
                Services.files = new DiskFileStorage();
                Player.Init();
                Player.LoadData();

                // What is left is one of the saves the child made: the last reported one, or the one after it.
                int n = Player.retries[0];
                // The child can be killed after a save is complete but before it is reported. With
                // a last report of 12, both 12 and 13 are valid; 11 would be a lost save.
                Assert.True(n == saved || n == saved + 1, $"round {round}: loaded save {n}, child reported {saved}");
                // The number and the nick belong to the same save, so a mismatch would show a
                // profile mixed from two of them.
                Assert.Equal("saver" + n, Player.nick);
                // Falling back to the backup without need would leave an error in the log, so the
                // main file itself must load.
                Assert.Equal(0, h.log.Count(LogLevel.ERROR));
                lastSeen = n;
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Starts the save loop, lets it run a little past its first save, kills it; the last save it reported.
    private static int RunAndKill(string _host, string _dir, int _extraMs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(_host);
        psi.ArgumentList.Add("--save-loop");
        psi.ArgumentList.Add(_dir);
        using var p = Process.Start(psi)!;
        int last = 0;
        // Blocks until the first save is reported, so the kill cannot come before a file exists.
        var first = p.StandardOutput.ReadLine();
        Assert.NotNull(first);
        last = int.Parse(first!["saved ".Length..]);
        Thread.Sleep(_extraMs);
        p.Kill(true); // SIGKILL
        string? line;
        // Output written before the kill is still in the pipe, so it is read to the end to find
        // the last report. The kill may cut a line short, hence the tolerant parse.
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line["saved ".Length..], out var k)) last = k;
        p.WaitForExit();
        return last;
    }
}
