using System.Collections;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Online;

/// <summary>
/// Keeps the connectivity flag in step with the network: a probe of a web page when the profile loads (whose
/// success starts the login), and a watch that asks the platform every 15 seconds whether any network is reachable.
/// </summary>
public sealed class InternetManager : Component
{
    public const int FIRST_CHECK_SECONDS = 3;
    public const int CHECK_EVERY_SECONDS = 15;

    public static InternetManager? instance;

    private static bool watchStarted;

    public override void Awake()
    {
        if (!Singleton.Claim(this, ref instance)) return;
    }

    public override void Start()
    {
        if (instance != this || watchStarted) return;
        watchStarted = true;
        StartRoutine(Watch());
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        watchStarted = false;
        probe.Reset();
    }

    /// <summary>The probe: one GET of the probe page; success means online and starts the login.</summary>
    public static void CheckInternetConnectionByGoogle() => Routines.Start(Probe(UrlManager.probe), instance);

    private static IEnumerator Probe(string _url)
    {
        var task = PhpManager.Get(_url);
        yield return task;
        var result = task.IsCompletedSuccessfully ? task.Result : new HttpResult(HttpOutcome.CONNECTION_ERROR, "No answer", "");
        string last = ServerAnswer.LastPart(_url);
        switch (result.outcome)
        {
            case HttpOutcome.SUCCESS:
                Log.Info(last + ":\nReceived: " + PhpManager.MaskForLog(result.body ?? ""));
                GameManager.internet = 1;
                PhpManager.Login();
                break;
            case HttpOutcome.PROTOCOL_ERROR:
                Log.Error(last + ": HTTP Error: " + PhpManager.MaskForLog(result.error ?? ""));
                GameManager.internet = -1;
                SecurityManager.ShowNoInternet();
                break;
            default:
                Log.Error(last + ": Error: " + PhpManager.MaskForLog(result.error ?? ""));
                GameManager.internet = -1;
                SecurityManager.ShowNoInternet();
                break;
        }
    }

    /// <summary>One check of the watch; schedules the next one.</summary>
    public static void CheckInternetConnection() => Routines.Start(CheckThenCountdown(), instance);

    private static IEnumerator CheckThenCountdown()
    {
        yield return CheckOnce();
        Routines.Start(Countdown(CHECK_EVERY_SECONDS), instance);
    }

    /// <summary>
    /// One check. It asks the game server's probe page, not the platform: a network that is up says nothing about
    /// a server that is down. When the server answers again after a loss, a run that never logged in logs in
    /// (which lifts the loading screen); the ban, maintenance and version panels are never lifted by it.
    /// </summary>
    private static IEnumerator CheckOnce()
    {
        probe.Send(UrlManager.probe);
        yield return probe.answered;
        OnAnswer(probe.result);
    }

    /// <summary>The probe page's exchange, shared by every check of the run.</summary>
    public static readonly ProbeExchange probe = new();

    private static void OnAnswer(HttpResult _result)
    {
        bool blocked = SecurityManager.IsBlockingVisible();
        if (_result.outcome == HttpOutcome.SUCCESS)
        {
            bool wasLost = GameManager.internet == -1;
            if (wasLost) Log.Info("The game server answers again");
            GameManager.internet = 1;
            if (!blocked && Player.id == 0 && !PhpManager.loginInFlight && (wasLost || GameManager.login < 0))
                PhpManager.Login();
            else if (!blocked && IsNoInternetPanelUp() && Player.id != 0)
                SecurityManager.FadeOut();
        }
        else if (GameManager.internet is 0 or 1)
        {
            Log.Error(ServerAnswer.LastPart(UrlManager.probe) + ": the game server does not answer: " + PhpManager.MaskForLog(_result.error ?? ""));
            GameManager.internet = -1;
            if (!blocked) SecurityManager.ShowNoInternet();
        }
    }

    // The watch waits a second at a time all game long; one shared wait keeps it from allocating.
    private static readonly WaitForSeconds ONE_SECOND = new(1f);

    /// <summary>
    /// The watch for the whole game: the first check after FIRST_CHECK_SECONDS, then one every CHECK_EVERY_SECONDS
    /// after the previous one has its answer. One routine all along.
    /// </summary>
    private static IEnumerator Watch()
    {
        for (int i = 0; i < FIRST_CHECK_SECONDS; i++) yield return ONE_SECOND;
        while (true)
        {
            // Inline rather than a nested check: a new enumerator every 15 seconds would allocate on the main loop.
            probe.Send(UrlManager.probe);
            yield return probe.answered;
            OnAnswer(probe.result);
            for (int i = 0; i < CHECK_EVERY_SECONDS; i++) yield return ONE_SECOND;
        }
    }

    /// <summary>Waits the given seconds one second at a time, then runs one check.</summary>
    public static IEnumerator Countdown(int _seconds)
    {
        for (int i = 0; i < _seconds; i++) yield return ONE_SECOND;
        CheckInternetConnection();
    }

    private static bool IsNoInternetPanelUp()
    {
        var panel = SecurityManager.internet;
        return SecurityManager.IsVisible() && panel != null && !panel.isDestroyed && panel.IsVisible();
    }
}
