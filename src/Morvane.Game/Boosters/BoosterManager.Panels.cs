/*
 * Opens the add, remove and solved-map panels and routes the panels' button presses. Each Show
 * method checks that the booster may be used, records it in currInterface, switches the panels and
 * sets up their texts and buttons. A tap on the board then fills currWhereAddCube or
 * currRemoveCube, and the Confirm methods keep a copy of that target and send the request through
 * PhpManager. No cube is added or removed here: UseAddCube and UseRemoveCube do that, and
 * HideInterfaces closes the panels and clears the current targets.
 */
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Boosters;

// Opening a booster from the side menu, and the panels' buttons.
public sealed partial class BoosterManager
{
    /// <summary>
    /// Tested on opening, on picking a square and again on confirming, since coins and counter can
    /// change in between. Exactly the price is enough: with a price of 50, 50 coins pass and 49 do
    /// not. UseAddCube raises the counter to 1, which bars a second use until ResetCounters.
    /// </summary>
    public static bool CanUseAddCube() =>
        Player.coins >= GameManager.GetLevelData(Player.currLevel).coinsAddCube && contAddedCubes != 1;

    public static bool CanUseRemoveCube() =>
        Player.coins >= GameManager.GetLevelData(Player.currLevel).coinsRemoveCube && contRemovedCubes != 1;

    /// <summary>A preview paid for in this level is free; otherwise it must be affordable.</summary>
    public static bool CanUseSolvedMap() =>
        contSolvedMaps != 0 || Player.coins >= GameManager.GetLevelData(Player.currLevel).coinsSolvedMap;

    public static void ShowAddCubeInterface()
    {
        if (!CanUseAddCube()) return;
        SoundManager.Stop("music");
        currInterface = BoosterType.ADD_CUBE;
        // The price goes into the second text while the first is shown, so the player sees it only
        // once SelectSquareToAddCube has switched the texts.
        AskWithPrice(addCubeInterface, BoosterNames.TXT_1, BoosterPanels.ADD_1, GameManager.GetLevelData(Player.currLevel).coinsAddCube);
        ShowText(addCubeInterface, 0);
        // With no target yet, the disabled look stands in for the confirm button;
        // SelectSquareToAddCube swaps the two back.
        Show(disableConfirmAddCube, true);
        Show(btnConfirmAddCube, false);
        Show(addCubeInterface, true);
        Show(removeCubeInterface, false);
        Show(solvedMapInterface, false);
        currRemoveCube = null;
        LeaveTheBoard();
    }

    public static void ShowRemoveCubeInterface()
    {
        if (!CanUseRemoveCube()) return;
        SoundManager.Stop("music");
        currInterface = BoosterType.REMOVE_CUBE;
        AskWithPrice(removeCubeInterface, BoosterNames.TXT_1, BoosterPanels.REMOVE_1, GameManager.GetLevelData(Player.currLevel).coinsRemoveCube);
        ShowText(removeCubeInterface, 0);
        Show(disableConfirmRemoveCube, true);
        Show(btnConfirmRemoveCube, false);
        Show(removeCubeInterface, true);
        Show(addCubeInterface, false);
        Show(solvedMapInterface, false);
        currRemoveCube = null;
        currWhereAddCube = null;
        LeaveTheBoard();
    }

