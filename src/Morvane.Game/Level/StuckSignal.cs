using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Engagement;
using Morvane.Game.Level.Search;
using Morvane.Game.Shell;

namespace Morvane.Game.Level;

/// <summary>
/// Watches the board for positions with no way out. Whenever the position changes (a counted move, an undo, a
/// booster, the level's start or resume: the board's snapshot text changes) and the board is still, the solver
/// looks off the main thread, within its budget, whether the level can still be solved from here; a move that
/// starts meanwhile cancels it. When it proves the position dead the level screen says so calmly ("stuckSignal")
/// and the undo and retry buttons glow; a budget that runs out says nothing. The signal goes with the next move.
/// </summary>
public sealed class StuckSignal : Component
{
    public const float GLOW_ALPHA = 0.8f;
    public const float GLOW_LOW = 0.3f;

    public static StuckSignal? instance;
    public static SearchBudget budget = SearchBudget.STUCK;
    /// <summary>The search running now, if any.</summary>
    public static PositionSearch? running;
    /// <summary>The outcome for the position last checked (RUNNING while its search runs).</summary>
    public static SearchOutcome lastOutcome;
    public static bool shown;
    /// <summary>Raised on the main thread when a check ends with its outcome for the position it started from.</summary>
    public static event Action<SearchOutcome> OnChecked = delegate { };

    /// <summary>Whether the check has its outcome for the position on the board now (none runs for it).</summary>
    public static bool IsSettled => running == null && ReferenceEquals(checkedAt, BoardManager.autoCopyMap)
        && BoardManager.pendingAnimations <= 0;

    // The board's snapshot text the last check started from (compared by reference: it is a new string exactly
    // when the position is snapshotted anew).
    private static string checkedAt = "";
    private static bool reported;
    private SceneObject? signal;

    public override void Awake()
    {
        var kept = budget;
        var listeners = OnChecked;
        ResetStatics();
        // The budget and who listens are settings of the run, not of the level.
        budget = kept;
        OnChecked = listeners;
        instance = this;
        signal = Required.Child(Required.Parent(sceneObject), LevelNames.STUCK_SIGNAL);
        Required.Of<FadeGroup>(signal);
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        running?.Cancel();
        ResetStatics();
    }

    public static void ResetStatics()
    {
        running?.Cancel();
        instance = null;
        budget = SearchBudget.STUCK;
        running = null;
        lastOutcome = SearchOutcome.RUNNING;
        shown = false;
        OnChecked = delegate { };
        checkedAt = "";
        reported = false;
    }

    public override void Update()
    {
        if (LevelManager.IsFinished())
        {
            Cancel();
            Hide();
            return;
        }
        // A move under way: what is being checked is about to change.
        if (BoardManager.pendingAnimations > 0 || BoardManager.loading)
        {
            if (running != null && !ReferenceEquals(checkedAt, BoardManager.autoCopyMap)) Cancel();
            if (shown && !ReferenceEquals(checkedAt, BoardManager.autoCopyMap)) Hide();
            return;
        }
        // The preview stands in for the board: its position is checked once the board is back.
        if (SolvedMapManager.IsVisible()) return;
        if (!ReferenceEquals(checkedAt, BoardManager.autoCopyMap))
        {
            Hide();
            Check();
            return;
        }
        var search = running;
        if (search == null || !search.IsDone) return;
        running = null;
        lastOutcome = search.outcome;
        if (lastOutcome == SearchOutcome.DEAD) Show();
        OnChecked(lastOutcome);
    }

    private static void Check()
    {
        running?.Cancel();
        running = null;
        checkedAt = BoardManager.autoCopyMap;
        lastOutcome = SearchOutcome.RUNNING;
        reported = false;
        if (checkedAt == "") return;
        var snapshot = BoardSnapshot.Take();
        if (snapshot == null) return;
        running = PositionSearch.Start(snapshot.position, false, budget);
    }

    private static void Cancel()
    {
        running?.Cancel();
        running = null;
        lastOutcome = SearchOutcome.CANCELLED;
    }

    /// <summary>Another search (the hint's) proved the position dead: the signal shows at once.</summary>
    public static void OnProvedStuck()
    {
        if (instance == null || instance.isDestroyed) return;
        if (ReferenceEquals(checkedAt, BoardManager.autoCopyMap))
        {
            running?.Cancel();
            running = null;
        }
        lastOutcome = SearchOutcome.DEAD;
        instance.Show();
    }

    private void Show()
    {
        if (shown) return;
        shown = true;
        if (signal != null && !signal.isDestroyed)
        {
            signal.SetVisible();
            Required.Of<FadeGroup>(signal).TweenAlpha(1f, 0.4f);
        }
        Glow(LevelManager.btnRetry, true);
        Glow(LevelManager.btnUndo, LevelManager.btnUndo?.IsInteractable() == true);
        if (!reported)
        {
            reported = true;
            AnalyticsManager.OnLevelStuck();
        }
    }

    private void Hide()
    {
        if (!shown) return;
        shown = false;
        if (signal != null && !signal.isDestroyed)
        {
            Tweens.Kill(Required.Of<FadeGroup>(signal));
            signal.SetAlpha(0f);
            signal.SetInvisible();
        }
        Glow(LevelManager.btnRetry, false);
        Glow(LevelManager.btnUndo, false);
    }

    // The button's soft halo breathes while the way out is through it.
    private static void Glow(Button? _button, bool _on)
    {
        if (_button == null || _button.isDestroyed) return;
        var glow = Required.Component<Image>(_button.sceneObject, LevelNames.STUCK_GLOW);
        Tweens.Kill(glow);
        glow.color = glow.color.WithAlpha(_on ? GLOW_LOW : 0f);
        if (_on) glow.TweenAlpha(GLOW_ALPHA, 0.6f).SetLoops(-1, LoopType.Yoyo);
    }
}
