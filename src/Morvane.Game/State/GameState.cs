using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game;

/// <summary>
/// Puts every process-wide static of the game back to its start-of-run value. Each manager that keeps class-level
/// state adds one line to <see cref="resets"/> (tests call <see cref="ResetAll"/> between cases).
/// </summary>
public static class GameState
{
    private static readonly List<Action> resets = new()
    {
        Player.Reset,
        GameManager.Reset,
        SceneManager.Reset,
        TimeManager.Reset,
        SoundManager.Reset,
        Board.BoardManager.ResetStatics,
        Level.LevelManager.ResetStatics,
        Level.MovesManager.ResetStatics,
        Level.LevelRecords.Reset,
        Boosters.BoosterManager.ResetStatics,
        Controls.RotateMapManager.ResetStatics,
        Controls.MouseManager.ResetStatics,
        Controls.CameraManager.ResetStatics,
        Controls.CameraRig.ResetStatics,
        Controls.KeyboardControls.ResetStatics,
        Level.UndoManager.ResetStatics,
        Level.RetryManager.ResetStatics,
        Level.Tutorial.ResetStatics,
        UrlManager.ResetToDefaults,
        PhpManager.ResetState,
        InternetManager.ResetState,
        AnalyticsManager.ResetState,
        NotificationsManager.ResetState,
        SecurityManager.Reset,
        SignUpManager.Reset,
        SideMenuManager.Reset,
        Boosters.SolvedMapManager.Reset,
        Level.BackgroundManager.Reset,
        MainMenuManager.Reset,
        BrowserManager.Reset,
        SettingsManager.Reset,
        TheEndManager.Reset,
        // Level files a test put in place of the shipped ones must not reach the next run.
        Content.LevelLibrary.ClearOverrides,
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
