namespace Morvane.Engine;

/// <summary>A drawable widget with a colour; raycastTarget makes it catch (and block) pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => sceneObject.rect ?? sceneObject.AddComponent<RectTransform>();

    public override void Awake()
    {
        if (sceneObject.rect == null) sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>Opacity after every fade group above it.</summary>
    public float EffectiveAlpha() => color.a * FadeGroup.EffectiveAlpha(sceneObject);
}
