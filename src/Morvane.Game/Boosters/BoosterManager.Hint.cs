using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Engagement;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Boosters;

// The hint: the next command of a shortest line from the current position, looked for off the main thread while
// the panel asks. Paid once per level start (the server decides), free after that in the same start; a position
// with no way out is named instead and costs nothing.
public sealed partial class BoosterManager
{
    /// <summary>Hints shown in this level start; non-zero once the hint is paid.</summary>
    public static int contHints;
    public static SceneObject? hintInterface;
    public static SceneObject? btnCancelHint;
    public static SceneObject? btnConfirmHint;
    public static SceneObject? disableConfirmHint;
    public static SceneObject? hintPieceMarker;
    public static SceneObject? hintArrowMarker;

    /// <summary>The command the shown hint points at; null when no hint is shown.</summary>
    public static HintCommand? shownHint;
    // What the board was when the hint was shown: any move, undo or booster since ends the hint.
    private static string hintShownAt = "";
    // The panel has shown the search's outcome (so the frame loop stops looking).
    private static bool hintAnswered;

    private static void FindHintPanel()
    {
        hintInterface = instance!.FindPanel(BoosterNames.HINT_PANEL);
        var popup = Required.Child(hintInterface, BoosterNames.POPUP);
        btnCancelHint = Required.Child(popup, BoosterNames.CANCEL_HINT);
        btnConfirmHint = Required.Child(popup, BoosterNames.CONFIRM_HINT);
        disableConfirmHint = Required.Child(popup, BoosterNames.DISABLE_CONFIRM_HINT);
        hintPieceMarker = Prefabs.Instantiate(CubeTemplates.HINT_PIECE, BoardManager.PiecesGroup());
        hintArrowMarker = Prefabs.Instantiate(CubeTemplates.HINT_ARROW, BoardManager.PiecesGroup());
        if (hintPieceMarker != null) hintPieceMarker.localScale = System.Numerics.Vector3.Zero;
        if (hintArrowMarker != null) hintArrowMarker.localScale = System.Numerics.Vector3.Zero;
        contHints = 0;
        shownHint = null;
        hintShownAt = "";
        hintAnswered = false;
    }

    /// <summary>A hint paid in this level start is free; otherwise it must be affordable.</summary>
    public static bool CanUseHint() =>
        contHints != 0 || Player.coins >= GameManager.GetLevelData(Player.currLevel).coinsHint;

    /// <summary>Opens the hint's panel and starts looking for the next command.</summary>
    public static void ShowHintInterface()
    {
        if (!CanUseHint() || hintInterface == null) return;
        SoundManager.Stop("music");
        currInterface = BoosterType.HINT;
        ClearHint();
        int price = contHints != 0 ? 0 : GameManager.GetLevelData(Player.currLevel).coinsHint;
        if (Popup(hintInterface) is { } popup)
        {
            Ui.SetPair(Required.Child(popup, BoosterNames.TXT_0), BoosterPanels.WithPrice(BoosterPanels.HINT_0, price));
            Ui.SetPair(Required.Child(popup, BoosterNames.TXT_1), BoosterPanels.HINT_LOOKING);
        }
        ShowText(hintInterface, 0);
        Show(disableConfirmHint, true);
        Show(btnConfirmHint, false);
        Show(hintInterface, true);
        Show(addCubeInterface, false);
        Show(removeCubeInterface, false);
        Show(solvedMapInterface, false);
        currRemoveCube = null;
        currWhereAddCube = null;
        LeaveTheBoard();
        hintAnswered = false;
        HintSearch.Begin();
    }

    /// <summary>While the panel is open: the search's outcome, once, into the panel.</summary>
    private static void PollHintSearch()
    {
        if (currInterface != BoosterType.HINT || hintAnswered) return;
        var state = HintSearch.Poll();
        if (state == HintState.LOOKING) return;
        hintAnswered = true;
        if (state == HintState.FOUND)
        {
            Show(disableConfirmHint, false);
            Show(btnConfirmHint, true);
            return;
        }
        // No way out, or no answer within the budget: the panel says which and nothing is charged.
        var popup = Popup(hintInterface);
        if (popup != null)
            Ui.SetPair(Required.Child(popup, BoosterNames.TXT_1), state == HintState.DEAD ? LevelTexts.STUCK : BoosterPanels.HINT_TOO_LONG);
        ShowText(hintInterface, 1);
        Show(disableConfirmHint, false);
        Show(btnConfirmHint, false);
        if (state == HintState.DEAD) StuckSignal.OnProvedStuck();
    }

