namespace Morvane.Levels;

/// <summary>The command line asked for something the tool does not know; it exits 2 with its usage.</summary>
public sealed class UsageException(string _message) : Exception(_message);
