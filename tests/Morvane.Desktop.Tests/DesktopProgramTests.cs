/*
 * Checks the desktop program from two sides. Some tests start it as a child process through
 * ProgramRunner and judge it by exit code and printed lines; the others call its services
 * directly: display probe, log sink, crash report, desktop entry and icon. The start-up tests also
 * pin the order of the checks: data folder, then instance lock, then display, each with its own
 * exit code. With no display set, a run that passes the first two ends at the third, so no window
 * is needed. Files go into one temporary folder per test, which Dispose removes.
 */
using System.Buffers.Binary;
using Morvane.Desktop.Hosting;
using Morvane.Desktop.Services;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>The program's own services around the game: version, log, crash report, display check, desktop entry, icon.</summary>
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// empty folder and a fixed name such as "a-file" cannot clash between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("morvane-program").FullName;

    /// <summary>
    /// Deletes recursively because the tests leave logs, icons and subfolders behind. Anything a
    /// test opens in the folder has to be closed by then, or the delete can fail on systems that
    /// lock open files.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Version_prints_the_games_version_and_exits_cleanly()
    {
        var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), "--version");
        Assert.Equal(0, exit);
        // The expected text is built from the constant itself, so a new version needs no change
        // here. Trim takes off the line end the program prints.
        Assert.Equal("Morvane " + Game.State.Player.CLIENT_VERSION, output.Trim());
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        // A plain return counts as passed on other systems, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        // Two ways to have no display: no name at all, and a name nobody answers. For :93 the
        // probe tries the X93 sockets and port 6093, so the second case needs a machine with no X
        // server under that number.
        foreach (var display in new[] { null, ":93" })
        {
            // XDG_DATA_HOME and the data folder both point into the test's folder, which keeps
            // what the run writes out of the user's own files.
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = dir };
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, "--data-dir", Path.Combine(dir, "data"));
            // Assert.True with a message is used instead of Assert.Equal so that a failure shows
            // the program's output, the only clue to what happened in the child process.
            Assert.True(exit == 2, $"DISPLAY={display}: exit {exit}\n{output}");
            // Dropping empty entries removes the piece after the final line end. A stack trace or
            // a second message would push the count above one.
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, $"DISPLAY={display}:\n{output}");
            Assert.Contains("display", lines[0]);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_said_in_one_line_before_anything_starts()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // Neither path can become a folder: the first is already a file, the second would lie
        // beneath that file.
        foreach (var folder in new[] { file, Path.Combine(file, "data") })
        {
            // no display either: the folder is told first, and no window, server or crash report is tried
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["TMPDIR"] = dir };
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, "--data-dir", folder);
            // With no display set, a program that looked for the display first would end with
            // EXIT_NO_DISPLAY, so this code also proves the order of the checks.
            Assert.True(exit == Program.EXIT_CANNOT_WRITE, $"{folder}: exit {exit}\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].Contains(folder, StringComparison.Ordinal), $"{folder}:\n{output}");
        }
        // TMPDIR is the test's folder, so a crash report that fell back to the temporary folder
        // would turn up here.
        Assert.Empty(Directory.GetFiles(dir, "crash-*"));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_a_command_cannot_write_into_is_said_in_one_line()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // HOME is moved as well as TMPDIR, so a report written below either one stays inside the
        // test's folder, where the recursive search at the end finds it.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["TMPDIR"] = dir, ["HOME"] = dir };
        foreach (var option in new[] { "--write-icons", "--smoke", "--showcase" })
        {
            var folder = Path.Combine(file, "out");
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, option, folder);
            Assert.True(exit == Program.EXIT_CANNOT_WRITE, $"{option}: exit {exit}\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].Contains(folder, StringComparison.Ordinal), $"{option}:\n{output}");
        }
        Assert.Empty(Directory.GetFiles(dir, "crash-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_the_first_runs_and_leaves_its_files_alone()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A log already there makes a turnover visible: opening a log sink on this path would move
        // the file to morvane.log.1.
        File.WriteAllText(Path.Combine(data, "morvane.log"), "the first game's log\n");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // The lock is held by the test process for the whole block, so the child started inside it
        // meets a lock owned by another process.
        using (var first = InstanceLock.TryTake(data))
        {
            Assert.NotNull(first);
            // A second take is refused within the same process too, and it reports that with null,
            // not an exception.
            Assert.Null(InstanceLock.TryTake(data));
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, "--data-dir", data);
            Assert.True(exit == Program.EXIT_ALREADY_RUNNING, $"exit {exit}\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].Contains("already running", StringComparison.Ordinal), output);
            Assert.False(File.Exists(Path.Combine(data, "morvane.log.1")), "the first game's log was turned over");
        }
        // once the first has gone, its lock file left behind does not stop the next (here: at the display check)
        var next = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, "--data-dir", data);
        // Reaching the display check shows that the lock was taken, since a held lock ends the run
        // earlier with EXIT_ALREADY_RUNNING.
        Assert.True(next.exit == Program.EXIT_NO_DISPLAY, $"exit {next.exit}\n{next.output}");
    }

    [LinuxFact]
    public void A_home_that_is_not_made_yet_is_where_the_desktop_entry_goes()
    {
        // not into the folder the program was started from, as the default home lookup would have it
        var home = Path.Combine(dir, "new-home");
        // With XDG_DATA_HOME out of the way, the data home has to be derived from HOME as
        // .local/share. The folder is deliberately not created, so the program must make the whole
        // path.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, "--install-desktop-entry");
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", "morvane.desktop")), output);
        Assert.Contains(Path.Combine(home, ".local", "share", "icons"), output, StringComparison.Ordinal);
    }

    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_data_folder_the_game_cannot_write_is_refused_before_anything_is_lost()
    {
        // A folder that is there but takes no new file: /proc/self for anyone, a folder without write rights for
        // all but the superuser (who writes anywhere).
        var folders = new List<string> { "/proc/self" };
        // Permission bits do not stop root, so for that user the read-only folder would be
        // writable and the expected refusal would not come.
        if (Environment.UserName != "root")
        {
            var readOnly = Path.Combine(dir, "read-only");
            Directory.CreateDirectory(readOnly);
            // Read and execute let the folder be listed and entered, but no file can be created in
            // it. It stays empty, so Dispose can still remove it: that takes write rights on the
            // parent only.
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            folders.Add(readOnly);
        }
        foreach (var folder in folders)
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(60), env, "--data-dir", folder);
            Assert.True(exit == Program.EXIT_CANNOT_WRITE, $"{folder}: exit {exit}\n{output}");
            Assert.Contains(folder, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The platform flag and the environment lookup are passed in, so the Linux cases run on any
    /// system. A null in the last column means no complaint: DISPLAY is set, or the system is not
    /// Linux. A Wayland session without DISPLAY gets its own message, naming XWayland.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, "DISPLAY is not set")]
    [InlineData(true, null, "wayland-0", "XWayland")]
    [InlineData(true, ":0", null, null)]
    [InlineData(false, null, null, null)]
    public void A_missing_display_is_told_before_the_window_opens(bool _linux, string? _display, string? _wayland, string? _said)
    {
        string? Env(string _n) => _n == "DISPLAY" ? _display : _n == "WAYLAND_DISPLAY" ? _wayland : null;
        var why = DisplayProbe.MissingDisplay(_linux, Env);
        if (_said == null) Assert.Null(why);
        else Assert.Contains(_said, why);
    }

    /// <summary>
    /// The TCP port is 6000 plus the display number, and the screen after the dot is dropped:
    /// ":12.1" gives X12 and port 6012. Without a host the abstract socket, the socket file and
    /// localhost are tried in that order; "unix" keeps to the two local sockets, and another host
    /// is reached by TCP alone. A name with no display number gives nothing to try.
    /// </summary>
    [Theory]
    [InlineData(":0", "@/tmp/.X11-unix/X0 /tmp/.X11-unix/X0 localhost:6000")]
    [InlineData(":12.1", "@/tmp/.X11-unix/X12 /tmp/.X11-unix/X12 localhost:6012")]
    [InlineData("unix:3", "@/tmp/.X11-unix/X3 /tmp/.X11-unix/X3")]
    [InlineData("game-box:2.0", "game-box:6002")]
    [InlineData("wayland-0", "")]
    [InlineData(":x", "")]
    public void The_display_check_knocks_where_the_X_server_listens(string _display, string _where)
    {
        var got = DisplayProbe.Sockets(_display).Select(e => e switch
        {
            // an abstract socket prints with a leading @
            System.Net.Sockets.UnixDomainSocketEndPoint u => u.ToString()!,
            System.Net.DnsEndPoint d => $"{d.Host}:{d.Port}",
            _ => e.ToString()!,
        });
        Assert.Equal(_where, string.Join(' ', got));
    }

    // The knock goes through the C library's socket calls: a listening socket, by file or by abstract name, takes
    // it; a name nobody listens on does not.
    [LinuxFact]
    public void The_display_knock_reaches_a_local_socket_only_where_one_listens()
    {
        foreach (var (isAbstract, listening) in new[] { (false, true), (true, true), (false, false), (true, false) })
        {
            // A leading zero character makes the name abstract on Linux, with no file behind it.
            // The file variant uses only six characters of the GUID, as a Unix socket path has a
            // limit of about a hundred bytes.
            var name = isAbstract ? "\0morvane-knock-" + Guid.NewGuid().ToString("N") : Path.Combine(dir, "X" + Guid.NewGuid().ToString("N")[..6]);
            using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            if (listening)
            {
                server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(name));
                // No Accept is needed: the kernel completes a connection into the backlog, so
                // listening alone is enough for the knock to succeed.
                server.Listen(1);
            }
            Assert.True(listening == DisplayProbe.Knock(new System.Net.Sockets.UnixDomainSocketEndPoint(name)), $"abstract {isAbstract}, listening {listening}");
        }
    }

    [Fact]
    public void The_log_keeps_the_previous_run_and_its_last_lines()
    {
        var path = Path.Combine(dir, "morvane.log");
        // The first sink is disposed before the second opens the same path, as two runs in a row
        // would do. Opening the second one turns "run one" over to the .1 file.
        using (var first = new ConsoleLogSink(path, false)) first.Write(LogLevel.INFO, "run one");
        using (var second = new ConsoleLogSink(path, false))
        {
            second.Write(LogLevel.ERROR, "run two");
            for (int i = 0; i < ConsoleLogSink.KEPT_LINES + 5; i++) second.Write(LogLevel.INFO, "line " + i);
            var recent = second.RecentLines();
            Assert.Equal(ConsoleLogSink.KEPT_LINES, recent.Length);
            Assert.EndsWith("line 5", recent[0]);
            Assert.EndsWith("line " + (ConsoleLogSink.KEPT_LINES + 4), recent[^1]);
        }
        Assert.Contains("run one", File.ReadAllText(path + ".1"));
        Assert.Contains("E run two", File.ReadAllText(path));

        // Opening and closing without a write is enough to turn the log over again. Only one old
        // file is kept, so "run two" replaces "run one" in it.
        using (new ConsoleLogSink(path, false)) { }
        // the run before the last one is gone, the last one is kept
        Assert.Contains("run two", File.ReadAllText(path + ".1"));
        Assert.DoesNotContain("run one", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_crash_report_names_time_version_exception_and_log_but_no_session_token()
    {
        const string LIVE = "c0ffee5e55104a7b9d2e8f3a6b1c4d7e";
        // The token appears as a JSON value and as a form field. The third line carries a
        // different one that Compose is not told about, so it can only be found by its field name,
        // hash_session.
        var lines = new[]
        {
            "12:00:00.000 I login.php:\nReceived: {\"result\":\"OK\",\"hash_session\":\"" + LIVE + "\"}",
            "12:00:01.000 I POST try_level.php hash_session=" + LIVE + "&level=3",
            "12:00:02.000 I form hash_session=0123abcd4567ef&uid=9",
            "12:00:03.000 E board: something went wrong",
        };
        Exception thrown;
        // The exception is really thrown, not just created, because only a thrown one has a stack
        // trace, and the test looks for its own method name there. The message holds the token
        // too, so masking the log lines alone would not pass.
        try { throw new InvalidOperationException("request with token " + LIVE + " failed"); }
        catch (InvalidOperationException e) { thrown = e; }

        var text = CrashReport.Compose(thrown, new DateTime(2026, 12, 25, 11, 30, 5, DateTimeKind.Utc), lines, LIVE);
        Assert.Contains("2026-12-25 11:30:05 UTC", text);
        Assert.Contains("version: " + Game.State.Player.CLIENT_VERSION, text);
        Assert.Contains("System.InvalidOperationException", text);
        Assert.Contains(nameof(A_crash_report_names_time_version_exception_and_log_but_no_session_token), text);
        Assert.Contains("board: something went wrong", text);
        Assert.DoesNotContain(LIVE, text);
        Assert.DoesNotContain("0123abcd4567ef", text);
        // The field next to the masked one survives, so masking has to stop at the ampersand.
        Assert.Contains("uid=9", text);
    }

    [Fact]
    public void A_crash_report_is_written_into_the_watched_data_folder_with_the_logs_last_lines()
    {
        using var sink = new ConsoleLogSink(Path.Combine(dir, "morvane.log"), false);
        sink.Write(LogLevel.INFO, "before the fall");
        // Watch has to come before Write: it sets the folder and the log that Write draws on. The
        // temporary folder handed to Write below is not used once a folder is watched, as the
        // directory check shows.
        CrashReport.Watch(dir, sink);
        var path = CrashReport.Write(new FormatException("bad"), Path.GetTempPath());
        Assert.NotNull(path);
        Assert.Equal(dir, Path.GetDirectoryName(path));
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", path);
        var text = File.ReadAllText(path!);
        Assert.Contains("System.FormatException: bad", text);
        Assert.Contains("before the fall", text);
    }

    /// <summary>
    /// An Exec value is unescaped twice, first as a string and then as a quoted argument, so a
    /// dollar sign or a quote needs two backslashes in the file: the first pass leaves one, the
    /// second removes it. A percent sign is doubled because a single one starts a field code, and
    /// that alone calls for no quotes.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/morvane", "/usr/bin/morvane")]
    [InlineData("/opt/My Games/morvane", "\"/opt/My Games/morvane\"")]
    [InlineData("/opt/a$b", "\"/opt/a\\\\$b\"")]
    [InlineData("/opt/100%", "/opt/100%%")]
    [InlineData("/opt/x\"y", "\"/opt/x\\\\\"y\"")]
    public void Exec_arguments_are_quoted_as_desktop_entries_read_them(string _arg, string _written) =>
        Assert.Equal(_written, DesktopEntry.ExecArgument(_arg));

    [Fact]
    public void The_desktop_entry_and_its_icon_are_installed_and_removed()
    {
        var home = Path.Combine(dir, "share");
        // The command is given as separate arguments and each is quoted by itself, so only the
        // path with a space gets quotes in the Exec line. The returned paths are compared in
        // order: entry first, then icon.
        var written = DesktopEntry.Install(home, new[] { "/usr/bin/dotnet", "/opt/My Games/Morvane.dll" }, AppIcon.Png(256));
        var entry = Path.Combine(home, "applications", "morvane.desktop");
        var icon = Path.Combine(home, "icons", "hicolor", "256x256", "apps", "morvane.png");
        Assert.Equal(new[] { entry, icon }, written);
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Morvane", lines);
        Assert.Contains("Exec=/usr/bin/dotnet \"/opt/My Games/Morvane.dll\"", lines);
        Assert.Contains("Icon=" + icon, lines);
        var png = Png.Read(icon);
        Assert.Equal((256, 256), (png.width, png.height));

        Assert.Equal(new[] { entry, icon }, DesktopEntry.Uninstall(home));
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
        // Uninstall returns what it removed, so a second call gives an empty list and does not
        // fail on the missing files.
        Assert.Empty(DesktopEntry.Uninstall(home));
    }

    [Fact]
    public void The_icon_shows_the_three_cubes_and_its_files_hold_every_size()
    {
        var png = Png.Read(new MemoryStream(AppIcon.Png(256)));
        // 1500 pixels is a little over two percent of the 65,536 in the picture, enough to rule
        // out a few stray edge pixels.
        foreach (var hex in new[] { "#FFC21A", "#52D4E6", "#D5DAE4" })
            Assert.True(png.CountShadesOf(hex) > 1500, $"no {hex} cube in the icon");
        // transparent corners: the tile is rounded
        Assert.Equal(0, png.rgba[3]);

        AppIcon.WriteFiles(dir);
        var ico = File.ReadAllBytes(Path.Combine(dir, "morvane.ico"));
        // An ICO file starts with six little-endian bytes: a reserved word, the type, where 1
        // means icon, and the number of images.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(6, count);
        for (int i = 0; i < count; i++)
        {
            // Directory entries are 16 bytes each after the 6-byte header, with the image's length
            // at offset 8 and its position in the file at offset 12. For the third image (i = 2)
            // the entry starts at 38, so these are read at 46 and 50.
            int size = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            int at = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            var image = Png.Read(new MemoryStream(ico, at, size));
            // The width is a single byte and cannot hold 256, so the format writes 0 for that
            // size.
            Assert.Equal(ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i], image.width);
        }
        var icns = File.ReadAllBytes(Path.Combine(dir, "morvane.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // Unlike ICO, ICNS is big-endian, and the length in its header counts the whole file,
        // including the header's own 8 bytes.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Each chunk is a four-letter type, a length and the data, and the length includes those
        // first 8 bytes, so adding it lands on the next chunk. The walk starts at 8, just past the
        // file header.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
        // These types stand for 128, 256 and 512 pixel images, and the comparison fixes their
        // order as well.
        Assert.Equal(new[] { "ic07", "ic08", "ic09" }, types);
    }
}
