namespace Morvane.Engine.Platform;

/// <summary>The outside analytics and push-messaging service.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks the service's own prerequisites; true when it can be used.</summary>
    Task<bool> CheckAndFixDependenciesAsync();
    void LogEvent(string _name, IReadOnlyList<KeyValuePair<string, object>> _parameters);
    event Action<string>? TokenReceived;
    event Action<string>? MessageReceived;
}
