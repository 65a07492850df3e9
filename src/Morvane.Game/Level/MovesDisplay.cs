using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Level;

/// <summary>
/// "Moves 12 · par 9" under the level title: the moves of this attempt beside the level's proven minimum, in both
/// languages. The par is what it is, the fewest moves that solve the level, not a limit. The texts are rebuilt only when the count changes, so an idle screen allocates nothing.
/// </summary>
public sealed class MovesDisplay : Component
{
    /// <summary>The proven minimum; 0 when the level has none (the daily level).</summary>
    public int minMoves;

    // Found on waking, before Start and the first frame write them.
    private Text es = null!;
    private Text en = null!;
    private int shown = -1;
    private string parEs = "";
    private string parEn = "";

    public override void Awake()
    {
        es = Required.Component<Text>(sceneObject, Ui.TXT_ES);
        en = Required.Component<Text>(sceneObject, Ui.TXT_EN);
    }

    public override void Start()
    {
        var min = minMoves.ToString(CultureInfo.InvariantCulture);
        parEs = minMoves > 0 ? " · mínimo\u00A0" + min : "";
        parEn = minMoves > 0 ? " · par\u00A0" + min : "";
        Refresh();
    }

    public override void Update()
    {
        if (MovesManager.attemptMoves != shown) Refresh();
    }

    private void Refresh()
    {
        shown = MovesManager.attemptMoves;
        var count = shown.ToString(CultureInfo.InvariantCulture);
        es.text = "Movimientos\u00A0" + count + parEs;
        en.text = "Moves\u00A0" + count + parEn;
    }
}