    public static void ShowSolvedMapInterface()
    {
        if (!CanUseSolvedMap()) return;
        SoundManager.Stop("music");
        currInterface = BoosterType.SOLVED_MAP;
        Show(solvedMapInterface, true);
        // The panel is tested before the lookup because Required.Child needs a parent; Show itself
        // accepts null.
        Show(solvedMapInterface == null ? null : Required.Child(solvedMapInterface, BoosterNames.BG), true);
        Show(Popup(solvedMapInterface), true);
        Show(addCubeInterface, false);
        Show(removeCubeInterface, false);
        currRemoveCube = null;
        currWhereAddCube = null;
        LeaveTheBoard();
        // Already paid for in this level, so the preview opens without asking the server.
        // UseSolvedMap sets the texts and buttons itself and copies subtractCoins, which
        // HideSolvedMap set back to 0, as the price to charge on closing.
        if (contSolvedMaps != 0)
        {
            UseSolvedMap();
            return;
        }
        // There is no target to pick here, so the price stands in the first text and confirm is
        // offered at once.
        AskWithPrice(solvedMapInterface, BoosterNames.TXT_0, BoosterPanels.SOLVED_0, GameManager.GetLevelData(Player.currLevel).coinsSolvedMap);
        ShowText(solvedMapInterface, 0);
        Show(btnCancelSolvedMap, true);
        Show(btnConfirmSolvedMap, true);
        Show(btnCheckSolvedMap, false);
    }

    // The question names what the player is about to pay.
    private static void AskWithPrice(SceneObject? _panel, string _text, Bilingual _question, int _price)
    {
        var popup = Popup(_panel);
        if (popup != null) Ui.SetPair(Required.Child(popup, _text), BoosterPanels.WithPrice(_question, _price));
    }

    // The last steps of every opening: no selected piece, no tutorial text, the side menu out of the way.
    private static void LeaveTheBoard()
    {
        BoardManager.UnselectPiece(BoardManager.currPiece);
        Tutorial.InvisibleAllTexts();
        SideMenuManager.Close();
    }

    /// <summary>Asks the server for the added cube; the panel stays open until it answers.</summary>
    public static void ConfirmAddCube()
    {
        if (!CanUseAddCube() || currWhereAddCube == null) return;
        // HideInterfaces clears currWhereAddCube but leaves this copy, which UseAddCube falls back
        // on when it is given no square.
        confirmedWhereAddCube = currWhereAddCube;
        PhpManager.UseBooster(BoosterType.ADD_CUBE);
    }

    /// <summary>
    /// Only records the piece and sends the request. UseRemoveCube tests again that the piece is a
    /// box and still tops its tower, as the board may have changed by the time the answer comes.
    /// </summary>
    public static void ConfirmRemoveCube()
    {
        if (!CanUseRemoveCube() || currRemoveCube == null) return;
        confirmedRemoveCube = currRemoveCube;
        PhpManager.UseBooster(BoosterType.REMOVE_CUBE);
    }

    /// <summary>The panels' buttons.</summary>
    public static void OnClickButton(SceneObject _clicked)
    {
        // The solved-map preview is left out: its "seen enough" button is pressed while it shows.
        if (ModalStack.IsCoveredExcept(SolvedMapManager.instance?.sceneObject)) return;
        var button = _clicked.GetComponent<Button>();
        // UseSolvedMap switches the "seen enough" button off while it starts the preview, so a
        // press on it ends here until it is made interactable again.
        if (button == null || !button.IsInteractable()) return;
        button.ClickButton();
        switch (_clicked.name)
        {
            case BoosterNames.CONFIRM_ADD_CUBE: ConfirmAddCube(); break;
            case BoosterNames.CONFIRM_REMOVE_CUBE: ConfirmRemoveCube(); break;
            case BoosterNames.CONFIRM_SOLVED_MAP: PhpManager.UseBooster(BoosterType.SOLVED_MAP); break;
            case BoosterNames.CANCEL_ADD_CUBE:
            case BoosterNames.CANCEL_REMOVE_CUBE:
            case BoosterNames.CANCEL_SOLVED_MAP: HideInterfaces(); break;
            // Unloading only ends the preview; the coins are taken in HideSolvedMap.
            case BoosterNames.CHECK_SOLVED_MAP: SolvedMapManager.Unload(); break;
            case BoosterNames.CONFIRM_HINT: ConfirmHint(); break;
            case BoosterNames.CANCEL_HINT: HideInterfaces(); break;
        }
    }
}
