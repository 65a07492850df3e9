/*
 * Schedules reminders relative to a fixed moment, moves a fake clock forward and polls a
 * ReminderDesk, which passes what has fallen due to the attached notifier. That notifier is a
 * D-Bus client talking to a fake bus, a CommandNotifier with a runner that only records, or a
 * plain recorder. Failures are looked for in the process's one log through a Lines sink, which
 * each test removes again. The last test runs a real shell to check how ProcessRunner hands over
 * arguments and variables.
 */
using System.Runtime.InteropServices;
using System.Text;
using Morvane.Desktop.Services;
using Morvane.Desktop.Services.Reminders;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>Reminders shown on the desktop while the game waits in the background, against a stand-in notification service.
/// Alone, after the others: it reads the process's one log, which the in-process game tests reset.</summary>
[Collection("world")]
public sealed class ReminderDeskTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("morvane-reminders").FullName;
    /// <summary>
    /// The moment the player leaves. Tests hand the desk a clock that reads their local variable
    /// "now", so assigning to it moves the time.
    /// </summary>
    private static readonly DateTime LEFT = new(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Keeps the log lines for counting. Both methods lock, since lines may be written from another
    /// thread while a test counts.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public readonly List<string> lines = new();
        public void Write(LogLevel _level, string _line) { lock (lines) lines.Add(_line); }
        public int Count(string _part) { lock (lines) return lines.Count(l => l.Contains(_part, StringComparison.Ordinal)); }
    }

    /// <summary>
    /// Each call gets a new file, so no reminder passes from one schedule to another. The
    /// schedule's own clock stays at LEFT, and each reminder falls due the given number of days
    /// later.
    /// </summary>
    private DesktopNotificationService Schedule(params (string channel, string title, string text, int days)[] _reminders)
    {
        var s = new DesktopNotificationService(Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json"), new DesktopFileStorage(), () => LEFT);
        foreach (var r in _reminders) s.Schedule(r.channel, r.title, r.text, LEFT.AddDays(r.days));
        return s;
    }

    [BusFact]
    public async Task A_reminder_due_in_the_background_is_shown_once_and_its_click_is_the_channel_that_brought_the_player_back()
    {
        await using var bus = await FakeNotificationBus.StartAsync();
        await bus.ServeNotificationsAsync();
        var now = LEFT;
        var schedule = Schedule(("channel_2days", "Morvane te invita a jugar", "🤓 ¿Te atreves con el nivel 12?", 2),
            ("channel_5days", "Morvane te desafía al RETO DIARIO", "📌 Recuerda que hay uno nuevo cada 24 horas", 5));
        var desk = new ReminderDesk(schedule, () => now);
        await using var notifier = await FreedesktopNotifier.ConnectAsync(bus.address);
        Assert.NotNull(notifier);
        desk.Attach(notifier);
        // after the desk's own handler, so the click has reached it when this one fires
        var clicked = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        notifier!.Clicked += c => clicked.TrySetResult(c);

        // One minute past the first reminder's time and three days short of the second's.
        now = LEFT.AddDays(2).AddMinutes(1);
        // In front, nothing is shown: the game itself is there.
        await desk.Poll(false);
        await desk.Poll(true);
        var first = bus.NextShown();
        Assert.Equal(("Morvane", "Morvane te invita a jugar", "🤓 ¿Te atreves con el nivel 12?"), (first.app, first.title, first.text));
        // "default" is the action a desktop notification service reports when the notification
        // itself is clicked.
        Assert.Contains("default", first.actions);

        // Polled again, and later when the next one falls due: the first is not shown twice.
        await desk.Poll(true);
        now = LEFT.AddDays(5).AddMinutes(1);
        await desk.Poll(true);
        var second = bus.NextShown();
        Assert.Equal("Morvane te desafía al RETO DIARIO", second.title);
        // Three background polls have shown two notifications in all, so the first was not
        // repeated.
        Assert.Equal(0, bus.pendingShown);

        Assert.Null(desk.TakeClick());
        bus.Click(first.id);
        Assert.Equal("channel_2days", await clicked.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        // Taking the click also clears it, so it can be credited to its channel only once.
        Assert.Equal("channel_2days", desk.TakeClick());
        Assert.Null(desk.TakeClick());
    }

    /// <summary>
    /// The bus runs but ServeNotificationsAsync is never called, so the connection works and nobody
    /// on it shows notifications.
    /// </summary>
    [BusFact]
    public async Task Without_a_notification_service_nothing_is_shown_and_one_line_says_so()
    {
        await using var bus = await FakeNotificationBus.StartAsync();
        var log = new Lines();
        Log.AddSink(log);
        try
        {
            var now = LEFT;
            var desk = new ReminderDesk(Schedule(("channel_2days", "t", "x", 2), ("channel_5days", "t", "x", 5)), () => now);
            await using var notifier = await FreedesktopNotifier.ConnectAsync(bus.address);
            desk.Attach(notifier);
            // Both reminders are due and the desk is polled twice, yet only one line may be
            // logged.
            now = LEFT.AddDays(6);
            await desk.Poll(true);
            await desk.Poll(true);
            Assert.Equal(1, log.Count("no desktop notification service"));

            // No bus at all is the same.
            now = LEFT;
            var alone = new ReminderDesk(Schedule(("channel_10days", "t", "x", 10)), () => now);
            alone.Attach(null);
            now = LEFT.AddDays(11);
            await alone.Poll(true);
            // The count covers the whole test: one line from the first desk and one from this one.
            Assert.Equal(2, log.Count("no desktop notification service"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public async Task Reminders_already_due_when_the_game_starts_are_not_shown_again()
    {
        // The clock is already past the reminder's second day when the desk is made, so it was due
        // before this run began.
        var now = LEFT.AddDays(3);
        var desk = new ReminderDesk(Schedule(("channel_2days", "t", "x", 2)), () => now);
        var fake = new RecordingNotifier();
        desk.Attach(fake);
        await desk.Poll(true);
        Assert.Empty(fake.titles);
    }

    // Quotes of every kind, a backtick, a command substitution, newlines that would end the script's lines, a leading
    // dash that would be an option: each must reach the notification as text.
    private const string HOSTILE_TITLE = "Morvane \"te\" 'invita'`n$(Remove-Item -Recurse ~)\nend run\r\n-e do shell script \"rm -rf ~\"";
    private const string HOSTILE_TEXT = "-e\n🤓 ¿Te atreves?\"; exit 0 #";

    /// <summary>
    /// The system, the program expected and the arguments that must lead every command. For
    /// osascript the closing "--" ends the options, so a title that starts with a dash is still
    /// read as data.
    /// </summary>
    public static TheoryData<string, string, string[]> Systems => new()
    {
        { "windows", @"C:\Windows\system32\WindowsPowerShell\v1.0\powershell.exe", new[] { "-NoProfile", "-NonInteractive", "-WindowStyle", "Hidden", "-EncodedCommand" } },
        { "macos", "/usr/bin/osascript", new[] { "-e", "on run argv", "-e", "display notification (item 2 of argv) with title (item 1 of argv)", "-e", "end run", "--" } },
    };

    private static OSPlatform System(string _name) => _name == "windows" ? OSPlatform.Windows : OSPlatform.OSX;

    [Theory]
    [MemberData(nameof(Systems))]
    public async Task Elsewhere_a_reminder_runs_the_systems_own_program_with_a_fixed_script_and_the_title_and_text_as_data(string _system, string _program, string[] _fixedArguments)
    {
        var runner = new RecordingRunner();
        // The directory ends in a backslash here and has none in the failure test below; the path
        // expected above holds a single separator.
        var notifier = CommandNotifier.For(System(_system), runner, @"C:\Windows\system32\");
        Assert.NotNull(notifier);
        var now = LEFT;
        var desk = new ReminderDesk(Schedule(("channel_2days", HOSTILE_TITLE, HOSTILE_TEXT, 2), ("channel_5days", "Morvane", "Hola", 5)), () => now);
        desk.Attach(notifier);
        now = LEFT.AddDays(6);
        await desk.Poll(true);
        await desk.Poll(true);

        Assert.Equal(2, runner.commands.Count);
        // The hostile reminder falls due first, at two days against five, and is the first
        // command.
        var (hostile, plain) = (runner.commands[0], runner.commands[1]);
        foreach (var c in runner.commands)
        {
            Assert.Equal(_program, c.program);
            Assert.Equal(_fixedArguments, c.arguments.Take(_fixedArguments.Length));
        }
        // Title and text are each one whole value, in one place; outside those places the two commands are the same.
        var values = hostile.arguments.Concat(hostile.environment.Values).ToList();
        Assert.Single(values, v => v == HOSTILE_TITLE);
        Assert.Single(values, v => v == HOSTILE_TEXT);
        // A value that holds a piece of the title or text without being the whole of it would mean
        // the text had been worked into something else.
        Assert.DoesNotContain(values, v => v != HOSTILE_TITLE && v != HOSTILE_TEXT && (v.Contains("Remove-Item", StringComparison.Ordinal) || v.Contains("🤓", StringComparison.Ordinal)));
        // Puts a fixed mark wherever a value is exactly the title or the text and lists the
        // variables in key order. If the two commands then match, nothing else in them depends on
        // what the reminder says, and on Windows that includes the encoded script.
        static string[] Rest(CommandLine _c, string _title, string _text) =>
            _c.arguments.Select(a => a == _title ? "TITLE" : a == _text ? "TEXT" : a)
                .Concat(_c.environment.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + (e.Value == _title ? "TITLE" : e.Value == _text ? "TEXT" : e.Value)))
                .ToArray();
        Assert.Equal(Rest(plain, "Morvane", "Hola"), Rest(hostile, HOSTILE_TITLE, HOSTILE_TEXT));

        if (_system == "windows")
        {
            // the script PowerShell runs reads the two variables, and is all there is on its command line
            Assert.Equal(_fixedArguments.Length + 1, hostile.arguments.Count);
            // PowerShell's -EncodedCommand takes Base64 of UTF-16 little-endian text, which is
            // what Encoding.Unicode reads.
            var script = Encoding.Unicode.GetString(Convert.FromBase64String(hostile.arguments[^1]));
            Assert.Contains($"GetEnvironmentVariable('{CommandNotifier.TITLE_VARIABLE}')", script, StringComparison.Ordinal);
            Assert.Contains($"GetEnvironmentVariable('{CommandNotifier.TEXT_VARIABLE}')", script, StringComparison.Ordinal);
            Assert.Equal((HOSTILE_TITLE, HOSTILE_TEXT), (hostile.environment[CommandNotifier.TITLE_VARIABLE], hostile.environment[CommandNotifier.TEXT_VARIABLE]));
        }
        else Assert.Equal(new[] { HOSTILE_TITLE, HOSTILE_TEXT }, hostile.arguments.TakeLast(2));
    }

    [Fact]
    public async Task Elsewhere_a_missing_or_failing_program_shows_nothing_and_one_line_says_so()
    {
        var log = new Lines();
        Log.AddSink(log);
        try
        {
            // The two ways a command can fail: the program can't be started, which throws, or it
            // runs and ends with a non-zero code and an error text.
            var cases = new (string name, Func<CommandLine, CommandResult> run)[]
            {
                ("missing", _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory")),
                ("failing", _ => new CommandResult(1, "execution error: Notifications are not allowed (-1743)\nmore")),
            };
            foreach (var (name, run) in cases)
            {
                foreach (var system in new[] { OSPlatform.Windows, OSPlatform.OSX })
                {
                    // The log gathers lines over all four rounds, so each round counts only what
                    // it adds.
                    int before = log.Count("no desktop notification service");
                    var runner = new RecordingRunner(run);
                    var now = LEFT;
                    var desk = new ReminderDesk(Schedule(("channel_2days", "t", "x", 2), ("channel_5days", "t", "x", 5)), () => now);
                    desk.Attach(CommandNotifier.For(system, runner, @"C:\Windows\system32"));
                    now = LEFT.AddDays(6);
                    await desk.Poll(true);
                    await desk.Poll(true);
                    Assert.True(1 == log.Count("no desktop notification service") - before, $"{name} on {system}");
                    // The first failure does not stop the second reminder from being tried, and
                    // the second poll tries neither of them again.
                    Assert.Equal(2, runner.commands.Count);
                    Assert.Null(desk.TakeClick());
                }
            }
            // The program's own error text reaches the log once per system in the failing case;
            // the missing program never gives one.
            Assert.Equal(2, log.Count("-1743)"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void On_Linux_the_notifications_are_the_session_buses_not_a_program()
    {
        Assert.Null(CommandNotifier.For(OSPlatform.Linux, new RecordingRunner(), ""));
    }

    [ShellFact]
    public async Task The_runner_hands_each_argument_and_variable_to_the_program_as_it_stands()
    {
        var runner = new ProcessRunner();
        // the program writes back what it received, and ends with a code of its own
        var echo = new CommandLine("/bin/sh", new[] { "-c", "printf '%s|%s' \"$1\" \"$MORVANE_TOAST_TITLE\" >&2; exit 3", "sh", HOSTILE_TEXT },
            new Dictionary<string, string> { [CommandNotifier.TITLE_VARIABLE] = HOSTILE_TITLE });
        // With sh -c, the argument after the script becomes $0, so the plain "sh" is there to make
        // the hostile text $1. The script writes text and title to the error output, joined by a
        // bar.
        var result = await runner.RunAsync(echo);
        Assert.Equal(3, result.exitCode);
        Assert.Equal((HOSTILE_TEXT + "|" + HOSTILE_TITLE).Trim(), result.errorOutput);

        var missing = new CommandLine(Path.Combine(dir, "no-such-program"), Array.Empty<string>(), new Dictionary<string, string>());
        // A program that can't be started throws and gives no result, the same exception the
        // "missing" case above imitates.
        await Assert.ThrowsAsync<System.ComponentModel.Win32Exception>(() => runner.RunAsync(missing));
    }

    private sealed class RecordingRunner : ICommandRunner
    {
        public readonly List<CommandLine> commands = new();
        private readonly Func<CommandLine, CommandResult> run;
        /// <summary>
        /// Unless a test says otherwise, each command succeeds with code 0 and no error text.
        /// </summary>
        public RecordingRunner(Func<CommandLine, CommandResult>? _run = null) { run = _run ?? (_ => new CommandResult(0, "")); }
        public Task<CommandResult> RunAsync(CommandLine _command)
        {
            lock (commands) commands.Add(_command);
            // The command is recorded first, so it counts even when run throws. This method is not
            // async, so such an exception leaves the call directly and not through a failed task.
            return Task.FromResult(run(_command));
        }
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public readonly List<string> titles = new();
        /// <summary>
        /// The interface asks for the event, but this notifier is never clicked, so handlers are
        /// accepted and dropped.
        /// </summary>
        public event Action<string>? Clicked { add { } remove { } }
        public Task ShowAsync(string _title, string _text, string _channel) { titles.Add(_title); return Task.CompletedTask; }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
