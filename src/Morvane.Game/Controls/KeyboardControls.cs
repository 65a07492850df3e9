using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Controls;

/// <summary>
/// The desktop keys and the game controller on the level screen. Each key goes through what a touch does: the diagonal swipes and the lift
/// swipes through the swipe event, the next piece through the board's selection, view turns as the rotate knob
/// makes them, and undo, retry, the side menu and the offers' buttons as presses of those buttons. The key hints
/// show once a key has been used.
/// </summary>
public sealed class KeyboardControls : Component
{
    public static bool keyboardUsed;

    private SceneObject? hints;

    public override void Awake()
    {
        hints = Required.Child(Required.Parent(sceneObject), LevelNames.KEY_HINTS);
        if (keyboardUsed) hints.SetVisible();
    }

    private readonly GamepadAim aim = new();

    public override void Update()
    {
        if (Input.anyKeyDown) keyboardUsed = true;
        ShowHints();
        // The aim follows the stick every frame, so a push is counted once however long it is held.
        var pad = ControlIntents.FromGamepad(aim, Time.deltaTime);
        if (!Input.anyKeyDown && !pad.any) return;
        var i = ControlIntents.FromKeys() | pad;
        if (SecurityManager.IsVisible()) return;
        if (UndoManager.IsVisible()) { Offer(i, UndoManager.btnUndo, UndoManager.btnClose); return; }
        if (RetryManager.IsVisible()) { Offer(i, RetryManager.btnRetry, RetryManager.btnClose); return; }
        // Escape closes the panel on top, as its close button would.
        if (SettingsManager.IsVisible())
        {
            if (i.cancel) Press(SettingsManager.btnClose?.GetComponent<Button>());
            return;
        }
        if (SideMenuManager.IsVisible())
        {
            if (i.menu || i.cancel) Press(SideMenuManager.btnClose?.GetComponent<Button>());
            return;
        }
        if (Boosters(i)) return;
        if (SolvedMapManager.IsVisible()) return;

        if (LevelManager.finishState != LevelFinishStateTypes.NONE)
        {
            Curtain(i);
            return;
        }

        if (i.swipe != SwipeDirection.None)
        {
            MouseManager.SendSwipe(i.swipe);
            return;
        }
        if (i.next) SelectNextPiece();
        else if (i.turnLeft) TurnView(SwipeDirection.Left);
        else if (i.turnRight) TurnView(SwipeDirection.Right);
        else if (i.undo) Press(LevelManager.btnUndo);
        else if (i.retry) Press(LevelManager.btnRetry);
        else if (i.hint) { if (BoosterManager.HintKeyAllowed()) BoosterManager.ShowHintInterface(); }
        else if (i.menu) Press(LevelManager.btnSideMenu);
    }

    /// <summary>The hints show once a key has been used and leave while the curtain is up, where they would sit
    /// under its rate and follow buttons.</summary>
    private void ShowHints()
    {
        if (hints == null || hints.isDestroyed) return;
        bool show = keyboardUsed && LevelManager.finishState == LevelFinishStateTypes.NONE;
        if (show == hints.IsVisible()) return;
        if (show) hints.SetVisible();
        else hints.SetInvisible();
    }

