namespace Morvane.Engine;

/// <summary>One exception the engine caught so the frame could go on: where it happened and the exception.</summary>
public sealed record Failure(string where, Exception exception);

/// <summary>
/// Every exception the engine catches (component steps, routines, tween steps, widget events) is logged whole and
/// raised here, so a test host can fail the test instead of letting a component that throws pass unseen.
/// </summary>
public static class Failures
{
    public static event Action<Failure>? Raised;

    public static void Report(string _where, Exception _e)
    {
        Log.Error($"{_where} failed: {_e}");
        Raised?.Invoke(new Failure(_where, _e));
    }
}
