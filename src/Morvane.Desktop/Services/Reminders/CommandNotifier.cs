using System.Runtime.InteropServices;
using System.Text;

namespace Morvane.Desktop.Services.Reminders;

/// <summary>
/// Notifications through a program of the system's own: a toast through Windows PowerShell's toast API on Windows,
/// Notification Center through osascript on macOS. The script is always the same text; the title and text reach it
/// as data (environment variables on Windows, the script's arguments on macOS), so no reminder can change what runs.
/// Neither route tells the game about a click: a click shows the notification's sender (PowerShell, Script Editor),
/// not the game, and the game counts no channel for it.
/// </summary>
internal sealed class CommandNotifier : IDesktopNotifier
{
    public const string TITLE_VARIABLE = "MORVANE_TOAST_TITLE";
    public const string TEXT_VARIABLE = "MORVANE_TOAST_TEXT";
    public const string OSASCRIPT = "/usr/bin/osascript";

    // Windows shows toasts only for a registered sender; the game has no installer to register one, so the toast
    // goes out under Windows PowerShell's own id.
    private const string WINDOWS_SCRIPT = """
        $ErrorActionPreference = 'Stop'
        $null = [Windows.UI.Notifications.ToastNotificationManager, Windows.UI.Notifications, ContentType = WindowsRuntime]
        $xml = [Windows.UI.Notifications.ToastNotificationManager]::GetTemplateContent([Windows.UI.Notifications.ToastTemplateType]::ToastText02)
        $lines = $xml.GetElementsByTagName('text')
        $null = $lines.Item(0).AppendChild($xml.CreateTextNode([Environment]::GetEnvironmentVariable('MORVANE_TOAST_TITLE')))
        $null = $lines.Item(1).AppendChild($xml.CreateTextNode([Environment]::GetEnvironmentVariable('MORVANE_TOAST_TEXT')))
        $toast = [Windows.UI.Notifications.ToastNotification]::new($xml)
        [Windows.UI.Notifications.ToastNotificationManager]::CreateToastNotifier('{1AC14E77-02E7-4E5D-B744-2EB1AE5198B7}\WindowsPowerShell\v1.0\powershell.exe').Show($toast)
        """;

    private static readonly string[] MAC_SCRIPT =
    {
        "on run argv",
        "display notification (item 2 of argv) with title (item 1 of argv)",
        "end run",
    };

    private readonly ICommandRunner runner;
    private readonly Func<string, string, CommandLine> command;

    public event Action<string>? Clicked { add { } remove { } }

    private CommandNotifier(ICommandRunner _runner, Func<string, string, CommandLine> _command)
    {
        runner = _runner;
        command = _command;
    }

    /// <summary>The notifier of _system (null on Linux, whose service is on the session bus); _systemFolder is
    /// Windows' system32 folder.</summary>
    public static CommandNotifier? For(OSPlatform _system, ICommandRunner _runner, string _systemFolder)
    {
        if (_system == OSPlatform.Windows)
        {
            // by its full path: a powershell.exe beside the game or in the working folder is not the system's
            var powershell = _systemFolder.TrimEnd('\\') + @"\WindowsPowerShell\v1.0\powershell.exe";
            return new CommandNotifier(_runner, (t, x) => WindowsToast(powershell, t, x));
        }
        if (_system == OSPlatform.OSX) return new CommandNotifier(_runner, MacNotification);
        return null;
    }

    /// <summary>The program this notifier runs (for the log).</summary>
    public string program => command("", "").program;

    private static CommandLine WindowsToast(string _powershell, string _title, string _text) => new(_powershell,
        new[] { "-NoProfile", "-NonInteractive", "-WindowStyle", "Hidden", "-EncodedCommand", Convert.ToBase64String(Encoding.Unicode.GetBytes(WINDOWS_SCRIPT)) },
        new Dictionary<string, string> { [TITLE_VARIABLE] = _title, [TEXT_VARIABLE] = _text });

    // "--" ends osascript's options: a title that starts with a dash is still the script's argument.
    private static CommandLine MacNotification(string _title, string _text) => new(OSASCRIPT,
        MAC_SCRIPT.SelectMany(line => new[] { "-e", line }).Concat(new[] { "--", _title, _text }).ToArray(),
        new Dictionary<string, string>());

    public async Task ShowAsync(string _title, string _text, string _channel)
    {
        var c = command(_title, _text);
        var result = await runner.RunAsync(c).ConfigureAwait(false);
        if (result.exitCode != 0)
            throw new IOException($"{Path.GetFileName(c.program)} ended with {result.exitCode}: {FirstLine(result.errorOutput)}");
    }

    private static string FirstLine(string _s)
    {
        int end = _s.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? _s : _s[..end];
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
