namespace Morvane.Desktop.Services.Reminders;

/// <summary>Runs a program to its end.</summary>
internal interface ICommandRunner
{
    /// <summary>Throws when the program cannot be started (it is missing) or does not end in time.</summary>
    Task<CommandResult> RunAsync(CommandLine _command);
}
