namespace Morvane.Engine;

/// <summary>
/// Opacity, touch acceptance and interactability for every widget below it. Nested groups multiply their
/// opacity; touches and interactability need every group up the tree to allow them.
/// </summary>
public sealed class FadeGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool acceptsTouches { get; set; } = true;
    public bool interactable { get; set; } = true;
    /// <summary>Stops the walk up the tree: groups above this one no longer apply.</summary>
    public bool ignoreParentGroups { get; set; }

    public static float EffectiveAlpha(SceneObject _so)
    {
        float a = 1f;
        for (var p = _so; p != null; p = p.parent)
        {
            var g = p.GetComponent<FadeGroup>();
            if (g == null) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    public static bool AcceptsTouches(SceneObject _so)
    {
        for (var p = _so; p != null; p = p.parent)
        {
            var g = p.GetComponent<FadeGroup>();
            if (g == null) continue;
            if (!g.acceptsTouches) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public static bool Interactable(SceneObject _so)
    {
        for (var p = _so; p != null; p = p.parent)
        {
            var g = p.GetComponent<FadeGroup>();
            if (g == null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
