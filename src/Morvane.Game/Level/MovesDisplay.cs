using System.Globalization;
using Morvane.Engine;

namespace Morvane.Game.Level;

/// <summary>
/// "Moves 12 · par 9" under the level title: the moves of this attempt beside the level's proven minimum, in both
/// languages. The par is what it is, the fewest moves that solve the level, not a limit. The texts are rebuilt only when the count changes, so an idle screen allocates nothing.
/// </summary>
public sealed class MovesDisplay : Component
{
    /// <summary>The proven minimum; 0 when the level has none (the daily level).</summary>
    public int minMoves;

    private Text? es;
    private Text? en;
    private int shown = -1;
    private string parEs = "";
    private string parEn = "";

    public override void Awake()
    {
        es = sceneObject.GetChildByName("txt_es")?.GetComponent<Text>();
        en = sceneObject.GetChildByName("txt_en")?.GetComponent<Text>();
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
        if (es != null) es.text = "Movimientos\u00A0" + count + parEs;
        if (en != null) en.text = "Moves\u00A0" + count + parEn;
    }
}
