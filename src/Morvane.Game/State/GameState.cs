using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game;

/// <summary>
/// Puts every process-wide static of the game back to its start-of-run value. Each class that keeps class-level
/// state has a ResetStatics and one line in <see cref="resets"/> (tests call <see cref="ResetAll"/> between cases).
/// </summary>
public static class GameState
{
    private static readonly List<Action> resets = new()
    {
        Player.ResetStatics,
        GameManager.ResetStatics,
        SceneManager.ResetStatics,
        TimeManager.ResetStatics,
        SoundManager.ResetStatics,
        Board.BoardManager.ResetStatics,
        Board.Piece.ResetStatics,
        Board.SquareLift.ResetStatics,
        Level.LevelManager.ResetStatics,
        Level.MovesManager.ResetStatics,
        Level.LevelRecords.ResetStatics,
        Level.StuckSignal.ResetStatics,
        Boosters.HintSearch.ResetStatics,
        Boosters.BoosterManager.ResetStatics,
        Controls.RotateMapManager.ResetStatics,
        Controls.MouseManager.ResetStatics,
        Controls.CameraManager.ResetStatics,
        Controls.CameraRig.ResetStatics,
        Controls.KeyboardControls.ResetStatics,
        Level.UndoManager.ResetStatics,
        Level.RetryManager.ResetStatics,
        Level.Tutorial.ResetStatics,
        UrlManager.ResetStatics,
        PhpManager.ResetStatics,
        InternetManager.ResetStatics,
        AnalyticsManager.ResetStatics,
        NotificationsManager.ResetStatics,
        SecurityManager.ResetStatics,
        SignUpManager.ResetStatics,
        SideMenuManager.ResetStatics,
        Boosters.SolvedMapManager.ResetStatics,
        Level.BackgroundManager.ResetStatics,
        MainMenuManager.ResetStatics,
        BrowserManager.ResetStatics,
        SettingsManager.ResetStatics,
        TheEndManager.ResetStatics,
        ModalStack.ResetStatics,
        // Level files a test put in place of the shipped ones must not reach the next run.
        Content.LevelLibrary.ResetStatics,
    };

    /// <summary>Adds a reset step (for state defined outside this list, e.g. test fixtures).</summary>
    public static void Register(Action _reset)
    {
        lock (resets) if (!resets.Contains(_reset)) resets.Add(_reset);
    }

    public static void ResetAll()
    {
        Action[] steps;
        lock (resets) steps = resets.ToArray();
        foreach (var r in steps) r();
    }
}
