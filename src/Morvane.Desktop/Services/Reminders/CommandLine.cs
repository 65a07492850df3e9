namespace Morvane.Desktop.Services.Reminders;

/// <summary>
/// One program to run: its path, each argument as one value (no shell reads them) and variables added to its
/// environment.
/// </summary>
internal sealed record CommandLine(string program, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string> environment);

/// <summary>How a program ended: its exit code and what it wrote to its error output.</summary>
internal sealed record CommandResult(int exitCode, string errorOutput);
