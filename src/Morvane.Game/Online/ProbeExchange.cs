using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Game.Online;

/// <summary>
/// One GET of the probe page at a time, sent from a thread of its own. The watch asks every 15 seconds all game
/// long; starting an HTTP exchange on the main loop allocates, so the main loop only signals the worker and polls
/// a flag through a wait made once.
/// </summary>
public sealed class ProbeExchange
{
    private readonly AutoResetEvent ask = new(false);
    private readonly ManualResetEventSlim idle = new(true);
    private readonly Func<bool> isAnsweredCheck;
    private string url = "";
    private int sent;
    private int answeredFor;
    private HttpResult? answer;

    /// <summary>Yield this from a routine to resume once the last request has its answer.</summary>
    public readonly WaitUntil answered;

    public ProbeExchange()
    {
        isAnsweredCheck = () => isAnswered;
        answered = new WaitUntil(isAnsweredCheck);
        var worker = new Thread(Serve) { IsBackground = true, Name = "Probe exchange" };
        worker.Start();
    }

    /// <summary>True once the last request sent has its answer.</summary>
    public bool isAnswered => Volatile.Read(ref answeredFor) == Volatile.Read(ref sent);

    /// <summary>The last answer (a connection error before any).</summary>
    public HttpResult result => Volatile.Read(ref answer) ?? NO_ANSWER;

    private static readonly HttpResult NO_ANSWER = new(HttpOutcome.CONNECTION_ERROR, "No answer", "");

    /// <summary>Asks the page. While a request is in flight, a second ask waits for the same answer.</summary>
    public void Send(string _url)
    {
        if (!isAnswered) return;
        Volatile.Write(ref url, _url);
        idle.Reset();
        Interlocked.Increment(ref sent);
        ask.Set();
    }

    /// <summary>Blocks until no request is in flight or the time is up; for hosts that step frames faster than
    /// an exchange can answer (tests). True when idle.</summary>
    public bool WaitIdle(TimeSpan _limit) => idle.Wait(_limit);

    /// <summary>Back to a fresh run's exchange: the request in flight (if any) is let finish first, then the page,
    /// the count and the last answer are forgotten, so no answer of an earlier run is read as this one's.</summary>
    public void Reset()
    {
        idle.Wait(TimeSpan.FromSeconds(10));
        Volatile.Write(ref url, "");
        Volatile.Write(ref answer, null);
        Volatile.Write(ref answeredFor, 0);
        Volatile.Write(ref sent, 0);
    }

    private void Serve()
    {
        while (true)
        {
            ask.WaitOne();
            int serving = Volatile.Read(ref sent);
            HttpResult r;
            try { r = PhpManager.Get(Volatile.Read(ref url)).GetAwaiter().GetResult(); }
            catch (Exception e) { r = new HttpResult(HttpOutcome.CONNECTION_ERROR, e.Message, ""); }
            Volatile.Write(ref answer, r);
            Volatile.Write(ref answeredFor, serving);
            idle.Set();
        }
    }
}