    /// <summary>The swipe a key stands for: arrows and W/A/S/D are the four diagonals as the board shows them
    /// (up is away to the right, right is towards the viewer on the right), Page Up/Down and +/- ride a lift.</summary>
    public static SwipeDirection SwipeOf()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W)) return SwipeDirection.UpRight;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)) return SwipeDirection.DownRight;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S)) return SwipeDirection.DownLeft;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A)) return SwipeDirection.UpLeft;
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.Plus) || Input.GetKeyDown(KeyCode.Equals))
            return SwipeDirection.Up;
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.Minus)) return SwipeDirection.Down;
        return SwipeDirection.None;
    }

    private static void Offer(in ControlIntents _i, Button? _confirm, Button? _close)
    {
        if (_i.confirm) Press(_confirm);
        else if (_i.cancel) Press(_close);
    }

    // Once the curtain is in: Enter goes on (next level, the medal, or the furthest level after the daily level),
    // R plays the level again, B opens the browser.
    private static void Curtain(in ControlIntents _i)
    {
        var curtain = BackgroundManager.curtainCompleteLevel;
        if (curtain?.rect == null || curtain.rect.anchoredPosition.X != 0) return;
        if (_i.confirm)
        {
            var next = BackgroundManager.btnNextLevel;
            if (next == null || !next.sceneObject.IsVisible()) next = BackgroundManager.btnMedal;
            if (next == null || !next.sceneObject.IsVisible())
                // Only the daily level's curtain has it.
                next = curtain.Find(CurtainNames.BUTTONS + "/" + CurtainNames.CONTINUE_MAX_LEVEL)?.GetComponent<Button>();
            Press(next);
        }
        else if (_i.curtainRetry) Press(BackgroundManager.btnRetry);
        else if (_i.curtainBrowser) Press(BackgroundManager.btnBrowser);
    }

    // An open booster panel: Enter confirms (or ends a running preview), Escape cancels, as its buttons would.
    private static bool Boosters(in ControlIntents _i)
    {
        if (BoosterManager.currInterface == BoosterType.NONE) return false;
        bool confirm = _i.confirm, cancel = _i.cancel;
        if (!confirm && !cancel) return SolvedMapManager.IsVisible();
        SceneObject? target = BoosterManager.currInterface switch
        {
            BoosterType.ADD_CUBE => confirm ? BoosterManager.btnConfirmAddCube : BoosterManager.btnCancelAddCube,
            BoosterType.REMOVE_CUBE => confirm ? BoosterManager.btnConfirmRemoveCube : BoosterManager.btnCancelRemoveCube,
            BoosterType.HINT => confirm ? BoosterManager.btnConfirmHint : BoosterManager.btnCancelHint,
            _ => SolvedMapManager.IsVisible() ? BoosterManager.btnCheckSolvedMap
                : confirm ? BoosterManager.btnConfirmSolvedMap : BoosterManager.btnCancelSolvedMap,
        };
        if (target != null && target.IsVisible()) Press(target.GetComponent<Button>());
        return true;
    }

    private static void TurnView(SwipeDirection _direction)
    {
        if (RotateMapManager.instance == null || RotateMapManager.instance.isDestroyed) return;
        RotateMapManager.TurnView(_direction);
    }

    /// <summary>A press of the button, as a click would give it (nothing when it cannot be pressed).</summary>
    private static void Press(Button? _button)
    {
        if (_button == null || _button.isDestroyed || !_button.sceneObject.activeInHierarchy) return;
        _button.DispatchClickEvent();
    }

    /// <summary>Selects the next piece after the selected one, in board order, that a tap could select.</summary>
    public static void SelectNextPiece()
    {
        if (BoosterManager.currInterface != BoosterType.NONE) return;
        var cubes = BoardManager.AllCubes();
        int start = -1;
        var current = BoardManager.currPiece;
        if (current != null)
            for (int i = 0; i < cubes.Count; i++)
                if (cubes[i].objectName == current.objectName) { start = i; break; }
        for (int k = 1; k <= cubes.Count; k++)
        {
            var piece = cubes[(start + k + cubes.Count) % cubes.Count] as Piece;
            if (piece == null || !IsSelectable(piece)) continue;
            BoardManager.SelectPiece(piece, Vector3.UnitY);
            return;
        }
    }

    private static bool IsSelectable(Piece _piece)
    {
        // A piece still bouncing from its last selection counts as shown; only scale zero hides it.
        if (_piece.eliminated || _piece.sceneObject.localScale.X == 0 || BoardManager.IsParkedAddBox(_piece)) return false;
        var tower = _piece.myTower;
        var top = tower.Count > 0 ? tower[tower.Count - 1] : null;
        return top != null && top.objectName == _piece.objectName && _piece.CanBeSelected();
    }

    public static void ResetStatics() => keyboardUsed = false;
}
