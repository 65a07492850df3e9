using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>
/// The panels open over the screen: each panel pushes itself as it shows and pops as it hides, in any order.
/// A panel draws at its canvas's sorting order (an object without a canvas, the solved-map preview, draws with
/// the board, under every canvas); a panel destroyed with its scene drops out at once, so a scene change leaves
/// nothing open but what the new scene shows.
/// </summary>
public static class ModalStack
{
    /// <summary>The layer of a panel drawn with the board, under every canvas.</summary>
    public const int BOARD_LAYER = int.MinValue;

    private readonly record struct Entry(SceneObject panel, int layer);

    private static readonly List<Entry> open = new();

    public static void Push(SceneObject? _panel)
    {
        Prune();
        if (_panel == null || _panel.isDestroyed || IndexOf(_panel) >= 0) return;
        open.Add(new Entry(_panel, LayerOf(_panel)));
    }

    public static void Pop(SceneObject? _panel)
    {
        Prune();
        if (_panel == null) return;
        int i = IndexOf(_panel);
        if (i >= 0) open.RemoveAt(i);
    }

    public static bool IsOpen(SceneObject? _panel)
    {
        Prune();
        return _panel != null && IndexOf(_panel) >= 0;
    }

    /// <summary>Whether any panel is open over the screen.</summary>
    public static bool IsCovered() => IsCoveredExcept();

    /// <summary>Whether a panel other than the ones named is open.</summary>
    public static bool IsCoveredExcept(params ReadOnlySpan<SceneObject?> _ignored)
    {
        Prune();
        foreach (var e in open)
            if (!Names(_ignored, e.panel)) return true;
        return false;
    }

    private static bool Names(ReadOnlySpan<SceneObject?> _panels, SceneObject _panel)
    {
        foreach (var p in _panels)
            if (p == _panel) return true;
        return false;
    }

    /// <summary>Whether the panel is open and nothing draws over it: no panel on a higher layer, none pushed
    /// after it on its own.</summary>
    public static bool IsOnTop(SceneObject? _panel)
    {
        Prune();
        int i = _panel == null ? -1 : IndexOf(_panel);
        if (i < 0) return false;
        int layer = open[i].layer;
        for (int k = 0; k < open.Count; k++)
            if (k != i && (open[k].layer > layer || (open[k].layer == layer && k > i))) return false;
        return true;
    }

    public static void ResetStatics() => open.Clear();

    private static int LayerOf(SceneObject _panel) => _panel.GetComponentInParent<Canvas>()?.sortingOrder ?? BOARD_LAYER;

    private static int IndexOf(SceneObject _panel)
    {
        for (int i = 0; i < open.Count; i++)
            if (open[i].panel == _panel) return i;
        return -1;
    }

    // A panel goes with its scene without hiding first; its entry goes with it.
    private static void Prune() => open.RemoveAll(_e => _e.panel.isDestroyed);
}
