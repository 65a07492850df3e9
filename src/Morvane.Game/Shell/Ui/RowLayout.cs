using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>Spaces the shown children of a row evenly about its centre, so a hidden button leaves no gap.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 230f;
    private readonly List<SceneObject> shown = new();

    public override void Update()
    {
        shown.Clear();
        foreach (var c in sceneObject.Children) if (c.localScale.X != 0 && c.rect != null) shown.Add(c);
        for (int i = 0; i < shown.Count; i++)
        {
            var rt = shown[i].rect!;
            var at = new Vector2((i - (shown.Count - 1) / 2f) * spacing, rt.anchoredPosition.Y);
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        }
    }
}
