using Morvane.Engine;

namespace Morvane.Game.Level;

/// <summary>
/// One level from its start to its end: the play state and why play finished. The screen's buttons, titles, coins
/// and ways out come with the level screen.
/// </summary>
public sealed partial class LevelManager : Component
{
    public static LevelManager? instance;
    public static LevelStateTypes state;
    public static LevelStateTypes prevState;
    public static LevelFinishStateTypes finishState;
    public static Button? btnSideMenu;
    public static Button? btnMyCoins;
    public static Button? btnUndo;
    public static Button? btnRetry;

    public static event Action OnLevelManagerChangeStateEvent = delegate { };

    public override void Awake()
    {
        instance = this;
        var parent = sceneObject.parent;
        btnSideMenu = parent?.GetChildByName("btnSideMenu")?.GetComponent<Button>();
        btnMyCoins = parent?.GetChildByName("btnMyCoins")?.GetComponent<Button>();
        btnUndo = parent?.GetChildByName("btnUndo")?.GetComponent<Button>();
        btnRetry = parent?.GetChildByName("btnRetry")?.GetComponent<Button>();
        prevState = state = LevelStateTypes.INTRO;
        finishState = LevelFinishStateTypes.NONE;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ChangeState(LevelStateTypes _state)
    {
        prevState = state;
        state = _state;
        OnLevelManagerChangeStateEvent();
    }

    public static bool IsFinished() => finishState != LevelFinishStateTypes.NONE;

    public static void Finish(LevelFinishStateTypes _finishState)
    {
        ChangeState(LevelStateTypes.FINISH);
        finishState = _finishState;
    }

    /// <summary>Every player cube has left through its goal.</summary>
    public static void OnCompleteLevel()
    {
        Finish(LevelFinishStateTypes.COMPLETED);
        State.GameManager.OnCompleteLevel();
    }

    /// <summary>Back to the state a fresh process starts in.</summary>
    public static void ResetStatics()
    {
        instance = null;
        prevState = state = LevelStateTypes.INTRO;
        finishState = LevelFinishStateTypes.NONE;
        btnSideMenu = btnMyCoins = btnUndo = btnRetry = null;
    }
}
