using System.Diagnostics;

namespace Morvane.Desktop.Services.Reminders;

/// <summary>
/// Runs a program directly, never through a shell: each argument reaches it as it stands, whatever quotes, spaces or
/// newlines it holds. No console window opens and its input is closed.
/// </summary>
internal sealed class ProcessRunner : ICommandRunner
{
    /// <summary>A program that has not ended by then is stopped.</summary>
    public static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(30);

    public async Task<CommandResult> RunAsync(CommandLine _command)
    {
        var info = new ProcessStartInfo(_command.program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in _command.arguments) info.ArgumentList.Add(a);
        foreach (var (name, value) in _command.environment) info.Environment[name] = value;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{_command.program} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(LIMIT);
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            throw new TimeoutException($"{_command.program} had not ended after {LIMIT.TotalSeconds:0} s");
        }
        await output.ConfigureAwait(false);
        return new CommandResult(process.ExitCode, (await error.ConfigureAwait(false)).Trim());
    }
}
