namespace Morvane.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text widget. The string keeps its "&lt;b&gt;" markup and line breaks; laying out and drawing them is the
/// renderer's job.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";

    public string text { get => value; set => this.value = value ?? ""; }
    public float fontSize { get; set; } = 44;
    public bool bold { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool richText { get; set; } = true;
    public bool wrap { get; set; } = true;
    public float lineSpacing { get; set; } = 1f;

    public Text() { raycastTarget = false; }
}