    /// <summary>The found hint is shown at once when paid in this start; else the server is asked first.</summary>
    public static void ConfirmHint()
    {
        if (currInterface != BoosterType.HINT || HintSearch.Poll() != HintState.FOUND) return;
        if (contHints != 0)
        {
            UseHint();
            return;
        }
        if (!CanUseHint()) return;
        PhpManager.UseBooster(BoosterType.HINT);
    }

    /// <summary>The server approved the hint (or it was already paid): the cube to pick pulses and an arrow
    /// stands where it goes, until that command is played or the player does something else.</summary>
    public static void UseHint()
    {
        var command = HintSearch.command;
        contHints += 1;
        subtractCoins = 0;
        HideInterfaces();
        if (command == null || command.Value.piece.isDestroyed) return;
        ShowUsedIcon(BoosterNames.USE_HINT_ICON);
        ShowHint(command.Value);
    }

    private static void ShowHint(HintCommand _command)
    {
        shownHint = _command;
        hintShownAt = BoardManager.autoCopyMap;
        var group = BoardManager.PiecesGroup();
        if (hintPieceMarker != null && !hintPieceMarker.isDestroyed)
        {
            hintPieceMarker.SetParent(_command.piece.sceneObject, false);
            hintPieceMarker.localPosition = System.Numerics.Vector3.Zero;
            hintPieceMarker.localRotation = System.Numerics.Quaternion.Identity;
            hintPieceMarker.SetVisible();
        }
        if (hintArrowMarker != null && !hintArrowMarker.isDestroyed)
        {
            if (group != null) hintArrowMarker.SetParent(group, false);
            hintArrowMarker.localPosition = _command.target;
            // The arrow points down onto the square it names; for a lift ride up it points up.
            hintArrowMarker.localRotation = _command.kind == HintKind.LIFT_UP
                ? System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, MathF.PI)
                : System.Numerics.Quaternion.Identity;
            hintArrowMarker.SetVisible();
        }
    }

    /// <summary>Hides the hint's markers.</summary>
    public static void ClearHint()
    {
        shownHint = null;
        hintShownAt = "";
        ParkMarker(hintPieceMarker);
        ParkMarker(hintArrowMarker);
    }

    /// <summary>Every frame: the shown hint ends when the board moves, the position changes, a booster panel opens
    /// or the side menu comes over the level. An offer or the connection panel closed again leaves it standing, as
    /// does a cube picked by mistake (one in front of the hinted one, say): neither is an action on the board.</summary>
    private static void WatchHint()
    {
        PollHintSearch();
        var hint = shownHint;
        if (hint == null) return;
        if (BoardManager.pendingAnimations > 0 || !ReferenceEquals(BoardManager.autoCopyMap, hintShownAt)
            || currInterface != BoosterType.NONE || SideMenuManager.IsVisible() || hint.Value.piece.isDestroyed
            || LevelManager.IsFinished())
            ClearHint();
    }

    private static void HintApproved(int _charged)
    {
        // Shown first: once it counts as paid, the price leaving the balance keeps its button in reach.
        UseHint();
        GameManager.UpdateCoins(-_charged, true);
        AnalyticsManager.OnUseBooster("hint");
    }

    /// <summary>The server's answer to a hint: the price is taken and the hint shown.</summary>
    internal static void OnHintAnswer(int _charged) => HintApproved(_charged);

    /// <summary>A resumed level keeps the hint it paid for in this start.</summary>
    internal static void RestoreHints(int _count)
    {
        if (_count <= 0) return;
        contHints = _count;
        SideMenuManager.btnHint?.GetComponent<Button>()?.SetInteractable(true);
    }

    /// <summary>Whether the H key may ask for a hint: the boosters are unlocked and the level is being played.</summary>
    public static bool HintKeyAllowed() =>
        Player.maxLevel > SideMenuManager.BOOSTERS_FROM_LEVEL - 1 && !SideMenuManager.unlocking
        && currInterface == BoosterType.NONE && LevelManager.state == LevelStateTypes.PLAYING
        && !LevelManager.IsFinished() && BoardManager.pendingAnimations <= 0 && !SceneManager.IsOnDesignDailyLevel();
}
