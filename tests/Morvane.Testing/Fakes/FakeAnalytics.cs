/*
 * Records events in call order and lets a test raise the token and message callbacks by hand.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

public sealed class FakeAnalytics : IAnalyticsService
{
    public List<(string name, KeyValuePair<string, object>[] parameters)> events { get; } = new();
    public bool ready { get; set; } = true;

    public event Action<string>? TokenReceived;
    public event Action<string>? MessageReceived;

    /// <summary>
    /// Completes at once with the value ready has at the call.
    /// </summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(ready);

    /// <summary>
    /// The parameters are copied, so a caller reusing its list cannot change the record.
    /// </summary>
    public void LogEvent(string _name, IReadOnlyList<KeyValuePair<string, object>> _parameters) =>
        events.Add((_name, _parameters.ToArray()));

    public void RaiseToken(string _token) => TokenReceived?.Invoke(_token);
    public void RaiseMessage(string _from) => MessageReceived?.Invoke(_from);
}
