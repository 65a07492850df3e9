using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// An interface canvas drawn over the 3D view. Its reference resolution is 1080 × 1920 and it scales to match the
/// window height, so its width in canvas units grows with wider windows. Canvas units × scaleFactor = pixels.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1080, 1920);
    private static readonly List<Canvas> all = new();

    /// <summary>Canvases are drawn in ascending order; equal orders keep creation order. Root canvases with a
    /// negative order are drawn behind the 3D view (backdrops), the others over it.</summary>
    public int sortingOrder { get; set; }

    public bool isRoot => sceneObject.parent == null || sceneObject.parent.rect == null;

    public static float scaleFactor => Screen.height / REFERENCE_RESOLUTION.Y;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 size => new(Screen.width / scaleFactor, REFERENCE_RESOLUTION.Y);

    public static IReadOnlyList<Canvas> All => all;

    public override void Awake()
    {
        if (sceneObject.rect == null) sceneObject.AddComponent<RectTransform>();
        all.Add(this);
        Screen.Resized += OnResized;
        Fit();
    }

    public override void OnDestroy()
    {
        all.Remove(this);
        Screen.Resized -= OnResized;
    }

    private void OnResized() => Fit();

    private void Fit()
    {
        if (!isRoot) return;
        sceneObject.localScale = new Vector3(scaleFactor, scaleFactor, 1);
        sceneObject.MarkDirty();
    }

    /// <summary>Screen pixels (bottom-left origin) to canvas-local units (origin at the canvas centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 _screen) =>
        new((_screen.X - Screen.width / 2f) / scaleFactor, (_screen.Y - Screen.height / 2f) / scaleFactor);

    public Vector2 CanvasToScreen(Vector2 _local) =>
        new(_local.X * scaleFactor + Screen.width / 2f, _local.Y * scaleFactor + Screen.height / 2f);

    /// <summary>Canvases sorted for drawing (ascending sorting order, then creation order).</summary>
    public static void GetSorted(List<Canvas> _into)
    {
        _into.Clear();
        for (int i = 0; i < all.Count; i++) if (!all[i].isDestroyed && all[i].isRoot) _into.Add(all[i]);
        // Insertion sort: stable and allocation free for the handful of canvases a scene has.
        for (int i = 1; i < _into.Count; i++)
        {
            var c = _into[i];
            int j = i - 1;
            while (j >= 0 && _into[j].sortingOrder > c.sortingOrder) { _into[j + 1] = _into[j]; j--; }
            _into[j + 1] = c;
        }
    }

    internal static void ResetAll() => all.Clear();
}
