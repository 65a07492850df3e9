/*
 * Reads the slider's normalized value every frame and applies it as the fill's amount and the
 * handle's position along the track, so no change event is needed.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>Keeps a slider's "fill" and "handle" children in step with its value.</summary>
public sealed class SliderView : Component
{
    public const string FILL = "fill";
    public const string HANDLE = "handle";

    private Slider? slider;
    private Image? fill;
    private SceneObject? handle;

    public override void Awake()
    {
        slider = Required.Of<Slider>(sceneObject);
        fill = Required.Component<Image>(sceneObject, FILL);
        handle = Required.Child(sceneObject, HANDLE);
        // Ui.Slider gives the handle a left-edge pivot; centring it puts the knob's middle on the
        // value point.
        Required.Of<RectTransform>(handle).pivot = new Vector2(0.5f, 0.5f);
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (slider == null || sceneObject.rect == null) return;
        float k = slider.normalizedValue;
        if (fill != null) fill.fillAmount = k;
        // On a track 400 wide, a value of 0.25 puts the handle at x = 100.
        if (handle?.rect != null) handle.rect.anchoredPosition = new Vector2(k * sceneObject.rect.size.X, 0);
    }
}
