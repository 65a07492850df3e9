namespace Morvane.Game.Boosters;

/// <summary>The object names of the booster panels and the "used" marks, for the level scene that builds them and the
/// booster manager that finds them.</summary>
public static class BoosterNames
{
    public const string BOOSTERS = "boosters";
    public const string ADD_PANEL = "addCubeInterface";
    public const string REMOVE_PANEL = "removeCubeInterface";
    public const string SOLVED_PANEL = "solvedMapInterface";
    public const string HINT_PANEL = "hintInterface";

    /// <summary>Each panel's card and its two texts: the instruction, then the target chosen or the preview running.</summary>
    public const string POPUP = "popup";
    public const string TXT_0 = "txt_0";
    public const string TXT_1 = "txt_1";
    /// <summary>The preview's dim layer; only the solved-map panel has it.</summary>
    public const string BG = "bg";

    public const string CANCEL_ADD_CUBE = "btnCancelAddCube";
    public const string CONFIRM_ADD_CUBE = "btnConfirmAddCube";
    public const string DISABLE_CONFIRM_ADD_CUBE = "disableConfirmAddCube";
    public const string CANCEL_REMOVE_CUBE = "btnCancelRemoveCube";
    public const string CONFIRM_REMOVE_CUBE = "btnConfirmRemoveCube";
    public const string DISABLE_CONFIRM_REMOVE_CUBE = "disableConfirmRemoveCube";
    public const string CANCEL_SOLVED_MAP = "btnCancelSolvedMap";
    public const string CONFIRM_SOLVED_MAP = "btnConfirmSolvedMap";
    public const string CHECK_SOLVED_MAP = "btnCheckSolvedMap";
    public const string CANCEL_HINT = "btnCancelHint";
    public const string CONFIRM_HINT = "btnConfirmHint";
    public const string DISABLE_CONFIRM_HINT = "disableConfirmHint";

    public const string USED = "usedBoosters";
    public const string USE_ADD_ICON = "useAddCubeIcon";
    public const string USE_REMOVE_ICON = "useRemoveCubeIcon";
    public const string USE_SOLVED_ICON = "useSolvedMapIcon";
    public const string USE_HINT_ICON = "useHintIcon";
}
