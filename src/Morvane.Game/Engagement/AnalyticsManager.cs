/*
 * Sends game events to the analytics service and writes its push messages to the log. Start runs
 * SetUp, which asks the service to check its prerequisites; a continuation then stores the outcome
 * in GameManager.analyticsReady and, on success, subscribes the two push handlers. The event
 * methods build name and value pairs and hand them to Send, which catches and logs exceptions.
 * They neither wait for SetUp nor look at its flag.
 */
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.State;

namespace Morvane.Game.Engagement;

/// <summary>
/// Progress and interface events for the outside analytics service, and the hook-up of its push messages.
/// Every event is fire-and-forget: a failing service never disturbs play.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>
    /// Set before the check begins, so a pending or failed check is not repeated until ResetStatics
    /// clears it.
    /// </summary>
    private static bool setUpStarted;
    /// <summary>
    /// The object that holds the two handlers, kept so that ResetStatics unsubscribes from that
    /// same object.
    /// </summary>
    private static IAnalyticsService? subscribed;
    private static readonly object gate = new();

    public override void Start() => SetUp();

    public static void ResetStatics()
    {
        setUpStarted = false;
        if (subscribed != null)
        {
            subscribed.TokenReceived -= OnTokenReceived;
            subscribed.MessageReceived -= OnMessageReceived;
            subscribed = null;
        }
    }

    /// <summary>Asks the service to check its prerequisites, once per run; the answer only sets the flag and
    /// subscribes the two push handlers.</summary>
    public static void SetUp()
    {
        if (setUpStarted) return;
        setUpStarted = true;
        IAnalyticsService service;
        Task<bool> check;
        try
        {
            service = Services.analytics;
            check = service.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // A throw from the lookup or from the call itself ends with the same -1 as a task that
            // fails later.
            SetUpFailed(e.GetType().Name);
            return;
        }
        // May run on whichever thread completes the check, or at once on this one if it is already
        // complete, so the body must not rely on the main thread.
        check.ContinueWith(_t =>
        {
            // Result is read only after success; on a faulted or cancelled task it would throw.
            if (_t.IsCompletedSuccessfully && _t.Result)
            {
                GameManager.analyticsReady = 1;
                lock (gate)
                {
                    // Attaching the handlers a second time would log each message twice.
                    if (subscribed == null)
                    {
                        service.TokenReceived += OnTokenReceived;
                        service.MessageReceived += OnMessageReceived;
                        subscribed = service;
                    }
                }
            }
            else
            {
                // A faulted task wraps its error in an AggregateException, so the inner type is
                // the one worth logging. A check that completes with false gives "Unavailable".
                SetUpFailed(_t.IsFaulted ? _t.Exception?.InnerException?.GetType().Name ?? "Faulted"
                    : _t.IsCanceled ? "Canceled" : "Unavailable");
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void SetUpFailed(string _status)
    {
        GameManager.analyticsReady = -1;
        Log.Error("Could not resolve all analytics dependencies: " + _status);
    }

    /// <summary>
    /// Logs only that a token arrived, not its value.
    /// </summary>
    private static void OnTokenReceived(string _token) => Log.Info("Received Registration Token: ");

    private static void OnMessageReceived(string _from) => Log.Info("Received a new message from: " + _from);

    // ---- events ----

    public static void LevelStart() => Send("level_start", Level(), Character());

    public static void LevelEnd() => Send("level_end", Level(), Character());

    public static void OnLevelUp() => Send("level_up", Level(), Character());

    public static void OnLevelRetry() => Send("select_content", P("content_type", "retry_level"), Level(), Character());

    public static void OnLevelUndo() => Send("select_content", P("content_type", "undo_level"), Level(), Character());

    /// <summary>The solver proved that the level cannot be solved from the player's position.</summary>
    public static void OnLevelStuck() => Send("select_content", P("content_type", "stuck_level"), Level(), Character());

    public static void OnUseBooster(string _booster) =>
        Send("select_content", P("content_type", "use_booster"), P("item_id", _booster), Level(), Character());

    public static void OnOpenSignUp() => Send("view_item", P("item_id", "view_signup"));

    public static void OnCompleteSignUp(string _nick) => Send("sign_up", P("method", "in_game"), P("character", _nick));

    public static void OnFollowSocial(string _social, string _source) =>
        Send("share", P("method", _social), P("item_id", _source), Level(), Character());

    private static KeyValuePair<string, object> P(string _name, string _value) => new(_name, _value ?? "");

    /// <summary>
    /// Read at the moment of the call, so events sent before and after a change of Player.currLevel
    /// carry different levels.
    /// </summary>
    private static KeyValuePair<string, object> Level() => new("level", Player.currLevel);

    private static KeyValuePair<string, object> Character() => new("character", Player.nick ?? "");

    /// <summary>
    /// The arguments are evaluated by the caller, outside this try; only the service lookup and the
    /// call are covered.
    /// </summary>
    private static void Send(string _event, params KeyValuePair<string, object>[] _parameters)
    {
        try
        {
            Services.analytics.LogEvent(_event, _parameters);
        }
        catch (Exception e)
        {
            Log.Error("Analytics event " + _event + " not sent: " + e.Message);
        }
    }
}
