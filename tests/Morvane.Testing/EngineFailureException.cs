using Morvane.Engine;

namespace Morvane.Testing;

/// <summary>The engine caught an exception the test did not expect; the original is the inner exception.</summary>
public sealed class EngineFailureException : Exception
{
    public Failure failure { get; }

    public EngineFailureException(Failure _failure)
        : base($"{_failure.where} failed: {_failure.exception.GetType().Name}: {_failure.exception.Message}", _failure.exception)
        => failure = _failure;
}
