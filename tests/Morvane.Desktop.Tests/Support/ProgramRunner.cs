using System.Diagnostics;

namespace Morvane.Desktop.Tests.Support;

/// <summary>Runs the built program (Morvane.dll next to the tests) as its own process.</summary>
internal static class ProgramRunner
{
    public static (int exit, string output) Run(TimeSpan _limit, params string[] _args) => Run(_limit, null, _args);

    // What GLFW says when the X server refused the window's connection: the test display, not the program.
    private const string DISPLAY_REFUSED = "Failed to open display";
    private const int ATTEMPTS = 3;

    /// <summary>
    /// As Run, with environment variables set (a null value removes the variable). A start that the test display
    /// refused (Xvfb turns connections away for a moment while it resets after its last client left) is tried again,
    /// up to three times in all; any other failure is returned as it came.
    /// </summary>
    public static (int exit, string output) Run(TimeSpan _limit, IReadOnlyDictionary<string, string?>? _env, params string[] _args)
    {
        var result = RunOnce(_limit, _env, _args);
        for (int i = 1; i < ATTEMPTS && result.exit != 0 && result.output.Contains(DISPLAY_REFUSED, StringComparison.Ordinal); i++)
            result = RunOnce(_limit, _env, _args);
        return result;
    }

    private static (int exit, string output) RunOnce(TimeSpan _limit, IReadOnlyDictionary<string, string?>? _env, string[] _args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Morvane.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (_env != null)
            foreach (var (k, v) in _env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        psi.ArgumentList.Add(dll);
        foreach (var a in _args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(_limit))
        {
            p.Kill(true);
            throw new TimeoutException($"the program did not finish within {_limit.TotalSeconds} s: {string.Join(' ', _args)}");
        }
        return (p.ExitCode, so.Result + se.Result);
    }
}
