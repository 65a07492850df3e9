using System.Globalization;
using Morvane.Engine;

namespace Morvane.Game.Level;

/// <summary>
/// "Moves 12 / 9" under the level title: the moves of this attempt beside the level's proven minimum, in both
/// languages. The texts are rebuilt only when the count changes, so an idle screen allocates nothing.
/// </summary>
public sealed class MovesDisplay : Component
{
    /// <summary>The proven minimum; 0 when the level has none (the daily level).</summary>
    public int minMoves;

    private Text? es;
    private Text? en;
    private int shown = -1;
    private string par = "";

    public override void Awake()
    {
        es = sceneObject.GetChildByName("txt_es")?.GetComponent<Text>();
        en = sceneObject.GetChildByName("txt_en")?.GetComponent<Text>();
    }

    public override void Start()
    {
        par = minMoves > 0 ? " / " + minMoves.ToString(CultureInfo.InvariantCulture) : "";
        Refresh();
    }

    public override void Update()
    {
        if (MovesManager.attemptMoves != shown) Refresh();
    }

    private void Refresh()
    {
        shown = MovesManager.attemptMoves;
        var count = shown.ToString(CultureInfo.InvariantCulture) + par;
        if (es != null) es.text = "Movimientos " + count;
        if (en != null) en.text = "Moves " + count;
    }
}
